/*
 * Pins down how game time advances and how timed work is matched to frames. Tests drive the clock
 * either through RunFrames, whose frames last 1/60 s, or through Scene.Step with a chosen real
 * time, then compare tick counts, fixed steps and the frame numbers that callbacks wrote to the
 * shared Journal. FramesOf reads those numbers back by label, which is why the callbacks write
 * "label@frame". A wait falls due at a moment in game time and fires in the first frame that
 * reaches it.
 */
using Slidefall.Engine;

namespace Slidefall.Tests.Engine;

public sealed class ClockTests : IDisposable
{
    readonly HeadlessHost _host = World.NewHost();

    Scene Scene => _host.Scene;

    GameClock Clock => _host.Clock;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TimeScaleZeroFreezesTweensRoutinesFixedStepsAndDelayedDestroys()
    {
        float value = -1;
        Recorder? r = null;
        GameObject? doomed = null;
        _host.Load(scene =>
        {
            r = World.Recorded(scene, "R", recordUpdates: false);
            doomed = World.Make(scene, "doomed");
        });
        r!.StartRoutine(World.Waits(Scene, "routine", 0.5f));
        Tweens.Float(r.GameObject, 0f, 10f, 1f, v => value = v).SetEase(Ease.Linear);
        Tweens.Delay(r.GameObject, 0.5f, () => Journal.Add("delay@" + Clock.FrameCount));
        Scene.Destroy(doomed, 0.5f);

        // Fifteen frames are 0.25 s, a quarter of the one-second tween from 0 to 10, hence 2.5.
        // The routine, the delay and the destroy are due at 0.5 s and so are halfway there.
        _host.RunFrames(15);
        Assert.Equal(2.5f, value, 4);
        int fixedSteps = r.fixedUpdates, updates = r.updates;
        long ticks = Clock.Ticks;

        // Frames and Update calls go on at scale zero while game time stands still: 15 + 600 gives
        // frame 615, with the tick count unchanged.
        Clock.TimeScale = 0f;
        _host.RunFrames(600);

        Assert.Equal(2.5f, value, 4);
        Assert.Equal(fixedSteps, r.fixedUpdates);
        Assert.Equal(updates + 600, r.updates);
        Assert.Equal(ticks, Clock.Ticks);
        Assert.Equal(0f, Clock.DeltaTime);
        Assert.Equal(615, Clock.FrameCount);
        Assert.True(doomed.IsAlive());
        Assert.Empty(World.FramesOf("routine"));
        Assert.Empty(World.FramesOf("delay"));

        Clock.TimeScale = 1f;
        // The missing 0.25 s takes 15 more frames, so the work due at 0.5 s fires in frame 615 +
        // 15 = 630, and the tween has reached 5.
        _host.RunFrames(15);

        Assert.Equal(new[] { 630 }, World.FramesOf("routine"));
        Assert.Equal(new[] { 630 }, World.FramesOf("delay"));
        Assert.False(doomed.IsAlive());
        Assert.Equal(5f, value, 4);
    }

    /// <summary>
    /// A long frame is cut to 1/3 s, while a negative or NaN time counts as zero, so neither can
    /// turn the clock back or spoil it.
    /// </summary>
    [Theory]
    [InlineData(5.0, 1.0 / 3.0)]
    [InlineData(0.5, 1.0 / 3.0)]
    [InlineData(1.0 / 3.0, 1.0 / 3.0)]
    [InlineData(0.1, 0.1)]
    [InlineData(-1.0, 0.0)]
    [InlineData(double.NaN, 0.0)]
    public void OneFrameAdvancesAtMostAThirdOfASecond(double realDelta, double expected)
    {
        var r = World.Recorded(Scene, "R", recordUpdates: false);
        float value = 0;
        Tweens.Float(r.GameObject, 0f, 1f, 1f, v => value = v).SetEase(Ease.Linear);

        Scene.Step(realDelta);

        Assert.Equal(expected, Clock.Time, 6);
        Assert.Equal((float)expected, Clock.DeltaTime, 5);
        Assert.Equal((float)expected, value, 4);
        // Fixed steps are the whole multiples of 0.02 s reached: 1/3 s gives 16 and 0.1 s gives 5.
        // The 1e-9 keeps a quotient that should be whole from being floored to one less through
        // rounding.
        Assert.Equal((int)Math.Floor(expected / 0.02 + 1e-9), r.fixedUpdates);
    }

