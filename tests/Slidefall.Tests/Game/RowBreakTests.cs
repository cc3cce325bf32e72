using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Board;

namespace Slidefall.Tests.Game;

public class RowBreakTests
{
    [Fact]
    public void BreakClearsTheBottomRowsColumnByColumnAndBarsAboveFallIn()
    {
        // 32 + 32 make the target; the level-up then breaks rows 0 to 2 of the grown board.
        using var game = LevelUpTests.Played(
            ". . 8 . . .",
            ". . 4 . . .",
            ". . [2 16 8] .",
            "32 32 16 . . 2");
        var board = game.Board;
        var column2 = new[] { BarLife.Of(board.BlockAt(2, 0)!), BarLife.Of(board.BlockAt(2, 1)!), BarLife.Of(board.BlockAt(2, 2)!) };
        var last = BarLife.Of(board.BlockAt(5, 0)!);
        var above = board.BlockAt(2, 3)!;
        var aboveLife = BarLife.Of(above);
        var rocket = board.rocket!;
        var rest = rocket.Transform.Position;
        // The 32s merge at the release; the level-up comes at the step after the merge.
        double up = BoardFixture.Move(game, 5, 0, 0f) + Timings.StepAfterMerge;

        game.RunTo(up);
        Assert.Equal(1, game.Game.state.levelIndex);
        Assert.Equal(7, board.SizeX);
        int score = game.Levels.Score;
        Assert.Equal("started 2", game.analytics.reports[^1]);
        Assert.True(rocket.GameObject.ActiveSelf);

        // Every bar whose leftmost cell is in column 2 goes when the rocket has passed that column, whatever its row or length.
        game.RunBefore(up + Timings.Rocket(3));
        Assert.All(column2, bar => Assert.False(bar.Over));
        game.RunTo(up + Timings.Rocket(3));
        Assert.All(column2, bar => Assert.True(bar.Over));
        for (int y = 0; y < 3; y++)
            for (int x = 2; x < 5; x++)
                Assert.Equal(0, board.View.NumberAt(x, y));
        var sparkles = LevelUpTests.ActiveSparkles(game).Select(s => s.Transform.Position).ToList();
        Assert.Contains(new Vector3(2.5f, 0f, -0.5f), sparkles);
        Assert.Contains(new Vector3(3.5f, 1f, -0.5f), sparkles);
        Assert.Contains(new Vector3(2.5f, 2f, -0.5f), sparkles);
        Assert.False(last.Over);
        Assert.False(aboveLife.Over);

        // The rocket flies to x = 8, one column step longer than the last clear.
        game.RunTo(up + Timings.Rocket(8) / 2);
        Assert.Equal(-1.2f + (8f + 1.2f) * 0.5f, rocket.Transform.LocalPosition.X, 3);

        game.RunBefore(up + Timings.Rocket(6));
        Assert.False(last.Over);
        game.RunTo(up + Timings.Rocket(6));
        Assert.True(last.Over);
        Assert.Null(board.BlockAt(5, 0));
        // Clearing earns nothing.
        game.RunTo(up + Timings.Rocket(6) + Timings.RocketPerColumn / 2);
        Assert.Equal(score, game.Levels.Score);
        Assert.Same(above, board.BlockAt(2, 3));

        // The next step, the rocket's flight across the 7 columns after the break, drops the bar above into the emptied rows.
        game.RunTo(up + Timings.Rocket(7));
        Assert.Same(above, board.BlockAt(2, 0));
        game.RunTo(up + Timings.Rocket(8));
        Assert.False(rocket.GameObject.ActiveSelf);
        Near.Equal(rest, rocket.Transform.Position);
        Assert.True(game.Settle());
        Assert.Equal(new[] { ". . 8 . . . ." }, BoardFixture.DescribeUsed(board));
        BoardFixture.AssertConsistent(board);
    }

