/*
 * Drives bars with a simulated pointer on the headless host and checks where they stop, what a
 * release stores in the grid and which counters and flags change. Each test lays out a settled
 * board with GameHarness.Ready, then presses, drags and releases, either in one call to
 * BoardFixture.Move or step by step through the host with frames run in between. A drag shifts
 * only the bar's Transform; its X and the grid follow at the release. Pointer input counts only
 * while the process is Gaming, and a release in another column also earns a row, which closes
 * input again.
 */
using System.Numerics;
using Slidefall.Game.Core;

namespace Slidefall.Tests.Game;

public class DraggingTests
{
    // The pointer goes through the camera, so a drag lands a hair's breadth either side of a half cell;
    // exactly half-way on the world's x is checked in the catalogue's tests.
    [Theory]
    [InlineData(0.49f, 2)]
    [InlineData(0.501f, 3)]
    [InlineData(-0.49f, 2)]
    [InlineData(-0.499f, 2)]
    [InlineData(-0.51f, 1)]
    [InlineData(1.49f, 3)]
    [InlineData(1.501f, 4)]
    public void ReleaseSnapsToTheNearestColumnAndHalfWayGoesRight(float cells, int column)
    {
        // A layout string is one row of six columns counted from 0, with a dot for an empty cell.
        // Here the 8 in column 2 has columns 1, 3 and 4 free, so no case in the data reaches a
        // neighbour.
        using var game = GameHarness.Ready("4 . 8 . . 2");
        var bar = game.Board.BlockAt(2, 0)!;
        BoardFixture.Move(game, 2, 0, cells);

        Assert.Equal(column, bar.X);
        // The row is read from the bar, because a move to another column earns a row whose rise
        // lifts the bar off row 0.
        Assert.Same(bar, game.Board.BlockAt(column, bar.Y));
        Assert.Equal(8, game.Board.View.NumberAt(column, bar.Y));
        Assert.Equal(column, bar.Transform.Position.X);
        Assert.Equal(0f, bar.Transform.Position.Z);
        // A release that rounds back to column 2, such as -0.49, is no move: the counter stays at
        // 0 and firstGame stays set.
        Assert.Equal(column != 2 ? 1 : 0, game.Game.stats.moves);
        Assert.Equal(column == 2, game.Game.state.firstGame);
    }

    [Fact]
    public void AFlickWhoseLastMotionComesWithItsReleaseLandsWhereThePointerLetGo()
    {
        using var game = GameHarness.Ready("4 8 . . . 2");
        var bar = game.Board.BlockAt(1, 0)!;
        var start = BoardFixture.Grab(game, bar);
        // On its own this motion would round back to column 1, so landing in column 4 proves that
        // the later motion was used.
        game.host.Drag(start + new Vector2(BoardFixture.PixelsFor(game, 0.4f), 0f));
        game.Frames(1);
        var end = start + new Vector2(BoardFixture.PixelsFor(game, 3f), 0f);
        // Motion and release are given with no frame between them, so one frame has to handle
        // both. The bar starts in column 1 and 1 + 3 = 4 is the last free column before the 2.
        game.host.Drag(end);
        game.host.Release(end);
        game.Frames(1);

        Assert.Equal(4, bar.X);
        Assert.Same(bar, game.Board.BlockAt(4, bar.Y));
    }

