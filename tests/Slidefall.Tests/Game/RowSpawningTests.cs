/*
 * Drives a simulated game through row rises and compares the board's grids, each bar's own row
 * number and its drawn position. A test builds a GameHarness, bare or laid out from text, starts a
 * rise through start-up, a move or RaiseRow, then steps the game clock with RunTo and RunBefore.
 * In a rise that is not lost, grids and row numbers change at once while Transform.Position
 * follows over Timings.Rise, so checks made right after the call and checks made later see
 * different things. Small static helpers build tall stacks and read rows back.
 */
using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Core;

namespace Slidefall.Tests.Game;

public class RowSpawningTests
{
    [Fact]
    public void StartUpRaisesThreeRowsOneAfterAnotherAndSettlesAfterTheLast()
    {
        // A bare harness still has its start-up ahead, so no row has been raised until the first
        // frame runs.
        using var game = new GameHarness();
        var stats = game.Game.stats;
        Assert.Equal(0, stats.rowsRaised);
        game.Frames(1);
        Assert.Equal(1, stats.rowsRaised);
        var first = FirstBarOfRow(game.Board, 0);
        Assert.Equal(0, first.Y);

        // The first row rises from row −1 to row 0, linearly.
        double second = Timings.StartRowInterval, third = 2 * Timings.StartRowInterval;
        game.RunTo(Timings.Rise / 2);
        Assert.Equal(-0.5f, first.Transform.Position.Y, 3);
        // Checking the count just before a moment and again at it pins the rise to that moment; a
        // check at the end alone would also pass for a rise that came too early.
        game.RunBefore(second);
        Assert.Equal(1, stats.rowsRaised);
        game.RunTo(second);
        Assert.Equal(2, stats.rowsRaised);
        Assert.Equal(1, first.Y);
        game.RunBefore(third);
        Assert.Equal(2, stats.rowsRaised);
        game.RunTo(third);
        Assert.Equal(3, stats.rowsRaised);
        Assert.Equal(2, first.Y);

        // Only the third rise is followed by a settle step.
        game.RunBefore(third + Timings.StepAfterRise);
        // Zero at this point also proves that the first two rises brought no settle step of their
        // own.
        Assert.Equal(0, stats.settleSteps);
        Assert.Equal(GameProcess.Animation, game.Game.Process);
        game.RunTo(third + Timings.StepAfterRise);
        Assert.Equal(1, stats.settleSteps);
        Assert.Equal(2f, first.Transform.Position.Y);

        Assert.True(game.Settle());
        Assert.Equal(GameProcess.Gaming, game.Game.Process);
        BoardFixture.AssertConsistent(game.Board);
    }

    /// <summary>
    /// Scans from the left and returns the first bar found. An empty row throws with its number, so
    /// a test stops here instead of failing later on a null.
    /// </summary>
    static BlockController FirstBarOfRow(BoardController board, int y)
    {
        for (int x = 0; x < board.SizeX; x++)
            if (board.BlockAt(x, y) is { } bar) return bar;
        throw new InvalidOperationException("row " + y + " is empty");
    }

