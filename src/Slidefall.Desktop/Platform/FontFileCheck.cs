using System.Buffers.Binary;

namespace Slidefall.Desktop;

/// <summary>
/// A look at a font file's table directory before raylib reads it: raylib's TrueType reader trusts the
/// file and can crash on a truncated or garbage one. The file must start like a TrueType or OpenType
/// font, list its tables inside the file, and have the tables a font needs to be drawn.
/// </summary>
public static class FontFileCheck
{
    public static bool LooksUsable(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length < 12 || info.Length > FontFileBytes.MAX_BYTES) return false;
            using var font = FontFileBytes.Read(path);
            return font != null && LooksUsable(font.Span);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    public static bool LooksUsable(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return false;
        uint version = BinaryPrimitives.ReadUInt32BigEndian(font);
        bool trueType = version is 0x00010000u or 0x74727565u; // 1.0 or 'true'
        bool cff = version == 0x4F54544Fu;                      // 'OTTO'
        if (!trueType && !cff) return false;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (tables == 0 || 12 + tables * 16 > font.Length) return false;

        bool cmap = false, head = false, hhea = false, hmtx = false, maxp = false, glyf = false, loca = false, cffTable = false;
        for (int i = 0; i < tables; i++)
        {
            var record = font.Slice(12 + i * 16, 16);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset > font.Length || length > font.Length - offset) return false;
            switch (System.Text.Encoding.ASCII.GetString(record[..4]))
            {
                case "cmap": cmap = length >= 4; break;
                case "head": head = length >= 54; break;
                case "hhea": hhea = length >= 36; break;
                case "hmtx": hmtx = length >= 4; break;
                case "maxp": maxp = length >= 6; break;
                case "glyf": glyf = true; break;
                case "loca": loca = length >= 2; break;
                case "CFF ": cffTable = length >= 4; break;
            }
        }
        return cmap && head && hhea && hmtx && maxp && (trueType ? glyf && loca : cffTable);
    }
}
