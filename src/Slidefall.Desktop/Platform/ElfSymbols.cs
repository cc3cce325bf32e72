using System.Buffers.Binary;
using System.Text;

namespace Slidefall.Desktop;

/// <summary>
/// Reads the addresses of named functions from the symbol tables of a 64-bit little-endian ELF file (a Linux
/// shared library), the local ones included. A file it cannot read, or one that is not such a file, gives no
/// symbols; it never throws.
/// </summary>
public static class ElfSymbols
{
    const int SHT_SYMTAB = 2;
    const int SHT_DYNSYM = 11;
    const int STT_FUNC = 2;
    const int SECTION_HEADER_SIZE = 64;
    const int SYMBOL_SIZE = 24;

    // Symbol tables of shared libraries run to a few megabytes at most; anything bigger is not one.
    const long MAX_TABLE_BYTES = 64L << 20;

    /// <summary>The values (addresses relative to where the file is loaded) of the functions in <paramref name="names"/> that the file defines.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        try
        {
            using var file = File.OpenRead(path);
            return Find(file, names);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new Dictionary<string, ulong>(StringComparer.Ordinal);
        }
    }

    public static Dictionary<string, ulong> Find(Stream file, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        try
        {
            Span<byte> header = stackalloc byte[64];
            if (!ReadAt(file, 0, header)) return found;
            if (header[0] != 0x7F || header[1] != 'E' || header[2] != 'L' || header[3] != 'F') return found;
            if (header[4] != 2 || header[5] != 1) return found; // 64-bit, little-endian
            long sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x28..]);
            int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3A..]);
            int count = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3C..]);
            if (entrySize < SECTION_HEADER_SIZE || count == 0 || sectionsAt <= 0) return found;
            var sections = new byte[(long)entrySize * count];
            if (!ReadAt(file, sectionsAt, sections)) return found;

            var wanted = new HashSet<string>(names, StringComparer.Ordinal);
            for (int i = 0; i < count && found.Count < wanted.Count; i++)
            {
                var section = sections.AsSpan(i * entrySize, SECTION_HEADER_SIZE);
                uint type = BinaryPrimitives.ReadUInt32LittleEndian(section[4..]);
                if (type != SHT_SYMTAB && type != SHT_DYNSYM) continue;
                int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[40..]);
                if (link <= 0 || link >= count) continue;
                var strings = sections.AsSpan(link * entrySize, SECTION_HEADER_SIZE);
                var symbols = ReadSection(file, section);
                var text = ReadSection(file, strings);
                if (symbols == null || text == null) continue;
                Collect(symbols, text, wanted, found);
            }
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ObjectDisposedException)
        {
            // What was found before the fault is still right.
        }
        return found;
    }

    static void Collect(byte[] symbols, byte[] text, HashSet<string> wanted, Dictionary<string, ulong> found)
    {
        for (int at = 0; at + SYMBOL_SIZE <= symbols.Length; at += SYMBOL_SIZE)
        {
            var symbol = symbols.AsSpan(at, SYMBOL_SIZE);
            if ((symbol[4] & 0xF) != STT_FUNC) continue;
            ushort sectionIndex = BinaryPrimitives.ReadUInt16LittleEndian(symbol[6..]);
            ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            if (sectionIndex == 0 || value == 0) continue; // undefined here
            uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
            if (nameAt >= text.Length) continue;
            int end = Array.IndexOf(text, (byte)0, (int)nameAt);
            if (end < 0) continue;
            string name = Encoding.ASCII.GetString(text, (int)nameAt, end - (int)nameAt);
            if (wanted.Contains(name)) found.TryAdd(name, value);
        }
    }

    static byte[]? ReadSection(Stream file, ReadOnlySpan<byte> section)
    {
        long offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[24..]);
        ulong size = BinaryPrimitives.ReadUInt64LittleEndian(section[32..]);
        if (offset <= 0 || size == 0 || size > MAX_TABLE_BYTES) return null;
        var bytes = new byte[size];
        return ReadAt(file, offset, bytes) ? bytes : null;
    }

    static bool ReadAt(Stream file, long offset, Span<byte> into)
    {
        if (offset < 0 || offset + into.Length > file.Length) return false;
        file.Position = offset;
        file.ReadExactly(into);
        return true;
    }
}
