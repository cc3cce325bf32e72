namespace Slidefall.Game.Language;

/// <summary>
/// A language the game ships: its catalogue's code (po/<c>code</c>.po), its name in English for the log,
/// its own name as the settings show it, and the number the Language setting stores for it (never reused).
/// </summary>
public sealed record GameLanguage(string Code, string EnglishName, string OwnName, int StoredAs)
{
    public const string ENGLISH_CODE = "en";

    /// <summary>English first (the game's own texts, no catalogue); the rest by their code.</summary>
    public static readonly GameLanguage[] shipped =
    {
        new(ENGLISH_CODE, "English", "English", 1),
        new("de", "German", "Deutsch", 2),
        new("es", "Spanish", "Español", 4),
        new("fr", "French", "Français", 3),
        new("it", "Italian", "Italiano", 10),
        new("ja", "Japanese", "日本語", 8),
        new("nl", "Dutch", "Nederlands", 11),
        new("pl", "Polish", "Polski", 6),
        new("pt_BR", "Brazilian Portuguese", "Português (Brasil)", 5),
        new("ru", "Russian", "Русский", 7),
        new("zh_CN", "Simplified Chinese", "简体中文", 9),
    };

    public static GameLanguage English => shipped[0];

    public bool IsEnglish => Code == ENGLISH_CODE;

    public static GameLanguage? ByCode(string code)
    {
        foreach (var language in shipped)
            if (language.Code == code) return language;
        return null;
    }

    public static GameLanguage? ByStored(int stored)
    {
        foreach (var language in shipped)
            if (language.StoredAs == stored) return language;
        return null;
    }
}
