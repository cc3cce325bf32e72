/*
 * Fixes the order of work inside one frame: input, fixed steps, updates, routines, tweens with
 * sequences, screen capture, and last the flush of preferences. Each test gives its own host work
 * that falls due in a chosen frame, lets every callback write a line to the shared Journal, and
 * compares the lines as a sequence. Recorders also write lines of their own beginning with "O.",
 * which the comparisons filter out.
 */
using System.Numerics;
using Slidefall.Engine;

namespace Slidefall.Tests.Engine;

public sealed class FrameOrderTests
{
    /// <summary>Preferences that note each flush of frame <see cref="watchFrame"/> with the scene's object count.</summary>
    sealed class WatchedPreferences : IPreferences
    {
        /// <summary>
        /// Set after the host is built, because the host takes the preferences in its constructor;
        /// until then Flush must cope with null.
        /// </summary>
        public Scene? scene;
        public int watchFrame;

        /// <summary>
        /// Reads give back the default and writes are dropped, so no saved value can influence the
        /// test.
        /// </summary>
        public int GetInt(string key, int defaultValue = 0) => defaultValue;
        public void SetInt(string key, int value) { }
        public bool HasKey(string key) => false;

        public void Flush()
        {
            if (scene != null && scene.clock.FrameCount == watchFrame) Journal.Add("flush sees " + scene.ObjectCount + " objects");
        }

        public void RequestSave() { }
    }

    [Fact]
    public void OneFrameRunsInputFixedStepsUpdatesRoutinesTweensThenTheEndOfFrame()
    {
        // Not every frame has a fixed step, as 60 frames share 50. Frame 11 ends at 0.183 s with 9
        // steps done, and frame 12 at 0.2 s with 10, so exactly one falls in it.
        const int FRAME = 12; // 0.2 s, a frame with one fixed step
        var preferences = new WatchedPreferences { watchFrame = FRAME };
        using var host = new HeadlessHost(preferences: preferences);
        var scene = host.Scene;
        preferences.scene = scene;
        // Called at the end of the frame although Update asks for the screenshot; the object count
        // it writes shows where it stands relative to the cleanup.
        scene.platform.captureHandler = _ =>
        {
            Journal.Add("capture sees " + scene.ObjectCount + " objects");
            return true;
        };
        BoxCollider? collider = null;
        host.Load(s =>
        {
            var o = World.Recorded(s, "O", recordUpdates: false);
            collider = o.GameObject.AddComponent<BoxCollider>();
            o.GameObject.AddComponent<PointerProbe>();
            var doomed = World.Make(s, "doomed");
            o.onFixedUpdate = r => { if (r.Frame == FRAME) Journal.Add("fixed"); };
            o.onUpdate = r =>
            {
                if (r.Frame != FRAME) return;
                Journal.Add("update");
                s.platform.CaptureScreenshot("shot.png");
            };
            o.onStart = r =>
            {
                // Made before the routine on purpose: routines still run first.
                Tweens.Float(r.GameObject, 0, 1, 0.2f, _ => { }).OnComplete(() => Journal.Add("tween"));
                Tweens.Delay(r.GameObject, 0.2f, () => Journal.Add("sequence"));
                r.StartRoutine(DestroyLater(doomed, 0.2f));
            };
        });
        host.RunFrames(FRAME - 1);
        // Nothing may be written early, or the sequence compared below would not belong to a
        // single frame.
        Assert.DoesNotContain(Journal.Lines, l => !l.StartsWith("O.", StringComparison.Ordinal));
        // Queued between frames, so the press is delivered at the start of the next one, before
        // its fixed step.
        host.Press(collider!, new Vector2(10, 20));

        host.RunFrame();

        // The routine destroys "doomed" in this frame, yet the capture still counts 2 objects and
        // the flush 1: removal happens between them.
        Assert.Equal(new[]
        {
            "O down at <10, 20>", "fixed", "update", "routine", "tween", "sequence",
            "capture sees 2 objects", "flush sees 1 objects",
        }, Journal.Lines.Where(l => !l.StartsWith("O.", StringComparison.Ordinal)));
    }

    static IEnumerator<float> DestroyLater(GameObject target, float wait)
    {
        yield return wait;
        Journal.Add("routine");
        target.Scene.Destroy(target);
    }

