using System.Numerics;
using Slidefall.Game.Board;
using Slidefall.Game.Core;
using Slidefall.Game.Presentation;

namespace Slidefall.Tests.Game;

/// <summary>
/// The pointer reaches the bars through the camera: whatever the screen's size and aspect, however far the
/// board has grown, and after the window is resized, the point of a bar the player took stays under the
/// pointer, and the release lands in the column the pointer shows.
/// </summary>
public class DragMappingTests
{
    static readonly int[] _targets = { 64, 128, 256 };

    /// <summary>A settled game on a screen of this size, its board grown <paramref name="growth"/> times, then laid out.</summary>
    static GameHarness Grown(int width, int height, int growth, params string[] rows)
    {
        var game = new GameHarness(1, null, width, height);
        Assert.True(game.Settle());
        if (growth > 0)
        {
            game.Game.state.firstGame = false;
            game.RunTo(LevelUpTests.LevelUpPass(game, _targets[..growth]) + 0.6);
            Assert.Equal(growth, game.Board.GrownBy);
        }
        return GameHarness.Ready(game, rows);
    }

    // Presses the middle of the bar's front face, where the pointer shows it.
    static Vector2 Take(GameHarness game, BlockController bar)
    {
        var at = game.ScreenOf(bar.FrontFaceCentre);
        game.host.Press(at);
        game.Frames(1);
        Assert.True(bar.IsDragging);
        return at;
    }

    // Where the point taken at the press shows now: the face centre moved with the bar.
    static Vector2 TakenPointOnScreen(GameHarness game, BlockController bar, Vector3 taken, float barXAtPress) =>
        game.ScreenOf(taken + new Vector3(bar.Transform.Position.X - barXAtPress, 0f, 0f));

    [Theory]
    // The default reference screen, and the windows players open: 540×960, 720×1280, 450×1000 (9:20),
    // 750×1000 and a maximised 3:4 viewport, and a 9:16 window shrunk to 540×743 on a short monitor.
    [InlineData(1080, 1920, 0)]
    [InlineData(1080, 1920, 3)]
    [InlineData(540, 960, 0)]
    [InlineData(720, 1280, 2)]
    [InlineData(450, 1000, 0)]
    [InlineData(450, 1000, 3)]
    [InlineData(750, 1000, 0)]
    [InlineData(750, 1000, 3)]
    [InlineData(768, 1024, 1)]
    [InlineData(540, 743, 0)]
    [InlineData(540, 743, 3)]
    public void TheBarStaysUnderThePointerAndLandsInTheColumnItShows(int width, int height, int growth)
    {
        using var game = Grown(width, height, growth, "8 . . . . .");
        var bar = game.Board.BlockAt(0, 0)!;
        var taken = bar.FrontFaceCentre;
        float x0 = bar.Transform.Position.X;
        var start = Take(game, bar);
        float columns = 0f;
        foreach (float cells in new[] { 0.7f, 2.3f, 4.6f })
        {
            columns = cells;
            var pointer = start + new Vector2(BoardFixture.PixelsFor(game, cells), 0f);
            game.host.Drag(pointer);
            game.Frames(1);
            Assert.Equal(cells, bar.Transform.Position.X - x0, 3);
            Assert.Equal(pointer.X, TakenPointOnScreen(game, bar, taken, x0).X, 0.5f);
        }
        game.host.Release();
        game.Frames(1);
        Assert.Equal((int)(columns + 0.5f), bar.X);
        Assert.Equal(GameProcess.Animation, game.Game.Process);
    }

