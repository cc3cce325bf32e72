/*
 * Tests the hint hand that appears over a movable bar once the board has been left alone for
 * Timings.IdleHint seconds, a wait counted in board.handTime. Boards are built from rows of text
 * whose last string is row 0, and the clock then runs until isShowingHand turns true. A press
 * through BoardFixture starts the count again and sends the hand home, so a grab is paired with a
 * later release. Where the hand stands and whether it sways are read from its transform and from
 * the tweens running on it.
 */
using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Board;

namespace Slidefall.Tests.Game;

public class HintTests
{
    /// <summary>
    /// Position alone would not prove that the sway has ended, so the hand must also have no tween
    /// left on it.
    /// </summary>
    static bool Resting(HandController hand) =>
        hand.Transform.Position == hand.RestPosition && hand.Scene.tweens.CountFor(hand.Transform) == 0;

    [Fact]
    public void HintShowsALittleAfterTheIdleTimeWithoutAPressOrDrag()
    {
        using var game = GameHarness.Ready(". . 8 . . .");
        var board = game.Board;
        var hand = board.hand!;
        // The press and the drag event after it restart the idle count.
        double released = BoardFixture.Move(game, 2, 0, 0f);
        // Move returns the time of the release, and the last drag event came one frame of 1/60 s
        // earlier, so the wait is measured from there.
        double lastDrag = released - 1.0 / 60.0;
        Assert.True(board.handTime < 0.05f);

        // Stops 0.1 s short of the idle time, well outside the step tolerance below, so a hand
        // seen here is really early.
        game.RunTo(lastDrag + Timings.IdleHint - 0.1);
        Assert.False(board.isShowingHand);
        Assert.True(Resting(hand));
        Assert.True(game.RunUntil(() => board.isShowingHand, 60));
        // The count runs in fixed steps of 0.02 s, whose phase against the frame of the reset moves it by up to a step.
        Assert.InRange(game.Time - lastDrag, Timings.IdleHint - 0.021, Timings.IdleHint + 0.041);
        // The 8 fills the single cell (2, 0). Column and row give x and y directly, while the
        // depth stays that of the rest position.
        Assert.Equal(new Vector3(2f, 0f, hand.RestPosition.Z), hand.Transform.Position);
    }

    [Fact]
    public void TheHandIsNotDrawnUnderAnOpenPanel()
    {
        using var game = GameHarness.Ready(". . 8 . . .");
        var board = game.Board;
        var hand = board.hand!;
        Assert.True(game.RunUntil(() => board.isShowingHand, 60 * 12));
        Assert.True(hand.figure!.ActiveInHierarchy);

        game.Keys("Escape");
        game.Frames(1);
        Assert.True(game.Menu.menuPanel!.IsOpen);
        Assert.False(hand.figure.ActiveInHierarchy);
        game.Keys("Escape");
        game.Frames(1);
        Assert.True(hand.figure.ActiveInHierarchy);

        // A second kind of panel, so that the hiding is not proved for the menu alone.
        new Slidefall.Tests.Audio.SettingsPanel(game).Open();
        game.Frames(1);
        Assert.False(hand.figure.ActiveInHierarchy);
    }

    [Fact]
    public void TimeSpentInACascadeDoesNotCount()
    {
        // Press in place: the 4s merge, the 8 falls and merges again, then the 32 falls.
        using var game = GameHarness.Ready(". 8 . . . .", ". 4 . . . .", "8 4 . . . 2");
        var board = game.Board;
        double released = BoardFixture.Move(game, 5, 0, 0f);
        Assert.True(game.Settle());
        double cascade = game.Time - released;
        // Unless the cascade is long, a count from the release and a count from its end could not
        // be told apart below.
        Assert.True(cascade > 2 * Timings.StepAfterMerge);

        // A count that had run on through the cascade would have shown the hand half a second ago.
        game.RunTo(released + Timings.IdleHint + 0.5);
        Assert.False(board.isShowingHand);
        game.RunTo(released + cascade + Timings.PastIdleHint);
        Assert.True(board.isShowingHand);
    }

    [Fact]
    public void HoldingABarKeepsTheCountNearZero()
    {
        using var game = GameHarness.Ready(". . 8 . . .");
        var board = game.Board;
        BoardFixture.Grab(game, board.BlockAt(2, 0)!);
        // The bar is held for longer than the idle time without moving. One reset at the press
        // would let handTime reach that time, so the hold itself must keep resetting it.
        game.Seconds(Timings.IdleHint + 2);
        Assert.False(board.isShowingHand);
        Assert.True(board.handTime < 0.05f);
        game.host.Release();
        game.Frames(1);
        game.Seconds(Timings.PastIdleHint);
        Assert.True(board.isShowingHand);
    }

