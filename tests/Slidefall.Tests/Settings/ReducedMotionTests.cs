/*
 * Plays the same scenes with reduced motion off and on and compares what moves. Two tests compare
 * long autoplayed games, one through the JSON summary of the command-line program and one through
 * bar positions at each frame. The others provoke particular motions on a small board, sample
 * transforms over a run of frames, and expect changes only while the setting is off. Stored puts
 * the setting in the preferences before the harness starts; the tests of switching change it in a
 * running game through SettingsPanel or SettingsManager.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Slidefall.Desktop;
using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Content;
using Slidefall.Game.Core;
using Slidefall.Game.DevTools;
using Slidefall.Game.Presentation;
using Slidefall.Game.Settings;
using Slidefall.Tests.Audio;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Settings;

/// <summary>
/// Reduced motion takes away what moves only for show (shakes, sparkles, the ambient motions, the view's
/// nudges) and nothing that carries the rules' timing: the same game plays out frame for frame.
/// </summary>
public class ReducedMotionTests
{
    /// <summary>
    /// With reduced false the key stays absent instead of being set to 0, which relies on an absent
    /// key reading as off; the last test here checks that.
    /// </summary>
    static MemoryPreferences Stored(bool reduced)
    {
        var store = new MemoryPreferences();
        if (reduced) store.SetInt(SettingsManager.REDUCED_MOTION_KEY, 1);
        return store;
    }

    /// <summary>
    /// Builds the harness from the prepared store and lays out the rows. The ViewNudgeVibrator is
    /// passed in so that the view's nudges take part in the comparison.
    /// </summary>
    static GameHarness Game(bool reduced, params string[] rows) =>
        GameHarness.Ready(new GameHarness(1, Stored(reduced), vibrator: new ViewNudgeVibrator()), rows);

    /// <summary>
    /// Plays one headless autoplayed game through Program.Run and returns its summary as JSON text.
    /// The folder name holds a new GUID, so runs do not share preferences.
    /// </summary>
    static string? RunAutoplayed(int seed, bool reduced)
    {
        string dir = Path.Combine(Path.GetTempPath(), "sf-motion-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The program reads its setting from this file, so it must exist before Run is called.
            if (reduced) File.WriteAllText(Path.Combine(dir, DataFolder.PREFERENCES_FILE), "{\"reducedMotion\":1}");
            var output = new StringWriter();
            int code = Program.Run(new[] { "--headless", "--autoplay", "--seed", seed.ToString(), "--data-dir", dir }, GameLaunch.Choose, output, new StringWriter());
            Assert.Equal(0, code);
            var summary = JsonNode.Parse(output.ToString())!.AsObject();
            // Elapsed real time differs from run to run; whatever remains must match as text.
            summary.Remove("wallSeconds");
            return summary.ToJsonString();
        }
        finally
        {
            // Runs when an assertion above throws as well, so a failed run leaves no folder
            // behind.
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void AnAutoplayedGameEndsExactlyAsItDoesWithoutReducedMotion(int seed)
    {
        string? moving = RunAutoplayed(seed, reduced: false);
        string? still = RunAutoplayed(seed, reduced: true);
        // Shows that the game was played to its loss, so the comparison covers a whole game. The
        // equality below carries the same over to the other run.
        Assert.Contains("\"state\":\"Failed\"", moving);
        Assert.Equal(moving, still);
    }

    // Where every bar stands, frame by frame: the falls, rises and merges carry the rules' timing.
    static List<string> Watch(bool reduced, int frames)
    {
        // Both runs use seed 5, so the setting is the one thing that differs between them.
        using var game = new GameHarness(5, Stored(reduced), vibrator: new ViewNudgeVibrator());
        new GameObject("Autoplayer", game.Scene).AddComponent<Autoplayer>().checkPredictions = false;
        var seen = new List<string>();
        var bars = new List<BlockController>();
        for (int f = 0; f < frames; f++)
        {
            game.Frames(1);
            bars.Clear();
            game.Scene.FindAll(bars);
            // Process, score and raised rows lead the line, so a difference in the rules shows
            // even where the positions agree.
            var line = new System.Text.StringBuilder($"{game.Game.Process} {game.Levels.Score} {game.Game.stats.rowsRaised}:");
            // Bars off the board are left out, since merging copies may turn and swell differently
            // with the setting. Sorting by X and then Y keeps the order of FindAll out of the
            // comparison, and positions are written to four decimals.
            foreach (var bar in bars.Where(b => b.board != null && b.board.IsOnBoard(b)).OrderBy(b => b.X).ThenBy(b => b.Y))
                line.Append($" {bar.X},{bar.Y}@{bar.Transform.Position.X:0.####},{bar.Transform.Position.Y:0.####}");
            seen.Add(line.ToString());
        }
        return seen;
    }

    [Fact]
    public void EveryBarStandsWhereItWouldFrameByFrameWithTheViewNudgesLeftOut()
    {
        var moving = Watch(false, 2400);
        var still = Watch(true, 2400);
        // Two runs in which nothing happened would also be equal, so more than 50 different lines
        // are required.
        Assert.True(moving.Distinct().Count() > 50, "too little happened to tell");
        // Comparing frame by frame lets a failure name the first frame that differs and show both
        // lines.
        for (int f = 0; f < moving.Count; f++) Assert.True(moving[f] == still[f], $"frame {f + 1}:\n{moving[f]}\n{still[f]}");
    }

    static bool AnySparkleShows(Scene scene)
    {
        var bursts = new List<ParticleBurst>();
        scene.FindAll(bursts);
        return bursts.Any(b => b.GameObject.ActiveInHierarchy && b.IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMergeSparklesWobblesNudgesAndTurnsOnlyWithoutReducedMotionAndEndsOnTime(bool reduced)
    {
        using var game = Game(reduced, "4 4 . . . 2");
        var rig = CameraManager.Instance.nudgeRig!;
        int score = game.Levels.Score;
        double t0 = BoardFixture.Move(game, 5, 0, 0f);
        // Each motion shows in only some of the frames, and not necessarily the same ones, so the
        // flags gather over two seconds and are judged afterwards.
        bool sparkled = false, nudged = false, wobbled = false, turned = false, popped = false;
        while (game.Time < t0 + 2.0)
        {
            game.Frames(1);
            sparkled |= AnySparkleShows(game.Scene);
            nudged |= rig.LocalPosition != Vector3.Zero;
            var popups = new List<PointEffectController>();
            game.Scene.FindAll(popups);
            wobbled |= popups.Any(p => p.Transform.LocalRotation != Quaternion.Identity);
            var copies = new List<BlockController>();
            game.Scene.FindAll(copies);
            // Bars with no board, or no longer on it, are the ones the merge animates; bars still
            // in play are not judged here.
            foreach (var copy in copies.Where(c => c.board == null || !c.board.IsOnBoard(c)))
            {
                turned |= copy.Transform.LocalRotation != Quaternion.Identity;
                // The small margin keeps rounding in the scale from counting as a swell.
                popped |= copy.Transform.LocalScale.X > 1.0001f;
            }
        }
        Assert.Equal(!reduced, sparkled);
        Assert.Equal(!reduced, nudged);
        Assert.Equal(!reduced, wobbled);
        Assert.Equal(!reduced, turned);
        Assert.Equal(!reduced, popped);
        // The two 4s make an 8, worth 8 points with either setting.
        Assert.Equal(score + 8, game.Levels.Score);
        // A nudge must leave no lasting offset in the view.
        Assert.Equal(Vector3.Zero, rig.LocalPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRocketRollsAndItsFlameFlickersOnlyWithoutReducedMotionAndItLandsOnTime(bool reduced)
    {
        using var game = Game(reduced);
        game.Game.state.firstGame = false;
        var rocket = game.Board.rocket!;
        var roll = rocket.Transform.GetChild(0);
        var flame = rocket.GameObject.GetComponentInChildren<AutoPosition>()!;
        double up = LevelUpTests.LevelUpPass(game, 64);
        // Half a column's time into the flight, when the rocket must already be showing.
        game.RunTo(up + Timings.RocketPerColumn / 2);
        Assert.True(rocket.GameObject.ActiveSelf);
        var flameAt = new HashSet<float>();
        var rolls = new HashSet<Quaternion>();
        for (int i = 0; i < 20; i++)
        {
            game.Frames(1);
            flameAt.Add(flame.Transform.LocalPosition.X);
            rolls.Add(roll.LocalRotation);
        }
        // Comparing with reduced tests both directions: one distinct position over 20 frames when
        // still, more than one when flickering.
        Assert.Equal(reduced, flameAt.Count == 1);
        Assert.Equal(reduced, rolls.SetEquals(new[] { Quaternion.Identity }));
        // The deadline is the same for both settings: the flight time for SizeX + 1 columns and
        // half a column's time more.
        game.RunTo(up + Timings.Rocket(game.Board.SizeX + 1) + Timings.RocketPerColumn / 2);
        Assert.False(rocket.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABarHeldFastNudgesOnlyWithoutReducedMotion(bool reduced)
    {
        using var game = Game(reduced, "4 [8 2] 16 . .");
        // The bar fills columns 1 and 2 between the 4 at column 0 and the 16 at column 3, so it
        // has no room to slide.
        var bar = game.Board.BlockAt(1, 0)!;
        // Taken before the grab, so any later difference comes from holding the bar.
        var rest = bar.cube!.Transform.LocalPosition;
        BoardFixture.Grab(game, bar);
        bool moved = false;
        for (int i = 0; i < 10; i++)
        {
            game.Frames(1);
            moved |= bar.cube.Transform.LocalPosition != rest;
        }
        Assert.Equal(!reduced, moved);
        game.host.Release();
        game.Frames(1);
        Assert.Equal(1, bar.X);
    }

    [Fact]
    public void TheToggleStopsTheBreathAndTheHandsRockAtOnceAndTheHandPointsTheWayWithoutSwaying()
    {
        // The 8 has room to its left for a whole cell of sway.
        using var game = Game(false, ". . 8 . . .");
        var panel = new SettingsPanel(game);
        var pulse = game.Board.targetBlock!.Transform.GetChild(0);
        var hand = game.Board.hand!;
        // What rocks: the figure's part under its turn to point sideways.
        var figure = hand.figure!.Transform.GetChild(0);
        // The figure is reached by child position, so the name confirms that the right part is
        // being watched.
        Assert.Equal("rocker", figure.GameObject.name);
        panel.Open();
        Assert.Equal(CanvasContent.SOUND_OFF_SPRITE, panel.ReducedMotionIcon.sprite);
        panel.Click(panel.ReducedMotion);
        Assert.Equal(1, game.Scene.preferences.GetInt(SettingsManager.REDUCED_MOTION_KEY, -1));
        Assert.Equal(CanvasContent.SOUND_ON_SPRITE, panel.ReducedMotionIcon.sprite);
        Assert.Equal(Vector3.One, pulse.LocalScale);
        game.Click(panel.Close);

        // The hint: a glide of one cell towards the free side, then the hand stays, unrocked.
        game.Seconds(Timings.PastIdleHint);
        Assert.True(game.Board.isShowingHand);
        game.Seconds(0.85);
        var pointing = hand.Transform.Position;
        // The 8 stands at column 2 and its free side is the left, so a glide of one cell ends at 2
        // - 1 = 1.
        Assert.Equal(1f, pointing.X, 4);
        for (int i = 0; i < 60; i++)
        {
            game.Frames(1);
            Assert.Equal(pointing, hand.Transform.Position);
            Assert.Equal(Quaternion.Identity, figure.LocalRotation);
            Assert.Equal(Vector3.One, pulse.LocalScale);
        }

        // Turned off again while the hint shows: once the panel (which pauses the game) is closed, the hand
        // sways and rocks and the target block breathes.
        panel.Open();
        panel.Click(panel.ReducedMotion);
        Assert.Equal(0, game.Scene.preferences.GetInt(SettingsManager.REDUCED_MOTION_KEY, -1));
        game.Click(panel.Close);
        var xs = new HashSet<float>();
        var rocks = new HashSet<Quaternion>();
        var sizes = new HashSet<float>();
        for (int i = 0; i < 60; i++)
        {
            game.Frames(1);
            xs.Add(hand.Transform.Position.X);
            rocks.Add(figure.LocalRotation);
            sizes.Add(pulse.LocalScale.X);
        }
        // The lowest and highest positions must lie on either side of 1.5 and within 1 to 2, so
        // the hand crosses the middle of the cell without leaving it. The 1e-4 allows for
        // rounding.
        Assert.InRange(xs.Min(), 1f - 1e-4f, 1.5f);
        Assert.InRange(xs.Max(), 1.5f, 2f + 1e-4f);
        Assert.True(rocks.Count > 5 && sizes.Count > 5, "the ambient motions did not come back");
    }

    [Fact]
    public void TheFailPanelDrawsTheEyeWithoutPulsingUnderReducedMotionAndPulsesWhenItIsTurnedOff()
    {
        using var game = Game(true);
        game.Lose();
        // The panel is examined only after the rise has had its time.
        game.Seconds(Timings.Rise);
        var score = game.UI.scoreUi!.Transform;
        Assert.True(game.UI.failedUi!.ActiveSelf);
        for (int i = 0; i < 30; i++)
        {
            game.Frames(1);
            Assert.Equal(Vector3.One, score.LocalScale);
        }
        SettingsManager.Instance.SetReducedMotion(false);
        var sizes = new HashSet<float>();
        for (int i = 0; i < 30; i++)
        {
            game.Frames(1);
            sizes.Add(score.LocalScale.X);
        }
        Assert.True(sizes.Count > 5, "the score does not pulse");
        SettingsManager.Instance.SetReducedMotion(true);
        // No frame runs after the call, so the setter itself must bring the scale back to one.
        Assert.Equal(Vector3.One, score.LocalScale);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void OnlyAStoredOneMeansReducedMotion(int? stored, bool reduced)
    {
        var store = new MemoryPreferences();
        if (stored is int value) store.SetInt(SettingsManager.REDUCED_MOTION_KEY, value);
        using var game = new GameHarness(1, store);
        Assert.Equal(reduced, SettingsManager.Instance.ReducedMotion.Value);
        // Reading the setting must not rewrite it: a stored 2 stays 2, and an absent key still
        // gives the fallback of -1.
        Assert.Equal(stored ?? -1, store.GetInt(SettingsManager.REDUCED_MOTION_KEY, -1));
    }
}