    [Theory]
    [InlineData(540, 960, 450, 1000)]
    [InlineData(450, 1000, 540, 960)]
    [InlineData(540, 960, 750, 1000)]
    [InlineData(1080, 2400, 1080, 1920)]
    [InlineData(750, 1000, 450, 1000)]
    public void AResizedWindowIsFramedAsOneOpenedAtThatSize(int fromWidth, int fromHeight, int toWidth, int toHeight)
    {
        using var opened = new GameHarness(1, null, toWidth, toHeight);
        using var resized = new GameHarness(1, null, fromWidth, fromHeight);
        resized.Frames(5);
        resized.Scene.platform.screenWidth = toWidth;
        resized.Scene.platform.screenHeight = toHeight;
        resized.Frames(1);
        Assert.Equal(CameraManager.AspectClass(toWidth, toHeight), CameraManager.Instance.screenClass);

        opened.Frames(6);
        var camera = resized.Scene.MainCamera!;
        var expected = opened.Scene.MainCamera!;
        Assert.Equal(expected.Transform.Position, camera.Transform.Position);
        Assert.Equal(expected.fieldOfView, camera.fieldOfView);
    }

    [Fact]
    public void AResizeKeepsTheGrowthsMovesAndAResetFramesTheNewScreen()
    {
        using var game = Grown(540, 960, 2);
        var camera = game.Scene.MainCamera!;
        var grown = camera.Transform.LocalPosition;
        Assert.Equal(74f, camera.fieldOfView, 3);

        // 9:20: a tall screen framed again; the growth's half cells right and up stay.
        var framedBefore = CameraManager.Instance.FramedPosition;
        game.Scene.platform.screenWidth = 450;
        game.Scene.platform.screenHeight = 1000;
        game.Frames(1);
        Assert.Equal(1, CameraManager.Instance.screenClass);
        var framed = CameraManager.Instance.FramedPosition;
        Assert.NotEqual(framedBefore, framed);
        Near.Equal(grown - framedBefore, camera.Transform.LocalPosition - framed);
        Assert.Equal(74f, camera.fieldOfView, 3);

        // A new level starts from the framing of the screen it is on.
        game.Levels.ShowCurrentLevel();
        Assert.Equal(CameraManager.Instance.FramedPosition, camera.Transform.LocalPosition);
        Assert.Equal(60f, camera.fieldOfView);
    }

    [Theory]
    [InlineData(540, 960, 450, 1000, 0)]
    [InlineData(450, 1000, 750, 1000, 3)]
    public void TheBarStaysUnderThePointerWhenTheWindowIsResizedMidDrag(int fromWidth, int fromHeight, int toWidth, int toHeight, int growth)
    {
        using var game = Grown(fromWidth, fromHeight, growth, ". 8 . . . .");
        var bar = game.Board.BlockAt(1, 0)!;
        var taken = bar.FrontFaceCentre;
        float x0 = bar.Transform.Position.X;
        var start = Take(game, bar);
        game.host.Drag(start + new Vector2(BoardFixture.PixelsFor(game, 0.8f), 0f));
        game.Frames(1);

        game.Scene.platform.screenWidth = toWidth;
        game.Scene.platform.screenHeight = toHeight;
        game.Frames(1);
        // The same world point is somewhere else on the new screen: the pointer picks the bar up from there.
        var pointer = game.ScreenOf(taken + new Vector3(2.2f, 0f, 0f));
        game.host.Drag(pointer);
        game.Frames(1);
        Assert.Equal(x0 + 2.2f, bar.Transform.Position.X, 3);
        Assert.Equal(pointer.X, TakenPointOnScreen(game, bar, taken, x0).X, 0.5f);

        game.host.Release();
        game.Frames(1);
        Assert.Equal(3, bar.X);
    }

    [Fact]
    public void APressWithNoPlaneToReachTakesNoHoldAndTheReleaseLeavesTheBarInPlace()
    {
        using var game = GameHarness.Ready("8 . . . . .");
        var bar = game.Board.BlockAt(0, 0)!;
        // A camera turned away from the board: no pointer ray meets the bars' plane.
        game.Scene.MainCamera!.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        game.host.Press(bar.GameObject.GetComponent<Slidefall.Engine.BoxCollider>()!, new Vector2(540f, 900f));
        game.Frames(1);
        Assert.False(bar.IsDragging);
        game.host.Drag(new Vector2(900f, 900f));
        game.Frames(1);
        Assert.Equal(0f, bar.Transform.Position.X);
        game.host.Release();
        game.Frames(1);
        Assert.Equal(0, bar.X);
    }
}
