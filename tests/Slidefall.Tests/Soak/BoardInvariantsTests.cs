/*
 * Damages a sound board in one way at a time and expects the invariant checker to name that
 * damage. SoundBoard builds the settled starting position; the one-line tests pass Reported a
 * phrase and a delegate that does the damage, and it runs the checker and searches the result. The
 * remaining tests cover what that route doesn't: bars off their cells at rest, a board after a
 * lost rise, and the refusal of an unsound state by Load.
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
    /// Settles first, so the start-up rows have finished rising before the layout replaces them.
    /// The last string is row 0, so the 16 stands at (0, 0) and the bar [32 2 4] starts at (1, 0).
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

    // Each way the board in play can go wrong, and a phrase the checker must report for it, on the sound
    // board with the bar [32 2 4] and the single 16 at hand.

    [Fact]
    public void ABarWithAWrongColumnIsReported() => Reported("thinks its column is", (game, bar, single) => bar._x = 2);

    [Fact]
    public void ABarWithAWrongRowIsReported() => Reported("thinks its row is", (game, bar, single) => bar._y = 1);

    [Fact]
    public void ADestroyedBarLeftOnTheBoardIsReported() =>
        Reported("destroyed but still registered", (game, bar, single) => game.Scene.Destroy(single.GameObject));

    [Fact]
    public void AHiddenBarLeftOnTheBoardIsReported() =>
        Reported("hidden but still registered", (game, bar, single) => single.GameObject.SetActive(false));

    /// <summary>
    /// Only the label is changed; the cell still holds 16, and the message quotes both numbers.
    /// </summary>
    [Fact]
    public void ALabelThatShowsAnotherNumberIsReported() =>
        Reported("shows \"32\" for 16", (game, bar, single) => single.ShowNumber(0, 32));

    [Fact]
    public void InputOpenWhileAStepIsPendingIsReported() =>
        Reported("input is open while a settle step is pending", (game, bar, single) => game.Board.ScheduleSettleStep(BoardTimings.STEP_AFTER_MERGE_SECONDS));

    [Fact]
    public void TwoStepsPendingAreReported() =>
        Reported("settle steps are pending at once", (game, bar, single) =>
        {
            // Input is closed first, so that the second pending step is the fault here and not a
            // step pending under open input.
            game.Game.Process = GameProcess.Animation;
            game.Board.ScheduleSettleStep(BoardTimings.STEP_AFTER_MERGE_SECONDS);
            game.Board.ScheduleSettleStep(BoardTimings.STEP_AFTER_MERGE_SECONDS);
        });

    static void Reported(string phrase, Action<GameHarness, BlockController, BlockController> corrupt)
    {
        using var game = SoundBoard();
        var board = game.Board;
        // The delegate gets the bar [32 2 4] and then the single 16, both looked up before
        // anything is damaged.
        corrupt(game, board.BlockAt(1, 0)!, board.BlockAt(0, 0)!);
        var found = BoardInvariants.Violations(board);
        Assert.Contains(found, v => v.Contains(phrase, StringComparison.Ordinal));
        // Ties the two entry points together: the single-result call must agree with the head of
        // the full list, whatever else was found.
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
    public void AfterALostRiseRowsAreNotComparedButColumnsStillAre()
    {
        using var game = new GameHarness(7);
        Assert.True(game.Settle());
        BoardFixture.Layout(game.Board, "2 . . . . .", "4 . . . . .", "2 . . . . .", "4 . . . . .", "2 . . . . .", "4 . . . . .", "2 . . 8 . .");
        game.Board.RaiseRow(true);
        Assert.Equal(GameProcess.Failed, game.Game.Process);
        Assert.Empty(BoardInvariants.Violations(game.Board));
        // The 8 laid at (3, 0) was carried up to row 1 by the lost rise, so a column of 4
        // contradicts where it is registered.
        game.Board.BlockAt(3, 1)!._x = 4;
        Assert.NotEmpty(BoardInvariants.Violations(game.Board));
    }

    [Fact]
    public void AnUnsoundStateIsNotLoadedAndTheBoardStaysAsItWas()
    {
        using var game = SoundBoard();
        var before = BoardFixture.Describe(game.Board);
        var state = BoardFixture.State(6, 7, "8 . . . . .");
        state.SetCell(3, 0, 6, BoardState.NO_BAR);
        var refused = Assert.Throws<ArgumentException>(() => game.Board.Load(state));
        Assert.Contains("holds 6", refused.Message);
        Assert.Equal(before, BoardFixture.Describe(game.Board));
        // This state is refused for its size: it is seven columns wide, and the board has six.
        Assert.Throws<ArgumentException>(() => game.Board.Load(new BoardState(7, 7)));
        Assert.Empty(BoardInvariants.Violations(game.Board));
    }
}
