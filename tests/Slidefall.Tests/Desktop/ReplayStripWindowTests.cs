using Slidefall.Desktop;
using Slidefall.Engine;
using Slidefall.Game.Replays;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Desktop;

/// <summary>The replay strip as the window draws it: its lines readable in the default window and the narrowest one, measured on the window's own picture.</summary>
public sealed class ReplayStripWindowTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "sf-strip-window-" + Guid.NewGuid().ToString("N"));

    public ReplayStripWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // A line 11 pixels high draws from its capitals' tops to its descenders' feet about 9 pixels of ink.
    const int LEAST_INK_ROWS = 8;

    // Where the layout puts a strip text, in the window's pixels.
    static (int left, int top, int right, int bottom) Place(int width, int height, Func<ReplayBanner, UIText> text)
    {
        using var layout = new GameHarness(1, screenWidth: width, screenHeight: height);
        var banner = layout.Scene.Components.OfType<ReplayBanner>().Single();
        var (topLeft, size) = new Viewport(0, 0, width, height).FromReference(text(banner).ComputeRect(layout.Scene.platform.ReferenceSize));
        return ((int)topLeft.X, (int)topLeft.Y, (int)MathF.Ceiling(topLeft.X + size.X), (int)MathF.Ceiling(topLeft.Y + size.Y));
    }

    // The rows of a box that hold a text's ink, light on the strip's dark plate.
    static int InkRows(PngImage image, (int left, int top, int right, int bottom) box)
    {
        int first = -1, last = -1;
        for (int y = Math.Max(0, box.top); y < Math.Min(image.height, box.bottom); y++)
            for (int x = Math.Max(0, box.left); x < Math.Min(image.width, box.right); x++)
            {
                var p = image[x, y];
                if (p.r + p.g + p.b < 3 * 110) continue;
                if (first < 0) first = y;
                last = y;
                break;
            }
        return first < 0 ? 0 : last - first + 1;
    }

    [WindowTheory]
    [InlineData(367, 653, "en_US.UTF-8")]
    [InlineData(270, 900, "en_US.UTF-8")]
    [InlineData(270, 900, "nl_NL.UTF-8")]
    public void TheStripsLinesAreReadableInTheDefaultAndTheNarrowestWindow(int width, int height, string locale)
    {
        string replay = Path.Combine(_dir, "short.replay");
        File.WriteAllBytes(replay, Slidefall.Tests.Replays.Replays.Record(3, moves: 3).record);
        string shot = Path.Combine(_dir, "strip.png");
        var environment = new Dictionary<string, string?> { ["LANG"] = locale, ["LANGUAGE"] = null, ["LC_ALL"] = null, ["LC_MESSAGES"] = null };
        var run = DesktopProcess.Run(new[] { "--replay", replay, "--window", $"{width}x{height}", "--frames", "30", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data") },
            window: true, environment, timeoutSeconds: 60);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var image = PngImage.Read(shot);
        Assert.Equal((width, height), (image.width, image.height));

        // "Replay: game of …" over "Move 0 of 3, as it was played": each holds a capital and a descender.
        int title = InkRows(image, Place(width, height, b => b.title!));
        int status = InkRows(image, Place(width, height, b => b.status!));
        Assert.True(title >= LEAST_INK_ROWS, $"the title's ink is {title} rows high");
        Assert.True(status >= LEAST_INK_ROWS, $"the status's ink is {status} rows high");
        // One line each: no more ink than a line's height.
        Assert.True(status <= 44f * width / 1080f + 2f, $"the status's ink is {status} rows high");
    }
}
