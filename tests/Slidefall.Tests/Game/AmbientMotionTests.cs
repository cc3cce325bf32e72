/*
 * Checks the small looping motions that decorate a scene, first alone and then where the game
 * mounts them. The first class puts one behaviour on a bare object in a headless scene, advances
 * it by fixed steps and compares its transform with a value worked out from elapsed time. The
 * second class plays a real game through the harness, finds the moving child under the target
 * block, hint hand or rocket, and checks that it moves while its parent keeps or regains its own
 * place. Objects made inside a load callback reach the assertions through captured variables, so
 * loading must come first.
 */
using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Presentation;

namespace Slidefall.Tests.Game;

public class AmbientMotionTests
{
    // One step of 0.02 s is exactly one fixed step.
    static void Steps(HeadlessHost host, int n)
    {
        for (int i = 0; i < n; i++) host.Scene.Step(0.02);
    }

    /// <summary>
    /// Builds anchors at x 0 and x 10, both at height 0, and starts the mover at height 5, on
    /// neither of them. A Y of 0 later proves that the position comes from the anchors and not from
    /// where the mover stood. The caller owns the returned host and must dispose of it.
    /// </summary>
    static (HeadlessHost host, AutoPosition mover) Shuttle(float moveTime, float moveSpeed, bool bothAnchors = true)
    {
        var host = new HeadlessHost();
        AutoPosition? mover = null;
        host.Load(scene =>
        {
            var start = new GameObject("start", scene);
            var end = new GameObject("end", scene);
            end.Transform.Position = new Vector3(10f, 0f, 0f);
            mover = new GameObject("mover", scene).AddComponent<AutoPosition>();
            mover.Transform.Position = new Vector3(0f, 5f, 0f);
            mover.startPos = start.Transform;
            mover.endPos = bothAnchors ? end.Transform : null;
            mover.moveTime = moveTime;
            mover.moveSpeed = moveSpeed;
        });
        return (host, mover!);
    }

    /// <summary>
    /// The expected values fit a progress of 1 minus the seconds left in the leg times the glide
    /// rate, held at 0 or above. At rate 0.25, step 50 leaves 1 s, so progress is 0.75 and x is
    /// 7.5. At rate 1, step 175 is 1.5 s into the second leg, so half of the way back is left and x
    /// is 5.
    /// </summary>
    [Theory]
    // Leg 2 s, glide rate 1: rests 1 s on one anchor, glides 1 s to the other. The first leg ends on the end anchor.
    [InlineData(1f, 25, 0f)]
    [InlineData(1f, 50, 0f)]
    [InlineData(1f, 75, 5f)]
    [InlineData(1f, 99, 9.8f)]
    [InlineData(1f, 125, 10f)]
    [InlineData(1f, 150, 10f)]
    [InlineData(1f, 175, 5f)]
    [InlineData(1f, 225, 0f)]
    // Glide rate 0: sits on the leg's "from" anchor and jumps at every leg change.
    [InlineData(0f, 1, 10f)]
    [InlineData(0f, 99, 10f)]
    [InlineData(0f, 125, 0f)]
    [InlineData(0f, 225, 10f)]
    // Glide rate 0.25: each leg starts with a jump to the midpoint and glides from there.
    [InlineData(0.25f, 1, 5f)]
    [InlineData(0.25f, 50, 7.5f)]
    [InlineData(0.25f, 99, 10f)]
    [InlineData(0.25f, 103, 5f)]
    [InlineData(0.25f, 150, 2.5f)]
    public void TheShuttleRestsGlidesAndJumpsByItsGlideRate(float speed, int steps, float x)
    {
        var (host, mover) = Shuttle(2f, speed);
        using (host)
        {
            // At glide rate 1 one step moves the mover 0.2 units, so the 0.25 tolerance below
            // absorbs a single late step but not two.
            Steps(host, steps);
            // A leg's float clock may end one step late, so points near a leg's end are not pinned to the step.
            Assert.Equal(x, mover.Transform.Position.X, 0.25f);
            Assert.Equal(0f, mover.Transform.Position.Y, 3);
        }
    }

    [Fact]
    public void WithAnAnchorMissingTheShuttleAndItsLegClockStandStill()
    {
        var (host, mover) = Shuttle(2f, 1f, bothAnchors: false);
        using (host)
        {
            // Six seconds would use up three whole legs if the clock ran without its anchor; the
            // unchanged moveTime shows that none of it was spent.
            Steps(host, 300);
            Assert.Equal(new Vector3(0f, 5f, 0f), mover.Transform.Position);
            Assert.Equal(2f, mover.moveTime);

            var end = new GameObject("end", host.Scene);
            end.Transform.Position = new Vector3(10f, 0f, 0f);
            mover.endPos = end.Transform;
            // The anchor is picked up during play, and the full first leg starts only now: 1.5 s
            // in, the mover is half way through its glide. The tolerance is below one step's 0.2
            // units, so this point is pinned to the step.
            Steps(host, 75);
            Assert.Equal(5f, mover.Transform.Position.X, 0.15f);
        }
    }

