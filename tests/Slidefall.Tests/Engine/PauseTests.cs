/*
 * Checks what a pause stops and what it lets run: game time, tweens, routines, fixed steps,
 * delayed destruction and ordinary updates stand still, while the frame count, unscaled time and
 * behaviours that opted in go on. Two tests run whole frames through a headless host and compare
 * counters and journal lines around the pause. The other two drive a bare PauseState, which keeps
 * its reasons as flags and counts each move from running to paused.
 */
using Slidefall.Engine;

namespace Slidefall.Tests.Engine;

public sealed class PauseTests : IDisposable
{
    const double FRAME = HeadlessHost.FRAME_SECONDS;

    readonly HeadlessHost _host = World.NewHost();

    Scene Scene => _host.Scene;

    public void Dispose() => _host.Dispose();

    /// <summary>A routine that notes every frame it runs in, waiting a frame between.</summary>
    static IEnumerator<float> EveryFrame(Scene scene)
    {
        // The loop leaves one journal line for each frame the routine runs in, so the number of
        // "poll" lines shows whether routines stood still.
        while (true)
        {
            Journal.Add("poll@" + scene.clock.FrameCount);
            yield return 0f;
        }
    }

    [Fact]
    public void WhilePausedGameTimeStandsStillAndAfterwardsEverythingGoesOnWhereItStopped()
    {
        Recorder? world = null, menu = null;
        float value = 0f;
        _host.Load(s =>
        {
            world = World.Recorded(s, "world", recordUpdates: false);
            menu = World.Recorded(s, "menu", recordUpdates: false);
            menu.updatesWhilePaused = true;
            world.onStart = r =>
            {
                // The pause comes after 0.5 s, when all of these are still open: the tween stands
                // at 5 of 10, and the 0.75 s wait and the 0.9 s destruction lie ahead.
                Tweens.Float(r.GameObject, 0f, 10f, 1f, v => value = v).SetEase(Ease.Linear).OnComplete(() => Journal.Add("tween done@" + s.clock.FrameCount));
                r.StartRoutine(World.Waits(s, "wait", 0.75f));
                r.StartRoutine(EveryFrame(s));
                s.Destroy(World.Make(s, "doomed"), 0.9f);
            };
        });
        _host.RunFrames(30);
        Assert.Equal(5f, value, 3);
        int polls = World.FramesOf("poll").Length;
        int fixedSteps = world!.fixedUpdates, updates = world.updates, menuUpdates = menu!.updates;

        Scene.pause.Pause(PauseReason.FocusLost);
        _host.RunFrames(600);

        Assert.Equal(0.5, _host.Time, 9);
        Assert.Equal(5f, value, 3);
        Assert.Equal(polls, World.FramesOf("poll").Length);
        Assert.Empty(World.FramesOf("wait"));
        Assert.Equal((fixedSteps, updates), (world.fixedUpdates, world.updates));
        Assert.Equal(menuUpdates + 600, menu.updates);
        Assert.Equal(630, Scene.clock.FrameCount);
        Assert.Equal(0f, Scene.clock.DeltaTime);
        Assert.Equal((float)FRAME, Scene.clock.UnscaledDeltaTime, 6);
        Assert.Equal(3, Scene.ObjectCount);

        Scene.pause.Resume(PauseReason.FocusLost);
        _host.RunFrames(30);

        // The second half of everything runs as if the 600 frames had not been there.
        Assert.Equal(1.0, _host.Time, 9);
        // Frame 631 is the first one after the pause and acts as game frame 31. The wait needs
        // 0.75 s, or 45 game frames, so it ends on the 15th resumed frame, 645.
        Assert.Equal(new[] { 631 + 15 - 1 }, World.FramesOf("wait"));
        Assert.Equal(new[] { "tween done@660" }, Journal.Starting("tween done"));
        Assert.Equal(10f, value);
        Assert.Equal(fixedSteps + 25, world.fixedUpdates);
        Assert.Equal(updates + 30, world.updates);
        Assert.Equal(polls + 30, World.FramesOf("poll").Length);
        Assert.Equal(2, Scene.ObjectCount);
    }

    [Fact]
    public void APauseAskedForDuringAFrameBeginsWithTheNextOne()
    {
        float value = 0f;
        _host.Load(s =>
        {
            var r = World.Recorded(s, "asker", recordUpdates: false);
            // At 60 units a second the tween gains 1 per frame, so its value reads as the number
            // of frames it has advanced.
            r.onStart = o => Tweens.Float(o.GameObject, 0f, 60f, 1f, v => value = v).SetEase(Ease.Linear);
            r.onUpdate = o => { if (o.Frame == 10) s.pause.Pause(PauseReason.Menu); };
        });
        _host.RunFrames(10);
        // The flag is set at once, yet a value of 10 shows that frame 10 still moved the tween in
        // full.
        Assert.True(Scene.pause.IsPaused);
        Assert.Equal(10f, value, 3);

        _host.RunFrames(5);
        Assert.Equal(10f, value, 3);
    }

    [Theory]
    [InlineData(new[] { PauseReason.FocusLost }, new PauseReason[0], true)]
    [InlineData(new[] { PauseReason.FocusLost }, new[] { PauseReason.FocusLost }, false)]
    [InlineData(new[] { PauseReason.FocusLost, PauseReason.Minimized }, new[] { PauseReason.FocusLost }, true)]
    [InlineData(new[] { PauseReason.Menu, PauseReason.FocusLost }, new[] { PauseReason.FocusLost, PauseReason.Menu }, false)]
    [InlineData(new PauseReason[0], new[] { PauseReason.Menu }, false)]
    public void ThePauseHoldsWhileAnyOfItsReasonsDoes(PauseReason[] set, PauseReason[] cleared, bool paused)
    {
        var pause = new PauseState();
        foreach (var r in set) pause.Pause(r);
        foreach (var r in cleared) pause.Resume(r);

        Assert.Equal(paused, pause.IsPaused);
        // The expected flags are rebuilt by hand: FocusLost and Minimized set, then FocusLost
        // cleared, leaves Minimized, so the pause holds.
        var left = PauseReason.None;
        foreach (var r in set) left |= r;
        foreach (var r in cleared) left &= ~r;
        Assert.Equal(left, pause.Reasons);
        Assert.Equal(set.Length > 0 ? 1 : 0, pause.PauseCount);
    }

    [Fact]
    public void EachPauseFromRunningCountsOnceHoweverManyReasonsJoinIt()
    {
        var pause = new PauseState();
        pause.Pause(PauseReason.FocusLost);
        pause.Pause(PauseReason.Minimized);
        // Asking twice does not nest: one Resume releases FocusLost, or the Menu pause below would
        // join a running pause and the count would stay at 1.
        pause.Pause(PauseReason.FocusLost);
        pause.Resume(PauseReason.Minimized);
        Assert.Equal(1, pause.PauseCount);
        pause.Resume(PauseReason.FocusLost);
        pause.Pause(PauseReason.Menu);
        Assert.Equal(2, pause.PauseCount);
        // One matching flag is enough for Has, as only Menu is held here.
        Assert.True(pause.Has(PauseReason.Menu | PauseReason.FocusLost));
        Assert.False(pause.Has(PauseReason.FocusLost));
    }
}
