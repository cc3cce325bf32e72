using System.Text;
using Slidefall.Engine;

namespace Slidefall.Desktop;

/// <summary>One glyph of a font atlas, in the atlas's pixels, as raylib measures it.</summary>
public readonly record struct Glyph
{
    public readonly int codepoint;
    public readonly int offsetX;
    public readonly int offsetY;
    public readonly int advanceX;
    public readonly float atlasX;
    public readonly float atlasY;
    public readonly float width;
    public readonly float height;

    public Glyph(int codepoint, int offsetX, int offsetY, int advanceX, float atlasX, float atlasY, float width, float height)
    {
        this.codepoint = codepoint;
        this.offsetX = offsetX;
        this.offsetY = offsetY;
        this.advanceX = advanceX;
        this.atlasX = atlasX;
        this.atlasY = atlasY;
        this.width = width;
        this.height = height;
    }
}

/// <summary>A glyph's quad: position in line heights (y up, 0 at the anchor) and its atlas rectangle in pixels.</summary>
public readonly record struct GlyphQuad
{
    public readonly float x0;
    public readonly float y0;
    public readonly float x1;
    public readonly float y1;
    public readonly float u0;
    public readonly float v0;
    public readonly float u1;
    public readonly float v1;

    public GlyphQuad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        this.x0 = x0;
        this.y0 = y0;
        this.x1 = x1;
        this.y1 = y1;
        this.u0 = u0;
        this.v0 = v0;
        this.u1 = u1;
        this.v1 = v1;
    }
}

/// <summary>
/// The measurements of a loaded font, copied out of raylib once so that laying text out is plain code.
/// Text is laid out in line heights: one line is one unit tall, y up.
/// </summary>
public sealed class GlyphMetrics
{
    readonly Glyph[] _glyphs;
    readonly Dictionary<int, int> _index = new();
    readonly int _fallback = -1;

    /// <param name="spacing">Extra atlas pixels between glyphs (raylib's built-in font needs one).</param>
    public GlyphMetrics(int baseSize, int padding, Glyph[] glyphs, float spacing = 0f)
    {
        BaseSize = Math.Max(1, baseSize);
        Padding = padding;
        Spacing = spacing;
        _glyphs = glyphs;
        for (int i = 0; i < glyphs.Length; i++) _index.TryAdd(glyphs[i].codepoint, i);
        GiveTheIdeographicSpaceItsWidth();
        if (_index.TryGetValue('?', out int q)) _fallback = q;
    }

    // The font gives the ideographic space (U+3000) no advance, so Chinese and Japanese texts that part
    // their phrases with it ran together: it is as wide as an ideograph.
    void GiveTheIdeographicSpaceItsWidth()
    {
        if (!_index.TryGetValue(IDEOGRAPHIC_SPACE, out int space) || _glyphs[space].advanceX != 0 || _glyphs[space].width != 0) return;
        int wide = _index.TryGetValue('\u4E00', out int one) ? _glyphs[one].advanceX : BaseSize;
        var g = _glyphs[space];
        _glyphs[space] = new Glyph(g.codepoint, g.offsetX, g.offsetY, wide, g.atlasX, g.atlasY, g.width, g.height);
    }

    const int IDEOGRAPHIC_SPACE = 0x3000;

    public int BaseSize { get; }
    public int Padding { get; }
    public float Spacing { get; }

    /// <summary>Whether the atlas holds the codepoint's own glyph (not the '?' drawn for one it lacks).</summary>
    public bool Has(int codepoint) => _index.ContainsKey(codepoint);

    /// <summary>The glyph for a codepoint, else the font's '?', else none.</summary>
    public bool TryGet(int codepoint, out Glyph glyph)
    {
        if (_index.TryGetValue(codepoint, out int i) || (i = _fallback) >= 0)
        {
            glyph = _glyphs[i];
            return true;
        }
        glyph = default;
        return false;
    }

    float Advance(in Glyph g) => ((g.advanceX != 0 ? g.advanceX : g.width) + Spacing) / BaseSize;

