/*
 * Tests the checker that looks for faults in a live board, by starting from a board known to be
 * sound and breaking one thing at a time. Violations gives the faults as texts, FirstViolation the
 * first of them, and CheckAtRest adds to a list and returns a count for bars that are off their
 * cells. The remaining tests cover the state after a lost rise, where rows no longer have to
 * agree, and the refusal to load an unsound state.
 */
using Slidefall.Checks;
using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Core;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Soak;

/// <summary>The check of the board in play: its state by the rules (see the rules' own tests), the bars that show it, and the cascade.</summary>
public class BoardInvariantsTests
{
    /// <summary>
    /// Settles first, so that no start-up step is pending and input is open when the layout is put
    /// in place. The caller disposes the game.
    /// </summary>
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

    /// <summary>Each way the board in play can go wrong, and a phrase the checker must report for it.</summary>
    public static TheoryData<string, string> Corruptions => new()
    {
        { "bar with a wrong column", "thinks its column is" },
        { "bar with a wrong row", "thinks its row is" },
        { "destroyed bar left on the board", "destroyed but still registered" },
        { "hidden bar left on the board", "hidden but still registered" },
        { "label that shows another number", "shows \"32\" for 16" },
        { "input open while a step is pending", "input is open while a settle step is pending" },
        { "two steps pending", "settle steps are pending at once" },
    };

    /// <summary>
    /// Each case starts from a new sound board, so a reported fault can come only from the damage
    /// done in the switch.
    /// </summary>
    [Theory]
    [MemberData(nameof(Corruptions))]
    public void EveryCorruptionIsReported(string corruption, string phrase)
    {
        using var game = SoundBoard();
        var board = game.Board;
        // BlockAt takes column, then row, with row 0 at the bottom; this bar covers columns 1 to
        // 3.
        var bar = board.BlockAt(1, 0)!; // [32 2 4]
        var single = board.BlockAt(0, 0)!; // 16
        switch (corruption)
        {
            // Changes only what the bar believes; the board still has it at column 1, and that
            // disagreement is what must be found.
            case "bar with a wrong column": bar._x = 2; break;
            case "bar with a wrong row": bar._y = 1; break;
            case "destroyed bar left on the board": game.Scene.Destroy(single.GameObject); break;
            case "hidden bar left on the board": single.GameObject.SetActive(false); break;
            // Changes the label alone: the cell still holds 16.
            case "label that shows another number": single.ShowNumber(0, 32); break;
            // The settled game still has input open, so a single pending step is already a fault.
            case "input open while a step is pending": board.ScheduleSettleStep(1f); break;
            case "two steps pending":
                // Closes input first, so that one pending step would be allowed and the second is
                // what breaks the rule.
                game.Game.gameProcess = GameProcess.Animation;
                board.ScheduleSettleStep(1f);
                board.ScheduleSettleStep(1f);
                break;
            // Makes a case name that the switch does not know fail with its own name, instead of
            // testing an undamaged board.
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
        // Moves only the picture of the bar by 0.3 in x; its column, row and numbers still agree
        // with the board, so just the resting position can give it away.
        bar.Transform.Position += new System.Numerics.Vector3(0.3f, 0f, 0f);
        var found = new List<string>();
        Assert.Equal(1, BoardInvariants.CheckAtRest(game.Board, found));
        Assert.Contains("bar at (1, 0) rests at", found[0]);
    }

    [Fact]
    public void AfterALostRiseRowsAreNotComparedButColumnsStillAre()
    {
        using var game = new GameHarness(7);
        Assert.True(game.Settle());
        BoardFixture.Layout(game.Board, "2 . . . . .", "4 . . . . .", "2 . . . . .", "4 . . . . .", "2 . . . . .", "4 . . . . .", "2 . . 8 . .");
        // The column of seven alternating 2s and 4s reaches the top row, so this rise loses the
        // game.
        game.Board.RaiseRow(true);
        Assert.Equal(GameProcess.Failed, game.Game.gameProcess);
        Assert.Empty(BoardInvariants.Violations(game.Board));
        // The 8 was laid out at (3, 0) and is found in row 1 because the lost rise lifted it. Its
        // column is still compared, so claiming 4 instead of 3 must be reported.
        game.Board.BlockAt(3, 1)!._x = 4;
        Assert.NotEmpty(BoardInvariants.Violations(game.Board));
    }

    [Fact]
    public void AnUnsoundStateIsNotLoadedAndTheBoardStaysAsItWas()
    {
        using var game = SoundBoard();
        var before = BoardFixture.Describe(game.Board);
        var state = BoardFixture.State(6, 7, "8 . . . . .");
        // Puts a 6 into an otherwise valid state as a number that belongs to no bar; the refusal
        // must name that number.
        state.SetCell(3, 0, 6, BoardState.NO_BAR);
        var refused = Assert.Throws<ArgumentException>(() => game.Board.Load(state));
        Assert.Contains("holds 6", refused.Message);
        // The refused load must leave no trace: the board reads the same as before the call.
        Assert.Equal(before, BoardFixture.Describe(game.Board));
        // The size must match too: seven columns do not fit a board of six.
        Assert.Throws<ArgumentException>(() => game.Board.Load(new BoardState(7, 7)));
        Assert.Empty(BoardInvariants.Violations(game.Board));
    }
}
