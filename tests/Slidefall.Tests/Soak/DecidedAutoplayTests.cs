using Slidefall.Engine;
using Slidefall.Game.Content;
using Slidefall.Game.Core;
using Slidefall.Game.DevTools;
using Slidefall.Game.Replays;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Soak;

public class DecidedAutoplayTests
{
    public static TheoryData<int> Seeds1To20 => new(Enumerable.Range(1, 20));

    [Theory]
    [MemberData(nameof(Seeds1To20))]
    public void AGameAutoplayedAtTheRulesSpeedEndsAsTheScenesDoes(int seed)
    {
        using var game = new GameHarness(seed);
        var player = Replays.Replays.AddPlayer(game);
        Assert.True(game.RunUntil(() => game.UI.failedUi!.ActiveSelf, 400_000));
        var decided = new DecidedAutoplay(GameContent.CascadeSetup(), GameContent.SIZE_X, GameContent.SIZE_Y);
        decided.Play(seed, 5_000_000, player.dragFrames);
        Assert.True(decided.Lost);
        Assert.False(decided.Stuck);
        Assert.Equal(game.Scene.clock.FrameCount, decided.Frames);
        Assert.Equal(game.Levels.Score, decided.Game.score);
        Assert.Equal(game.Game.state.levelIndex, decided.Game.levelIndex);
        Assert.Equal(game.Game.stats.rowsRaised, decided.RowsRaised);
        Assert.Equal(game.Game.stats.moves, decided.Moves);
        Assert.Equal(game.Game.stats.merges, decided.Merges);
    }

    // The stores as a player's folder holds them before the run: a best above some seeds' scores, a sound
    // switch stored as a number the game reads as off, and a table with one game in it.
    static (MemoryPreferences preferences, InMemorySharedDocument scores) Stores()
    {
        var preferences = new MemoryPreferences();
        preferences.SetInt(LevelManager.HIGHEST_SCORE_KEY, 100_000);
        preferences.SetInt("SoundOn", 5);
        var table = new ScoreTable();
        table.Add(new ScoreEntry(new DateTimeOffset(2026, 12, 1, 9, 0, 0, TimeSpan.Zero), 120_000, 8, 900));
        return (preferences, new InMemorySharedDocument(ScoresFormat.Write(table).ToArray()));
    }

    static readonly DateTimeOffset _ended = new(2027, 1, 2, 10, 0, 0, TimeSpan.FromHours(1));

    static RunStores RunStoresOf(MemoryPreferences preferences, ISaveSlot slot, InMemorySharedDocument scores, RecordingAnalytics analytics, Action<string>? log = null)
    {
        var stores = new RunStores
        {
            preferences = preferences,
            slot = slot,
            scores = scores,
            statistics = new InMemorySharedDocument(),
            analytics = analytics,
            clock = new FixedClock(_ended),
        };
        if (log != null) stores.log = log;
        return stores;
    }

    // The tables the scene's run and the decided one left hold the same two games, each run's own under its id; the decided one's table.
    static ScoreTable AssertSameTables(InMemorySharedDocument sceneScores, string sceneGameId, InMemorySharedDocument scores, string gameId)
    {
        var sceneTable = new ScoreTable();
        var table = new ScoreTable();
        Assert.Null(ScoresFormat.Read(sceneScores.Read()!, sceneTable, out _));
        Assert.Null(ScoresFormat.Read(scores.Read()!, table, out _));
        Assert.Equal(2, table.Count);
        for (int i = 0; i < 2; i++)
        {
            var (a, b) = (sceneTable[i], table[i]);
            Assert.Equal((a.ended, a.score, a.level, a.merges, a.withUndo), (b.ended, b.score, b.level, b.merges, b.withUndo));
            Assert.Equal(a.gameId == sceneGameId, b.gameId == gameId);
        }
        return table;
    }

