/*
 * Follows whole games on the headless host: when input opens, how the best score is stored, what
 * is reported to analytics, and how a loss leads to a retry. Scores come from real merges or are
 * set on the level manager, and the outcome is read from the UI texts, the preference store and
 * the recorded reports. The harness advances the clock frame by frame, so moments are reached with
 * RunTo and the Timings constants. The tests with a file store use a temporary folder of their own
 * and delete it at the end.
 */
using Slidefall.Engine;
using Slidefall.Game.Core;

namespace Slidefall.Tests.Game;

public class GameFlowTests
{
    [Fact]
    public void InputIsClosedFromTheFirstFrameUntilTheFirstCascadeEnds()
    {
        using var game = new GameHarness();
        Assert.Equal(GameProcess.Animation, game.Game.Process);
        Assert.True(game.Game.state.firstGame);
        Assert.False(game.Scene.input.multiTouchEnabled);
        Assert.Equal(60, game.Scene.clock.TargetFrameRate);

        // The start-up rows have risen; the first settle step is still to come.
        game.RunTo(2 * Timings.StartRowInterval + Timings.StepAfterRise / 2);
        // Relies on a bar in column 0 or 1 of the bottom row; with both empty the next line would
        // fail.
        var bar = game.Board.BlockAt(0, 0) ?? game.Board.BlockAt(1, 0)!;
        int x = bar.X;
        var start = BoardFixture.Grab(game, bar);
        Assert.False(bar.JustMoved);
        Assert.False(bar.IsDragging);
        game.host.Drag(start + new System.Numerics.Vector2(300f, 0f));
        game.Frames(1);
        game.host.Release();
        game.Frames(1);
        Assert.Equal(x, bar.X);
        Assert.Equal(GameProcess.Animation, game.Game.Process);
        Assert.Equal(0, game.Game.stats.moves);

        Assert.True(game.Settle());
        Assert.Equal(GameProcess.Gaming, game.Game.Process);
        Slidefall.Game.Board.BlockController? any = null;
        // The cascade may have changed the bottom row, so a bar is looked up afresh. The same grab
        // now succeeds, which shows that the earlier one failed because of the process.
        for (int c = 0; c < game.Board.SizeX && any == null; c++) any = game.Board.BlockAt(c, 0);
        BoardFixture.Grab(game, any!);
        Assert.True(any!.IsDragging);
    }

    [Fact]
    public void ScoreRaisesTheStoredBestOnlyWhenItPassesIt()
    {
        var store = new MemoryPreferences();
        store.SetInt("highestScore", 1000);
        using var game = GameHarness.Ready(1, store);
        // Counted after start-up, so that only writes caused by the assignments below are
        // measured.
        int writes = store.WriteCount;

        // Equal to the stored best, so nothing is written; one point more causes exactly one
        // write.
        game.Levels.Score = 1000;
        Assert.Equal(writes, store.WriteCount);
        Assert.Equal("1000", game.UI.gamePointText!.Text);
        game.Levels.Score = 1001;
        Assert.Equal(writes + 1, store.WriteCount);
        Assert.Equal(1001, store.GetInt("highestScore"));
        // The running score may fall, but the best stays at 1001 and the store is not touched.
        game.Levels.Score = 0;
        Assert.Equal(writes + 1, store.WriteCount);
        Assert.Equal(1001, game.Levels.BestScore);
        Assert.Equal("0", game.UI.gamePointText.Text);
    }

