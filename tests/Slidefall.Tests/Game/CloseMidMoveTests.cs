using System.Diagnostics;
using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Core;
using Slidefall.Game.DevTools;
using Slidefall.Game.Replays;

namespace Slidefall.Tests.Game;

/// <summary>
/// A window closed (or a run ended by a signal) in the middle of a move stores the game after the move at
/// once, decided by the rules: exactly what the scene stores when it plays the move out frame by frame.
/// </summary>
public sealed class CloseMidMoveTests
{
    readonly ITestOutputHelper _output;

    public CloseMidMoveTests(ITestOutputHelper output) => _output = output;

    public enum ClosePoint { BeforeTheFirstFrame, StartUpRows, MidFall, MidMerge, DuringLevelUp, LandingDue, LosingMove }

    // Watches an autoplayed game frame by frame for the moments a close may come at.
    sealed class Watch
    {
        readonly GameHarness _game;
        GameProcess _before = GameProcess.Animation;
        bool _was;
        int _seen;

        public Watch(GameHarness game) => _game = game;

        public bool Reached(ClosePoint point, int nth)
        {
            var game = _game.Game;
            var board = _game.Board;
            bool inputJustOpened = _before != GameProcess.Gaming && game.Process == GameProcess.Gaming;
            _before = game.Process;
            bool cascade = game.Process == GameProcess.Animation && board.HasDecided;
            var last = board.StepsPlayed > 0 ? board.Timeline.Step(board.StepsPlayed - 1).kind : MoveEventKind.InputOpens;
            bool now = point switch
            {
                ClosePoint.BeforeTheFirstFrame => _game.Scene.clock.FrameCount == 0,
                // The nth step of the start-up rows' cascade.
                ClosePoint.StartUpRows => cascade && game.stats.moves == 0 && board.StepsPlayed >= nth,
                ClosePoint.MidFall => cascade && last == MoveEventKind.Fall,
                ClosePoint.MidMerge => cascade && board.IsMerging,
                ClosePoint.DuringLevelUp => cascade && last == MoveEventKind.LevelUp,
                // Input has just opened and the cell still flies to the target: no bar is pressed yet.
                ClosePoint.LandingDue => inputJustOpened && board.RestToCome,
                _ => cascade && board.Timeline.LostGame,
            };
            // The nth time the moment comes, at its first frame.
            bool comes = now && !_was;
            _was = now;
            return comes && (point is ClosePoint.StartUpRows or ClosePoint.BeforeTheFirstFrame || ++_seen >= nth);
        }
    }

    /// <summary>What a close leaves behind: the saved game, the records, the best and the counts.</summary>
    sealed record Left(string? SavedGame, string? InProgress, string? Finished, int Best, int MergesKept, int HighestKept,
        string Counts, string Scores, string Reports);

