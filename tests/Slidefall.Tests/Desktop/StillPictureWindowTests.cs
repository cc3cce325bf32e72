using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Slidefall.Tests.Desktop;

/// <summary>A window whose picture stands still (an open menu) leaves it on screen; one where the game moves draws every frame.</summary>
public sealed partial class StillPictureWindowTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "sf-still-" + Guid.NewGuid().ToString("N"));

    public StillPictureWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [GeneratedRegex(@"window: (\d+) of (\d+) frames drawn")]
    private static partial Regex DrawnLine();

    [WindowTheory]
    // The Menu button, top right of a 540×960 window, clicked at frame 10.
    [InlineData("--test-click", "478,40", 0, 40)]
    [InlineData("--autoplay", "", 240, 240)]
    public void AStillPictureIsDrawnOnceAndAMovingGameEveryFrame(string option, string value, int fewest, int most)
    {
        string shot = Path.Combine(_dir, "last.png");
        var args = new List<string> { "--seed", "3", "--window", "540x960", "--frames", "240", "--data-dir", _dir, "--screenshot", shot, option };
        if (value.Length > 0) args.Add(value);
        var run = DesktopProcess.Run(args, window: true, timeoutSeconds: 60);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var drawn = DrawnLine().Match(run.Errors);
        Assert.True(drawn.Success, run.Errors);
        Assert.Equal("240", drawn.Groups[2].Value);
        Assert.InRange(int.Parse(drawn.Groups[1].Value, CultureInfo.InvariantCulture), fewest, most);
        // Frames left undrawn are still frames of the game, and the last one is drawn for its capture.
        var summary = JsonDocument.Parse(run.Output.Trim().Split('\n')[^1]).RootElement;
        Assert.Equal(240, summary.GetProperty("frames").GetInt32());
        Assert.True(new FileInfo(shot).Length > 0);
    }
}
