/*
 * Answers whether a font file maps a given code point to a glyph. Reading goes one way: the path
 * overload loads the bytes, the span overload has ReadMap pick one cmap subtable, and the reader
 * for its format appends inclusive code point ranges to one list. Merge then sorts and joins that
 * list, which the binary search in Has depends on. Unreadable files end as the shared empty
 * instance, and offsets outside the data end the parse early.
 */
using System.Buffers.Binary;

namespace Slidefall.Desktop;

/// <summary>
/// The characters a font file draws, read from its character map (cmap, formats 4 and 12): what decides
/// which of the game's fonts draws each glyph, so that none falls back to the font's missing-glyph box.
/// A file whose map cannot be read draws nothing as far as this says.
/// </summary>
public sealed class FontCharacters
{
    readonly List<(int first, int last)> _ranges = new();

    /// <summary>
    /// Shared by every failed read, so its list must stay empty; Has then answers false without
    /// entering its loop.
    /// </summary>
    public static readonly FontCharacters none = new();

    public bool Has(int codepoint)
    {
        int lo = 0, hi = _ranges.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            var (first, last) = _ranges[mid];
            if (codepoint < first) hi = mid - 1;
            else if (codepoint > last) lo = mid + 1;
            else return true;
        }
        return false;
    }

    public static FontCharacters Read(string path)
    {
        try
        {
            // The parsed ranges are plain integers, so the result outlives the font bytes, which
            // are released on return.
            using var font = FontFileBytes.Read(path);
            return font == null ? none : Read(font.Span);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return none;
        }
    }

    public static FontCharacters Read(ReadOnlySpan<byte> font)
    {
        var found = new FontCharacters();
        try
        {
            found.ReadMap(font);
        }
        catch (ArgumentOutOfRangeException)
        {
            // A map that points outside the file: what was read before it stands.
        }
        // Runs after a cut-short parse too, since Has needs sorted, disjoint ranges.
        found.Merge();
        return found;
    }

    void ReadMap(ReadOnlySpan<byte> font)
    {
        int tables = U16(font, 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            int entry = 12 + i * 16;
            if (font.Slice(entry, 4).SequenceEqual("cmap"u8)) cmap = (int)U32(font, entry + 8);
        }
        if (cmap < 0) return;
        int count = U16(font, cmap + 2);
        int best = -1, bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            int platform = U16(font, cmap + 4 + i * 8), encoding = U16(font, cmap + 6 + i * 8);
            // Subtable offsets count from the start of the cmap table, not of the file.
            int offset = cmap + (int)U32(font, cmap + 8 + i * 8);
            int format = U16(font, offset);
            // The full Unicode map where there is one, else the basic plane's.
            int rank = (format, platform, encoding) switch
            {
                (12, 3, 10) or (12, 0, _) => 3,
                (4, 3, 1) or (4, 0, _) => 2,
                _ => 0,
            };
            // Strictly greater, so the first of equally ranked subtables wins and rank 0 is never
            // chosen.
            if (rank > bestRank)
            {
                best = offset;
                bestRank = rank;
            }
        }
        if (best < 0) return;
        if (U16(font, best) == 12) ReadFormat12(font, best);
        else ReadFormat4(font, best);
    }

    void ReadFormat4(ReadOnlySpan<byte> font, int at)
    {
        int segments = U16(font, at + 6) / 2;
        // Four parallel arrays, with two padding bytes after the ends: for at = 0 and 3 segments
        // they begin at 14, 22, 28 and 34.
        int ends = at + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, offsets = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(font, ends + s * 2), start = U16(font, starts + s * 2);
            int delta = U16(font, deltas + s * 2), rangeOffset = U16(font, offsets + s * 2);
            if (start > end || start == 0xFFFF) continue;
            if (rangeOffset == 0)
            {
                // Every code of the segment maps to a glyph but the one that lands on glyph 0.
                int runStart = -1;
                // Goes one past the end to close a run still open there. With start 65, end 70 and
                // delta 65469, code 67 lands on glyph 0, giving (65, 66) and (68, 70).
                for (int c = start; c <= end + 1; c++)
                {
                    bool has = c <= end && ((c + delta) & 0xFFFF) != 0;
                    if (has && runStart < 0) runStart = c;
                    else if (!has && runStart >= 0)
                    {
                        _ranges.Add((runStart, c - 1));
                        runStart = -1;
                    }
                }
                continue;
            }
            for (int c = start; c <= end; c++)
            {
                // The range offset counts bytes from its own slot in the offsets array, hence the
                // slot's position in the sum.
                int glyphAt = offsets + s * 2 + rangeOffset + (c - start) * 2;
                if (U16(font, glyphAt) != 0) _ranges.Add((c, c));
            }
        }
    }

    void ReadFormat12(ReadOnlySpan<byte> font, int at)
    {
        long groups = U32(font, at + 12);
        // The cap bounds the work a corrupt count can cause and keeps g * 12 within an int.
        for (long g = 0; g < groups && g < 1_000_000; g++)
        {
            int entry = at + 16 + (int)g * 12;
            _ranges.Add(((int)U32(font, entry), (int)U32(font, entry + 4)));
        }
    }

    void Merge()
    {
        _ranges.Sort();
        var merged = new List<(int, int)>(_ranges.Count);
        foreach (var (first, last) in _ranges)
        {
            // The + 1 joins ranges that merely touch, and Max keeps a nested range from shortening
            // the result: (65, 70), (71, 80), (75, 78) become (65, 80).
            if (merged.Count > 0 && first <= merged[^1].Item2 + 1) merged[^1] = (merged[^1].Item1, Math.Max(merged[^1].Item2, last));
            else merged.Add((first, last));
        }
        _ranges.Clear();
        _ranges.AddRange(merged);
    }

    /// <summary>
    /// Slice throws ArgumentOutOfRangeException for a position outside the data, which the span
    /// overload of Read relies on to stop.
    /// </summary>
    static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));

    static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));
}
