using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Core;

namespace Slidefall.Tests.Game;

/// <summary>
/// What the pointer shows over the board: a bar that can slide lights up under it with a hand, a held bar
/// shows it is held with a closed hand, a bar that cannot go where it is pulled nudges; none of it moves
/// a bar off the place the board gave it, and none of it waits on anything.
/// </summary>
public class PointerFeedbackTests
{
    static Vector2 Over(GameHarness game, BlockController bar, float cell = 0f) =>
        game.ScreenOf(bar.Transform.Position + new Vector3(cell, 0.2f, -0.45f));

    static void Point(GameHarness game, Vector2 at)
    {
        game.host.Drag(at);
        game.Frames(1);
    }

    static float Highlight(BlockController bar) => bar.CubeRenderer.highlight;

    // Points at the bar and presses it; the point pressed.
    static Vector2 Hold(GameHarness game, BlockController bar)
    {
        var start = Over(game, bar);
        Point(game, start);
        game.host.Press(start);
        game.Frames(1);
        return start;
    }

    [Fact]
    public void ABarThatCanSlideLightsUpUnderThePointerWithAHandAndGoesBackWhenItLeaves()
    {
        using var game = GameHarness.Ready(". [8 4] . .");
        var bar = game.Board.BlockAt(1, 0)!;
        Point(game, Over(game, bar, 1f));
        Assert.Equal(BarLook.Hovered, bar.Look);
        Assert.True(Highlight(bar) > 0f);
        Assert.Equal(CursorShape.Hand, game.Scene.input.Cursor);

        // The hand is asked for every frame the pointer stays.
        game.Frames(3);
        Assert.Equal(CursorShape.Hand, game.Scene.input.Cursor);

        Point(game, game.ScreenOf(new Vector3(4f, 0f, -0.45f)));
        Assert.Equal(BarLook.Rest, bar.Look);
        Assert.Equal(0f, Highlight(bar));
        Assert.Equal(CursorShape.Default, game.Scene.input.Cursor);
    }

    [Fact]
    public void APointerThatLeavesTheWindowLeavesNothingLitAndComingBackLightsTheBarUnderIt()
    {
        using var game = GameHarness.Ready(". [8 4] . .");
        var bar = game.Board.BlockAt(1, 0)!;
        var over = Over(game, bar, 1f);
        Point(game, over);
        Assert.Equal(BarLook.Hovered, bar.Look);

        game.Scene.input.Leave();
        game.Frames(2);
        Assert.True(game.Scene.input.IsOutside);
        Assert.Equal(BarLook.Rest, bar.Look);
        Assert.Equal(CursorShape.Default, game.Scene.input.Cursor);

        // Back in at the very point it left from.
        Point(game, over);
        Assert.False(game.Scene.input.IsOutside);
        Assert.Equal(BarLook.Hovered, bar.Look);
        Assert.Equal(CursorShape.Hand, game.Scene.input.Cursor);
    }

    [Fact]
    public void ABarHeldWhenThePointerLeavesIsStillHeldAndItsReleaseLandsIt()
    {
        using var game = GameHarness.Ready(". [8 4] . .");
        var bar = game.Board.BlockAt(1, 0)!;
        var start = Hold(game, bar);
        Point(game, start + new Vector2(BoardFixture.PixelsFor(game, 1f), 0f));
        game.Scene.input.Leave();
        game.Frames(2);
        Assert.Equal(BarLook.Held, bar.Look);
        Assert.Equal(CursorShape.Grabbing, game.Scene.input.Cursor);
        game.host.Release();
        game.Frames(1);
        Assert.Equal(2, bar.X);
        Assert.Equal(BarLook.Rest, bar.Look);
    }

