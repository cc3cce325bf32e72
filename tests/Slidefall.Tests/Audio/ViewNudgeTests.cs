using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Audio;
using Slidefall.Game.Presentation;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Audio;

/// <summary>
/// On the desktop a vibration is a short, small nudge of the board's view, which the vibration switch
/// turns off, and which never carries the camera off its framing.
/// </summary>
public class ViewNudgeTests
{
    static GameHarness Game(int? stored, params string[] rows)
    {
        var store = new MemoryPreferences();
        if (stored is int value) store.SetInt(VibratorManager.VIBRATOR_ENABLE_KEY, value);
        return GameHarness.Ready(new GameHarness(1, store, vibrator: new ViewNudgeVibrator()), rows);
    }

    // How far the view strays over the frames given, and where it ends.
    static (float widest, Vector3 end) Watch(GameHarness game, int frames)
    {
        var rig = CameraManager.Instance.nudgeRig!;
        float widest = 0f;
        for (int i = 0; i < frames; i++)
        {
            game.Frames(1);
            widest = MathF.Max(widest, rig.LocalPosition.Length());
        }
        return (widest, rig.LocalPosition);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void AMergeNudgesTheViewForAMomentUnlessVibrationIsOff(int? stored, bool nudges)
    {
        using var game = Game(stored, "4 4 . . . 2");
        var camera = game.Scene.MainCamera!;
        var framed = camera.Transform.Position;
        double t0 = BoardFixture.Move(game, 5, 0, 0f);
        game.RunBefore(t0 + Timings.MergeBurst);
        Assert.Equal(Vector3.Zero, CameraManager.Instance.nudgeRig!.LocalPosition);

        var (widest, end) = Watch(game, 30);
        var (distance, _) = ViewNudgeVibrator.NudgeFor(40, 120);
        if (nudges) Assert.InRange(widest, distance * 0.3f, distance * 1.2f);
        else Assert.Equal(0f, widest);
        // Over in well under half a second, the view back where it was.
        Assert.Equal(Vector3.Zero, end);
        Assert.Equal(framed, camera.Transform.Position);
    }

    [Fact]
    public void ALightVibrationNudgesLessAndTheSwitchStopsEveryKind()
    {
        using var game = Game(null);
        VibratorManager.Trigger((int)HapticTypes.LightImpact);
        var (light, _) = Watch(game, 20);
        Assert.True(light > 0f);
        // Sideways by the distance, half as much up and down.
        Assert.True(light <= ViewNudgeVibrator.NudgeFor(20, 40).distance * 1.12f);
        VibratorManager.Trigger((int)HapticTypes.Failure);
        var (waveform, _) = Watch(game, 40);
        Assert.True(waveform > light);

        VibratorManager.Switch();
        foreach (var type in Enum.GetValues<HapticTypes>()) VibratorManager.Trigger((int)type);
        var (off, _) = Watch(game, 30);
        Assert.Equal(0f, off);
    }

    [Fact]
    public void TheRocketsRumbleDuringAGrowthLeavesTheCameraExactlyWhereTheGrowthTakesIt()
    {
        using var game = Game(null);
        game.Game.state.firstGame = false;
        var camera = game.Scene.MainCamera!;
        var framed = camera.Transform.LocalPosition;
        double up = LevelUpTests.LevelUpPass(game, 64);
        game.RunTo(up + Timings.RocketPerColumn / 2);
        float widest = 0f;
        // The sweep clears the bottom rows while the camera moves: each cleared bar buzzes.
        for (int i = 0; i < 60; i++)
        {
            game.Frames(1);
            widest = MathF.Max(widest, CameraManager.Instance.nudgeRig!.LocalPosition.Length());
        }
        Assert.True(widest > 0f);
        Assert.Equal(Vector3.Zero, CameraManager.Instance.nudgeRig!.LocalPosition);
        Near.Equal(framed + new Vector3(0.5f, 0.5f, 0f), camera.Transform.LocalPosition);
        Assert.Equal(67f, camera.fieldOfView, 3);
    }

    [Theory]
    [InlineData(20, 40)]
    [InlineData(40, 120)]
    [InlineData(80, 255)]
    public void StrongerAndLongerVibrationsNudgeFurtherAndLongerButAlwaysShortAndSmall(long milliseconds, int amplitude)
    {
        var (distance, seconds) = ViewNudgeVibrator.NudgeFor(milliseconds, amplitude);
        var (weaker, shorter) = ViewNudgeVibrator.NudgeFor(milliseconds / 2, amplitude / 2);
        Assert.True(distance > weaker && seconds > shorter);
        Assert.InRange(distance, ViewNudgeVibrator.LEAST_DISTANCE, ViewNudgeVibrator.MOST_DISTANCE);
        Assert.InRange(seconds, 0.1f, 0.3f);
    }
}
