using System.Text;

namespace Slidefall.Engine;

/// <summary>
/// A gettext catalogue (.po) read into English → translation pairs. Only what a game's catalogue needs:
/// comments, <c>msgctxt</c>, <c>msgid</c> and <c>msgstr</c> with their continued lines and C escapes; plural
/// forms and fuzzy or obsolete entries are passed over. An entry that cannot be read is left out and said in
/// <see cref="Problems"/> with its line number, and reading goes on at the next entry: a damaged entry costs
/// its own text, never the catalogue.
/// </summary>
public sealed class PoFile
{
    /// <summary>Larger files are not read: a catalogue of the game's texts is a few tens of kilobytes.</summary>
    public const int MAX_BYTES = 1 << 20;

    readonly Dictionary<string, string> _entries = new(StringComparer.Ordinal);
    readonly List<string> _problems = new();

    /// <summary>Translations by their English text, with an entry's context first and a 0x04 between (gettext's own key).</summary>
    public IReadOnlyDictionary<string, string> Entries => _entries;

    /// <summary>Every English text the file names, translated or not, in the file's order (the template's texts).</summary>
    public List<string> Ids { get; } = new();

    /// <summary>What could not be read, one line each, with the line number.</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>The header's <c>Language:</c>, or "".</summary>
    public string Language { get; private set; } = "";

    /// <summary>The key an entry with a context is kept under.</summary>
    public static string Key(string? context, string id) => context == null ? id : context + "\u0004" + id;

    public static PoFile Parse(string text)
    {
        var file = new PoFile();
        file.Read(text);
        return file;
    }

    enum Field { None, Context, Id, IdPlural, Str, StrPlural }

    sealed class Entry
    {
        public int line;
        public string? context;
        public string? id;
        public string? str;
        public bool plural, fuzzy, broken;
    }

    void Read(string text)
    {
        var entry = new Entry();
        var field = Field.None;
        var value = new StringBuilder();
        int lineNumber = 0;
        bool obsolete = false;

        void Keep()
        {
            switch (field)
            {
                case Field.Context: entry.context = value.ToString(); break;
                case Field.Id: entry.id = value.ToString(); break;
                case Field.Str: entry.str = value.ToString(); break;
            }
            field = Field.None;
            value.Clear();
        }

        void Finish()
        {
            Keep();
            if (entry.broken) { }
            else if (obsolete) { }
            else if (entry.id == null)
            {
                if (entry.context != null || entry.str != null) _problems.Add($"line {entry.line}: an entry without msgid");
            }
            else if (entry.str == null && !entry.plural) _problems.Add($"line {entry.line}: \"{entry.id}\" has no msgstr");
            else Add(entry);
            entry = new Entry();
            obsolete = false;
        }

        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = raw.AsSpan().Trim();
            if (line.IsEmpty)
            {
                if (entry.id != null || field != Field.None) Finish();
                continue;
            }
            if (line[0] == '#')
            {
                // A comment after the texts begins the next entry.
                if (field is Field.Str or Field.StrPlural) Finish();
                if (line.StartsWith("#,") && line.IndexOf("fuzzy", StringComparison.Ordinal) >= 0) entry.fuzzy = true;
                if (line.StartsWith("#~")) obsolete = true;
                if (entry.line == 0) entry.line = lineNumber;
                continue;
            }
            if (line[0] == '"')
            {
                if (field == Field.None) Broken(entry, lineNumber, "a string outside any field");
                else if (!Unquote(line, value)) Broken(entry, lineNumber, "a damaged string");
                continue;
            }
            int space = line.IndexOf(' ');
            var keyword = space < 0 ? line : line[..space];
            var rest = space < 0 ? ReadOnlySpan<char>.Empty : line[(space + 1)..].TrimStart();
            Field next = keyword switch
            {
                "msgctxt" => Field.Context,
                "msgid" => Field.Id,
                "msgid_plural" => Field.IdPlural,
                "msgstr" => Field.Str,
                _ => keyword.StartsWith("msgstr[") ? Field.StrPlural : Field.None,
            };
            if (next == Field.None)
            {
                Broken(entry, lineNumber, $"'{keyword.ToString()}' is not a field");
                continue;
            }
            // A new msgctxt or msgid after a msgstr is the next entry, even without a blank line between.
            if ((next is Field.Context or Field.Id) && (entry.id != null || (field == Field.Id && value.Length > 0) || entry.str != null || field is Field.Str or Field.StrPlural)) Finish();
            Keep();
            if (entry.line == 0) entry.line = lineNumber;
            if (next is Field.IdPlural or Field.StrPlural) entry.plural = true;
            field = next;
            if (!Unquote(rest, value)) Broken(entry, lineNumber, "a damaged string");
        }
        Finish();
    }

    void Broken(Entry entry, int line, string what)
    {
        if (!entry.broken) _problems.Add($"line {line}: {what}; the entry is left out");
        entry.broken = true;
        if (entry.line == 0) entry.line = line;
    }

    void Add(Entry entry)
    {
        string id = entry.id!;
        if (id.Length == 0)
        {
            Language = HeaderField(entry.str ?? "", "Language");
            return;
        }
        Ids.Add(id);
        if (entry.plural || entry.fuzzy || string.IsNullOrEmpty(entry.str)) return;
        string key = Key(entry.context, id);
        if (!_entries.TryAdd(key, entry.str)) _problems.Add($"line {entry.line}: \"{id}\" is translated twice; the first is kept");
    }

    static string HeaderField(string header, string name)
    {
        foreach (var line in header.Split('\n'))
        {
            int colon = line.IndexOf(':');
            if (colon > 0 && line.AsSpan(0, colon).Trim().Equals(name, StringComparison.OrdinalIgnoreCase)) return line[(colon + 1)..].Trim();
        }
        return "";
    }

    // A quoted C string: appends what it says; false when it is not one.
    static bool Unquote(ReadOnlySpan<char> quoted, StringBuilder into)
    {
        if (quoted.Length < 2 || quoted[0] != '"' || quoted[^1] != '"') return false;
        var inner = quoted[1..^1];
        for (int i = 0; i < inner.Length; i++)
        {
            char c = inner[i];
            if (c == '"') return false;
            if (c != '\\')
            {
                into.Append(c);
                continue;
            }
            if (++i >= inner.Length) return false;
            switch (inner[i])
            {
                case 'n': into.Append('\n'); break;
                case 't': into.Append('\t'); break;
                case 'r': into.Append('\r'); break;
                case '"': into.Append('"'); break;
                case '\\': into.Append('\\'); break;
                default: return false;
            }
        }
        return true;
    }

}