    [Theory]
    // Between neighbours: flush against the 4 on the left or the 2 on the right.
    [InlineData(new[] { "4 . 8 . . 2" }, 2, -5f, 1f)]
    [InlineData(new[] { "4 . 8 . . 2" }, 2, 5f, 4f)]
    // A long neighbour: the bound is its right end, found from its leftmost cell.
    [InlineData(new[] { "[4 2 16] . 8 ." }, 4, -5f, 3f)]
    // The board's edges: the leftmost cell in column 0, the rightmost in the last column.
    [InlineData(new[] { ". . [8 4] . ." }, 2, -9f, 0f)]
    [InlineData(new[] { ". . [8 4] . ." }, 2, 9f, 4f)]
    public void DragIsClampedBetweenNeighboursAndAtTheEdges(string[] rows, int x, float cells, float stopsAt)
    {
        // The bounds are for the bar's leftmost cell: a bar two cells wide on six columns can go
        // no further right than 6 - 2 = 4.
        using var game = GameHarness.Ready(rows);
        var bar = game.Board.BlockAt(x, 0)!;
        var start = BoardFixture.Grab(game, bar);
        game.host.Drag(start + new Vector2(BoardFixture.PixelsFor(game, cells), 0f));
        game.Frames(1);

        // The comparison is to four decimals because the pointer's position passes through the
        // camera.
        Assert.Equal(stopsAt, bar.Transform.Position.X, 4);
        Assert.Equal(0f, bar.Transform.Position.Y);
        // The grids still hold the bar where it was until the release.
        Assert.Same(bar, game.Board.BlockAt(x, 0));
        Assert.Equal(x, bar.X);

        game.host.Release();
        game.Frames(1);
        // A clamped bar stands on a whole column, so the cast loses nothing and the release has
        // nothing left to round.
        Assert.Equal((int)stopsAt, bar.X);
        Assert.Same(bar, game.Board.BlockAt((int)stopsAt, bar.Y));
    }

    [Fact]
    public void BarFlushAgainstBothNeighboursStaysAndInputOpensAtOnce()
    {
        using var game = GameHarness.Ready("4 [8 2] 16 . .");
        var stats = game.Game.stats;
        // Start-up has already raised rows and run settle steps, so the counters are compared with
        // their values from here and not with zero.
        int rows = stats.rowsRaised, steps = stats.settleSteps;
        var bar = game.Board.BlockAt(1, 0)!;

        // Without the clamp, 1.7 cells would round to two columns.
        BoardFixture.Move(game, 1, 0, 1.7f);

        Assert.Equal(1, bar.X);
        Assert.Equal(1f, bar.Transform.Position.X);
        // A release that leaves the bar in its column on a board at rest must not pass through
        // Animation, so input is open again by the time Move returns.
        Assert.Equal(GameProcess.Gaming, game.Game.Process);
        Assert.Equal(rows, stats.rowsRaised);
        Assert.Equal(steps, stats.settleSteps);
        Assert.False(game.Game.state.rowEarned);
        Assert.True(game.Game.state.firstGame);
        Assert.Equal(new[] { "4 [8 2] 16 . ." }, BoardFixture.DescribeUsed(game.Board));
    }

    [Theory]
    [InlineData(GameProcess.Animation)]
    [InlineData(GameProcess.Failed)]
    [InlineData(GameProcess.Victory)]
    public void PressDragAndReleaseDoNothingOutsideGaming(GameProcess state)
    {
        using var game = GameHarness.Ready("4 . 8 . . 2");
        // The process is set by hand on a settled board, so it is the only thing that can hold the
        // input back.
        game.Game.Process = state;
        var bar = game.Board.BlockAt(2, 0)!;
        int rows = game.Game.stats.rowsRaised;

        BoardFixture.Move(game, 2, 0, 1f);

        Assert.Equal(state, game.Game.Process);
        Assert.Equal(2, bar.X);
        Assert.Equal(2f, bar.Transform.Position.X);
        // An accepted press sets JustMoved at once, so a cleared flag shows that the press itself
        // was refused and not just the drag.
        Assert.False(bar.JustMoved);
        Assert.False(bar.IsDragging);
        Assert.False(game.Game.state.rowEarned);
        Assert.True(game.Game.state.firstGame);
        Assert.Equal(rows, game.Game.stats.rowsRaised);
        Assert.Equal(new[] { "4 . 8 . . 2" }, BoardFixture.DescribeUsed(game.Board));
    }