    [Fact]
    public void RisePushesEveryBarUpOneRowAndTheNewRowComesFromBelow()
    {
        // The last string is row 0: the 4 stands at (0, 1), the two-cell bar covers columns 0 and
        // 1 of the bottom row, and the 16 is at column 4.
        using var game = GameHarness.Ready("4 . . . . .", "[2 8] . . 16 .");
        var board = game.Board;
        var top = board.BlockAt(0, 1)!;
        var pair = board.BlockAt(0, 0)!;
        var single = board.BlockAt(4, 0)!;
        double t0 = game.Time;

        board.RaiseRow(false);

        // No time has passed since the call, so these are the row numbers the rise sets at once,
        // ahead of any movement.
        Assert.Equal((2, 1, 1), (top.Y, pair.Y, single.Y));
        Assert.Same(top, board.BlockAt(0, 2));
        Assert.Same(pair, board.BlockAt(0, 1));
        Assert.Same(single, board.BlockAt(4, 1));
        // Column 1 is the second cell of the pair, so this shows that numbers and owners move up
        // for a bar's whole length, not just for its first cell.
        Assert.Equal(8, board.View.NumberAt(1, 1));
        Assert.Same(pair, board.ViewOf(board.View.OwnerAt(1, 1)));
        var fresh = FirstBarOfRow(board, 0);
        // The new bar is already in row 0 of the grid but is drawn one row below the board.
        Assert.Equal(-1f, fresh.Transform.Position.Y);

        game.RunTo(t0 + Timings.Rise / 2);
        Assert.Equal(1.5f, top.Transform.Position.Y, 3);
        Assert.Equal(-0.5f, fresh.Transform.Position.Y, 3);
        game.RunTo(t0 + Timings.Rise);
        Assert.Equal(2f, top.Transform.Position.Y);
        Assert.Equal(0f, fresh.Transform.Position.Y);
        // A rise without a settle step leaves the state alone.
        Assert.Equal(GameProcess.Gaming, game.Game.Process);
        BoardFixture.AssertConsistent(board);
    }

    [Fact]
    public void NewRowsPutAtMostOneFreeCellBeforeEachBarAndTakeColoursInTurn()
    {
        using var game = GameHarness.Ready();
        var board = game.Board;
        var manager = game.Blocks;
        // The array has five slots so that a bar's length, 1 to 4, can be its own index; slot 0
        // stays unused.
        int full = 0, endedEarly = 0, gaps = 0, bars = 0;
        var lengths = new int[5];
        for (int rise = 0; rise < 300; rise++)
        {
            // Without this the bars of earlier rises would climb to the top row and a later rise
            // would lose the game.
            BoardFixture.Clear(board);
            // Must be read before the rise, which moves it on. Bar number n of the row, from 0,
            // takes colour (colourBefore + n) modulo the number of materials: with five materials
            // and a start of 3, the third bar gets (3 + 2) % 5 = 0.
            int colourBefore = GameManager.Instance.state.nextColour;
            board.RaiseRow(false);

            // x is the first cell not yet accounted for. made counts the bars drawn for the row,
            // including one that was dropped, because that one uses up a colour too.
            int x = 0, made = 0;
            while (x < board.SizeX)
            {
                int gap = 0;
                while (x + gap < board.SizeX && board.BlockAt(x + gap, 0) == null) gap++;
                if (x + gap == board.SizeX)
                {
                    // The row ended early: the bar drawn last did not fit with its gap, and was dropped.
                    endedEarly++;
                    made++;
                    break;
                }
                Assert.True(gap <= 1, "at most one free cell before a bar");
                gaps += gap;
                var bar = board.BlockAt(x + gap, 0)!;
                Assert.InRange(bar.length, 1, 4);
                lengths[bar.length]++;
                for (int i = 0; i < bar.length; i++)
                {
                    int number = board.View.NumberAt(x + gap + i, 0);
                    Assert.Equal(BlockController.LabelText(number), bar.cellLabels[i].text);
                    // Only neighbours inside one bar must differ; two bars side by side may meet
                    // with equal numbers.
                    if (i > 0) Assert.NotEqual(board.View.NumberAt(x + gap + i - 1, 0), number);
                }
                Assert.Same(manager.materials[(colourBefore + made) % manager.materials.Length], bar.CubeRenderer.SharedMaterial);
                made++;
                bars++;
                x += gap + bar.length;
            }
            if (IsFull(board)) full++;
            Assert.Equal((colourBefore + made) % manager.materials.Length, GameManager.Instance.state.nextColour);
        }
        Assert.True(full > 0, "some rows come out full");
        Assert.True(endedEarly > 0, "some rows end early");
        // Each gap is 0 or 1, so the average is the share of placed bars with a free cell before
        // them. About half is expected, with room for chance.
        Assert.InRange(gaps / (double)bars, 0.35, 0.65);
        // Each length must make up more than about a twentieth of the bars: of 900 bars, more than
        // 45.
        for (int n = 1; n <= 4; n++) Assert.True(lengths[n] > bars / 20, "every bar length occurs");
    }

