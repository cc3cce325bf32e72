/*
 * Runs games on GameHarness with an InvariantWatch attached, and checks both that it reports
 * trouble and that it stays quiet when there is none. The watch counts broken boards in violations
 * and stalled games in wedges, and keeps the texts in reports. It relies on the test calling
 * AfterFrame after each single game frame, which the Frames helper does. Its step checks also run
 * during a settle, so a test lays out a board, makes or forces a situation, runs frames and then
 * reads the counters.
 */
using Slidefall.Engine;
using Slidefall.Checks;
using Slidefall.Game.Board;
using Slidefall.Game.Core;
using Slidefall.Game.DevTools;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Soak;

public class InvariantWatchTests
{
    /// <summary>
    /// Advances one frame at a time because a single game.Frames(frames) call would give the watch
    /// only one AfterFrame for the whole stretch.
    /// </summary>
    static void Frames(GameHarness game, InvariantWatch watch, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            game.Frames(1);
            watch.AfterFrame();
        }
    }

    [Fact]
    public void ChecksAfterEverySettleStepAndWaitsForAMergeToComplete()
    {
        using var game = new GameHarness(8);
        Assert.True(game.Settle());
        using var watch = new InvariantWatch(game.Scene);
        // The 4 on top merges with the bar's 4: the bar splits, and until the merge completes the grids are half-way.
        BoardFixture.Layout(game.Board, ". 4 . . . .", "[16 4] . . . 8");
        int halfWay = 0;
        // Counts what a check would find while a merge is still running, the moment the watch has
        // to leave alone.
        void Look(BoardController board)
        {
            if (board.IsMerging) halfWay += BoardInvariants.Violations(board).Count;
        }
        // SettleStepDone is static, so a handler left on it would outlive this test and run for
        // other boards; the finally block takes it off even when a frame throws.
        BoardController.SettleStepDone += Look;
        try
        {
            // A press and release in place: the first step finds the merge.
            BoardFixture.Move(game, 5, 0, 0f);
            Frames(game, watch, 240);
        }
        finally
        {
            BoardController.SettleStepDone -= Look;
        }
        // Without this, zero violations below could just mean that no step ever fell inside a
        // merge.
        Assert.True(halfWay > 0, "a check during the merge would have reported the half-way grids");
        Assert.Equal(0, watch.violations);
        Assert.True(watch.stepChecks >= 2, $"{watch.stepChecks} checks");
        Assert.Equal(GameProcess.Gaming, game.Game.Process);
    }

    // The resumed board that once played 5,000,000 frames with no move and no wedge: nothing on it can slide.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InputOpenOnABoardWhereNoBarCanSlideIsAWedge(bool fullRows)
    {
        // Two rows of six single bars leave no gap in six columns, and the empty array gives a
        // board with no bars; AnyBarCanSlide is false for both.
        var rows = fullRows ? new[] { "2 4 2 4 2 4", "4 2 4 2 4 2" } : Array.Empty<string>();
        using var game = new GameHarness(8);
        Assert.True(game.Settle());
        using var watch = new InvariantWatch(game.Scene) { wedgeSeconds = 5 };
        BoardFixture.Layout(game.Board, rows);
        Assert.False(game.Board.AnyBarCanSlide());
        // 360 frames are 6 s at 60 a second, one past the 5 s limit.
        Frames(game, watch, 60 * 6);
        Assert.Equal(GameProcess.Gaming, game.Game.Process);
        Assert.Equal(1, watch.wedges);
        Assert.Contains(watch.reports, r => r.Contains("no bar can slide", StringComparison.Ordinal));
    }

    [Fact]
    public void ABoardBrokenDuringACascadeIsReportedAtTheNextStep()
    {
        using var game = new GameHarness(8);
        Assert.True(game.Settle());
        using var watch = new InvariantWatch(game.Scene);
        BoardFixture.Layout(game.Board, "[2 4] . 8 . .", "16 [32 2 4] . .");
        // Row 0 is the bottom, so this takes the 8 from column 3 to column 5, where nothing lies
        // beneath it, and the settle that follows closes input.
        BoardFixture.Move(game, 3, 1, 2f);
        Assert.Equal(GameProcess.Animation, game.Game.Process);
        // A bar on screen that wanders off the column the board holds it at.
        game.Board.BlockAt(0, 0)!._x = 3;
        Frames(game, watch, 60);
        Assert.True(watch.violations > 0);
        Assert.Contains(watch.reports, r => r.Contains("thinks its column is 3", StringComparison.Ordinal));
    }

    [Fact]
    public void ACascadeThatNeverEndsIsOneWedge()
    {
        using var game = new GameHarness(8);
        Assert.True(game.Settle());
        using var watch = new InvariantWatch(game.Scene) { wedgeSeconds = 60f };
        // Input closed with no step pending: nothing will ever open it again.
        game.Game.Process = GameProcess.Animation;
        // 59 s stays just under the 60 s limit; the next 10 s cross it.
        Frames(game, watch, 59 * 60);
        Assert.Equal(0, watch.wedges);
        Frames(game, watch, 10 * 60);
        Assert.Equal(1, watch.wedges);
        Assert.Contains(watch.reports, r => r.StartsWith("wedged", StringComparison.Ordinal));
        // The total is now 129 s, over twice the limit, so a stall counted again at each limit
        // would show up as a second wedge.
        Frames(game, watch, 60 * 60);
        Assert.Equal(1, watch.wedges);
    }

    [Fact]
    public void LongGamesRaiseNoFalseAlarms()
    {
        using var game = new GameHarness(9);
        using var watch = new InvariantWatch(game.Scene);
        var player = new GameObject("Autoplayer", game.Scene).AddComponent<Autoplayer>();
        // Stops early when the game is lost; the minimum counts below make sure enough was played
        // for the zeros to mean something.
        for (int i = 0; i < 40000 && game.Game.Process != GameProcess.Failed; i++)
        {
            game.Frames(1);
            watch.AfterFrame();
        }
        Assert.True(player.movesMade > 30);
        Assert.True(watch.stepChecks > 300);
        Assert.Equal(0, watch.violations);
        Assert.Equal(0, watch.wedges);
    }
}
