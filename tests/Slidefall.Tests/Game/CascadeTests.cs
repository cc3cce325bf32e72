using Slidefall.Game.Core;

namespace Slidefall.Tests.Game;

public class CascadeTests
{
    // An 8 dragged two columns right falls two rows onto an 8, merges onto itself, falls one more row as a
    // 16, earns its row, and the board opens again: each step when the work before it has played.
    [Fact]
    public void WorkedChainRunsItsStepsOnTime()
    {
        // Seed 3 raises a row under which nothing falls or merges, so the last step finds no work.
        using var game = GameHarness.Ready(3, null,
            "8 . . . . .",
            "2 . . . . .",
            "4 . . . . .",
            "2 . 8 . . 16");
        var stats = game.Game.stats;
        int steps = stats.settleSteps, rows = stats.rowsRaised, score = game.Levels.Score;
        var moved = game.Board.BlockAt(0, 3)!;

        double t0 = BoardFixture.Move(game, 0, 3, 2f);
        Assert.Equal(GameProcess.Animation, game.Game.Process);
        Assert.True(game.Game.state.rowEarned);
        Assert.False(game.Game.state.firstGame);
        Assert.Equal((2, 1), (moved.X, moved.Y));
        Assert.True(moved.JustMoved);
        Assert.Equal(new[] { "2 . . . . .", "4 . 8 . . .", "2 . 8 . . 16" }, BoardFixture.DescribeUsed(game.Board));

        double merge = t0 + Timings.Fall(2);
        double secondFall = merge + Timings.StepAfterMerge;
        double rise = secondFall + Timings.Fall(1);
        double opened = rise + Timings.StepAfterRise;
        game.RunBefore(merge);
        Assert.Equal(steps, stats.settleSteps);
        Assert.True(moved.Transform.Position.Y > 1.05f, "the fall lasts fallSeconds[2]");
        game.RunTo(merge);
        Assert.Equal(steps + 1, stats.settleSteps);
        Assert.Equal(1f, moved.Transform.Position.Y);
        // The merge pass started: both 8s are hidden and still on the grid until the merge completes.
        Assert.False(moved.GameObject.ActiveSelf);
        Assert.Equal(new[] { "2 . . . . .", "4 . 8 . . .", "2 . 8 . . 16" }, BoardFixture.DescribeUsed(game.Board));

        game.RunTo(merge + Timings.Merge);
        Assert.Equal(new[] { "2 . . . . .", "4 . 16 . . .", "2 . . . . 16" }, BoardFixture.DescribeUsed(game.Board));
        Assert.Equal(score + 16, game.Levels.Score);

        game.RunBefore(secondFall);
        Assert.Equal(steps + 1, stats.settleSteps);
        game.RunTo(secondFall);
        Assert.Equal(steps + 2, stats.settleSteps);
        Assert.Equal(new[] { "2 . . . . .", "4 . . . . .", "2 . 16 . . 16" }, BoardFixture.DescribeUsed(game.Board));

        game.RunBefore(rise);
        Assert.Equal(rows, stats.rowsRaised);
        Assert.True(game.Game.state.rowEarned);
        game.RunTo(rise);
        Assert.Equal(steps + 3, stats.settleSteps);
        Assert.Equal(rows + 1, stats.rowsRaised);
        Assert.False(game.Game.state.rowEarned);
        Assert.Equal(GameProcess.Animation, game.Game.Process);
        Assert.True(BoardFixture.IsQuiet(game.Board), "the seed gives a new row that needs no further step");

        game.RunBefore(opened);
        Assert.Equal(GameProcess.Animation, game.Game.Process);
        game.RunTo(opened);
        Assert.Equal(steps + 4, stats.settleSteps);
        Assert.Equal(GameProcess.Gaming, game.Game.Process);
        BoardFixture.AssertConsistent(game.Board);
    }

