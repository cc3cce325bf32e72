using System.Text.Json;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Desktop;

/// <summary>Ctrl+Z in a real X window, played with xdotool: the move made is taken back.</summary>
public sealed class UndoWindowTests : IDisposable
{
    const string INPUT_OPEN = "game: input open";

    readonly string _dir = Path.Combine(Path.GetTempPath(), "sf-undo-window-" + Guid.NewGuid().ToString("N"));

    public UndoWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    string Data => Path.Combine(_dir, "data");

    [DrivenWindowFact]
    public void CtrlZTakesTheMoveBackInTheWindow()
    {
        // The same seed deals the same board: the first bar the keys choose, a way it can slide, and the score before.
        string slide;
        int scoreBefore;
        using (var layout = new GameHarness(3, screenWidth: 540, screenHeight: 960))
        {
            Assert.True(layout.Settle());
            scoreBefore = layout.Levels.Score;
            layout.Keys("Down");
            var bar = layout.Keyboard.Chosen!;
            Assert.True(layout.Board.DragRange(bar, out _, out int hi));
            slide = hi > bar.X ? "Right" : "Left";
        }
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "preferences.json"), "{\"allowUndo\":1}");
        const string KEYS = "xdotool key --window $(game_window)";

        var run = DesktopProcess.Drive(new[] { "--seed", "3", "--window", "540x960", "--frames", "900", "--dev", "--data-dir", Data }, (1280, 1024),
            new[]
            {
                (INPUT_OPEN, $"{KEYS} Down {slide} Return; sleep 4; {KEYS} ctrl+z"),
                ("menu: undo", $"{KEYS} ctrl+q"),
            }, timeoutSeconds: 60);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("driver: step 2 done", run.Errors);
        Assert.DoesNotContain("undo refused", run.Errors);
        var summary = JsonDocument.Parse(Assert.Single(run.Output.Trim().Split('\n'))).RootElement;
        // The move was played, then taken back: the score is what it was before it.
        Assert.Equal(1, summary.GetProperty("moves").GetInt32());
        Assert.Equal(scoreBefore, summary.GetProperty("score").GetInt32());
    }
}