    /// <summary>
    /// Fixed steps follow scaled time and not the frame rate: 60 frames at scale 2 cover 2 s and
    /// give 100 steps, while 7 frames at scale 1 still give 50.
    /// </summary>
    [Theory]
    [InlineData(60, 1f, 50)]
    [InlineData(30, 1f, 50)]
    [InlineData(144, 1f, 50)]
    [InlineData(50, 1f, 50)]
    [InlineData(7, 1f, 50)]
    [InlineData(60, 0.5f, 25)]
    [InlineData(60, 2f, 100)]
    public void FiftyFixedStepsRunPerSecondOfGameTime(int framesPerSecond, float timeScale, int expected)
    {
        var r = World.Recorded(Scene, "R", recordUpdates: false);
        Clock.TimeScale = timeScale;

        for (int i = 0; i < framesPerSecond; i++) Scene.Step(1.0 / framesPerSecond);

        Assert.Equal(expected, r.fixedUpdates);
        Assert.Equal(framesPerSecond, r.updates);
        // Exact equality demands that fractions of a tick are carried over. A frame of 1/144 s is
        // 416.67 ticks; rounding each one to 417 would end the second at 60,048 instead of 60,000.
        Assert.Equal((long)(GameClock.TICKS_PER_SECOND * timeScale), Clock.Ticks);
    }

    /// <summary>
    /// Four waits of 0.26 s fall due at 0.26, 0.52, 0.78 and 1.04 s, which is 15.6, 31.2, 46.8 and
    /// 62.4 frames, rounded up to 16, 32, 47 and 63. Counting each wait from the frame that ended
    /// the one before would give 48 and 64 for the last two.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.2f }, new[] { 12 })]
    [InlineData(new[] { 0.28f, 1.0f, 0.2f }, new[] { 17, 77, 89 })]
    [InlineData(new[] { 0.26f, 0.26f, 0.26f, 0.26f }, new[] { 16, 32, 47, 63 })]
    [InlineData(new[] { 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f }, new[] { 6, 12, 18, 24, 30, 36, 42, 48, 54, 60 })]
    [InlineData(new[] { 1f / 60f, 1f / 60f, 0.35f }, new[] { 1, 2, 23 })]
    [InlineData(new[] { 0f, 0f, 0.5f }, new[] { 1, 2, 32 })]
    public void AWaitDueAtTFiresInTheFrameThatReachesTWithoutDrift(float[] waits, int[] frames)
    {
        // A zero wait lasts one frame and what follows counts from that frame; any other wait counts from
        // when the previous one fell due.
        var r = World.Make(Scene, "R").AddComponent<Probe>();
        r.StartRoutine(World.Waits(Scene, "w", waits));

        // The 30 extra frames would reveal a wait that fired more often than expected.
        _host.RunFrames(frames[^1] + 30);

        Assert.Equal(frames, World.FramesOf("w"));
    }

    [Fact]
    public void AWaitAfterPollingFrameByFrameCountsFromTheFrameThePollingEnded()
    {
        var r = World.Make(Scene, "R").AddComponent<Probe>();
        r.StartRoutine(PollThenWait());

        _host.RunFrames(200);

        Assert.Equal(new[] { 60, 90 }, World.FramesOf("p"));
    }

    /// <summary>
    /// Each zero wait costs one frame, so the loop ends in frame 60. The half second must then
    /// count from there and end in frame 90; counted from the routine's start it would be long
    /// overdue.
    /// </summary>
    IEnumerator<float> PollThenWait()
    {
        while (Clock.FrameCount < 60) yield return 0f;
        Journal.Add("p@" + Clock.FrameCount);
        yield return 0.5f;
        Journal.Add("p@" + Clock.FrameCount);
    }