    /// <summary>
    /// The number 0 marks a free cell, so one zero is enough to decide.
    /// </summary>
    static bool IsFull(BoardController board)
    {
        for (int x = 0; x < board.SizeX; x++)
            if (board.View.NumberAt(x, 0) == 0) return false;
        return true;
    }

    /// <summary>
    /// Builds a stack in column 0, top row first, whose numbers alternate so that none stands on
    /// its equal. The bottom row is written again with rest after its number, so rest must begin
    /// with a space: Tower(3, " . . 8 . .") gives "2 . . . . .", "4 . . . . ." and "2 . . 8 . .".
    /// </summary>
    static string[] Tower(int height, string rest)
    {
        var rows = new string[height];
        for (int i = 0; i < height; i++) rows[i] = (i % 2 == 0 ? "2" : "4") + " . . . . .";
        rows[height - 1] = (height % 2 == 1 ? "2" : "4") + rest;
        return rows;
    }

    [Fact]
    public void BarBelowTheTopRowIsLiftedIntoItAndTheNextRiseLoses()
    {
        // Six rows fill rows 0 to 5 and leave only the top row, 6, free. The first rise uses it up
        // and the second has nowhere to go.
        using var game = GameHarness.Ready(Tower(6, " . . . . ."));
        var board = game.Board;
        var topmost = board.BlockAt(0, 5)!;

        board.RaiseRow(false);
        Assert.Equal(GameProcess.Gaming, game.Game.Process);
        Assert.Same(topmost, board.BlockAt(0, 6));

        board.RaiseRow(false);
        Assert.Equal(GameProcess.Failed, game.Game.Process);
    }

    [Fact]
    public void LostRiseJoltsTheBoardAndShowsTheFailurePanelOnceAfterATenthOfASecond()
    {
        using var game = GameHarness.Ready(Tower(7, " . . 8 . ."));
        var board = game.Board;
        var topmost = board.BlockAt(0, 6)!;
        var moved = board.BlockAt(3, 0)!;
        var below = board.BlockAt(0, 5)!;
        var stats = game.Game.stats;
        // Taken as a baseline, so the checks below count only what the move causes.
        int rows = stats.rowsRaised;
        game.analytics.reports.Clear();

        // Moving the 8 earns a row; nothing falls or merges, so it rises at once and meets the top row.
        double t0 = BoardFixture.Move(game, 3, 0, 1f);
        Assert.Equal(GameProcess.Failed, game.Game.Process);
        Assert.Equal(rows + 1, stats.rowsRaised);
        int steps = stats.settleSteps;
        // The grids moved up a row; the bars' own rows did not.
        Assert.Equal((6, 5, 0), (topmost.Y, below.Y, moved.Y));
        // The bar below has taken the top cell of the grid, which pushed the topmost bar out of
        // it, although both still report their old rows.
        Assert.Same(below, board.BlockAt(0, 6));
        Assert.DoesNotContain(topmost, AllRegistered(board));
        var fresh = FirstBarOfRow(board, 0);
        Assert.Equal(-1, fresh.Y);

        // The loss is already on the state, but neither the panel nor the report may come before
        // the delay is over.
        game.RunBefore(t0 + Timings.FailurePanel);
        Assert.False(game.UI.failedUi!.ActiveSelf);
        Assert.Empty(game.analytics.reports);
        game.RunTo(t0 + Timings.FailurePanel);
        // The lost rise leaves each bar half a row up: 6 becomes 6.5, and the new bar goes from -1
        // to -0.5.
        Assert.Equal(6.5f, topmost.Transform.Position.Y, 3);
        Assert.Equal(5.5f, below.Transform.Position.Y, 3);
        Assert.Equal(0.5f, moved.Transform.Position.Y, 3);
        Assert.Equal(-0.5f, fresh.Transform.Position.Y, 3);
        Assert.True(game.UI.failedUi.ActiveSelf);
        Assert.Equal(new[] { "finished false " + game.Levels.Score + " 1" }, game.analytics.reports);

        // Nothing follows: no settle step, no second panel, the jolted board holds still.
        game.Seconds(3);
        Assert.Equal(steps, stats.settleSteps);
        Assert.Equal(rows + 1, stats.rowsRaised);
        Assert.Single(game.analytics.reports);
        Assert.Equal(GameProcess.Failed, game.Game.Process);
        Assert.Equal(6.5f, topmost.Transform.Position.Y, 3);
    }

