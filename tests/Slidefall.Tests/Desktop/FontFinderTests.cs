/*
 * Covers how a font file is chosen and how a damaged one is recognised. FontFinderTests mostly
 * runs FontFinder with its file system, fc-match and environment replaced by Finder, so the order
 * of the sources can be tested on any machine; a few tests use the real font files and the real
 * lookup. FontFileCheckTests builds small table directories in memory and checks which ones
 * FontFileCheck accepts. In the finder a null result means the built-in font, and the notes say
 * why a candidate was passed over.
 */
using Slidefall.Desktop;

namespace Slidefall.Tests.Desktop;

public class FontFinderTests
{
    /// <summary>
    /// Makes a finder that sees only the given files, compared exactly by case. A path containing
    /// "broken" exists but fails the font check, and fc-match gives the same answer whatever it is
    /// asked. The game's own font is absent too unless a test lists it.
    /// </summary>
    static FontFinder Finder(FontFinder.SystemKind system, string[] files, string? fcMatch = null, Dictionary<string, string>? env = null)
    {
        var existing = new HashSet<string>(files);
        return new FontFinder
        {
            system = system,
            fileExists = existing.Contains,
            looksLikeFont = path => !path.Contains("broken"),
            fcMatch = _ => fcMatch,
            environment = name => env != null && env.TryGetValue(name, out var v) ? v : null,
        };
    }

    [Fact]
    public void TheSettingComesFirstThenTheEnvironmentVariable()
    {
        var env = new Dictionary<string, string> { ["SLIDEFALL_FONT"] = "/env/B.otf" };
        var finder = Finder(FontFinder.SystemKind.Linux, new[] { "/set/A.TTF", "/env/B.otf", "/fc/C.ttf" }, "/fc/C.ttf", env);
        // The upper-case extension is accepted as well.
        Assert.Equal("/set/A.TTF", finder.Find("/set/A.TTF"));
        Assert.Equal("/env/B.otf", finder.Find(null));
    }