    // A record as its file holds it, but for the lines that name the game, its start and its check.
    static string[] RecordLines(byte[] record) =>
        System.Text.Encoding.UTF8.GetString(record).Split('\n').Where(l => !l.StartsWith("game ") && !l.StartsWith("started ") && !l.StartsWith("end ")).ToArray();

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(14)]
    public void AGameDecidedWithNoSceneLeavesWhatTheScenesRunLeaves(int seed)
    {
        var (scenePreferences, sceneScores) = Stores();
        var sceneSlot = new InMemorySaveSlot();
        using (var game = new GameHarness(seed, scenePreferences, savedGame: null, scores: sceneScores, clock: new FixedClock(_ended)))
        {
            game.Scene.platform.saveSlot = sceneSlot;
            Replays.Replays.AddPlayer(game);
            Assert.True(game.RunUntil(() => game.UI.failedUi!.ActiveSelf, 400_000));
            var recorder = game.Game.recorder!;
            var sceneRecord = recorder.Finished.Find(recorder.LastFinishedId!)!;

            var (preferences, scores) = Stores();
            var slot = new InMemorySaveSlot();
            var analytics = new RecordingAnalytics();
            var run = new DecidedAutoplayRun();
            Assert.True(run.Play(seed, 5_000_000, RunStoresOf(preferences, slot, scores, analytics)));

            // The record: every event, its board checks and its outcome, as the scene's recorder wrote them.
            var kept = new FinishedRecords(slot);
            Assert.Equal(run.Record.gameId, Assert.Single(kept.Ids()));
            Assert.Equal(RecordLines(sceneRecord), RecordLines(kept.Find(run.Record.gameId)!));
            Assert.Equal(game.analytics.reports, analytics.reports);
            foreach (var key in new[] { LevelManager.HIGHEST_SCORE_KEY, "SoundOn", "VibratorEnable" })
                Assert.Equal(scenePreferences.GetInt(key, -1), preferences.GetInt(key, -1));
            Assert.Equal(game.Levels.BestScore, run.Best);
            AssertSameTables(sceneScores, recorder.GameId, scores, run.Record.gameId);
        }
    }

    // The keys a run without a seed reads and writes in the preferences.
    static readonly string[] _playersKeys =
    {
        LevelManager.HIGHEST_SCORE_KEY, "SoundOn", "VibratorEnable", ScoresManager.SAVED_GAME_MERGES_KEY, ScoresManager.SAVED_GAME_HIGHEST_KEY,
        Slidefall.Game.Settings.SettingsManager.ALLOW_UNDO_KEY,
    };

    // The player's folder: the stores of Stores(), and, unless stopAt is 0, the saved game (with its record and
    // counts) that a scene's run of seed, autoplayed with undo allowed or not, left when stopped after stopAt frames.
    sealed class PlayersFolder
    {
        public string? savedGame;
        public byte[]? record;
        public readonly Dictionary<string, int> keys = new();

        public static PlayersFolder Make(int seed, int stopAt, bool undoOnce)
        {
            var folder = new PlayersFolder();
            var (preferences, _) = Stores();
            if (undoOnce) preferences.SetInt(Slidefall.Game.Settings.SettingsManager.ALLOW_UNDO_KEY, 1);
            if (stopAt > 0)
            {
                var slot = new InMemorySaveSlot();
                using var game = new GameHarness(seed, preferences, savedGame: slot);
                Replays.Replays.AddPlayer(game);
                game.Frames(stopAt);
                if (undoOnce)
                {
                    Assert.True(game.RunUntil(() => UndoManager.Instance.HasMoveToTakeBack && game.Board.IsAtRest && game.Game.Process == GameProcess.Gaming));
                    Assert.True(UndoManager.Instance.Undo());
                    game.Frames(600);
                }
                Assert.NotEqual(GameProcess.Failed, game.Game.Process);
                folder.savedGame = slot.ReadText();
                folder.record = slot.ReadBeside(GameRecorder.IN_PROGRESS_FILE);
                Assert.NotNull(folder.savedGame);
                Assert.NotNull(folder.record);
            }
            foreach (var key in _playersKeys)
                if (preferences.HasKey(key)) folder.keys[key] = preferences.GetInt(key);
            return folder;
        }

        public (MemoryPreferences preferences, InMemorySharedDocument scores, InMemorySaveSlot slot) Copy()
        {
            var (preferences, scores) = Stores();
            foreach (var (key, value) in keys) preferences.SetInt(key, value);
            var slot = new InMemorySaveSlot();
            if (savedGame != null && record != null) slot.Store(System.Text.Encoding.UTF8.GetBytes(savedGame), GameRecorder.IN_PROGRESS_FILE, record);
            else if (savedGame != null) slot.Store(savedGame);
            return (preferences, scores, slot);
        }
    }

    // A game with no seed plays on the player's saved game, or begins a new one, and saves at every rest:
    // decided with no scene, it ends where the scene's run ends, and leaves the same record, reports, best,
    // counts beside the saved game, scores entry, and no saved game.
    [Theory]
    [InlineData(2, 0, false)]
    [InlineData(1, 6_000, false)]
    [InlineData(3, 30_000, false)]
    [InlineData(5, 3_000, true)]
    public void ThePlayersGameDecidedWithNoSceneLeavesWhatTheScenesRunLeaves(int seed, int stopAt, bool undoOnce)
    {
        var folder = PlayersFolder.Make(seed, stopAt, undoOnce);
        var (scenePreferences, sceneScores, sceneSlot) = folder.Copy();
        using var game = new GameHarness(seed, scenePreferences, savedGame: sceneSlot, scores: sceneScores, clock: new FixedClock(_ended));
        Replays.Replays.AddPlayer(game);
        Assert.True(game.RunUntil(() => game.UI.failedUi!.ActiveSelf, 400_000));
        var recorder = game.Game.recorder!;
        var sceneRecord = recorder.Finished.Find(recorder.LastFinishedId!)!;

        var (preferences, scores, slot) = folder.Copy();
        var analytics = new RecordingAnalytics();
        var run = new DecidedAutoplayRun();
        Assert.True(run.PlayOnSaved(seed, 5_000_000, RunStoresOf(preferences, slot, scores, analytics)));

        var played = run.Game;
        Assert.Equal(game.Scene.clock.FrameCount, played.Frames);
        Assert.Equal((game.Levels.Score, game.Game.state.levelIndex), (played.Game.score, played.Game.levelIndex));
        Assert.Equal((game.Game.stats.moves, game.Game.stats.merges, game.Game.stats.rowsRaised), (played.Moves, played.Merges, played.RowsRaised));
        // A saved game's record goes on under its own name and start; a new game's are its own.
        var record = new FinishedRecords(slot).Find(run.Record.gameId)!;
        if (stopAt > 0) Assert.Equal(System.Text.Encoding.UTF8.GetString(sceneRecord), System.Text.Encoding.UTF8.GetString(record));
        else Assert.Equal(RecordLines(sceneRecord), RecordLines(record));
        Assert.Equal(game.analytics.reports, analytics.reports);
        foreach (var key in _playersKeys) Assert.Equal((key, scenePreferences.GetInt(key, -1)), (key, preferences.GetInt(key, -1)));
        Assert.Equal(game.Levels.BestScore, run.Best);
        Assert.Null(sceneSlot.ReadText());
        Assert.Null(slot.ReadText());
        Assert.Null(sceneSlot.ReadBeside(GameRecorder.IN_PROGRESS_FILE));
        Assert.Null(slot.ReadBeside(GameRecorder.IN_PROGRESS_FILE));
        var table = AssertSameTables(sceneScores, recorder.GameId, scores, run.Record.gameId);
        Assert.Equal(undoOnce, table[0].withUndo || table[1].withUndo);
    }

    public enum SceneSeesTo { NoRecord, RecordOfAnotherGame, DamagedSavedGame, DaysBoard }

    // A saved game the rules cannot take on as it stands is the scene's to play on, set aside or go on with
    // unrecorded, with its log lines: the decided run leaves everything as it found it.
    [Theory]
    [InlineData(SceneSeesTo.NoRecord)]
    [InlineData(SceneSeesTo.RecordOfAnotherGame)]
    [InlineData(SceneSeesTo.DamagedSavedGame)]
    [InlineData(SceneSeesTo.DaysBoard)]
    public void ASavedGameTheSceneMustSeeToIsLeftAsItStands(SceneSeesTo kind)
    {
        var folder = PlayersFolder.Make(1, 3_000, undoOnce: false);
        var record = new ReplayRecord();
        Assert.True(ReplayText.Read(folder.record!, record, out string problem), problem);
        switch (kind)
        {
            case SceneSeesTo.NoRecord:
                folder.record = null;
                break;
            case SceneSeesTo.RecordOfAnotherGame:
                record.savedGameCheck++;
                folder.record = new ReplayText.Writer().Write(record).ToArray();
                break;
            case SceneSeesTo.DamagedSavedGame:
                folder.savedGame = folder.savedGame!.Replace("\nscore ", "\nscore 9");
                break;
            case SceneSeesTo.DaysBoard:
                record.dailyDate = new DateOnly(2027, 1, 2);
                folder.record = new ReplayText.Writer().Write(record).ToArray();
                break;
        }
        var (preferences, scores, slot) = folder.Copy();
        int preferenceWrites = preferences.WriteCount;
        var analytics = new RecordingAnalytics();
        var logged = new List<string>();
        var run = new DecidedAutoplayRun();
        Assert.False(run.PlayOnSaved(1, 5_000_000, RunStoresOf(preferences, slot, scores, analytics, logged.Add)));
        Assert.Equal(folder.savedGame, slot.ReadText());
        Assert.Equal(folder.record, slot.ReadBeside(GameRecorder.IN_PROGRESS_FILE));
        Assert.Empty(slot.setAside);
        Assert.Empty(new FinishedRecords(slot).Ids());
        Assert.Empty(analytics.reports);
        Assert.Empty(logged);
        Assert.Equal(preferenceWrites, preferences.WriteCount);
        Assert.Equal(0, scores.Writes);
    }

    [Fact]
    public void AGameThatWouldNotEndByTheFrameLimitLeavesNothing()
    {
        var (preferences, scores) = Stores();
        var slot = new InMemorySaveSlot();
        var analytics = new RecordingAnalytics();
        var run = new DecidedAutoplayRun();
        // Seed 3 is lost at frame 56 975.
        Assert.False(run.Play(3, 56_974, RunStoresOf(preferences, slot, scores, analytics)));
        Assert.Empty(analytics.reports);
        Assert.Empty(new FinishedRecords(slot).Ids());
        Assert.Equal(0, scores.Writes);
        Assert.Equal(2, preferences.WriteCount);
        Assert.True(run.Play(3, 56_975, RunStoresOf(preferences, slot, scores, analytics)));
        Assert.Equal(56_975, run.Game.Frames);
    }
}
