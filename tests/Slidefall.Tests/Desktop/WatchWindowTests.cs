using System.Numerics;
using System.Text.RegularExpressions;
using Slidefall.Desktop;
using Slidefall.Engine;

namespace Slidefall.Tests.Desktop;

/// <summary>Watching a replay in the real window, played with xdotool: copied, pasted, paused under the menu, sped up, left.</summary>
public sealed class WatchWindowTests : IDisposable
{
    const string READY = "window: first frame shown";

    readonly string _dir = Path.Combine(Path.GetTempPath(), "sf-watch-window-" + Guid.NewGuid().ToString("N"));

    public WatchWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    string Data => Path.Combine(_dir, "data");


    [DrivenWindowFact]
    public void AGamesReplayCopiedAndPastedIsWatchedPausedUnderTheMenuAtFourTimesItsSpeedAndTheGameComesBack()
    {
        var viewport = new Viewport(0, 0, 540, 960);
        Vector2 back;
        using (var layout = new Slidefall.Tests.Game.GameHarness(1, screenWidth: 540, screenHeight: 960))
        {
            var buttons = new List<UIButton>();
            layout.Scene.FindAll(buttons);
            var button = buttons.First(b => b.GameObject.name == "leaveBtn");
            back = viewport.FromReference(button.ComputeRect(layout.Scene.platform.ReferenceSize).center);
        }
        const string KEYS = "xdotool key --window $(game_window)";
        var run = DesktopProcess.Drive(new[] { "--autoplay", "--dev", "--window", "540x960", "--frames", "1000", "--data-dir", Data }, (1280, 1024),
            new[]
            {
                // A few moves into the demo, the developer key copies its replay.
                (READY, $"sleep 6; {KEYS} c"),
                ("copied to the clipboard", $"{KEYS} ctrl+v"),
                // Esc mid-watch pauses it under the menu; Resume, which has the ring, goes on.
                ("watching game", $"sleep 0.5; {KEYS} Escape"),
                ("menu: menuUi opened", $"{KEYS} Return"),
                ("menu: resume", $"{KEYS} 4"),
                ("ended as recorded", $"xdotool mousemove --sync {DesktopProcess.Xy(back)} click 1"),
            }, timeoutSeconds: 60);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.True(run.Errors.Contains("driver: step 6 done", StringComparison.Ordinal), string.Join("\n", run.Errors.Split('\n').Where(l => l.StartsWith("driver") || l.Contains("game ", StringComparison.Ordinal) || l.StartsWith("window"))));
        string id = Regex.Match(run.Errors, "replay of game (\\S+) copied").Groups[1].Value;
        Assert.Contains($"watching game {id}", run.Errors);
        Assert.Contains($"replay of game {id} ended as recorded", run.Errors);
        Assert.Contains("the watch ended; back to the game in progress", run.Errors);
        Assert.DoesNotContain("stopped:", run.Errors);
        // Under the menu the watch stood still: the game time it opened at is the time Resume closed it at.
        var opened = Regex.Match(run.Errors, @"menu: menuUi opened at ([0-9.]+) s").Groups[1].Value;
        Assert.Equal(opened, Regex.Match(run.Errors, @"menu: resume at ([0-9.]+) s").Groups[1].Value);
        // Nothing of the watch reached the player's files: their game's record goes on as its own.
        var record = Slidefall.Tests.Replays.Replays.Read(Slidefall.Tests.Replays.Replays.InProgressOnDisk(Data));
        Assert.Equal(id, record.gameId);
    }

    // The mean difference of two pictures of the window, channel by channel, from 0 to 255.
    static double MeanDifference(PngImage a, PngImage b)
    {
        Assert.Equal((a.width, a.height), (b.width, b.height));
        long sum = 0;
        for (int y = 0; y < a.height; y++)
        {
            for (int x = 0; x < a.width; x++)
            {
                var (r1, g1, b1, _) = a[x, y];
                var (r2, g2, b2, _) = b[x, y];
                sum += Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2);
            }
        }
        return sum / (3.0 * a.width * a.height);
    }

    [DrivenWindowFact]
    public void BackFromAWatchStartedOnGameOverShowsThatGameOverAgain()
    {
        Directory.CreateDirectory(Data);
        string id = DailyResultWindowTests.SaveTheDaysGameOneMoveFromItsEnd(Data);
        var viewport = new Viewport(0, 0, 540, 960);
        Vector2 copy;
        using (var layout = new Slidefall.Tests.Game.GameHarness(1, screenWidth: 540, screenHeight: 960))
            copy = viewport.FromReference(layout.UI.copyResultBtn!.ComputeRect(layout.Scene.platform.ReferenceSize).center);
        string before = Path.Combine(_dir, "over-before.png"), after = Path.Combine(_dir, "over-after.png"), fresh = Path.Combine(_dir, "fresh.png");
        const string KEYS = "xdotool key --window $(game_window)";
        // The computer plays the day's game on to its loss; its Game Over gives "Copy result", whose replay
        // Ctrl+V watches; Backspace leaves the watch a moment later, and the computer's Retry comes 2 s after.
        var run = DesktopProcess.Drive(new[] { "--daily", "--autoplay", "--dev", "--window", "540x960", "--frames", "3600", "--data-dir", Data }, (1280, 1024),
            new[]
            {
                ("menu: daily result ready", $"xdotool mousemove --sync {DesktopProcess.Xy(copy)} click 1"),
                ("menu: copy result: Result copied", $"sleep 0.2; import -window $(game_window) {before}; {KEYS} ctrl+v"),
                ("watching game", $"sleep 1; {KEYS} BackSpace"),
                ("the watch ended", $"sleep 0.3; import -window $(game_window) {after}; sleep 4; import -window $(game_window) {fresh}"),
            }, timeoutSeconds: 90);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.True(run.Errors.Contains("driver: step 4 done", StringComparison.Ordinal), run.Errors);
        Assert.Contains($"watching game {id}", run.Errors);
        Assert.Contains("the watch ended; back to the game that was over", run.Errors);
        // The window after the watch is the Game Over it was opened on, not a new board: the two pictures
        // differ only by the panel's pulse, far less than either differs from the next game's board.
        var over = PngImage.Read(before);
        double back = MeanDifference(over, PngImage.Read(after));
        double next = MeanDifference(over, PngImage.Read(fresh));
        Assert.True(back * 4 < next, $"back {back:F2} against a new game {next:F2}");
    }
}