    [Theory]
    [InlineData(AutoRotation.Direction.Up, 0f, 1f, 0f)]
    [InlineData(AutoRotation.Direction.Right, 1f, 0f, 0f)]
    [InlineData(AutoRotation.Direction.Forward, 0f, 0f, 1f)]
    public void TheSpinTurnsAboutItsOwnAxis(AutoRotation.Direction dir, float ax, float ay, float az)
    {
        using var host = new HeadlessHost();
        AutoRotation? spinner = null;
        host.Load(scene =>
        {
            spinner = new GameObject("spinner", scene).AddComponent<AutoRotation>();
            spinner.rotSpeed = 90f;
            spinner.dir = dir;
        });
        // 50 steps make 1 s, so 90 degrees per second gives the quarter turn expected below.
        Steps(host, 50);
        var expected = Quaternion.CreateFromAxisAngle(new Vector3(ax, ay, az), MathF.PI / 2f);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1 instead of comparing components.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(expected, spinner!.Transform.LocalRotation)), 3);
    }

    [Fact]
    public void AnUnknownAxisDoesNotSpin()
    {
        using var host = new HeadlessHost();
        AutoRotation? spinner = null;
        host.Load(scene =>
        {
            spinner = new GameObject("spinner", scene).AddComponent<AutoRotation>();
            spinner.rotSpeed = 90f;
            // C# does not check an enum cast, so a value that names no axis can reach the
            // behaviour; it must then leave the rotation exactly at identity.
            spinner.dir = (AutoRotation.Direction)3;
        });
        Steps(host, 50);
        Assert.Equal(Quaternion.Identity, spinner!.Transform.LocalRotation);
    }

    /// <summary>
    /// The two swings have different periods and are read from one running clock. The rock, on its
    /// default settings, reaches 5 degrees at 0.5 s and is back at 0 at 1 s; the pulse reaches size
    /// 2 at 1.5 s.
    /// </summary>
    [Fact]
    public void TheRockAndThePulseSwingBetweenTheirStartAndTheirTarget()
    {
        using var host = new HeadlessHost();
        Transform? rock = null, pulse = null;
        host.Load(scene =>
        {
            rock = new GameObject("rock", scene).AddComponent<AutoRotYoyo>().Transform;
            var scale = new GameObject("pulse", scene).AddComponent<AutoScale>();
            scale.size = 2f;
            pulse = scale.Transform;
        });
        Steps(host, 25);
        Assert.Equal(5f, rock!.LocalEulerAngles.Z, 0.01f);
        Steps(host, 25);
        Assert.Equal(0f, rock.LocalEulerAngles.Z, 0.01f);
        Steps(host, 25);
        Near.Equal(new Vector3(2f), pulse!.LocalScale);
        Steps(host, 37);
        // This is step 113, or 2.26 s. The pulse is half way back at 2.25 s, which falls between
        // two steps, so the tolerance has to cover the difference.
        Steps(host, 1);
        Assert.Equal(1.5f, pulse.LocalScale.X, 0.02f);
    }

    [Fact]
    public void ARockAlreadyAtItsTargetOrAPulseAtItsSizeStaysStill()
    {
        using var host = new HeadlessHost();
        Transform? rock = null, pulse = null;
        host.Load(scene =>
        {
            rock = new GameObject("rock", scene).Transform;
            // The turn is set before the behaviour is added, so it is already in place whenever
            // the behaviour first reads it.
            rock.LocalEulerAngles = new Vector3(0f, 0f, 5f);
            rock.GameObject.AddComponent<AutoRotYoyo>();
            var scale = new GameObject("pulse", scene).AddComponent<AutoScale>();
            scale.Transform.LocalScale = new Vector3(1.3f);
            scale.size = 1.3f;
            pulse = scale.Transform;
        });
        var start = rock!.LocalRotation;
        for (int i = 0; i < 120; i++)
        {
            // Looking after each frame matters: a swing that left and came back could pass a
            // single check at the end.
            host.RunFrame();
            Assert.Equal(1f, MathF.Abs(Quaternion.Dot(start, rock.LocalRotation)), 4);
            Near.Equal(new Vector3(1.3f), pulse!.LocalScale);
        }
    }
}