    /// <summary>Width of one line of text in line heights (no spacing after the last glyph).</summary>
    public float LineWidth(ReadOnlySpan<char> line)
    {
        float width = 0f;
        bool any = false;
        while (!line.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(line, out var rune, out int used) != System.Buffers.OperationStatus.Done) rune = new Rune('?');
            line = line[Math.Max(1, used)..];
            if (rune.Value == '\r' || !TryGet(rune.Value, out var g)) continue;
            width += Advance(g);
            any = true;
        }
        return any ? width - Spacing / BaseSize : 0f;
    }

    /// <summary>
    /// Twice the farthest the ink of <paramref name="quads"/> (laid out by <see cref="Layout"/>) reaches
    /// from the anchor across: the width a centred text needs for its ink, which may reach past its advances.
    /// </summary>
    public float CentredInkWidth(List<GlyphQuad> quads)
    {
        float pad = Padding / (float)BaseSize, reach = 0f;
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            reach = MathF.Max(reach, MathF.Max(MathF.Abs(q.x0 + pad), MathF.Abs(q.x1 - pad)));
        }
        return reach * 2f;
    }

    /// <summary>
    /// <paramref name="text"/> with its lines broken where one would grow wider than <paramref name="maxWidth"/>
    /// line heights: at spaces, and between Chinese or Japanese characters, which need none (never before
    /// their closing punctuation). A word wider than the width keeps its own line. The text itself when it fits.
    /// </summary>
    public string Wrap(string text, float maxWidth)
    {
        if (WidestLine(text) <= maxWidth) return text;
        var wrapped = new StringBuilder(text.Length + 8);
        foreach (var paragraph in text.Split('\n'))
        {
            if (wrapped.Length > 0) wrapped.Append('\n');
            float lineWidth = 0f;
            bool lineEmpty = true, spaced = false;
            int at = 0;
            while (at < paragraph.Length)
            {
                if (paragraph[at] == ' ')
                {
                    spaced = true;
                    at++;
                    continue;
                }
                int end = at + 1;
                if (!IsWide(paragraph[at])) while (end < paragraph.Length && paragraph[end] != ' ' && !IsWide(paragraph[end])) end++;
                while (end < paragraph.Length && IsClosing(paragraph[end])) end++;
                var piece = paragraph.AsSpan(at, end - at);
                // Each glyph's advance holds the spacing that LineWidth leaves off a line's end.
                float spacing = Spacing / BaseSize, pieceWidth = LineWidth(piece);
                float gap = lineEmpty ? 0f : spaced ? LineWidth(" ") + 2f * spacing : spacing;
                if (!lineEmpty && lineWidth + gap + pieceWidth > maxWidth)
                {
                    wrapped.Append('\n');
                    lineWidth = 0f;
                    gap = 0f;
                }
                else if (spaced && !lineEmpty) wrapped.Append(' ');
                wrapped.Append(piece);
                lineWidth += gap + pieceWidth;
                lineEmpty = false;
                spaced = false;
                at = end;
            }
        }
        return wrapped.ToString();
    }

    float WidestLine(ReadOnlySpan<char> text)
    {
        float widest = 0f;
        foreach (var line in text.EnumerateLines()) widest = MathF.Max(widest, LineWidth(line));
        return widest;
    }

    // The CJK blocks: ideographs, kana, and their punctuation and full-width forms.
    static bool IsWide(char c) => c is >= '\u2E80' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFF60';

    // What may not begin a line: closing marks, full-width or not.
    static bool IsClosing(char c) => c is '、' or '。' or '，' or '：' or '；' or '！' or '？' or '）' or '」' or '』' or '】' or '〉' or '》' or ')' or ',' or '.' or ':' or ';' or '!' or '?';

    /// <summary>
    /// Lays <paramref name="text"/> out around an anchor at (0, 0): lines are centred on it, start at it or
    /// end at it by <paramref name="align"/>, and the block of lines is centred on it vertically. Appends the
    /// quads to <paramref name="into"/> and returns the block's width and height in line heights. Lines stand
    /// <paramref name="lineSpacing"/> line heights apart.
    /// </summary>
    public (float width, float height) Layout(ReadOnlySpan<char> text, TextAlign align, List<GlyphQuad> into, float lineSpacing = 1f)
    {
        int lines = 1;
        for (int i = 0; i < text.Length; i++) if (text[i] == '\n') lines++;
        float height = (lines - 1) * lineSpacing + 1f;
        float top = height * 0.5f;
        float widest = 0f;
        float pad = Padding;
        var rest = text;
        for (int line = 0; line < lines; line++)
        {
            int end = rest.IndexOf('\n');
            var span = end < 0 ? rest : rest[..end];
            rest = end < 0 ? ReadOnlySpan<char>.Empty : rest[(end + 1)..];
            float width = LineWidth(span);
            widest = MathF.Max(widest, width);
            float pen = align switch { TextAlign.Left => 0f, TextAlign.Right => -width, _ => -width * 0.5f };
            float lineTop = top - line * lineSpacing;
            while (!span.IsEmpty)
            {
                if (Rune.DecodeFromUtf16(span, out var rune, out int used) != System.Buffers.OperationStatus.Done) rune = new Rune('?');
                span = span[Math.Max(1, used)..];
                if (rune.Value == '\r' || !TryGet(rune.Value, out var g)) continue;
                // A space has a box in the atlas but no ink; drawing it only picks up its neighbours at small mip levels.
                if (g.width > 0f && g.height > 0f && !Rune.IsWhiteSpace(rune))
                {
                    float x0 = pen + (g.offsetX - pad) / BaseSize;
                    float y1 = lineTop - (g.offsetY - pad) / BaseSize;
                    float x1 = x0 + (g.width + 2f * pad) / BaseSize;
                    float y0 = y1 - (g.height + 2f * pad) / BaseSize;
                    into.Add(new GlyphQuad(x0, y0, x1, y1, g.atlasX - pad, g.atlasY - pad, g.atlasX + g.width + pad, g.atlasY + g.height + pad));
                }
                pen += Advance(g);
            }
        }
        return (widest, height);
    }
}
