using System.Text;

namespace Slidefall.Engine;

/// <summary>
/// The words the player reads, in the language chosen: English texts looked up in a translation
/// (<see cref="PoFile"/>), each given as it stands when the translation lacks it, with one log line the
/// first time. Formats ("Level {0}") keep their numbers in the places the translation gives; a translation
/// whose places differ from the English is not used. With no translation every text is its English self.
/// </summary>
public sealed class TextCatalogue
{
    IReadOnlyDictionary<string, string> _translations = new Dictionary<string, string>();
    readonly HashSet<string> _toldMissing = new(StringComparer.Ordinal);
    readonly HashSet<string> _refused = new(StringComparer.Ordinal);
    GameLog? _log;

    /// <summary>The language's code as the catalogues name it ("de", "pt_BR"); "en" for English.</summary>
    public string Language { get; private set; } = "en";

    /// <summary>The language's name for the log ("German").</summary>
    public string LanguageName { get; private set; } = "English";

    /// <summary>Counts changes of language, for those that show texts made from formats.</summary>
    public int Version { get; private set; }

    /// <summary>Heard once the language has changed.</summary>
    public event Action? Changed;

    public bool IsEnglish => _translations.Count == 0;

    /// <summary>
    /// Shows <paramref name="file"/>'s translations from now on (null: English). Each entry whose number places
    /// differ from its English is left out with a log line, as is each entry the file could not read.
    /// </summary>
    public void Use(string language, string name, PoFile? file, GameLog? log)
    {
        _log = log;
        _toldMissing.Clear();
        _refused.Clear();
        Language = language;
        LanguageName = name;
        if (file == null)
        {
            _translations = new Dictionary<string, string>();
        }
        else
        {
            foreach (var problem in file.Problems) log?.Write($"texts: the {name} catalogue, {problem}; that text shows in English");
            var kept = new Dictionary<string, string>(file.Entries.Count, StringComparer.Ordinal);
            foreach (var (id, text) in file.Entries)
            {
                if (SamePlaces(id, text)) kept[id] = text;
                else log?.Write($"texts: the {name} catalogue's \"{Escape(text)}\" does not keep the places of \"{Escape(id)}\"; that text shows in English");
            }
            _translations = kept;
        }
        Version++;
        Changed?.Invoke();
    }

    /// <summary><paramref name="english"/> in the language chosen, else as it stands.</summary>
    public string this[string english] => Translate(english);

    public string Translate(string english)
    {
        if (english.Length == 0 || _translations.Count == 0) return english;
        if (_translations.TryGetValue(english, out var text)) return text;
        TellMissing(english);
        return english;
    }

    /// <summary>The text of a context's entry (<c>msgctxt</c>): where one English word stands for two meanings.</summary>
    public string Translate(string context, string english)
    {
        if (_translations.Count == 0) return english;
        if (_translations.TryGetValue(PoFile.Key(context, english), out var text)) return text;
        TellMissing(context + "|" + english);
        return english;
    }

    public string Format(string englishFormat, object? arg0) => string.Format(System.Globalization.CultureInfo.InvariantCulture, Translate(englishFormat), arg0);

    public string Format(string englishFormat, object? arg0, object? arg1) => string.Format(System.Globalization.CultureInfo.InvariantCulture, Translate(englishFormat), arg0, arg1);

    public string Format(string englishFormat, object? arg0, object? arg1, object? arg2) => string.Format(System.Globalization.CultureInfo.InvariantCulture, Translate(englishFormat), arg0, arg1, arg2);

    /// <summary>Every character the translations use, for the glyphs to make.</summary>
    public void CollectCharacters(HashSet<int> into)
    {
        foreach (var text in _translations.Values)
            foreach (var rune in text.EnumerateRunes())
                into.Add(rune.Value);
    }

    void TellMissing(string english)
    {
        // Letters only: signs and numbers ("+", "4×") read the same in every language.
        if (!HasLetter(english) || !_toldMissing.Add(english)) return;
        _log?.Write($"texts: the {LanguageName} catalogue has no \"{Escape(english)}\"; it shows in English");
    }

    static bool HasLetter(string s)
    {
        foreach (char c in s) if (char.IsLetter(c)) return true;
        return false;
    }

    static string Escape(string s) => s.Replace("\n", "\\n", StringComparison.Ordinal);

    /// <summary>
    /// Whether a translation names the same places ({0}, {1}) as its English, each as often, and is a format
    /// string.Format reads: one that is not would throw, or show the wrong number.
    /// </summary>
    public static bool SamePlaces(string english, string translation)
    {
        var a = Places(english);
        var b = Places(translation);
        return a == b;
    }

    // The places a format names, sorted, as "0,1,1"; null when it names none or is not a well-formed format.
    static string? Places(string format)
    {
        var found = new List<int>();
        for (int i = 0; i < format.Length; i++)
        {
            char c = format[i];
            if (c == '}')
            {
                if (i + 1 < format.Length && format[i + 1] == '}') { i++; continue; }
                return "!";
            }
            if (c != '{') continue;
            if (i + 1 < format.Length && format[i + 1] == '{') { i++; continue; }
            int close = format.IndexOf('}', i);
            if (close < 0 || !int.TryParse(format.AsSpan(i + 1, close - i - 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int place) || place > 9) return "!";
            found.Add(place);
            i = close;
        }
        if (found.Count == 0) return null;
        found.Sort();
        var b = new StringBuilder();
        foreach (var p in found) b.Append(p).Append(',');
        return b.ToString();
    }
}
