/*
 * Checks that a pause holds the game's clock, board and input exactly where they were, and that
 * play goes on from there. Pauses are held by reason: a test sets one through the scene's pause
 * object or a key press, runs frames, and reads the overlay, the time and the bars. The game
 * counts as paused while a reason is held, so several tests ask for one reason by name. Key and
 * pointer input is queued first and then needs a frame to show its effect, which is why a call to
 * Frames follows it.
 */
using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Core;
using Slidefall.Game.Presentation;

namespace Slidefall.Tests.Game;

/// <summary>The game paused as the window host pauses it: focus lost or minimised, then back.</summary>
public class PauseTests
{
    static GameObject Overlay(GameHarness game) => game.Scene.FindFirstObjectOfType<PauseOverlay>()!.panel!;

    static string OverlayText(GameHarness game) => Overlay(game).GetComponentInChildren<UIText>()!.text;

    [Theory]
    [InlineData(PauseReason.FocusLost, true)]
    [InlineData(PauseReason.Minimized, true)]
    [InlineData(PauseReason.Menu, false)] // a menu draws itself
    public void ThePausedPanelShowsInTheFirstPausedFrameAndGoesWithTheFirstFrameBack(PauseReason reason, bool shown)
    {
        using var game = GameHarness.Ready(". . 8 . . .");
        Assert.False(Overlay(game).ActiveSelf);

        game.Scene.pause.Pause(reason);
        game.Frames(1);
        Assert.Equal(shown, Overlay(game).ActiveInHierarchy);
        // Read for the Menu row too, where the panel is not showing: the text does not depend on
        // the panel being active.
        Assert.Equal("Paused", OverlayText(game));

        game.Scene.pause.Resume(reason);
        game.Frames(1);
        Assert.False(Overlay(game).ActiveSelf);
    }

    [Theory]
    [InlineData("P")]
    [InlineData("Pause")]
    public void APauseKeyHoldsTheGameUnderThePausedPanelAndTheSameKeyLetsItGoOn(string key)
    {
        using var game = GameHarness.Ready(". . 8 . . .", "4 4 . . . 2");
        game.Keys(key);
        game.Frames(1);
        Assert.True(game.Scene.pause.Has(PauseReason.Player));
        Assert.True(Overlay(game).ActiveInHierarchy);
        // Taken after the frame that began the pause, so the 120 frames below must add nothing at
        // all to it.
        double time = game.Time;
        // The keys that play do nothing while it waits.
        game.Keys("Down");
        game.Keys("Right");
        game.Frames(120);
        Assert.Equal(time, game.Time);
        Assert.Null(game.Keyboard.Chosen);

        game.Keys(key);
        game.Frames(1);
        Assert.False(game.Scene.pause.IsPaused);
        Assert.False(Overlay(game).ActiveSelf);
        game.Frames(10);
        Assert.True(game.Time > time);
    }

    [Fact]
    public void APauseKeyDoesNothingUnderAPanelOrWithAModifierAndTheMenuTakesThePauseOver()
    {
        using var game = GameHarness.Ready(". . 8 . . .", "4 4 . . . 2");
        game.Keys("Ctrl+P");
        game.Frames(1);
        Assert.False(game.Scene.pause.IsPaused);

        game.Keys("Escape");
        game.Frames(1);
        game.Keys("P");
        game.Frames(1);
        // Asks for the player's reason alone, as the open menu may be holding the game paused
        // itself.
        Assert.False(game.Scene.pause.Has(PauseReason.Player));
        game.Keys("Escape");
        game.Frames(2);
        Assert.False(game.Scene.pause.IsPaused);

        // Paused by the player, then the menu: closing the menu lets the game go on.
        game.Keys("P");
        game.Frames(1);
        game.Keys("Escape");
        game.Frames(2);
        // The menu has to drop the player's reason as it opens; if that stayed held, closing the
        // menu would leave the game paused.
        Assert.False(game.Scene.pause.Has(PauseReason.Player));
        game.Keys("Escape");
        game.Frames(2);
        Assert.False(game.Scene.pause.IsPaused);
        Assert.False(Overlay(game).ActiveSelf);
    }