    [Theory]
    // Flush between neighbours, or across the whole row: nowhere to go, so no invitation to try.
    [InlineData(new[] { "4 [8 2] 16 . ." }, 1)]
    [InlineData(new[] { "[2 4 8] [16 32 2]" }, 0)]
    public void ABarThatCannotSlideDoesNotLightUp(string[] rows, int x)
    {
        using var game = GameHarness.Ready(rows);
        var bar = game.Board.BlockAt(x, 0)!;
        Point(game, Over(game, bar));
        Assert.Equal(BarLook.Rest, bar.Look);
        Assert.Equal(CursorShape.Default, game.Scene.input.Cursor);
    }

    [Fact]
    public void NothingLightsUpWhileInputIsClosed() =>
        NothingLightsUpUntilOpenAgain(game => game.Game.Process = GameProcess.Animation, game => game.Game.Process = GameProcess.Gaming);

    [Fact]
    public void NothingLightsUpUnderTheSettingsPanel() =>
        NothingLightsUpUntilOpenAgain(game => game.UI.ShowSettingUi(), game => game.UI.HideSettingUi());

    [Fact]
    public void NothingLightsUpWhileTheGameIsPaused() =>
        NothingLightsUpUntilOpenAgain(game => game.Scene.pause.Set(PauseReason.FocusLost, true), game => game.Scene.pause.Set(PauseReason.FocusLost, false));

    static void NothingLightsUpUntilOpenAgain(Action<GameHarness> close, Action<GameHarness> open)
    {
        using var game = GameHarness.Ready(". 8 . . . .");
        var bar = game.Board.BlockAt(1, 0)!;
        close(game);
        game.Frames(1);
        Point(game, Over(game, bar));
        Assert.Equal(BarLook.Rest, bar.Look);
        Assert.Equal(CursorShape.Default, game.Scene.input.Cursor);

        // Open again, the bar under the still pointer lights up without the pointer moving.
        open(game);
        game.Frames(2);
        Assert.Equal(BarLook.Hovered, bar.Look);
        Assert.Equal(CursorShape.Hand, game.Scene.input.Cursor);
    }

    [Fact]
    public void AHeldBarShowsItIsHeldWithAClosedHandUntilItIsLetGo()
    {
        using var game = GameHarness.Ready(". [8 4] . .");
        var bar = game.Board.BlockAt(1, 0)!;
        var start = Hold(game, bar);
        Assert.Equal(BarLook.Held, bar.Look);
        Assert.True(Highlight(bar) > BlockController.HOVER_HIGHLIGHT);
        var made = new Vector3(bar.length - 0.08f, 0.92f, 0.9f);
        Near.Equal(made * BlockController.heldScale, bar.cube!.Transform.LocalScale, 4);
        Assert.Equal(CursorShape.Grabbing, game.Scene.input.Cursor);

        // Held wherever the pointer goes, even off the bar and off the board.
        foreach (var at in new[] { start + new Vector2(BoardFixture.PixelsFor(game, 1.2f), 0f), new Vector2(40f, 1800f) })
        {
            Point(game, at);
            Assert.Equal(BarLook.Held, bar.Look);
            Assert.Equal(CursorShape.Grabbing, game.Scene.input.Cursor);
        }
        game.host.Release();
        game.Frames(1);
        Assert.Equal(BarLook.Rest, bar.Look);
        Near.Equal(made, bar.cube.Transform.LocalScale, 4);
        Assert.Equal(0f, Highlight(bar));
        Assert.Equal(CursorShape.Default, game.Scene.input.Cursor);
        // The board never waited on the look: the release closed input and snapped the bar at once.
        Assert.Equal(GameProcess.Animation, game.Game.Process);
        Assert.Equal(bar.X * 1f, bar.Transform.Position.X);
    }

    // How far the body is off its rest; the numbers go with it.
    static float LookOffset(BlockController bar)
    {
        float off = bar.cube!.Transform.LocalPosition.X - (bar.length - 1) * 0.5f;
        for (int i = 0; i < bar.length; i++) Assert.Equal(off, bar.cellLabels[i].Transform.LocalPosition.X - i, 4);
        return off;
    }

