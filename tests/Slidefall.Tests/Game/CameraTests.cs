/*
 * Checks how the camera frames the board: the class picked from the screen's shape, the move on a
 * level-up, and whether what is drawn lands where it should on screen. Each check builds a
 * GameHarness for a screen size, which runs the game's time forward, and then reads the camera or
 * projects world points with ScreenOf. CameraManager is reached through its static Instance, so a
 * harness has to exist before it is used.
 */
using System.Numerics;
using Slidefall.Game.Presentation;

namespace Slidefall.Tests.Game;

public class CameraTests
{
    /// <summary>
    /// The class goes by width over height. From 0.5 to 0.6, both included, it is 0; the narrower
    /// screens here, such as 1080 by 2340 at 0.46, give 1, and the wider ones, from 0.625, give 2.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0)] // 9:16
    [InlineData(1080, 2160, 0)] // 9:18, exactly 0.5
    [InlineData(600, 1000, 0)] // exactly 0.6
    [InlineData(1080, 2340, 1)] // 9:19.5
    [InlineData(1080, 2400, 1)] // 9:20
    [InlineData(1536, 2048, 2)] // 3:4
    [InlineData(1200, 1920, 2)] // 10:16
    [InlineData(1920, 1080, 2)] // landscape
    public void ScreenAspectPicksTheClassAndTheCameraStartsFramed(int width, int height, int expected)
    {
        using var game = new GameHarness(1, null, width, height);
        Assert.Equal(expected, CameraManager.Instance.screenClass);
        var camera = game.Scene.MainCamera!;
        Assert.True(camera.Transform.Position.Z < 0f);
        Assert.Equal(CameraManager.Instance.FramedPosition, camera.Transform.LocalPosition);
        Assert.Equal(60f, camera.fieldOfView);
    }

    [Fact]
    public void LevelUpMoveIsHalfACellAndSevenDegreesPerStepAndAResetUndoesIt()
    {
        using var game = new GameHarness(1, null, 1080, 2400);
        var camera = game.Scene.MainCamera!;
        var framed = camera.Transform.LocalPosition;
        Assert.Equal(CameraManager.Instance.FramedPosition, framed);
        // Both checkpoints are reckoned from this moment, taken just before the move starts.
        double t0 = game.Time;
        CameraManager.Instance.LevelUpCameraMove(2);
        // After one of the two steps the camera is half a cell up and to the right and the view is
        // 60 + 7 = 67 degrees. After both it is a whole cell and 74.
        game.RunTo(t0 + Timings.GrowthPerColumn);
        Near.Equal(framed + new Vector3(0.5f, 0.5f, 0f), camera.Transform.LocalPosition);
        Assert.Equal(67f, camera.fieldOfView, 3);
        game.RunTo(t0 + 2 * Timings.GrowthPerColumn);
        Near.Equal(framed + new Vector3(1f, 1f, 0f), camera.Transform.LocalPosition);
        Assert.Equal(74f, camera.fieldOfView, 3);
        // One more step's time passes to show that the move has ended and does not run on past 74
        // degrees.
        game.Seconds(Timings.GrowthPerColumn);
        Assert.Equal(74f, camera.fieldOfView, 3);

        // A world reload puts the camera back, pulled back as it was framed.
        game.Levels.ShowCurrentLevel();
        Assert.Equal(framed, camera.Transform.LocalPosition);
        Assert.Equal(60f, camera.fieldOfView);
    }

    [Fact]
    public void WorldReloadDuringALevelUpMoveStillStartsTheLevelAtTheFraming()
    {
        using var game = new GameHarness();
        var camera = game.Scene.MainCamera!;
        var framed = camera.Transform.LocalPosition;
        CameraManager.Instance.LevelUpCameraMove(3);
        game.Seconds(Timings.GrowthPerColumn);
        game.Levels.ShowCurrentLevel();
        // The reload comes after one of three steps. Waiting three more gives the two that were
        // left time to run, so a move that had not been stopped would show up here.
        game.Seconds(3 * Timings.GrowthPerColumn);
        Assert.Equal(framed, camera.Transform.LocalPosition);
        Assert.Equal(60f, camera.fieldOfView);
    }

    [Fact]
    public void DraggedBarStaysUnderTheCursorOnANineBySixteenScreenAtLevelOne()
    {
        using var game = GameHarness.Ready("8 . . . . .");
        var bar = game.Board.BlockAt(0, 0)!;
        // The front face is measured because it is what the player holds. In perspective, a point
        // at another depth would cover a different number of pixels for the same move.
        float before = game.ScreenOf(bar.FrontFaceCentre).X;
        var start = BoardFixture.Grab(game, bar);
        foreach (float dx in new[] { 120f, 333f, 517f })
        {
            // Each position is reckoned from the grab point and not from the last one, so an error
            // in following the cursor cannot hide in the steps between.
            game.host.Drag(start + new Vector2(dx, 0f));
            game.Frames(1);
            // The face the player holds moves with the cursor, pixel for pixel.
            Assert.Equal(dx, game.ScreenOf(bar.FrontFaceCentre).X - before, 1);
        }
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2160)]
    [InlineData(1080, 2340)]
    [InlineData(1080, 2400)]
    [InlineData(1536, 2048)]
    [InlineData(1200, 1920)]
    public void BoardWallsAndTargetFitBelowTheScorePanelAtEverySize(int width, int height)
    {
        using var game = new GameHarness(1, null, width, height);
        Assert.True(game.Settle());
        // The framing is checked on the starting board and again after three columns of growth,
        // because the camera has to pull back far enough for the larger board.
        AssertFramed(game);
        game.Game.state.firstGame = false;
        game.RunTo(LevelUpTests.LevelUpPass(game, 64, 128, 256) + 3 * Timings.GrowthPerColumn);
        Assert.Equal(3, game.Board.GrownBy);
        AssertFramed(game);
    }

    static void AssertFramed(GameHarness game)
    {
        var board = game.Board;
        var screen = game.Scene.platform.ReferenceSize;
        var panel = game.UI.pointUi!.GetComponent<Slidefall.Engine.UIImage>()!.ComputeRect(screen);
        // Wall positions are centres, so half the thickness reaches the outer face. The depth is
        // negative, on the side where the camera stands, and nearer points spread further from the
        // middle of the view.
        float half = Slidefall.Game.Content.GameContent.WALL_THICKNESS * 0.5f, front = -0.45f;
        var target = board.targetBlock!.Transform;
        float targetHalf = 0.66f * target.LocalScale.X / 1.15f;
        // Two opposite corners are enough for each rectangle, as they hold its smallest and
        // largest x and y.
        var corners = new[]
        {
            new Vector3(board.leftWall!.Position.X - half, board.downWall!.Position.Y - half, front),
            new Vector3(board.rightWall!.Position.X + half, board.upWall!.Position.Y + half, front),
            target.Position + new Vector3(-targetHalf, targetHalf, front),
            target.Position + new Vector3(targetHalf, -targetHalf, front),
        };
        foreach (var corner in corners)
        {
            var p = game.ScreenOf(corner);
            Assert.InRange(p.X, 0f, screen.X);
            // Screen y grows upwards, so the panel's Min.Y is its lower edge and the highest a
            // corner may reach.
            Assert.InRange(p.Y, 0f, panel.Min.Y);
        }
    }
}