    [Fact]
    public void ReportsOverOneRunLevelUpLossAndRetry()
    {
        using var game = GameHarness.Ready();
        Assert.Equal(new[] { "started 1" }, game.analytics.reports);
        // Cleared by hand, because a level-up is held back until the first move has been made.
        game.Game.state.firstGame = false;

        game.RunTo(LevelUpTests.LevelUpPass(game, 64));
        // Read before the board settles, since later merges could add points that the level-up
        // report does not contain.
        int atLevelUp = game.Levels.Score;
        Assert.True(game.Settle());
        // Lose returns the time of the fatal rise. The extra 0.1 s brings up the failure panel,
        // whose button is clicked next.
        game.RunTo(game.Lose() + 0.1);
        int atLoss = game.Levels.Score;
        game.Click(game.UI.failedBtn!);

        Assert.Equal(new[]
        {
            "started 1",
            "finished true " + atLevelUp + " 1",
            "started 2",
            "finished false " + atLoss + " 2",
            "started 1",
        }, game.analytics.reports);
        // A retry keeps the first-game flag cleared: level-ups need no new first move.
        Assert.False(game.Game.state.firstGame);
        // The index counts from 0 while the reports count from 1, so this is the level reported as
        // "started 1".
        Assert.Equal(0, game.Game.state.levelIndex);
    }

    [Fact]
    public void BestScoreSurvivesARestartThroughTheFileStore()
    {
        // A new name for each run keeps runs apart. The folder is not created here, so the store
        // has to make it on its first write.
        string folder = Path.Combine(Path.GetTempPath(), "slidefall-tests-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(folder, "preferences.json");
        try
        {
            int best;
            // The first game is disposed at the end of this block, before the second one reads the
            // same file.
            using (var first = GameHarness.Ready(1, new FilePreferences(path), "4 4 . . . 2"))
            {
                double t0 = BoardFixture.Move(first, 5, 0, 0f);
                first.RunTo(t0 + Timings.Merge);
                best = first.Levels.Score;
                // The two 4s merge into an 8, worth at least 8 points. Cascades during start-up
                // may have scored too, so only a lower bound is certain.
                Assert.True(best >= 8);
                Assert.Equal(best, first.Levels.BestScore);
            }
            Assert.True(File.Exists(path));

            // A new store object on the same path, so the best score can only have come from the
            // file.
            using var second = new GameHarness(2, new FilePreferences(path));
            Assert.Equal(best.ToString(), second.UI.highPointText!.Text);
            Assert.Equal(0, second.Levels.Score);
            Assert.True(second.Levels.BestScore >= best);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void UnreadablePreferencesFileStartsFromWhatItCanReadAndIsWrittenAnew()
    {
        string folder = Path.Combine(Path.GetTempPath(), "slidefall-tests-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(folder, "preferences.json");
        try
        {
            Directory.CreateDirectory(folder);
            // The text breaks off inside its second key, so it is not valid JSON, yet the first
            // entry is complete and its 6 has to be recovered.
            File.WriteAllText(path, "{\"highestScore\": 6, \"Sou");
            using (var game = GameHarness.Ready(1, new FilePreferences(path), "4 4 . . . 2"))
            {
                Assert.Equal("6", game.UI.highPointText!.Text);
                BoardFixture.Move(game, 5, 0, 0f);
                game.RunPastMerge();
                Assert.True(game.Levels.BestScore >= 8);
            }
            // Read through a new store, which shows that the damaged file was replaced by a
            // readable one holding the higher score.
            Assert.True(new FilePreferences(path).GetInt("highestScore") >= 8);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void BrokenAnalyticsSinkNeverStopsTheGame()
    {
        using var game = GameHarness.Ready();
        // Switched on after start-up, so the reports of the loss and of the retry are the ones
        // that fail.
        game.analytics.fail = true;
        double lost = game.Lose();
        game.RunTo(lost + Timings.FailurePanel);
        Assert.True(game.UI.failedUi!.ActiveSelf);
        game.Click(game.UI.failedBtn!);
        Assert.False(game.UI.failedUi.ActiveSelf);
        // The retry has to get through its own start-up cascade until input opens, in spite of the
        // failing sink.
        Assert.True(game.RunUntil(() => game.Game.Process == GameProcess.Gaming));
        Assert.Equal(GameProcess.Gaming, game.Game.Process);
        // The failure must leave a line in the log and not vanish silently.
        Assert.Contains(game.host.LogLines, line => line.Contains("analytics report failed"));
    }
}
