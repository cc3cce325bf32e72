using System.Globalization;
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

    static string Xy(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"$((WX+{(int)MathF.Round(p.X)})) $((WY+{(int)MathF.Round(p.Y)}))");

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
                ("ended as recorded", $"xdotool mousemove --sync {Xy(back)} click 1"),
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
}
