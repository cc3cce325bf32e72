using Slidefall.Engine;
using Slidefall.Checks;
using Slidefall.Game.Board;
using Slidefall.Game.Core;
using Slidefall.Game.DevTools;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Soak;

public class BoardInvariantsTests
{
    static GameHarness SoundBoard()
    {
        var game = new GameHarness(7);
        Assert.True(game.Settle());
        BoardFixture.Layout(game.Board, "[2 4] . 8 . .", "16 [32 2 4] . .");
        return game;
    }

    [Fact]
    public void ASoundBoardHasNoViolations()
    {
        using var game = SoundBoard();
        Assert.Empty(BoardInvariants.Violations(game.Board));
        Assert.Equal(0, BoardInvariants.CheckAtRest(game.Board, new List<string>()));
    }

    /// <summary>Each way of breaking the grids, and a phrase the checker must report for it.</summary>
    public static TheoryData<string, string> Corruptions => new()
    {
        { "cell removed from the grid", "is not in the grid" },
        { "bar registered twice", "more than one place" },
        { "bar with a wrong column", "thinks its column is" },
        { "bar with a wrong row", "thinks its row is" },
        { "bar laid over another", "overlaps" },
        { "number that is not a power of two", "holds 6" },
        { "number past 4096", "holds 8192" },
        { "destroyed bar left in the grid", "destroyed but still registered" },
        { "cell of a bar that is not registered", "not registered at its leftmost cell" },
        { "bar that runs off the board", "runs off the board" },
        { "column one row short", "rows, not 7" },
        { "a missing column", "columns, not 6" },
        { "input open while a step is pending", "input is open while a settle step is pending" },
        { "two steps pending", "settle steps are pending at once" },
    };

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void EveryCorruptionIsReported(string corruption, string phrase)
    {
        using var game = SoundBoard();
        var board = game.Board;
        var bar = board.BlockAt(1, 0)!; // [32 2 4]
        var single = board.BlockAt(0, 0)!; // 16
        switch (corruption)
        {
            case "cell removed from the grid": board._boardData[2][0] = null; break;
            case "bar registered twice": board._allBlockCons[4][1] = single; break;
            case "bar with a wrong column": bar._x = 2; break;
            case "bar with a wrong row": bar._y = 1; break;
            case "bar laid over another":
                var extra = BlockManager.Instance.GetBlock(1).GetComponent<BlockController>()!;
                extra.boardCon = board;
                extra.baseBlockCons.Add(new BaseBlock { number = 2, parent = extra, index = 0 });
                extra.SetPosititon(2, 0, 0f);
                board._allBlockCons[2][0] = extra;
                break;
            case "number that is not a power of two": single.baseBlockCons[0].number = 6; break;
            case "number past 4096": single.baseBlockCons[0].number = 8192; break;
            case "destroyed bar left in the grid": game.Scene.Destroy(single.GameObject); break;
            case "cell of a bar that is not registered": board._allBlockCons[1][0] = null; break;
            case "bar that runs off the board": board.BlockAt(3, 1)!.baseBlockCons.AddRange(new[] { new BaseBlock { number = 2 }, new BaseBlock { number = 4 }, new BaseBlock { number = 8 } }); break;
            case "column one row short": board._boardData[3].RemoveAt(6); break;
            case "a missing column": board._allBlockCons.RemoveAt(5); break;
            case "input open while a step is pending": board.BlocksWhileFallDown(1f); break;
            case "two steps pending":
                game.Game.gameProcess = GameProcess.Animation;
                board.BlocksWhileFallDown(1f);
                board.BlocksWhileFallDown(1f);
                break;
            default: throw new ArgumentException(corruption);
        }
        var found = BoardInvariants.Violations(board);
        Assert.Contains(found, v => v.Contains(phrase, StringComparison.Ordinal));
        Assert.Equal(found[0], BoardInvariants.FirstViolation(board));
    }

    [Fact]
    public void ABarLeftOffItsCellWhileInputIsOpenIsReported()
    {
        using var game = SoundBoard();
        var bar = game.Board.BlockAt(1, 0)!;
        bar.Transform.Position += new System.Numerics.Vector3(0.3f, 0f, 0f);
        var found = new List<string>();
        Assert.Equal(1, BoardInvariants.CheckAtRest(game.Board, found));
        Assert.Contains("bar at (1, 0) rests at", found[0]);
    }

    [Fact]
    public void AfterALostRiseRowsAreNotComparedButTheGridsStillAre()
    {
        using var game = new GameHarness(7);
        Assert.True(game.Settle());
        BoardFixture.Layout(game.Board, "2 . . . . .", "4 . . . . .", "2 . . . . .", "4 . . . . .", "2 . . . . .", "4 . . . . .", "2 . . 8 . .");
        game.Board.InitBoardOneBlock(true);
        Assert.Equal(GameProcess.Failed, game.Game.gameProcess);
        Assert.Empty(BoardInvariants.Violations(game.Board));
        game.Board._boardData[3][1] = null;
        Assert.NotEmpty(BoardInvariants.Violations(game.Board));
    }
}
