using System.Runtime.InteropServices;

namespace Slidefall.Desktop;

/// <summary>
/// A font file's bytes in pages of their own, outside the managed heap, for as long as one look at the file
/// lasts. The game's fonts are megabytes each and are read several times at start-up (checked, their
/// character maps read, their glyphs rasterised, the icon drawn); in the managed heap every read grew the
/// collector's space, which it keeps for the rest of the run. On Linux the pages are the system's own
/// (mmap), given back whole when the look is over; from the C library's allocator a freed buffer this size
/// would teach it to keep the next ones, in pools that stay with the process.
/// </summary>
public sealed unsafe partial class FontFileBytes : IDisposable
{
    /// <summary>Larger files are not fonts the game would draw with.</summary>
    public const int MAX_BYTES = 64 * 1024 * 1024;

    byte* _data;

    FontFileBytes(byte* data, int length)
    {
        _data = data;
        Length = length;
    }

    public int Length { get; }

    /// <summary>The bytes, valid until <see cref="Dispose"/>.</summary>
    public byte* Pointer => _data;

    public ReadOnlySpan<byte> Span => new(_data, Length);

    /// <summary>The whole file, or null when it is missing, empty, larger than <see cref="MAX_BYTES"/> or cannot be read whole.</summary>
    /// <exception cref="IOException">Reading failed.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static FontFileBytes? Read(string path)
    {
        using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long size = RandomAccess.GetLength(file);
        if (size <= 0 || size > MAX_BYTES) return null;
        int length = (int)size;
        var data = Allocate(length);
        int read = 0;
        try
        {
            while (read < length)
            {
                int got = RandomAccess.Read(file, new Span<byte>(data + read, length - read), read);
                if (got <= 0) break;
                read += got;
            }
        }
        catch
        {
            Free(data, length);
            throw;
        }
        if (read < length)
        {
            // The file shrank while it was read: what is here is not the whole font.
            Free(data, length);
            return null;
        }
        return new FontFileBytes(data, length);
    }

    public void Dispose()
    {
        if (_data != null) Free(_data, Length);
        _data = null;
    }

    const int PROT_READ = 1, PROT_WRITE = 2, MAP_PRIVATE = 2, MAP_ANONYMOUS = 0x20;

    static byte* Allocate(int length)
    {
        if (!OperatingSystem.IsLinux()) return (byte*)NativeMemory.Alloc((nuint)length);
        nint at = Mmap(0, (nuint)length, PROT_READ | PROT_WRITE, MAP_PRIVATE | MAP_ANONYMOUS, -1, 0);
        if (at == -1) throw new OutOfMemoryException($"no room for a font file of {length} bytes");
        return (byte*)at;
    }

    static void Free(byte* data, int length)
    {
        if (!OperatingSystem.IsLinux()) NativeMemory.Free(data);
        else _ = Munmap((nint)data, (nuint)length);
    }

    [LibraryImport("libc", EntryPoint = "mmap", SetLastError = true)]
    private static partial nint Mmap(nint address, nuint length, int protection, int flags, int file, nint offset);

    [LibraryImport("libc", EntryPoint = "munmap", SetLastError = true)]
    private static partial int Munmap(nint address, nuint length);
}