    [Fact]
    public void ReleaseInPlaceOpensInputAtOnceEvenWithoutAPartlyFilledRow()
    {
        // The first step after a release has no new-row rule for a board whose rows are all full or empty.
        using var game = GameHarness.Ready("[2 4 8] [16 32 2]");
        var stats = game.Game.stats;
        int rows = stats.rowsRaised, steps = stats.settleSteps;

        BoardFixture.Move(game, 0, 0, 0f);

        Assert.Equal(GameProcess.Gaming, game.Game.Process);
        Assert.Equal(rows, stats.rowsRaised);
        Assert.Equal(steps, stats.settleSteps);
        Assert.False(game.Board.BlockAt(0, 0)!.JustMoved);
        // As long as the longest wait between two settle steps: no late step raises a row.
        game.Seconds(Timings.StepAfterMerge);
        Assert.Equal(rows, stats.rowsRaised);
    }

    [Theory]
    // A tower over an empty row: the lower bar falls first and the upper lands on it, in one pass.
    [InlineData(new[] { "4 . . . . .", "8 . . . . .", ". . . . . 16" }, new[] { "4 . . . . .", "8 . . . . 16" }, 1)]
    // A tower with gaps: 4 falls 2 rows, 2 falls 3 rows onto it; the longest fall sets the wait.
    [InlineData(new[] { "2 . . . . .", ". . . . . .", "4 . . . . .", ". . . . . .", ". . . . . 16" }, new[] { "2 . . . . .", "4 . . . . 16" }, 3)]
    // Falls of 1 and 4 rows in one pass: the next step comes after the 4-row fall.
    [InlineData(new[] { "2 . . . . .", ". . . . . .", ". . . . . .", ". . 8 . . .", ". . . . . 16" }, new[] { "2 . 8 . . 16" }, 4)]
    // Bars of one row never hold each other up.
    [InlineData(new[] { "[2 4] 8 . . .", ". . . . . 16" }, new[] { "[2 4] 8 . . 16" }, 1)]
    // A long bar under a short one: found by its leftmost cell, it holds the bar over its right cell.
    [InlineData(new[] { ". 2 . . . .", "[16 32] . . . .", ". . . . . 16" }, new[] { ". 2 . . . .", "[16 32] . . . 16" }, 1)]
    public void GravitySettlesTheWholeBoardInOnePass(string[] rows, string[] settled, int longestFall)
    {
        using var game = GameHarness.Ready(rows);
        var stats = game.Game.stats;
        int steps = stats.settleSteps;
        var bystander = game.Board.BlockAt(5, 0)!;

        double t0 = BoardFixture.Move(game, 5, 0, 0f);

        Assert.Equal(settled, BoardFixture.DescribeUsed(game.Board));
        for (int x = 0; x < game.Board.SizeX; x++)
        {
            for (int y = 0; y < game.Board.SizeY; y++)
            {
                var bar = game.Board.BlockAt(x, y);
                if (bar != null && bar != bystander) Assert.True(bar.JustMoved, $"the bar at ({x}, {y}) fell and is marked");
            }
        }
        double nextStep = t0 + Timings.Fall(longestFall);
        game.RunBefore(nextStep);
        Assert.Equal(steps, stats.settleSteps);
        game.RunTo(nextStep);
        Assert.Equal(steps + 1, stats.settleSteps);
        Assert.Equal(GameProcess.Gaming, game.Game.Process);
        Assert.Equal(settled, BoardFixture.DescribeUsed(game.Board));
        BoardFixture.AssertConsistent(game.Board);
    }

    [Theory]
    [InlineData(". [2 4 8] . .", "16 . . . . .", false)]
    [InlineData(". [2 4 8] . .", ". 16 . . . .", true)]
    [InlineData(". [2 4 8] . .", ". . 16 . . .", true)]
    [InlineData(". [2 4 8] . .", ". . . 16 . .", true)]
    [InlineData(". [2 4 8] . .", ". . . . 16 .", false)]
    public void LongBarStaysUpWhenAnyOfItsCellsIsHeld(string upper, string lower, bool held)
    {
        using var game = GameHarness.Ready(upper, lower);
        var bar = game.Board.BlockAt(1, 1)!;
        int support = 0;
        while (game.Board.BlockAt(support, 0) == null) support++;

        BoardFixture.Move(game, support, 0, 0f);

        Assert.Equal(held ? 1 : 0, bar.Y);
        Assert.Equal(held ? GameProcess.Gaming : GameProcess.Animation, game.Game.Process);
    }