    static readonly DateTime _started = new(2027, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    // A game played to the close point; the same seed gives the same game frame for frame.
    static GameHarness PlayTo(ClosePoint point, int seed, int nth, out int frames)
    {
        var game = new GameHarness(seed, new MemoryPreferences(), savedGame: new InMemorySaveSlot(), clock: new FixedClock(new DateTimeOffset(_started)));
        game.Game.utcNow = () => _started;
        var player = Replays.Replays.AddPlayer(game);
        var watch = new Watch(game);
        frames = 0;
        while (!watch.Reached(point, nth))
        {
            if (++frames > 400_000) throw new InvalidOperationException($"seed {seed} never reached {point} {nth} times");
            game.Frames(1);
        }
        // Nobody plays on once the window is closing.
        player.Enabled = false;
        return game;
    }

    // A record as read back, with the parts two runs of one game never share (its id) made equal.
    static string? RecordText(byte[]? bytes)
    {
        if (bytes == null) return null;
        var record = new ReplayRecord();
        Assert.True(ReplayText.Read(bytes, record, out string problem), problem);
        record.gameId = "game";
        record.startedUtc = default;
        return System.Text.Encoding.UTF8.GetString(new ReplayText.Writer().Write(record)) + "\ncheck " + record.savedGameCheck;
    }

    static Left LeftBehind(GameHarness game)
    {
        var slot = (InMemorySaveSlot)game.Scene.platform.saveSlot;
        var recorder = game.Game.recorder!;
        var preferences = game.Scene.preferences;
        var stats = game.Game.stats;
        var scores = string.Join(", ", Enumerable.Range(0, game.Scores.Table.Count).Select(i => $"{game.Scores.Table[i].score} at {game.Scores.Table[i].level}"));
        return new Left(slot.ReadText(), RecordText(slot.ReadBeside(GameRecorder.IN_PROGRESS_FILE)),
            recorder.LastFinishedId is string id ? RecordText(recorder.Finished.Find(id)) : null,
            preferences.GetInt(LevelManager.HIGHEST_SCORE_KEY, 0), preferences.GetInt(ScoresManager.SAVED_GAME_MERGES_KEY, -1),
            preferences.GetInt(ScoresManager.SAVED_GAME_HIGHEST_KEY, -1),
            $"{game.Game.Process}, score {game.Levels.Score}, level {game.Game.state.levelIndex + 1}, merges {stats.merges}, rows {stats.rowsRaised}, moves {stats.moves}, highest {stats.highestThisGame}",
            scores, string.Join("; ", game.analytics.reports));
    }

    [Theory]
    [InlineData(ClosePoint.BeforeTheFirstFrame, 8, 1)]
    [InlineData(ClosePoint.StartUpRows, 2, 1)]
    [InlineData(ClosePoint.StartUpRows, 5, 5)]
    [InlineData(ClosePoint.MidFall, 1, 3)]
    [InlineData(ClosePoint.MidFall, 7, 40)]
    [InlineData(ClosePoint.MidMerge, 1, 1)]
    [InlineData(ClosePoint.MidMerge, 3, 55)]
    [InlineData(ClosePoint.DuringLevelUp, 1, 1)]
    [InlineData(ClosePoint.DuringLevelUp, 4, 3)]
    [InlineData(ClosePoint.LandingDue, 2, 1)]
    [InlineData(ClosePoint.LandingDue, 7, 1)]
    [InlineData(ClosePoint.LosingMove, 3, 1)]
    [InlineData(ClosePoint.LosingMove, 9, 1)]
    public void AGameClosedMidMoveIsStoredAtOnceAsTheSceneWouldStoreItPlayedOn(ClosePoint point, int seed, int nth)
    {
        Left atOnce, playedOn;
        long atOnceTicks, playedOnTicks;
        using (var game = PlayTo(point, seed, nth, out int frames))
        {
            long before = game.Scene.NowTicks;
            var clock = Stopwatch.StartNew();
            Assert.True(game.Keeper!.StoreMoveUnderWay(), "no move was under way");
            game.Scene.platform.Suspend(game.Scene.preferences);
            clock.Stop();
            atOnceTicks = clock.ElapsedTicks;
            // Not a frame was played for it.
            Assert.Equal(before, game.Scene.NowTicks);
            atOnce = LeftBehind(game);
            _output.WriteLine($"closed after {frames} frames");
        }
        using (var game = PlayTo(point, seed, nth, out _))
        {
            // What the close is held to: the scene steps on, unseen, until the board rests or the game is lost.
            var clock = Stopwatch.StartNew();
            Assert.True(game.RunToRest(3600), "the move did not end within a minute");
            game.Scene.platform.Suspend(game.Scene.preferences);
            clock.Stop();
            playedOnTicks = clock.ElapsedTicks;
            playedOn = LeftBehind(game);
        }
        _output.WriteLine($"close at once {atOnceTicks * 1e6 / Stopwatch.Frequency:0} µs, played on {playedOnTicks * 1e6 / Stopwatch.Frequency:0} µs");

        Assert.Equal(playedOn.SavedGame, atOnce.SavedGame);
        Assert.Equal(playedOn.InProgress, atOnce.InProgress);
        Assert.Equal(playedOn.Finished, atOnce.Finished);
        Assert.Equal(playedOn, atOnce);
        if (point == ClosePoint.LosingMove)
        {
            // A lost game leaves no saved game, only its finished record and the best.
            Assert.Null(atOnce.SavedGame);
            Assert.NotNull(atOnce.Finished);
            Assert.StartsWith("Failed", atOnce.Counts);
        }
        else
        {
            Assert.NotNull(atOnce.SavedGame);
            Assert.NotNull(atOnce.InProgress);
            Assert.StartsWith("Gaming", atOnce.Counts);
        }
    }

    // At rest there is no move to play out: the game stored at the rest stands.
    [Fact]
    public void AtRestNothingIsUnderWayAndTheStoredGameStands()
    {
        using var game = GameHarness.Ready(new GameHarness(2, savedGame: new InMemorySaveSlot()));
        Assert.True(game.RunToRest());
        string stored = game.Scene.platform.saveSlot.ReadText()!;
        int stores = game.Keeper!.GamesStored;
        Assert.False(game.Keeper.StoreMoveUnderWay());
        Assert.Equal(stores, game.Keeper.GamesStored);
        Assert.Equal(stored, game.Scene.platform.saveSlot.ReadText());
    }
}
