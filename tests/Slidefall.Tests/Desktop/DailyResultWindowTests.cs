using System.Numerics;
using Slidefall.Desktop;
using Slidefall.Engine;
using Slidefall.Game.Replays;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Desktop;

/// <summary>"Copy result" after the day's game in a real X window, and the pair read back from the clipboard with Ctrl+V.</summary>
public sealed class DailyResultWindowTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "sf-daily-result-" + Guid.NewGuid().ToString("N"));

    public DailyResultWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    string Data => Path.Combine(_dir, "data");


    // Today's board played by the computer up to the rest before the move that loses it, kept as the saved game and its record.
    string SaveTheDaysGameOneMoveFromItsEnd() => SaveTheDaysGameOneMoveFromItsEnd(Data);

    /// <summary>Today's board played by the computer up to the rest before the move that loses it, kept in <paramref name="data"/> as the saved game and its record; the game's id.</summary>
    internal static string SaveTheDaysGameOneMoveFromItsEnd(string data)
    {
        var slot = new InMemorySaveSlot();
        string? saved = null;
        byte[]? record = null;
        using (var game = new GameHarness(1, savedGame: slot, configure: setup => setup.daily = true))
        {
            Replays.Replays.AddPlayer(game);
            int stored = 0;
            for (int frame = 0; frame < 3_000_000 && !game.UI.failedUi!.ActiveSelf; frame++)
            {
                game.Frames(1);
                if (game.Keeper!.GamesStored == stored) continue;
                stored = game.Keeper.GamesStored;
                saved = slot.ReadText();
                record = slot.ReadBeside(GameRecorder.IN_PROGRESS_FILE);
            }
            Assert.True(game.UI.failedUi!.ActiveSelf, "the day's game was never lost");
        }
        var log = new GameLog { writeToStandardError = false };
        using (var file = new FileSaveSlot(Path.Combine(data, "saved-game.dat"), log))
        {
            file.Store(System.Text.Encoding.UTF8.GetBytes(saved!));
            file.StoreBeside(GameRecorder.IN_PROGRESS_FILE, record!);
        }
        return Replays.Replays.Read(record!).gameId;
    }

    [DrivenWindowFact]
    public void AfterTheDaysGameCopyResultPutsThePairOnTheClipboardAndCtrlVWatchesIt()
    {
        Directory.CreateDirectory(Data);
        string id = SaveTheDaysGameOneMoveFromItsEnd();
        var viewport = new Viewport(0, 0, 540, 960);
        Vector2 copy;
        using (var layout = new GameHarness(1, screenWidth: 540, screenHeight: 960))
            copy = viewport.FromReference(layout.UI.copyResultBtn!.ComputeRect(layout.Scene.platform.ReferenceSize).center);
        const string KEYS = "xdotool key --window $(game_window)";

        // The computer plays the day's game on, from the saved game, to its loss.
        var run = DesktopProcess.Drive(new[] { "--daily", "--autoplay", "--dev", "--window", "540x960", "--frames", "3600", "--data-dir", Data }, (1280, 1024),
            new[]
            {
                ("menu: daily result ready", $"xdotool mousemove --sync {DesktopProcess.Xy(copy)} click 1"),
                ("menu: copy result: Result copied", $"{KEYS} ctrl+v"),
                ("watching game", $"{KEYS} ctrl+q"),
            }, timeoutSeconds: 90);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("driver: step 3 done", run.Errors);
        // What the clipboard gave back was the day's game: the result line did not stand in the way.
        Assert.Contains($"watching game {id}", run.Errors);
    }
}