    // Fall, merge, fall, merge of three, fall: each step waits for the work before it.
    [Fact]
    public void FallsAndMergesChainUntilTheBoardIsStill()
    {
        using var game = GameHarness.Ready(
            ". 8 . . . .",
            ". 4 . . . .",
            "8 4 . . . 2");
        var stats = game.Game.stats;
        int steps = stats.settleSteps, rows = stats.rowsRaised, score = game.Levels.Score;

        double t0 = BoardFixture.Move(game, 5, 0, 0f);
        double firstFall = t0 + Timings.StepAfterMerge;
        double secondMerge = firstFall + Timings.Fall(1);
        double secondFall = secondMerge + Timings.StepAfterMerge;
        double opened = secondFall + Timings.Fall(1);
        // No fall: the pair of 4s merges onto the lower cell (neither was pressed or fell).
        game.RunTo(t0 + Timings.Merge);
        Assert.Equal(new[] { ". 8 . . . .", ". . . . . .", "8 8 . . . 2" }, BoardFixture.DescribeUsed(game.Board));
        Assert.Equal(score + 8, game.Levels.Score);

        game.RunBefore(firstFall);
        Assert.Equal(steps, stats.settleSteps);
        game.RunTo(firstFall);
        Assert.Equal(new[] { ". 8 . . . .", "8 8 . . . 2" }, BoardFixture.DescribeUsed(game.Board));

        // Three 8s touch: 32, gathered on the one that just fell.
        game.RunTo(secondMerge + Timings.Merge);
        Assert.Equal(new[] { ". 32 . . . .", ". . . . . 2" }, BoardFixture.DescribeUsed(game.Board));
        Assert.Equal(score + 8 + 32, game.Levels.Score);

        game.RunTo(secondFall);
        Assert.Equal(new[] { ". 32 . . . 2" }, BoardFixture.DescribeUsed(game.Board));
        Assert.Equal(GameProcess.Animation, game.Game.Process);
        game.RunBefore(opened);
        Assert.Equal(GameProcess.Animation, game.Game.Process);
        game.RunTo(opened);
        Assert.Equal(GameProcess.Gaming, game.Game.Process);
        Assert.Equal(steps + 4, stats.settleSteps);
        Assert.Equal(rows, stats.rowsRaised);
        BoardFixture.AssertConsistent(game.Board);
    }

    [Fact]
    public void BoardWithoutAPartlyFilledRowRaisesRowsWithNoMovePending()
    {
        // The pressed bar owns the lower 8, so the pair lands there; the row left is full, the rest empty.
        using var game = GameHarness.Ready(
            "8 . . . . .",
            "[8 2 4 16] [32 2]");
        var stats = game.Game.stats;
        int rows = stats.rowsRaised;

        double t0 = BoardFixture.Move(game, 0, 0, 0f);
        game.RunPastMerge();
        Assert.Equal(new[] { "16 [2 4 16] [32 2]" }, BoardFixture.DescribeUsed(game.Board));
        Assert.False(game.Board.AnyBarCanSlide());

        game.RunBefore(t0 + Timings.StepAfterMerge);
        Assert.Equal(rows, stats.rowsRaised);
        game.RunTo(t0 + Timings.StepAfterMerge);
        Assert.Equal(rows + 1, stats.rowsRaised);
        Assert.False(game.Game.state.rowEarned);

        Assert.True(game.Settle());
        if (game.Game.Process == GameProcess.Gaming) Assert.True(game.Board.AnyBarCanSlide());
        Assert.False(game.Game.state.rowEarned);
    }
}