    [Fact]
    public void TheHintTimerStandsStillWhileTheWindowIsAway()
    {
        using var game = GameHarness.Ready(". . 8 . . .");
        var board = game.Board;
        game.Seconds(6);
        float idle = board.handTime;

        game.Scene.pause.Pause(PauseReason.FocusLost);
        game.Seconds(30);
        Assert.Equal(idle, board.handTime);
        Assert.False(board.isShowingHand);

        game.Scene.pause.Resume(PauseReason.FocusLost);
        // Stops 0.2 s short of the hint, counting on from the idle time before the pause. Had any
        // real part of the 30 s away been counted, the hand would already be showing here.
        game.Seconds(Timings.IdleHint - idle - 0.2);
        Assert.False(board.isShowingHand);
        Assert.True(game.RunUntil(() => board.isShowingHand, 60));
    }

    [Fact]
    public void ACascadePausedHalfWayEndsExactlyAsOneThatWasNeverPaused()
    {
        // The cascade takes more than one pass: the two 4s in column 1 make 8, the 8 above falls
        // onto it, and with the 8 in the corner these three make 32.
        string[] rows = { ". 8 . . . .", ". 4 . . . .", "8 4 . . 2 2" };
        string[] settled;
        int score;
        double time;
        // One game at a time: the managers are the scene's singletons.
        using (var straight = GameHarness.Ready(7, null, rows))
        {
            BoardFixture.Move(straight, 4, 0, -2f);
            Assert.True(straight.Settle());
            (settled, score, time) = (BoardFixture.Describe(straight.Board), straight.Levels.Score, straight.Time);
        }
        Assert.True(score > 0, "the move merged nothing; the case shows nothing");

        // Set up with the same arguments as the first run, so the pause is the only difference
        // between the two.
        using var paused = GameHarness.Ready(7, null, rows);
        BoardFixture.Move(paused, 4, 0, -2f);
        paused.Frames(40);
        var midway = BoardFixture.Describe(paused.Board);
        // Rows of cells cannot show a bar part way between two cells; exact positions can.
        var positions = BarPositions(paused);
        paused.Scene.pause.Pause(PauseReason.FocusLost);
        paused.Frames(900);
        // Still in Animation, which proves that the 40 frames stopped inside the cascade and not
        // after it.
        Assert.Equal(GameProcess.Animation, paused.Game.Process);
        Assert.Equal(midway, BoardFixture.Describe(paused.Board));
        Assert.Equal(positions, BarPositions(paused));

        paused.Scene.pause.Resume(PauseReason.FocusLost);
        Assert.True(paused.Settle());
        Assert.Equal(settled, BoardFixture.Describe(paused.Board));
        Assert.Equal(score, paused.Levels.Score);
        // The clock must match as well, so the 900 paused frames leave no trace in it.
        Assert.Equal(time, paused.Time, 9);
    }

    /// <summary>
    /// Takes in every bar the scene search finds, the moving cell copies of a merge included, not
    /// just those registered on the board.
    /// </summary>
    static List<Vector3> BarPositions(GameHarness game)
    {
        var bars = new List<Slidefall.Game.Board.BlockController>();
        game.Scene.FindAll(bars);
        var positions = new List<Vector3>();
        foreach (var bar in bars) positions.Add(bar.Transform.Position);
        return positions;
    }

    [Fact]
    public void APressWhilePausedMovesNoBarAndNeitherDoesTheClickThatBringsTheWindowBack()
    {
        using var game = GameHarness.Ready(". . 8 . . .");
        var bar = game.Board.BlockAt(2, 0)!;
        var at = game.ScreenOf(bar.Transform.Position + new Vector3(0f, 0f, -0.5f));
        game.Scene.pause.Pause(PauseReason.FocusLost);
        game.Frames(1);

        game.host.Press(at);
        game.Frames(1);
        game.host.Release(at);
        game.Frames(1);
        // The window gets its focus back with a click on it: that click lands on the panel still shown.
        game.Scene.pause.Resume(PauseReason.FocusLost);
        // Pressed before any frame has run since the resume, because the first frame back takes
        // the panel away.
        game.host.Press(at);
        game.Frames(1);

        Assert.Null(game.Scene.input.PressedCollider);
        Assert.False(bar.JustMoved);
        game.host.Release(at);
        game.Frames(1);
        // A release that landed a bar would have closed input and set Animation.
        Assert.Equal(GameProcess.Gaming, game.Game.Process);

        // The same point now reaches the bar, so the earlier press failed because of the panel and
        // not because it missed.
        game.host.Press(at);
        game.Frames(1);
        Assert.Same(bar.GameObject.GetComponent<BoxCollider>(), game.Scene.input.PressedCollider);
    }
}