    // The look's offset at the first frame that shows the nudge.
    static float FirstSwing(GameHarness game, BlockController bar)
    {
        for (int i = 0; i < 5; i++)
        {
            if (LookOffset(bar) != 0f) return LookOffset(bar);
            game.Frames(1);
        }
        return 0f;
    }

    [Fact]
    public void ANudgeShowsByAFewPixelsInASmallWindow()
    {
        using var game = GameHarness.Ready(new GameHarness(1, null, 367, 653), "4 [8 2] 16 . .");
        var bar = game.Board.BlockAt(1, 0)!;
        float perUnit = bar.WindowPixelsPerUnit();
        // A cell of some 45 pixels: a share of it alone would be 3.
        Assert.True(BlockController.NUDGE_CELLS * perUnit < BlockController.NUDGE_MIN_PIXELS);
        game.host.Press(Over(game, bar));
        float widest = 0f;
        for (int i = 0; i < 10; i++)
        {
            game.Frames(1);
            widest = MathF.Max(widest, MathF.Abs(LookOffset(bar)));
        }
        Assert.True(widest * perUnit > BlockController.NUDGE_CELLS * perUnit + 0.3f, $"the nudge reached {widest * perUnit:0.0} px");
        Assert.True(widest * perUnit <= BlockController.NUDGE_MIN_PIXELS + 0.01f);
    }

    [Fact]
    public void ABarHeldFastOnBothSidesNudgesWhenPressedAndStaysOnItsColumn()
    {
        using var game = GameHarness.Ready("4 [8 2] 16 . .");
        var bar = game.Board.BlockAt(1, 0)!;
        game.host.Press(Over(game, bar));
        float widest = 0f;
        for (int i = 0; i < 10; i++)
        {
            game.Frames(1);
            widest = MathF.Max(widest, MathF.Abs(LookOffset(bar)));
            // The bar itself never leaves its column; only its body and numbers move.
            Assert.Equal(1f, bar.Transform.Position.X);
        }
        Assert.InRange(widest, 0.02f, BlockController.NUDGE_CELLS + 1e-4f);
        game.Seconds(BlockController.NUDGE_SECONDS);
        Assert.Equal(0f, LookOffset(bar));
        game.host.Release();
        game.Frames(1);
        Assert.Equal(1, bar.X);
    }

    [Fact]
    public void PullingABarAgainstItsNeighbourNudgesOnceAPullAndTheReleaseLandsFlush()
    {
        using var game = GameHarness.Ready("4 . 8 . . 2");
        var bar = game.Board.BlockAt(2, 0)!;
        var start = Over(game, bar);
        game.host.Press(start);
        game.Frames(1);
        Assert.Equal(0f, LookOffset(bar));

        // Short of the bound, and flush with it: no nudge.
        Point(game, start - new Vector2(BoardFixture.PixelsFor(game, 1.1f), 0f));
        game.Frames(3);
        Assert.Equal(0f, LookOffset(bar));

        // Pulled well past the 4: one nudge, first towards it, and no other for the same pull.
        Point(game, start - new Vector2(BoardFixture.PixelsFor(game, 1.6f), 0f));
        Assert.True(FirstSwing(game, bar) < 0f);
        game.Seconds(BlockController.NUDGE_SECONDS);
        Assert.Equal(0f, LookOffset(bar));
        Point(game, start - new Vector2(BoardFixture.PixelsFor(game, 2.5f), 0f));
        game.Frames(3);
        Assert.Equal(0f, LookOffset(bar));
        Assert.Equal(1f, bar.Transform.Position.X, 4);

        // Let off and pulled again: another.
        Point(game, start);
        Point(game, start - new Vector2(BoardFixture.PixelsFor(game, 1.6f), 0f));
        Assert.True(FirstSwing(game, bar) < 0f);

        game.host.Release();
        game.Frames(1);
        Assert.Equal(1, bar.X);
    }
}
