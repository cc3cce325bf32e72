using Slidefall.Desktop;

namespace Slidefall.Tests.Desktop;

public class FontFinderTests
{
    static FontFinder Finder(FontFinder.SystemKind system, string[] files, string? fcMatch = null, Dictionary<string, string>? env = null)
    {
        var existing = new HashSet<string>(files);
        return new FontFinder
        {
            system = system,
            fileExists = existing.Contains,
            fcMatch = _ => fcMatch,
            environment = name => env != null && env.TryGetValue(name, out var v) ? v : null,
        };
    }

    [Fact]
    public void TheSettingComesFirstThenTheEnvironmentVariable()
    {
        var env = new Dictionary<string, string> { ["SLIDEFALL_FONT"] = "/env/B.otf" };
        var finder = Finder(FontFinder.SystemKind.Linux, new[] { "/set/A.TTF", "/env/B.otf", "/fc/C.ttf" }, "/fc/C.ttf", env);
        Assert.Equal("/set/A.TTF", finder.Find("/set/A.TTF"));
        Assert.Equal("/env/B.otf", finder.Find(null));
    }

    [Fact]
    public void OnLinuxFcMatchIsAskedAndItsAnswerChecked()
    {
        Assert.Equal("/fc/C.ttf", Finder(FontFinder.SystemKind.Linux, new[] { "/fc/C.ttf" }, "/fc/C.ttf\n").Find(null));

        // A collection file raylib cannot read, then a file that is gone: the usual folders are tried next.
        var finder = Finder(FontFinder.SystemKind.Linux, new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf" }, "/fc/Noto.ttc");
        Assert.Equal("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", finder.Find(null));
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
    public void WithNoFontAnywhereTheBuiltInFontIsChosen()
    {
        var finder = Finder(FontFinder.SystemKind.Linux, Array.Empty<string>(), null);
        Assert.Null(finder.Find(null));
        Assert.Contains(finder.notes, n => n.Contains("built-in font"));
    }

    [Fact]
    public void WindowsAndMacOSLookInTheirUsualFolders()
    {
        var env = new Dictionary<string, string> { ["WINDIR"] = "/win" };
        string arial = Path.Combine("/win", "Fonts", "arialbd.ttf");
        Assert.Equal(arial, Finder(FontFinder.SystemKind.Windows, new[] { arial }, null, env).Find(null));
        Assert.Equal("/Library/Fonts/Arial Bold.ttf",
            Finder(FontFinder.SystemKind.MacOS, new[] { "/Library/Fonts/Arial Bold.ttf" }).Find(null));
    }

    [Fact]
    public void TheRealFcMatchFindsTheFontTheCiMachineInstalls()
    {
        // .ci/run installs fontconfig and a DejaVu font, so the real lookup has something to find.
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf")) return;
        var path = new FontFinder().Find(null);
        Assert.NotNull(path);
        Assert.True(File.Exists(path));
        Assert.True(FontFinder.IsUsableExtension(path!));
    }
}