    [Fact]
    public void LastColumnClearsBeforeTheCascadesNextStepInTheSameMoment()
    {
        using var game = LevelUpTests.Played();
        game.RunTo(LevelUpTests.LevelUpPass(game, 64, 128, 256, 512));
        Assert.True(game.Settle());
        var board = game.Board;
        Assert.Equal((9, 3), (board.SizeX, board.GrownBy));

        // The board no longer grows, so its last column's clears come with the next step, the rocket's flight across the 9 columns after the break.
        BoardFixture.Layout(board,
            ". . . . . . . . 8",
            ". . . . . . . . 2",
            ". . . . . . . 16 4",
            "1024 . . . . . . . 2");
        var above = board.BlockAt(8, 3)!;
        var lastColumn = new[] { BarLife.Of(board.BlockAt(8, 0)!), BarLife.Of(board.BlockAt(8, 1)!), BarLife.Of(board.BlockAt(8, 2)!) };
        var rocket = board.rocket!;
        var stats = game.Game.stats;
        double up = BoardFixture.Move(game, 7, 1, 0f) + Timings.Fall(1);
        game.RunTo(up);
        Assert.Equal(5, game.Game.state.levelIndex);
        int steps = stats.settleSteps;

        game.RunBefore(up + Timings.Rocket(9));
        Assert.All(lastColumn, bar => Assert.False(bar.Over));
        Assert.Same(above, board.BlockAt(8, 3));
        Assert.True(rocket.GameObject.ActiveSelf);
        game.RunTo(up + Timings.Rocket(9));
        Assert.Equal(steps + 1, stats.settleSteps);
        Assert.All(lastColumn, bar => Assert.True(bar.Over));
        // The step saw the column already empty: the 8 falls all the way in this very step.
        Assert.Same(above, board.BlockAt(8, 0));
        Assert.Equal(0, above.Y);

        // The rocket crossed the nine columns to x = 10.
        game.RunBefore(up + Timings.Rocket(10));
        Assert.True(rocket.GameObject.ActiveSelf);
        Assert.True(rocket.Transform.LocalPosition.X > 9.5f);
        game.RunTo(up + Timings.Rocket(10));
        Assert.False(rocket.GameObject.ActiveSelf);

        Assert.True(game.Settle());
        Assert.Equal(new[] { ". . . . . . . . 8" }, BoardFixture.DescribeUsed(board));
        BoardFixture.AssertConsistent(board);
    }

    [Fact]
    public void BreakWithNothingInTheBottomRowsStillReportsTheLevelStart()
    {
        using var game = GameHarness.Ready("8 . . . . .", ". . . . . .", ". . . . . .", ". . . . . .");
        game.analytics.reports.Clear();
        int routines = game.Scene.RoutineCount;
        game.Board.BreakBottomRows(3);
        Assert.Equal(routines, game.Scene.RoutineCount);
        Assert.Equal(new[] { "started 1" }, game.analytics.reports);
        game.Seconds(Timings.Rocket(game.Board.SizeX + 1));
        Assert.Equal(new[] { "8 . . . . .", ". . . . . .", ". . . . . .", ". . . . . ." }, BoardFixture.DescribeUsed(game.Board));
    }

    /// <summary>
    /// A row counts only if it holds both a bar and a free cell. Empty rows and full rows give
    /// false, even together, while one partly filled row is enough for true.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "[2 4 8] [16 32 2]" }, false)]
    [InlineData(new[] { "[2 4 8 16] [32 2]", "[4 8 2 16] 8 4" }, false)]
    [InlineData(new[] { ". . . . . .", "[2 4 8] [16 32 2]" }, false)]
    [InlineData(new[] { "[2 4 8] . . .", "[4 8 2 16] 8 4" }, true)]
    [InlineData(new[] { ". . . . . 4" }, true)]
    public void RowTestFindsAPartlyFilledRow(string[] rows, bool expected)
    {
        using var game = GameHarness.Ready();
        BoardFixture.Layout(game.Board, rows);
        Assert.Equal(expected, game.Board.AnyBarCanSlide());
    }

    [Fact]
    public void ClickClearResetsEveryBarIncludingHiddenOnes()
    {
        // The star in the layout sets JustMoved on a bar, as the first assertion confirms. The 16
        // has none and must stay unmarked.
        using var game = GameHarness.Ready("4* . . . . .", "[2 8]* . . 16 .");
        var hidden = game.Board.BlockAt(0, 0)!;
        Assert.True(hidden.JustMoved && game.Board.BlockAt(0, 1)!.JustMoved);
        // A reset that passed over inactive objects would leave this bar marked.
        hidden.GameObject.SetActive(false);
        game.Board.ClearJustMoved();
        Assert.False(hidden.JustMoved);
        Assert.False(game.Board.BlockAt(0, 1)!.JustMoved);
        Assert.False(game.Board.BlockAt(4, 0)!.JustMoved);
    }
}
