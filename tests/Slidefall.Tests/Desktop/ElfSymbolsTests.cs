/*
 * Checks that ElfSymbols.Find reads function addresses out of a shared library's symbol tables,
 * and that it returns an empty result for input it cannot read. One test searches the real bundled
 * raylib. The others pass bytes, or null for no file, to GivesNothing, which writes them to a
 * folder made for each test and deleted after it.
 */
using Slidefall.Desktop;

namespace Slidefall.Tests.Desktop;

public sealed class ElfSymbolsTests : IDisposable
{
    static readonly string _raylib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    readonly string _dir = Path.Combine(Path.GetTempPath(), "sf-elf-" + Guid.NewGuid().ToString("N"));

    public ElfSymbolsTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void TheBundledRaylibListsTheWindowLibrarysOwnFunctionsBesideItsExportedOnes()
    {
        Assert.SkipUnless(File.Exists(_raylib), "the bundled raylib was not built next to the tests");
        var names = new[] { "InitWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext", "glfwGetMonitors", "glfwGetMonitorWorkarea", "noSuchFunction" };

        var found = ElfSymbols.Find(_raylib, names);

        // A name that is not in the library is left out of the result, not mapped to zero: six
        // names asked for, five found.
        Assert.Equal(5, found.Count);
        Assert.DoesNotContain("noSuchFunction", found.Keys);
        Assert.Equal(5, found.Values.Distinct().Count());
        Assert.All(found.Values, v => Assert.True(v > 0 && v < (ulong)new FileInfo(_raylib).Length * 4));
    }

    [Fact]
    public void AnEmptyFileGivesNothing() => GivesNothing(Array.Empty<byte>());

    [Fact]
    public void AFileOfTextGivesNothing() => GivesNothing("this is not a library"u8.ToArray());

    /// <summary>
    /// Without the library, zeros of the same length stand in, so the test still runs; they fail at
    /// the ELF magic instead.
    /// </summary>
    [Fact]
    public void ALibrarysHeaderAloneGivesNothing() => GivesNothing(File.Exists(_raylib) ? File.ReadAllBytes(_raylib)[..64] : new byte[64]);

    [Fact]
    public void ALibraryCutShortGivesNothing() => GivesNothing(File.Exists(_raylib) ? File.ReadAllBytes(_raylib)[..200_000] : new byte[200_000]);

    [Fact]
    public void AHeaderWithItsSectionsFarAwayGivesNothing() => GivesNothing(ElfHeaderPointingAt(ulong.MaxValue / 2));

    [Fact]
    public void AMissingFileGivesNothing() => GivesNothing(null);

    // A file that is not a whole library (none at all when <paramref name="bytes"/> is null) gives nothing and never throws.
    void GivesNothing(byte[]? bytes)
    {
        string path = Path.Combine(_dir, "lib.so");
        if (bytes != null) File.WriteAllBytes(path, bytes);

        var found = ElfSymbols.Find(path, new[] { "InitWindow", "glfwSetMouseButtonCallback" });

        Assert.Empty(found);
    }

    /// <summary>
    /// Builds a 64-bit little-endian ELF header claiming 30 section headers of 64 bytes each at the
    /// given offset. With ulong.MaxValue / 2, which is long.MaxValue, adding the table's 1920 bytes
    /// overflows a signed 64-bit sum.
    /// </summary>
    static byte[] ElfHeaderPointingAt(ulong sectionsAt)
    {
        var header = new byte[64];
        header[0] = 0x7F; header[1] = (byte)'E'; header[2] = (byte)'L'; header[3] = (byte)'F';
        header[4] = 2; header[5] = 1;
        BitConverter.GetBytes(sectionsAt).CopyTo(header, 0x28);
        BitConverter.GetBytes((ushort)64).CopyTo(header, 0x3A);
        BitConverter.GetBytes((ushort)30).CopyTo(header, 0x3C);
        return header;
    }
}