/// <summary>Where the game puts the ambient behaviours: they move what they are on and nothing the board relies on.</summary>
public class AmbientPlacementTests
{
    [Fact]
    public void TheTargetBlockBreathesThroughEveryChangeOfTargetAndStaysWhereItStands()
    {
        using var game = GameHarness.Ready();
        var target = game.Board.targetBlock!;
        // The breath runs on a child, which leaves the block's own scale free for the shrink and
        // bounce of a target change.
        var pulse = target.Transform.GetChild(0);
        Assert.NotNull(pulse.GameObject.GetComponent<AutoScale>());
        var at = target.Transform.Position;
        var restScale = target.Transform.LocalScale;
        float widest = 1f;
        for (int i = 0; i < 90; i++)
        {
            game.Frames(1);
            widest = MathF.Max(widest, pulse.LocalScale.X);
        }
        // The lower bound proves that the pulse really grew from 1; the upper one allows only
        // float rounding above the configured size.
        Assert.InRange(widest, 1.02f, Slidefall.Game.Content.GameContent.TARGET_PULSE_SCALE + 1e-4f);

        // A new target shrinks and bounces the block itself; the breath goes on under it.
        target.ChangeTargetBlock();
        game.Seconds(Timings.TargetShrink + Timings.TargetRegrow + 0.1);
        Assert.Equal(restScale, target.Transform.LocalScale);
        float before = pulse.LocalScale.X;
        game.Frames(10);
        Assert.NotEqual(before, pulse.LocalScale.X);
        Assert.Equal(at, target.Transform.Position);
    }

    [Fact]
    public void TheHintHandRocksAsItSwaysAndGoesBackToRestUnturnedAtTheNextPress()
    {
        using var game = GameHarness.Ready(". 8 . . . .");
        var board = game.Board;
        var hand = board.hand!;
        // What rocks: the figure's part under its turn to point sideways.
        var figure = hand.figure!.Transform.GetChild(0);
        // The figure is reached by child index, so the name check makes a changed hierarchy fail
        // here and not as a puzzling angle later.
        Assert.Equal("rocker", figure.GameObject.name);
        game.Seconds(Timings.PastIdleHint);
        Assert.True(board.isShowingHand);
        var rocked = new HashSet<float>();
        for (int i = 0; i < 30; i++)
        {
            game.Frames(1);
            // Rounding to a hundredth of a degree keeps float noise from counting as separate
            // angles, so more than five entries mean visible movement.
            rocked.Add(MathF.Round(figure.LocalEulerAngles.Z, 2));
        }
        Assert.True(rocked.Count > 5, "the hand does not rock");

        // A drag of zero columns still goes through press and release, which is enough to send the
        // hand back without moving the bar.
        BoardFixture.Move(game, 1, 0, 0f);
        Assert.Equal(hand.RestPosition, hand.Transform.Position);
        Assert.Equal(Quaternion.Identity, hand.Transform.LocalRotation);
    }

    [Fact]
    public void TheRocketRollsAndItsFlameFlickersAsItFliesAndItLandsAtRest()
    {
        using var game = GameHarness.Ready();
        game.Game.state.firstGame = false;
        var rocket = game.Board.rocket!;
        var rest = rocket.Transform.Position;
        var roll = rocket.Transform.GetChild(0);
        Assert.Equal("roll", roll.GameObject.name);
        var flame = rocket.GameObject.GetComponentInChildren<AutoPosition>()!;
        double up = LevelUpTests.LevelUpPass(game, 64);
        // One column's time after the level-up the rocket is in flight, so the roll and flame are
        // sampled while it is active.
        game.RunTo(up + Timings.RocketPerColumn);
        Assert.True(rocket.GameObject.ActiveSelf);
        var turn = roll.LocalRotation;
        var flameAt = new HashSet<float>();
        for (int i = 0; i < 10; i++)
        {
            game.Frames(1);
            flameAt.Add(flame.Transform.LocalPosition.X);
            // The flame is measured in local space, so the rocket's own travel does not enter the
            // range; it stays between 0.7 and 0.8 behind the origin, give or take rounding.
            Assert.InRange(flame.Transform.LocalPosition.X, -0.8001f, -0.6999f);
        }
        Assert.NotEqual(turn, roll.LocalRotation);
        Assert.True(flameAt.Count >= 3, "the flame does not flicker");

        // Landed, it hides at its rest place; the sweep cleared the bottom rows as it always does.
        game.RunTo(up + Timings.Rocket(game.Board.SizeX + 1) + Timings.RocketPerColumn / 2);
        Assert.False(rocket.GameObject.ActiveSelf);
        Assert.Equal(rest, rocket.Transform.Position);
    }
}
