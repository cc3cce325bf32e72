using Raylib_cs;
using Slidefall.Engine;

namespace Slidefall.Desktop;

/// <summary>A picture written as a PNG file at once and whole (<see cref="AtomicFile"/>): a full disk leaves no half file.</summary>
static unsafe class PngFile
{
    /// <summary>Writes <paramref name="image"/> to <paramref name="path"/>; false when it could not be encoded or written.</summary>
    public static bool Write(Image image, string path)
    {
        int size = 0;
        byte* png;
        sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
        png = Raylib.ExportImageToMemory(image, type, &size);
        if (png == null || size <= 0) return false;
        try
        {
            AtomicFile.Write(path, new ReadOnlySpan<byte>(png, size));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
        finally
        {
            Raylib.MemFree(png);
        }
    }
}