    [Fact]
    public void BoardWithNoMovableBarGivesNoHintAndTriesAgainOnlyAfterAPress()
    {
        // Two bars of three cells fill the six columns, so neither has a free side.
        using var game = GameHarness.Ready("[2 4 8] [16 32 2]");
        var board = game.Board;
        var hand = board.hand!;
        BoardFixture.Move(game, 0, 0, 0f);
        game.Seconds(Timings.PastIdleHint);
        // The flag goes up even though no bar was found, while the hand stays at home.
        Assert.True(board.isShowingHand);
        Assert.True(Resting(hand));
        float idle = board.handTime;
        game.Seconds(2 * Timings.IdleHint);
        Assert.True(Resting(hand));
        // The count runs on from its earlier value without a reset, with one second allowed as
        // slack.
        Assert.True(board.handTime > idle + 2 * Timings.IdleHint - 1);

        BoardFixture.Grab(game, board.BlockAt(3, 0)!);
        Assert.False(board.isShowingHand);
        game.host.Release();
        game.Frames(1);
    }

    [Theory]
    // The top occupied row holds a one-cell bar in column 0: it sways right.
    [InlineData(new[] { "8 . . . . .", "[2 4 8 16] [32 2]" }, 0, 1, 1)]
    // One bar with room on both sides: its leftmost cell, swaying left.
    [InlineData(new[] { ". . [16 2] . .", "[2 4 8 16] [32 2]" }, 2, 1, -1)]
    // A bar against the left edge: its rightmost cell, swaying right.
    [InlineData(new[] { "[2 4] . . . .", "[4 8 2 16] [32 2]" }, 1, 1, 1)]
    // The highest row wins over a lower one with room.
    [InlineData(new[] { ". . . . . 4", ". . [2 4] . 8", "[4 8 2 16] [32 2]" }, 5, 2, -1)]
    public void HandStandsOnTheHighestEndCellWithAFreeSideAndSwaysThatWay(string[] rows, int x, int y, int direction)
    {
        using var game = GameHarness.Ready(rows);
        var board = game.Board;
        var hand = board.hand!;
        // Starts the wait from this moment, whatever time building the board took.
        board.handTime = 0f;
        game.RunUntil(() => board.isShowingHand, 700);
        double shown = game.Time;
        float z = hand.RestPosition.Z;
        Assert.Equal(new Vector3(x, y, z), hand.Transform.Position);

        game.RunTo(shown + 0.4);
        // One sway goes a whole cell out in 0.8 s and back in another 0.8 s. From x = 2 with
        // direction -1 the hand is at 1.5, then 1, then 2 again, compared to one decimal.
        Assert.Equal(x + 0.5f * direction, hand.Transform.Position.X, 1);
        game.RunTo(shown + 0.8);
        Assert.Equal(x + direction, hand.Transform.Position.X, 1);
        game.RunTo(shown + 1.6);
        Assert.Equal(x, hand.Transform.Position.X, 1);
        Assert.Equal(new Vector2(y, z), new Vector2(hand.Transform.Position.Y, hand.Transform.Position.Z));
    }

    [Fact]
    public void HandSwaysOnWhileTheBoardMovesAndGoesHomeOnThePress()
    {
        using var game = GameHarness.Ready(". . 8 . . .");
        var board = game.Board;
        var hand = board.hand!;
        board.handTime = 0f;
        Assert.True(game.RunUntil(() => board.isShowingHand, 700));
        var at = hand.Transform.Position;

        // The new row lifts the 8 from (2, 0) to (2, 1), which is where it is grabbed below, but
        // the hand keeps the height it had.
        board.RaiseRow(false);
        game.Seconds(0.8);
        Assert.Equal(at.Y, hand.Transform.Position.Y);
        // Exactly one tween means that the first sway is still running and no second one was laid
        // over it.
        Assert.Equal(1, game.Scene.tweens.CountFor(hand.Transform));

        BoardFixture.Grab(game, board.BlockAt(2, 1)!);
        Assert.True(Resting(hand));
        Assert.False(board.isShowingHand);
        Assert.True(board.handTime < 0.05f);
        game.host.Release();
        game.Frames(1);
    }
}
