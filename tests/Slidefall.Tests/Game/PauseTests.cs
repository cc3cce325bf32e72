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
        Assert.Equal("Paused", OverlayText(game));

        game.Scene.pause.Resume(reason);
        game.Frames(1);
        Assert.False(Overlay(game).ActiveSelf);
    }

    [Theory]
    [InlineData("P", "P", false)]
    [InlineData("Pause", "Pause", false)]
    [InlineData("P", "Escape", false)]
    // With the developer's keys P is the screenshot: Pause alone pauses.
    [InlineData("Pause", "P", true)]
    public void PAndPausePauseTheGameAndGoOn(string pause, string goOn, bool devTools)
    {
        using var game = GameHarness.Ready(new GameHarness(1, devTools: devTools), ". . 8 . . .");
        if (devTools) game.Scene.platform.captureHandler = _ => true;
        double t0 = game.Time;
        game.Keys(pause);
        game.Frames(2);
        Assert.True(game.Scene.pause.Has(PauseReason.Player));
        Assert.True(Overlay(game).ActiveInHierarchy);
        double stood = game.Time;
        game.Frames(30);
        Assert.Equal(stood, game.Time);
        // Keys go to nobody else meanwhile: no menu, no bar chosen.
        game.Keys("Down");
        Assert.Equal(0, game.Scene.panels.OpenCount);

        game.Keys(goOn);
        game.Frames(2);
        Assert.Equal(!devTools || goOn != "P", !game.Scene.pause.Has(PauseReason.Player));
        if (devTools) return;
        Assert.False(Overlay(game).ActiveSelf);
        Assert.Equal(0, game.Scene.panels.OpenCount);
        Assert.True(game.Time > stood && stood > t0);
    }

    [Fact]
    public void NoPauseKeyPausesOverAPanelOrAGameThatIsOver()
    {
        using var game = GameHarness.Ready(". . 8 . . .");
        game.Keys("Escape");
        game.Keys("P");
        Assert.False(game.Scene.pause.Has(PauseReason.Player));
        game.Keys("Escape");
        game.UI.ShowFailedUi(0);
        game.Game.gameProcess = GameProcess.Failed;
        game.Keys("P");
        Assert.False(game.Scene.pause.Has(PauseReason.Player));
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
        game.Seconds(Timings.IdleHint - idle - 0.2);
        Assert.False(board.isShowingHand);
        Assert.True(game.RunUntil(() => board.isShowingHand, 60));
    }

    [Fact]
    public void ACascadePausedHalfWayEndsExactlyAsOneThatWasNeverPaused()
    {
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

        using var paused = GameHarness.Ready(7, null, rows);
        BoardFixture.Move(paused, 4, 0, -2f);
        paused.Frames(40);
        var midway = BoardFixture.Describe(paused.Board);
        var positions = BarPositions(paused);
        paused.Scene.pause.Pause(PauseReason.FocusLost);
        paused.Frames(900);
        Assert.Equal(GameProcess.Animation, paused.Game.gameProcess);
        Assert.Equal(midway, BoardFixture.Describe(paused.Board));
        Assert.Equal(positions, BarPositions(paused));

        paused.Scene.pause.Resume(PauseReason.FocusLost);
        Assert.True(paused.Settle());
        Assert.Equal(settled, BoardFixture.Describe(paused.Board));
        Assert.Equal(score, paused.Levels.Score);
        Assert.Equal(time, paused.Time, 9);
    }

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
        game.host.Press(at);
        game.Frames(1);

        Assert.Null(game.Scene.input.PressedCollider);
        Assert.False(bar.JustMoved);
        game.host.Release(at);
        game.Frames(1);
        Assert.Equal(GameProcess.Gaming, game.Game.gameProcess);

        game.host.Press(at);
        game.Frames(1);
        Assert.Same(bar.GameObject.GetComponent<BoxCollider>(), game.Scene.input.PressedCollider);
    }
}