    /// <summary>
    /// Collects what the grid returns cell by cell, so a bar that was pushed out of the grid is
    /// missing from the list.
    /// </summary>
    static List<BlockController> AllRegistered(BoardController board)
    {
        var all = new List<BlockController>();
        for (int x = 0; x < board.SizeX; x++)
            for (int y = 0; y < board.SizeY; y++)
                if (board.BlockAt(x, y) is { } b) all.Add(b);
        return all;
    }

    // On "[2 4] . . . 8": each query finds the nearest bar by its leftmost cell.
    [Theory]
    [InlineData(0, -1)]
    [InlineData(5, 0)]
    [InlineData(3, 0)]
    public void TheLeftNeighbourIsTheNearestBarByItsLeftmostCell(int x, int expectedX)
    {
        // An expected column of -1 stands for no neighbour. From column 5 the bar standing there
        // is passed over and the pair at 0 is found.
        using var game = GameHarness.Ready("[2 4] . . . 8");
        var board = game.Board;
        Assert.Same(expectedX < 0 ? null : board.BlockAt(expectedX, 0), board.GetLeftBlock(x, 0));
    }

    [Theory]
    [InlineData(5, -1)]
    [InlineData(0, 5)]
    [InlineData(3, 5)]
    [InlineData(1, 5)]
    public void TheRightNeighbourIsTheNearestBarByItsLeftmostCell(int x, int expectedX)
    {
        // Column 1 lies inside the pair, yet the answer is the 8 at column 5, since the pair's
        // leftmost cell is not to the right of the query.
        using var game = GameHarness.Ready("[2 4] . . . 8");
        var board = game.Board;
        Assert.Same(expectedX < 0 ? null : board.BlockAt(expectedX, 0), board.GetRightBlock(x, 0));
    }

    [Fact]
    public void AfterGrowthARiseTestsTheNewTopRowAndFillsTheNewWidth()
    {
        using var game = LevelUpTests.Played();
        game.RunTo(LevelUpTests.LevelUpPass(game, 64));
        Assert.True(game.Settle());
        var board = game.Board;
        Assert.Equal((7, 8), (board.SizeX, board.SizeY));

        // A bar in the old top row is no longer in the top row.
        BoardFixture.Layout(board, Tower(7, " . . . . . ."));
        board.RaiseRow(false);
        Assert.NotEqual(GameProcess.Failed, game.Game.Process);
        Assert.NotNull(board.BlockAt(0, 7));

        bool reachedNewColumn = false;
        // A row may end before column 6, so one rise proves nothing; the loop stops at the first
        // row that reaches it and gives up after 40.
        for (int rise = 0; rise < 40 && !reachedNewColumn; rise++)
        {
            BoardFixture.Clear(board);
            board.RaiseRow(false);
            reachedNewColumn = board.View.NumberAt(6, 0) != 0;
        }
        Assert.True(reachedNewColumn);

        // Eight rows reach row 7, the new top row, so this rise loses where the seven-row stack
        // did not.
        BoardFixture.Layout(board, Tower(8, " . . . . . ."));
        board.RaiseRow(false);
        Assert.Equal(GameProcess.Failed, game.Game.Process);
    }
}
