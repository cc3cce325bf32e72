using Slidefall.Tests.Desktop;

namespace Slidefall.Tests.Language;

/// <summary>
/// The real window started under a locale's variables shows the game in that language: every text from its
/// catalogue, every glyph from a font that has it (Chinese and Japanese from the game's second font).
/// </summary>
public sealed class LanguageWindowTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "sf-language-window-" + Guid.NewGuid().ToString("N"));

    public LanguageWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    (DesktopProcess.Result run, PngImage shot) Start(string locale, string name)
    {
        string shot = Path.Combine(_dir, name + ".png");
        var run = DesktopProcess.Run(new[] { "--seed", "3", "--window", "540x960", "--frames", "30", "--dev", "--data-dir", Path.Combine(_dir, name), "--screenshot", shot },
            window: true, new Dictionary<string, string?> { ["LANG"] = locale, ["LANGUAGE"] = null, ["LC_ALL"] = null, ["LC_MESSAGES"] = null });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        return (run, PngImage.Read(shot));
    }

    // The pixels of the settings button in the top-left corner, whose label is a word in every language.
    static int Differing(PngImage a, PngImage b)
    {
        int differing = 0;
        for (int y = 22; y < 58; y++)
            for (int x = 14; x < 112; x++)
            {
                var p = a[x, y];
                var q = b[x, y];
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 60) differing++;
            }
        return differing;
    }

    [WindowTheory]
    [InlineData("de_DE.UTF-8", "German", "DejaVuSans-Bold.ttf")]
    [InlineData("ja_JP.UTF-8", "Japanese", "DroidSansFallbackFull.ttf")]
    public void TheLocaleStartsTheGameInItsLanguage(string locale, string language, string font)
    {
        var (english, englishShot) = Start("C.UTF-8", "english");
        Assert.Contains("texts: English (en)", english.Errors);
        var (run, shot) = Start(locale, "shown");
        Assert.Contains($"texts: {language} (", run.Errors);
        Assert.DoesNotContain("catalogue has no", run.Errors);
        Assert.DoesNotContain("no font draws", run.Errors);
        Assert.DoesNotContain("shows in English", run.Errors);
        var fontLine = run.Errors.Split('\n').First(l => l.StartsWith("font: ", StringComparison.Ordinal) && l.Contains(" px"));
        Assert.Contains(font, fontLine);
        // The corner button says another word than the English "Settings".
        Assert.True(Differing(englishShot, shot) > 80, $"the settings button looks the same in {language} as in English");
    }
}