    [Fact]
    public void ADelayAfterZeroDelaysCountsFromTheFrameTheyEnded()
    {
        var owner = World.Make(Scene, "owner");
        // Schedules itself again with a zero delay, which makes one call per frame until frame 60,
        // the callback counterpart of a polling routine.
        void Poll()
        {
            if (Clock.FrameCount < 60)
            {
                Tweens.Delay(owner, 0f, Poll);
                return;
            }
            Journal.Add("p@" + Clock.FrameCount);
            Tweens.Delay(owner, 0.5f, () => Journal.Add("p@" + Clock.FrameCount));
        }
        Tweens.Delay(owner, 0f, Poll);

        _host.RunFrames(200);

        Assert.Equal(new[] { 60, 90 }, World.FramesOf("p"));
    }

    [Fact]
    public void ChainedDelaysFromEarlierCallbacksDoNotDrift()
    {
        var owner = World.Make(Scene, "owner");
        // The due times add up to 0.28, 1.28 and 1.48 s, or 16.8, 76.8 and 88.8 frames, each
        // rounded up to the next frame.
        Tweens.Delay(owner, 0.28f, () =>
        {
            Journal.Add("d@" + Clock.FrameCount);
            Tweens.Delay(owner, 1.0f, () =>
            {
                Journal.Add("d@" + Clock.FrameCount);
                Tweens.Delay(owner, 0.2f, () => Journal.Add("d@" + Clock.FrameCount));
            });
        });

        _host.RunFrames(120);

        Assert.Equal(new[] { 17, 77, 89 }, World.FramesOf("d"));
    }

    [Fact]
    public void FrameCountAndDeltaTimeFollowTheFrames()
    {
        Assert.Equal(0, Clock.FrameCount);
        _host.RunFrames(3);

        Assert.Equal(3, Clock.FrameCount);
        Assert.Equal(1f / 60f, Clock.DeltaTime, 6);
        Assert.Equal(0.05, Clock.Time, 9);
        Assert.Equal(0.02f, Clock.FixedDeltaTime);

        // Only the scaled delta halves to 1/120 s; the unscaled one keeps the real frame length.
        Clock.TimeScale = 0.5f;
        _host.RunFrame();
        Assert.Equal(1f / 120f, Clock.DeltaTime, 6);
        Assert.Equal(1f / 60f, Clock.UnscaledDeltaTime, 6);
    }

    // A watched game runs on frames of exactly 1/60 s, one, two or four of them to each frame the host shows,
    // however long the host's frames are; the input queued for a host frame reaches the first of them.
    [Theory]
    [InlineData(1, 0.007)]
    [InlineData(2, 0.1)]
    [InlineData(4, 0.016)]
    public void FixedFramesRunSixtiethsOfASecondWhateverTheHostSays(int perHostFrame, double hostDelta)
    {
        Clock.FixedFramesPerHostFrame = perHostFrame;
        var probe = new GameObject("keys", Scene).AddComponent<KeyProbe>();
        for (int i = 0; i < 10; i++)
        {
            if (i == 3) Scene.input.KeyPressed(Key.Digit4);
            Scene.Step(hostDelta);
        }
        // The key goes in before the fourth host frame, after 3 * perHostFrame game frames. With
        // two per host frame it is seen in frame 7 and not again in frame 8.
        Assert.Equal(new[] { 3 * perHostFrame + 1 }, probe.seenAt);
        Assert.Equal(10 * perHostFrame, Clock.FrameCount);
        Assert.Equal(10 * perHostFrame * 1000L, Clock.Ticks);
        Assert.Equal(1f / 60f, Clock.DeltaTime, 6);

        // Zero returns the clock to the host's own time: 0.05 s adds 3000 ticks, where a fixed
        // frame adds 1000.
        Clock.FixedFramesPerHostFrame = 0;
        Scene.Step(0.05);
        Assert.Equal(10 * perHostFrame * 1000L + 3000, Clock.Ticks);
    }
}

/// <summary>Notes the frames in which the 4 key was down.</summary>
internal sealed class KeyProbe : Behaviour
{
    public readonly List<int> seenAt = new();

    protected internal override void Update()
    {
        if (Scene.input.GetKeyDown(Key.Digit4)) seenAt.Add(Clock.FrameCount);
    }
}
