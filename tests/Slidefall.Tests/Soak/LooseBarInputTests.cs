using System.Numerics;
using Slidefall.Engine;
using Slidefall.Checks;
using Slidefall.Game.Board;
using Slidefall.Game.Core;
using Slidefall.Game.DevTools;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Soak;

/// <summary>
/// A bar that has left the board (flying to the target) stays alive for its 1 s flight, and input can open
/// before it lands. Pressing and releasing it used to put it back in the grids, where its landing then left
/// a destroyed bar registered.
/// </summary>
public class LooseBarInputTests
{
    // Two 32s make the first target (64); after the level-up the row break and one new row open input
    // 0.9 s into the 1 s flight.
    static (GameHarness game, BlockController flying) InputOpenWhileATargetFlies()
    {
        var game = new GameHarness(3);
        Assert.True(game.Settle());
        game.Game.state.firstGame = false;
        BoardFixture.Layout(game.Board, "8 . . . . .", "[2 4] 32 . 32 16");
        BoardFixture.Move(game, 2, 0, 1);
        BlockController? target = null;
        Assert.True(game.RunUntil(() => (target = FindNumber(game.Board, 64)) != null, 600));
        Assert.True(game.RunUntil(() => game.Game.state.levelIndex == 1, 600));
        Assert.True(game.Settle());
        Assert.Equal(GameProcess.Gaming, game.Game.gameProcess);
        Assert.True(target.IsAlive() && !target!.IsParked, "the flight should still be under way when input opens");
        Assert.Null(FindNumber(game.Board, 64));
        return (game, target!);
    }

    static BlockController? FindNumber(BoardController board, int number)
    {
        for (int x = 0; x < board.SizeX; x++)
            for (int y = 0; y < board.SizeY; y++)
                if (board.View.NumberAt(x, y) == number) return board.BlockAt(x, y);
        return null;
    }

    [Fact]
    public void PressingAndReleasingAFlyingBarChangesNothing()
    {
        var (game, flying) = InputOpenWhileATargetFlies();
        using var _ = game;
        var flight = BarLife.Of(flying);
        var before = BoardFixture.Describe(game.Board);
        var collider = flying.GameObject.GetComponent<BoxCollider>()!;
        game.host.Press(collider, new Vector2(500f, 500f));
        game.Frames(1);
        Assert.False(flying.IsDragging);
        game.host.Drag(new Vector2(560f, 500f));
        game.Frames(1);
        game.host.Release();
        game.Frames(1);

        Assert.Equal(GameProcess.Gaming, game.Game.gameProcess);
        Assert.Equal(before, BoardFixture.Describe(game.Board));
        Assert.True(game.RunUntil(() => flight.Over, 120));
        game.Frames(2);
        Assert.Empty(BoardInvariants.Violations(game.Board));
        Assert.Equal(before, BoardFixture.Describe(game.Board));
    }

    [Fact]
    public void ABarOnTheBoardStillMovesWhileATargetFlies()
    {
        var (game, flying) = InputOpenWhileATargetFlies();
        using var _ = game;
        Assert.False(BarLife.Of(flying).Over);
        int moves = game.Game.stats.moves;
        var state = new BoardState(1, 1);
        game.Board.View.CopyTo(state);
        var move = new MovePlanner().Plan(state, game.Board.Game.random)!.Value;
        BoardFixture.Move(game, move.x, move.y, move.Columns);
        Assert.Equal(moves + 1, game.Game.stats.moves);
        Assert.True(game.Settle());
        game.Frames(60);
        Assert.Empty(BoardInvariants.Violations(game.Board));
    }
}