    [Fact]
    public void ReleaseInGamingAfterARefusedPressStillSnapsAndSettles()
    {
        // Rows are given from the top, so the 8 hangs in row 1 over an empty cell and the 2 lies
        // in row 0.
        using var game = GameHarness.Ready("8 . . . . .", ". . . . . 2");
        var bar = game.Board.BlockAt(5, 0)!;
        // Closing input for the press alone leaves no bar grabbed, while the drag and the release
        // that follow arrive in Gaming.
        game.Game.Process = GameProcess.Animation;
        var start = BoardFixture.Grab(game, bar);
        game.Game.Process = GameProcess.Gaming;
        game.host.Drag(start - new Vector2(BoardFixture.PixelsFor(game, 2f), 0f));
        game.Frames(1);
        // The press was refused, so the drag does not move the bar.
        Assert.Equal(5f, bar.Transform.Position.X);

        game.host.Release();
        game.Frames(1);

        // The release ran the first settle step: the hanging 8 falls, and no row is earned.
        Assert.Equal(GameProcess.Animation, game.Game.Process);
        Assert.Equal(new[] { "8 . . . . 2" }, BoardFixture.DescribeUsed(game.Board));
        Assert.False(bar.JustMoved);
        Assert.False(game.Game.state.rowEarned);
        // Counted after the release, so the check at the end shows that settling raised no row: no
        // bar changed its column, so none was earned.
        int rows = game.Game.stats.rowsRaised;
        Assert.True(game.Settle());
        Assert.Equal(GameProcess.Gaming, game.Game.Process);
        Assert.Equal(rows, game.Game.stats.rowsRaised);
    }

    [Fact]
    public void BarKeepsItsGrabOffsetAndFollowsThePointer()
    {
        // The bar covers columns 1 to 3, so the press at x 3.3 is 2.3 cells to the right of the
        // bar's own position.
        using var game = GameHarness.Ready(". [8 4 2] . .");
        var bar = game.Board.BlockAt(1, 0)!;
        // Grab near the right end of the bar, through the camera's ray rather than straight on the collider.
        var at = game.ScreenOf(new Vector3(3.3f, 0f, -0.45f));
        game.host.Press(at);
        game.Frames(1);
        Assert.True(bar.IsDragging);
        Assert.True(bar.JustMoved);

        // A drag to the very point of the press must leave the bar still. Without the grab offset
        // the bar's left end would jump towards the pointer.
        game.host.Drag(at);
        game.Frames(1);
        Assert.Equal(1f, bar.Transform.Position.X, 4);

        // The bar follows by the pointer's own distance, 1 + 0.75 = 1.75, which the release then
        // rounds to column 2.
        game.host.Drag(at + new Vector2(BoardFixture.PixelsFor(game, 0.75f), 0f));
        game.Frames(1);
        Assert.Equal(1.75f, bar.Transform.Position.X, 4);

        game.host.Release();
        game.Frames(1);
        Assert.Equal(2, bar.X);
        Assert.False(bar.IsDragging);
    }

    [Fact]
    public void PressOnAnEmptyCellReachesNoBar()
    {
        using var game = GameHarness.Ready("8 . . . . .");
        game.host.Press(game.ScreenOf(new Vector3(3f, 0f, -0.45f)));
        game.Frames(1);
        game.host.Release();
        game.Frames(1);
        // The press was in column 3, so the 8 in column 0 must not carry the flag that a grab
        // sets.
        Assert.False(game.Board.BlockAt(0, 0)!.JustMoved);
        Assert.Equal(GameProcess.Gaming, game.Game.Process);
    }

    [Fact]
    public void OnlyAReleaseInAnotherColumnCountsAsTheFirstMove()
    {
        using var game = GameHarness.Ready("4 . 8 . . 2");
        // 0.3 of a cell rounds back to column 2, so this full press and release must leave the
        // game as it was.
        BoardFixture.Move(game, 2, 0, 0.3f);
        Assert.True(game.Game.state.firstGame);
        Assert.False(game.Game.state.rowEarned);
        Assert.Equal(0, game.Game.stats.moves);
        Assert.Equal(GameProcess.Gaming, game.Game.Process);

        // Taken between the two moves, so the rise found below can only come from the second.
        int rows = game.Game.stats.rowsRaised;
        BoardFixture.Move(game, 2, 0, 1f);
        Assert.False(game.Game.state.firstGame);
        Assert.Equal(1, game.Game.stats.moves);
        // Nothing falls or merges, so the earned row rises at once and clears the flag.
        Assert.Equal(rows + 1, game.Game.stats.rowsRaised);
        Assert.False(game.Game.state.rowEarned);
        Assert.Equal(GameProcess.Animation, game.Game.Process);
    }
}