    [Fact]
    public void WorkDueInTheSameFrameRunsInSchedulingOrderRoutinesBeforeTweens()
    {
        using var host = new HeadlessHost();
        var owner = World.Make(host.Scene, "owner").AddComponent<Probe>();
        var o = owner.GameObject;

        // Due times of 0.19, 0.195 and 0.2 s are 11.4, 11.7 and 12 frames, so they all land in
        // frame 12. There the order of scheduling decides, not the exact due time, and tweens,
        // delays and sequences share one order after the routines.
        Tweens.Float(o, 0, 1, 0.2f, _ => { }).OnComplete(() => Journal.Add("T1@" + host.Clock.FrameCount));
        owner.StartRoutine(World.Waits(host.Scene, "R1", 0.2f));
        Tweens.Delay(o, 0.19f, () => Journal.Add("S1@" + host.Clock.FrameCount));
        owner.StartRoutine(World.Waits(host.Scene, "R2", 0.19f));
        Tweens.Sequence(o).SetDelay(0.2f)
            .AppendCallback(() => Journal.Add("S2a@" + host.Clock.FrameCount))
            .AppendCallback(() => Journal.Add("S2b@" + host.Clock.FrameCount));
        Tweens.Float(o, 0, 1, 0.195f, _ => { }).OnComplete(() => Journal.Add("T2@" + host.Clock.FrameCount));
        owner.StartRoutine(World.Waits(host.Scene, "R3", 0.2f));

        host.RunFrames(20);

        Assert.Equal(new[] { "R1@12", "R2@12", "R3@12", "T1@12", "S1@12", "S2a@12", "S2b@12", "T2@12" }, Journal.Lines);
    }

    [Fact]
    public void WorkScheduledDuringAPhaseRunsInTheNextFrame()
    {
        using var host = new HeadlessHost();
        int Frame() => host.Clock.FrameCount;
        Probe? owner = null;
        host.Load(s =>
        {
            var r = World.Recorded(s, "O", recordUpdates: false);
            owner = r.GameObject.AddComponent<Probe>();
            // A routine runs up to its first yield inside StartRoutine, so "started" is written
            // during the updates of frame 12, ahead of the routines due then. Its zero wait ends
            // in frame 13.
            r.onUpdate = _ =>
            {
                if (Frame() == 12) owner.StartRoutine(Stepwise("from update"));
            };
        });
        var o = owner!.GameObject;
        owner.StartRoutine(FromRoutine());
        // Made before the float tween below, so "sequence" comes before "tween" in frame 12, and
        // the work each adds keeps that order in frame 13.
        Tweens.Delay(o, 0.2f, () =>
        {
            Journal.Add("sequence@" + Frame());
            Tweens.Delay(o, 0f, () => Journal.Add("delay from sequence@" + Frame()));
        });
        Tweens.Float(o, 0, 1, 0.2f, _ => { }).OnComplete(() =>
        {
            Journal.Add("tween@" + Frame());
            Tweens.Float(o, 0, 1, 0f, _ => { }).OnComplete(() => Journal.Add("tween from tween@" + Frame()));
        });

        IEnumerator<float> FromRoutine()
        {
            yield return 0.2f;
            Journal.Add("routine@" + Frame());
            owner!.StartRoutine(Stepwise("from routine"));
            // Runs in the same frame, unlike the zero delays made inside the tween phase: the
            // routines come first, so that phase is still ahead when this is scheduled.
            Tweens.Delay(o, 0f, () => Journal.Add("delay from routine@" + Frame()));
            yield return 0f;
            Journal.Add("routine after a zero wait@" + Frame());
        }

        // One frame more than the last line expected, so work that repeated itself would show up.
        host.RunFrames(14);

        Assert.Equal(new[]
        {
            "from update started@12",
            "routine@12",
            "from routine started@12",
            "sequence@12",
            "tween@12",
            "delay from routine@12",
            "from update resumed@13",
            "from routine resumed@13",
            "routine after a zero wait@13",
            "delay from sequence@13",
            "tween from tween@13",
        }, Journal.Lines.Where(l => !l.StartsWith("O.", StringComparison.Ordinal)));
    }

    [Fact]
    public void AKeyPressIsReadableToTheUpdatesOfTheNextFrameOnly()
    {
        using var host = new HeadlessHost();
        host.Load(s =>
        {
            var r = World.Recorded(s, "O", recordUpdates: false);
            r.onUpdate = x =>
            {
                if (s.input.GetKeyDown(Key.Space)) Journal.Add("space@" + x.Frame);
                if (s.input.GetKeyDown(Key.Escape)) Journal.Add("escape@" + x.Frame);
            };
        });
        host.RunFrame();
        // Frame 1 is over, so the key is queued and nothing reads it yet. Update sees it in frame
        // 2, and frames 3 and 4 must not see it again.
        host.Key(Key.Space);
        Assert.DoesNotContain(Journal.Lines, l => l.StartsWith("space", StringComparison.Ordinal));

        host.RunFrames(3);

        Assert.Equal(new[] { 2 }, World.FramesOf("space"));
        Assert.Empty(World.FramesOf("escape"));
    }

    IEnumerator<float> Stepwise(string label)
    {
        // An iterator's body runs only once it is started, so the scene is looked up then. The
        // class holds no host, which is why it comes from Scene.Current.
        var scene = Scene.Current!;
        Journal.Add(label + " started@" + scene.clock.FrameCount);
        yield return 0f;
        Journal.Add(label + " resumed@" + scene.clock.FrameCount);
    }
}
