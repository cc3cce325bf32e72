namespace Slidefall.Desktop;

/// <summary>
/// Which font file draws which glyph of the atlas: each character the language needs is drawn by the first
/// of the fonts, the game's own first, whose map has it (<see cref="FontCharacters"/>). What none has is
/// listed in <see cref="Undrawn"/> and left out, rather than drawn as a font's missing-glyph box.
/// </summary>
public sealed class GlyphPlan
{
    /// <summary>The signs the interface writes besides letters and digits.</summary>
    static readonly int[] _signs = { 0x00B7, 0x00D7, 0x2022, 0x2026, 0x20AC, 0x2212, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713 };

    public readonly List<(string path, int[] codepoints)> parts = new();

    /// <summary>Characters asked for that no font draws.</summary>
    public List<int> Undrawn { get; } = new();

    public int Count { get; private set; }

    /// <summary>The file names, for the log.</summary>
    public string Description => string.Join(" + ", parts.ConvertAll(p => $"{p.path} ({p.codepoints.Length} glyphs)"));

    /// <summary>What every atlas holds: printable ASCII (the digits, and English wherever a catalogue lacks a text) and the interface's signs.</summary>
    public static IEnumerable<int> Always()
    {
        for (int c = 32; c < 127; c++) yield return c;
        foreach (int c in _signs) yield return c;
    }

    /// <summary>
    /// The plan for <paramref name="wanted"/> with <paramref name="fonts"/> in the order they are tried;
    /// <paramref name="charactersOf"/> reads a file's map.
    /// </summary>
    public static GlyphPlan For(IReadOnlyList<string> fonts, IEnumerable<int> wanted, Func<string, FontCharacters> charactersOf)
    {
        var plan = new GlyphPlan();
        var maps = new FontCharacters[fonts.Count];
        var lists = new List<int>[fonts.Count];
        for (int i = 0; i < fonts.Count; i++)
        {
            maps[i] = charactersOf(fonts[i]);
            lists[i] = new List<int>();
        }
        var seen = new HashSet<int>();
        foreach (int c in wanted)
        {
            // Line breaks and other controls are laid out, not drawn.
            if (c < 32 || !seen.Add(c)) continue;
            int font = Array.FindIndex(maps, m => m.Has(c));
            if (font < 0) plan.Undrawn.Add(c);
            else lists[font].Add(c);
        }
        for (int i = 0; i < fonts.Count; i++)
        {
            if (lists[i].Count == 0) continue;
            lists[i].Sort();
            plan.parts.Add((fonts[i], lists[i].ToArray()));
            plan.Count += lists[i].Count;
        }
        plan.Undrawn.Sort();
        return plan;
    }
}
