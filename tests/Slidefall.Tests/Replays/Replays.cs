using Slidefall.Engine;
using Slidefall.Game.Core;
using Slidefall.Game.DevTools;
using Slidefall.Game.Replays;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Replays;

/// <summary>Games recorded and played back on the real scene, headless.</summary>
public static class Replays
{
    /// <summary>The record of the game in progress as the saved game's file in <paramref name="folder"/> holds it.</summary>
    public static byte[] InProgressOnDisk(string folder)
    {
        Assert.True(FileSaveSlot.TryDecode(File.ReadAllBytes(Path.Combine(folder, "saved-game.dat")), out _, out string? name, out byte[]? record, out string why), why);
        Assert.Equal(GameRecorder.IN_PROGRESS_FILE, name);
        return record!;
    }

    /// <summary>What a game came to: the summary line's fields that a replay must reach too.</summary>
    public static string Outcome(GameHarness game) =>
        $"{game.Game.gameProcess} score {game.Levels.Score} level {game.Game.state.levelIndex + 1} moves {game.Game.stats.moves} merges {game.Game.stats.merges} rows {game.Game.stats.rowsRaised}";

    public static Autoplayer AddPlayer(GameHarness game) => new GameObject("Autoplayer", game.Scene).AddComponent<Autoplayer>();

    static bool FailurePanelShown(GameHarness game) => game.UI.failedUi!.ActiveSelf;

    /// <summary>
    /// Autoplays seed <paramref name="seed"/> to its loss, or to <paramref name="moves"/> moves at rest,
    /// on frames of <paramref name="frameSeconds"/> (1/60 s when null), and returns the game's record as
    /// its file holds it: the finished one, or the game in progress's as it stood at rest.
    /// </summary>
    public static (byte[] record, string outcome) Record(int seed, int moves = int.MaxValue, Func<int, double>? frameSeconds = null, ISaveSlot? slot = null)
    {
        using var game = new GameHarness(seed, savedGame: slot);
        var player = AddPlayer(game);
        for (int frame = 0; frame < 3_000_000; frame++)
        {
            if (FailurePanelShown(game)) break;
            if (player.movesMade >= moves && game.Game.gameProcess == GameProcess.Gaming && game.Board.IsAtRest) break;
            game.Scene.Step(frameSeconds?.Invoke(frame) ?? HeadlessHost.FRAME_SECONDS);
        }
        var recorder = game.Game.recorder!;
        byte[] bytes = recorder.LastFinishedId is string id
            ? recorder.Finished.Find(id)!
            : new ReplayText.Writer().Write(recorder.AtLastRest()!).ToArray();
        return (bytes, Outcome(game));
    }

    /// <summary>The game in play as its saved game would hold it now.</summary>
    public static string TakeNow(GameHarness game)
    {
        var taken = new GameState();
        taken.TakeFrom(game.Board);
        return System.Text.Encoding.ASCII.GetString(new SavedGameText.Writer().Write(taken));
    }

    public static bool AtRest(GameHarness game) => game.Game.gameProcess == GameProcess.Gaming && game.Board.IsAtRest;

    public static ReplayRecord Read(byte[] bytes)
    {
        var record = new ReplayRecord();
        Assert.True(ReplayText.Read(bytes, record, out string problem), problem);
        return record;
    }

    /// <summary>Plays <paramref name="record"/> back from a scene's first frame, as <c>--replay</c> does, until it ends.</summary>
    public static GameHarness Watch(ReplayRecord record, int speed = 1, IPreferences? preferences = null)
    {
        var game = new GameHarness(12345, preferences, configure: setup =>
        {
            setup.watch = record;
            setup.watchSpeed = speed;
        });
        Assert.True(game.RunUntil(() => game.Game.watch!.Driver?.IsDone == true, 3_000_000), "the replay never ended");
        return game;
    }
}