    [Fact]
    public void OnLinuxFcMatchIsAskedAndItsAnswerChecked()
    {
        // The line break that ends the command's output has to be trimmed, or the path would not
        // match the listed file.
        Assert.Equal("/fc/C.ttf", Finder(FontFinder.SystemKind.Linux, new[] { "/fc/C.ttf" }, "/fc/C.ttf\n").Find(null));

        // A collection file raylib cannot read, then a file that is gone: the usual folders are tried next.
        var finder = Finder(FontFinder.SystemKind.Linux, new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf" }, "/fc/Noto.ttc");
        Assert.Equal("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", finder.Find(null));
        // The .ttc is not among the existing files either, yet the note is about its extension:
        // that is checked before existence.
        Assert.Contains(finder.notes, n => n.Contains("not a .ttf or .otf"));
        finder = Finder(FontFinder.SystemKind.Linux, Array.Empty<string>(), "/fc/Gone.ttf");
        Assert.Null(finder.Find(null));
        Assert.Contains(finder.notes, n => n.Contains("does not exist"));
    }

    [Fact]
    public void ABadSettingIsReportedAndPassedOver()
    {
        var finder = Finder(FontFinder.SystemKind.Linux, new[] { "/fc/C.ttf" }, "/fc/C.ttf");
        Assert.Equal("/fc/C.ttf", finder.Find("/missing/A.ttf"));
        Assert.Contains(finder.notes, n => n.Contains("font setting '/missing/A.ttf' does not exist"));
        Assert.Equal("/fc/C.ttf", finder.Find("/somewhere/font.woff2"));
        Assert.Contains(finder.notes, n => n.Contains("not a .ttf or .otf"));
    }

    [Fact]
    public void TheBuiltInFontCanBeAskedForBySettingOrEnvironment()
    {
        var env = new Dictionary<string, string> { ["SLIDEFALL_FONT"] = "builtin" };
        // The word ends the search: null comes back although fc-match has a usable font to offer.
        Assert.Null(Finder(FontFinder.SystemKind.Linux, new[] { "/fc/C.ttf" }, "/fc/C.ttf").Find("builtin"));
        Assert.Null(Finder(FontFinder.SystemKind.Linux, new[] { "/fc/C.ttf" }, "/fc/C.ttf", env).Find(null));
        // A file named in the setting still beats the environment.
        Assert.Equal("/fc/C.ttf", Finder(FontFinder.SystemKind.Linux, new[] { "/fc/C.ttf" }, null, env).Find("/fc/C.ttf"));
    }

    [Fact]
    public void ADamagedFontFileIsPassedOver()
    {
        // The broken file is listed as existing, so only the content check can refuse it.
        var finder = Finder(FontFinder.SystemKind.Linux, new[] { "/set/broken.ttf", "/fc/C.ttf" }, "/fc/C.ttf");
        Assert.Equal("/fc/C.ttf", finder.Find("/set/broken.ttf"));
        Assert.Contains(finder.notes, n => n.Contains("damaged or not a font"));
    }

    [Fact]
    public void WithNoFontAnywhereTheBuiltInFontIsChosen()
    {
        var finder = Finder(FontFinder.SystemKind.Linux, Array.Empty<string>(), null);
        Assert.Null(finder.Find(null));
        Assert.Contains(finder.notes, n => n.Contains("built-in font"));
    }

    [Fact]
    public void WindowsAndMacOSLookInTheirUsualFolders()
    {
        // The system is chosen by the finder's own field, so both cases run on any platform. The
        // Windows folder is built from WINDIR.
        var env = new Dictionary<string, string> { ["WINDIR"] = "/win" };
        string arial = Path.Combine("/win", "Fonts", "arialbd.ttf");
        Assert.Equal(arial, Finder(FontFinder.SystemKind.Windows, new[] { arial }, null, env).Find(null));
        Assert.Equal("/Library/Fonts/Arial Bold.ttf",
            Finder(FontFinder.SystemKind.MacOS, new[] { "/Library/Fonts/Arial Bold.ttf" }).Find(null));
    }

    [Fact]
    public void TheGamesOwnFontComesAfterTheSettingsAndBeforeTheSystems()
    {
        var env = new Dictionary<string, string> { ["SLIDEFALL_FONT"] = "/env/B.otf" };
        // All four candidates exist, so each result below shows precedence alone; the higher
        // sources are then taken away one at a time.
        var finder = Finder(FontFinder.SystemKind.Linux, new[] { "/game/Own.ttf", "/env/B.otf", "/set/A.ttf", "/fc/C.ttf" }, "/fc/C.ttf", env);
        finder.shippedFont = "/game/Own.ttf";
        Assert.Equal("/set/A.ttf", finder.Find("/set/A.ttf"));
        Assert.Equal("/env/B.otf", finder.Find(null));
        // The replaced delegate counts from the next Find, so the earlier answer must not be kept.
        finder.environment = _ => null;
        Assert.Equal("/game/Own.ttf", finder.Find(null));

        // A damaged copy beside the program falls back to the system's font.
        finder.shippedFont = "/game/broken.ttf";
        // With every path existing, damage is the only reason left to refuse the game's copy.
        finder.fileExists = _ => true;
        Assert.Equal("/fc/C.ttf", finder.Find(null));
        Assert.Contains(finder.notes, n => n.Contains("damaged or not a font"));
    }

    [Fact]
    public void TheGamesFontShipsWholeBesideTheProgramWithItsLicence()
    {
        Assert.True(FontFileCheck.LooksUsable(FontFinder.shippedFontPath), FontFinder.shippedFontPath);
        Assert.Equal(FontFinder.shippedFontPath, new FontFinder().Find(null));
        string licence = Path.Combine(Path.GetDirectoryName(FontFinder.shippedFontPath)!, "LICENSE-DejaVu.txt");
        Assert.Contains("Bitstream Vera", File.ReadAllText(licence));
    }

    [Fact]
    public void TheRealFcMatchFindsTheFontTheCiMachineInstalls()
    {
        // .ci/run installs fontconfig and a DejaVu font, so the real lookup has something to find.
        Assert.SkipUnless(OperatingSystem.IsLinux() && File.Exists("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"), "needs Linux and the DejaVu font (install fonts-dejavu-core)");
        // The shipped font is switched off, as it would otherwise be found before fc-match is
        // asked. Which font comes back depends on the machine, so only its existence and extension
        // are checked.
        var path = new FontFinder { shippedFont = null }.Find(null);
        Assert.NotNull(path);
        Assert.True(File.Exists(path));
        Assert.True(FontFinder.IsUsableExtension(path!));
    }
}

public class FontFileCheckTests
{
    // A directory naming the tables a TrueType font needs, each pointing at zeroed bytes inside the file.
    static byte[] Font(uint version, params (string tag, int length)[] tables)
    {
        // The data starts after a 12-byte header and 16 bytes a table. For the seven tables of
        // _trueType that is 12 + 112 = 124, so cmap sits at 124, head at 132, and the file ends at
        // 244.
        int offset = 12 + tables.Length * 16;
        var bytes = new byte[offset + tables.Sum(t => t.length)];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes, version);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(4), (ushort)tables.Length);
        for (int i = 0; i < tables.Length; i++)
        {
            // A record is a four-byte tag, a checksum left at zero, then offset and length, all
            // big-endian. A tag must be exactly four characters, hence the space in "CFF ".
            var record = bytes.AsSpan(12 + i * 16);
            System.Text.Encoding.ASCII.GetBytes(tables[i].tag).CopyTo(record);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)offset);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)tables[i].length);
            offset += tables[i].length;
        }
        return bytes;
    }

    /// <summary>
    /// loca has to stay last: a test below drops it by taking the first six entries.
    /// </summary>
    static readonly (string, int)[] _trueType = { ("cmap", 8), ("head", 54), ("hhea", 36), ("hmtx", 8), ("maxp", 6), ("glyf", 4), ("loca", 4) };

    [Fact]
    public void AWholeTableDirectoryPasses()
    {
        Assert.True(FontFileCheck.LooksUsable(Font(0x00010000u, _trueType)));
        // With this version the outlines are in one CFF table, which takes the place of glyf and
        // loca.
        Assert.True(FontFileCheck.LooksUsable(Font(0x4F54544Fu, ("cmap", 8), ("head", 54), ("hhea", 36), ("hmtx", 8), ("maxp", 6), ("CFF ", 16))));
    }

    [Fact]
    public void GarbageTruncatedOrIncompleteFilesFail()
    {
        var whole = Font(0x00010000u, _trueType);
        // Cut to 234 of 244 bytes, the file ends inside maxp, which spans 230 to 236, while the
        // directory is still whole.
        Assert.False(FontFileCheck.LooksUsable(whole.AsSpan(0, whole.Length - 10)));      // a table runs past the end
        // 40 bytes hold the header and one full record, but seven are announced.
        Assert.False(FontFileCheck.LooksUsable(whole.AsSpan(0, 40)));                     // the directory runs past the end
        Assert.False(FontFileCheck.LooksUsable(Font(0x00010000u, _trueType[..6])));      // no loca
        Assert.False(FontFileCheck.LooksUsable(Font(0x12345678u, _trueType)));           // not a font
        Assert.False(FontFileCheck.LooksUsable(Font(0x00010000u)));                      // no tables
        Assert.False(FontFileCheck.LooksUsable(ReadOnlySpan<byte>.Empty));
        var random = new byte[4096];
        // A fixed seed gives the same garbage on each run.
        new Random(7).NextBytes(random);
        Assert.False(FontFileCheck.LooksUsable(random));
    }

    [Fact]
    public void TheSystemsBoldSansPasses()
    {
        const string DEJAVU = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
        Assert.SkipUnless(File.Exists(DEJAVU), "no DejaVu font (install fonts-dejavu-core)");
        Assert.True(FontFileCheck.LooksUsable(DEJAVU));
        // 2000 bytes have room for 124 directory records, so it is the tables beyond the cut that
        // make this fail, not the directory.
        Assert.False(FontFileCheck.LooksUsable(File.ReadAllBytes(DEJAVU).AsSpan(0, 2000)));
    }
}
