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
        var player = game.Scene.FindFirstObjectOfType<Autoplayer>() ?? new Slidefall.Engine.GameObject("Autoplayer", game.Scene).AddComponent<Autoplayer>();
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
            new GameObject("Autoplayer", game.Scene).AddComponent<Autoplayer>();
            Assert.True(game.RunUntil(() => game.UI.failedUi!.ActiveSelf, 400_000));
            var recorder = game.Game.recorder!;
            var sceneRecord = recorder.Finished.Find(recorder.LastFinishedId!)!;

            var (preferences, scores) = Stores();
            var slot = new InMemorySaveSlot();
            var analytics = new RecordingAnalytics();
            var run = new DecidedAutoplayRun();
            Assert.True(run.Play(seed, 5_000_000, new RunStores
            {
                preferences = preferences,
                slot = slot,
                scores = scores,
                statistics = new InMemorySharedDocument(),
                analytics = analytics,
                clock = new FixedClock(_ended),
            }));

            // The record: every event, its board checks and its outcome, as the scene's recorder wrote them.
            var kept = new FinishedRecords(slot);
            Assert.Equal(run.Record.gameId, Assert.Single(kept.Ids()));
            Assert.Equal(RecordLines(sceneRecord), RecordLines(kept.Find(run.Record.gameId)!));
            Assert.Equal(game.analytics.reports, analytics.reports);
            foreach (var key in new[] { LevelManager.HIGHEST_SCORE_KEY, "SoundOn", "VibratorEnable" })
                Assert.Equal(scenePreferences.GetInt(key, -1), preferences.GetInt(key, -1));
            Assert.Equal(game.Levels.BestScore, run.Best);
            var sceneTable = new ScoreTable();
            var table = new ScoreTable();
            Assert.Null(ScoresFormat.Read(sceneScores.Read()!, sceneTable, out _));
            Assert.Null(ScoresFormat.Read(scores.Read()!, table, out _));
            Assert.Equal(2, table.Count);
            for (int i = 0; i < 2; i++)
            {
                var (a, b) = (sceneTable[i], table[i]);
                Assert.Equal((a.ended, a.score, a.level, a.merges, a.withUndo), (b.ended, b.score, b.level, b.merges, b.withUndo));
                Assert.Equal(a.gameId == recorder.GameId, b.gameId == run.Record.gameId);
            }
        }
    }

    [Fact]
    public void AGameThatWouldNotEndByTheFrameLimitLeavesNothing()
    {
        var (preferences, scores) = Stores();
        var slot = new InMemorySaveSlot();
        var analytics = new RecordingAnalytics();
        var run = new DecidedAutoplayRun();
        // Seed 3 is lost at frame 56 975.
        Assert.False(run.Play(3, 56_974, new RunStores { preferences = preferences, slot = slot, scores = scores, statistics = new InMemorySharedDocument(), analytics = analytics }));
        Assert.Empty(analytics.reports);
        Assert.Empty(new FinishedRecords(slot).Ids());
        Assert.Equal(0, scores.Writes);
        Assert.Equal(2, preferences.WriteCount);
        Assert.True(run.Play(3, 56_975, new RunStores { preferences = preferences, slot = slot, scores = scores, statistics = new InMemorySharedDocument(), analytics = analytics }));
        Assert.Equal(56_975, run.Game.Frames);
    }
}
