namespace Slidefall.Game.Language;

/// <summary>
/// The language the system asks for, as desktop programs read it: on Linux and the like from
/// <c>LANGUAGE</c> (a list, used unless the locale is C or POSIX), then the first of <c>LC_ALL</c>,
/// <c>LC_MESSAGES</c> and <c>LANG</c>; elsewhere from the system's own list of languages after those.
/// The first one the game ships wins; none means English.
/// </summary>
public static class SystemLanguage
{
    /// <summary>The names in the order they are tried ("de_DE.UTF-8", "fr", "pt-BR").</summary>
    public static List<string> Wanted(Func<string, string?> environment, IReadOnlyList<string>? systemList = null)
    {
        var wanted = new List<string>();
        string? locale = First(environment, "LC_ALL", "LC_MESSAGES", "LANG");
        bool plain = locale != null && IsPlainLocale(locale);
        // gettext's own rule: LANGUAGE is passed over when the locale is the plain C one.
        if (!plain && environment("LANGUAGE") is { Length: > 0 } list)
            foreach (var name in list.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                wanted.Add(name);
        if (locale != null) wanted.Add(locale);
        if (systemList != null && locale == null) wanted.AddRange(systemList);
        return wanted;
    }

    /// <summary>The first of <paramref name="wanted"/> the game ships, English for a plain C locale, or English when none is.</summary>
    public static GameLanguage Choose(IEnumerable<string> wanted)
    {
        foreach (var name in wanted)
        {
            if (IsPlainLocale(name)) return GameLanguage.English;
            if (Match(name) is { } language) return language;
        }
        return GameLanguage.English;
    }

    /// <summary>
    /// The shipped language a locale or language tag names: "de_DE.UTF-8@euro", "de", "pt-BR", "zh-Hans-CN".
    /// Portuguese of anywhere reads the Brazilian; Chinese of Taiwan, Hong Kong and Macau, or in traditional
    /// characters, has no catalogue.
    /// </summary>
    public static GameLanguage? Match(string name)
    {
        var s = name.Trim();
        int cut = s.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) s = s[..cut];
        var parts = s.Replace('-', '_').Split('_', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        string language = parts[0].ToLowerInvariant();
        string? script = null, territory = null;
        for (int i = 1; i < parts.Length; i++)
        {
            if (parts[i].Length == 4) script = parts[i].ToLowerInvariant();
            else territory ??= parts[i].ToUpperInvariant();
        }
        switch (language)
        {
            case "pt":
                return GameLanguage.ByCode("pt_BR");
            case "zh":
                bool traditional = script == "hant" || (script == null && territory is "TW" or "HK" or "MO");
                return traditional ? null : GameLanguage.ByCode("zh_CN");
        }
        if (territory != null && GameLanguage.ByCode(language + "_" + territory) is { } exact) return exact;
        return GameLanguage.ByCode(language);
    }

    static bool IsPlainLocale(string name) => name is "C" or "POSIX" || name.StartsWith("C.", StringComparison.Ordinal);

    static string? First(Func<string, string?> environment, params string[] names)
    {
        foreach (var n in names)
            if (environment(n) is { Length: > 0 } value) return value;
        return null;
    }
}
