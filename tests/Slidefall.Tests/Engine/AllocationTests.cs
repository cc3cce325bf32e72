/*
 * Proves that steady frames allocate no managed memory on the thread that runs them. Each test
 * builds a headless scene, runs warm-up frames so that one-time allocations are over, then takes
 * the difference of the thread's allocation counter around a few hundred frames and expects
 * exactly zero. Further checks show that the measured work really ran, since a scene that did
 * nothing would pass too. Everything a test needs must be created before the first counter
 * reading.
 */
using System.Numerics;
using Slidefall.Engine;

namespace Slidefall.Tests.Engine;

public sealed class AllocationTests
{
    /// <summary>Moves a little each frame and each fixed step, as game behaviours do.</summary>
    sealed class Spinner : Behaviour
    {
        public float speed = 30f;
        public int steps;

        protected internal override void FixedUpdate() => steps++;

        protected internal override void Update() => Transform.RotateLocal(Vector3.UnitY, speed * Clock.DeltaTime);
    }

    /// <summary>
    /// The iterator object is allocated once, when the routine starts. Typed as
    /// IEnumerator&lt;float&gt;, it hands out its waits without boxing them, which a plain
    /// IEnumerator would do at each step.
    /// </summary>
    static IEnumerator<float> Pulse(Transform t)
    {
        while (true)
        {
            yield return 0.1f;
            t.LocalScale = t.LocalScale.X > 1f ? Vector3.One : new Vector3(1.1f, 1.1f, 1.1f);
            yield return 0f;
        }
    }

    [Fact]
    public void IdleFramesWithRunningTweensAllocateNothing()
    {
        using var host = new HeadlessHost();
        var shared = new Material("shared", Color.White);
        float sink = 0f;
        // One delegate, made before measuring and shared by all 40 Float tweens. The captured sum
        // also serves at the end as proof that the tweens called it.
        Action<float> setter = v => sink += v;
        host.Load(scene =>
        {
            var camera = World.Make(scene, "camera");
            camera.Transform.Position = new Vector3(0, 0, -10);
            var cam = camera.AddComponent<Camera>();
            var canvas = World.Make(scene, "canvas");
            canvas.AddComponent<Canvas>();
            var button = World.Make(scene, "button", canvas.Transform).AddComponent<UIButton>();
            var image = World.Make(scene, "image", canvas.Transform).AddComponent<UIImage>();
            var text = World.Make(scene, "text", canvas.Transform).AddComponent<UIText>();
            // Loops of -1 never finish, so the set of tweens stays the same for the whole
            // measurement.
            Tweens.ColorTo(image, new Color(1, 0, 0), 0.7f).SetLoops(-1);
            Tweens.ColorTo(text, new Color(0, 0, 1), 0.4f).SetLoops(-1);
            Tweens.FieldOfView(cam, 50f, 1.3f).SetLoops(-1);
            for (int i = 0; i < 40; i++)
            {
                var o = World.Make(scene, "o" + i);
                // Fills a grid eight wide and five high: i = 13 gives x = 13 % 8 = 5 and y = 13 /
                // 8 = 1 by integer division.
                o.Transform.LocalPosition = new Vector3(i % 8, i / 8, 0);
                o.AddComponent<BoxCollider>();
                var renderer = o.AddComponent<BoxRenderer>();
                renderer.SharedMaterial = shared;
                var spinner = o.AddComponent<Spinner>();
                var child = World.Make(scene, "c" + i, o.Transform);
                // Durations run from 0.5 to 0.89 seconds, so the objects reach their loop ends on
                // different frames instead of all together.
                Tweens.LocalMoveY(o.Transform, 3f, 0.5f + i * 0.01f).SetLoops(-1).SetEase(Ease.InSine);
                Tweens.ScaleTo(child.Transform, new Vector3(2, 2, 2), 0.3f).SetLoops(-1).SetEase(Ease.OutBounce);
                Tweens.MaterialColor(renderer, Material.BASE_COLOR, new Color(0, 1, 0), 0.9f).SetLoops(-1);
                Tweens.Float(o, 0f, 1f, 0.25f, setter).SetLoops(-1, yoyo: false).SetEase(Ease.Linear);
                Tweens.ShakeRotation(child.Transform, 0.6f, new Vector3(5, 10, 15)).SetLoops(-1);
                Tweens.LocalRotate(child.Transform, new Vector3(0, 0, 90), 0.8f).SetLoops(-1).SetDelay(0.05f);
                spinner.StartRoutine(Pulse(child.Transform));
            }
        });

        host.RunFrames(10); // warm up: every tween has begun and every path has run once
        int tweens = host.Scene.tweens.ActiveCount;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Ten seconds of frames, against a longest tween of 1.3 seconds: each tween passes its
        // loop end several times inside the measurement.
        host.RunFrames(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // An unchanged count shows that no tween ended or was dropped, which would have made the
        // zero easier to reach.
        Assert.Equal(tweens, host.Scene.tweens.ActiveCount);
        // Three tweens on the image, the text and the camera, plus six on each of the 40 objects:
        // 3 + 40 * 6 = 243. Adding or removing a tween above changes this number.
        Assert.Equal(243, tweens);
        Assert.Equal(40, host.Scene.RoutineCount);
        Assert.NotEqual(0f, sink);
    }

    [Fact]
    public void AHeldPointerDraggingEveryFrameAllocatesNothing()
    {
        using var host = new HeadlessHost();
        host.Load(scene =>
        {
            var camera = World.Make(scene, "camera");
            camera.Transform.Position = new Vector3(0, 0, -10);
            camera.AddComponent<Camera>();
            var target = World.Make(scene, "target");
            target.AddComponent<BoxCollider>();
            target.AddComponent<DragCounter>();
        });
        // The target stands at the origin, straight ahead of the camera. The press has to land on
        // it, or no drags would be counted.
        host.Press(new Vector2(540, 960));
        host.RunFrames(5);
        // Looked up before the first reading, so the search is not part of what is measured.
        var counter = host.Scene.FindFirstObjectOfType<DragCounter>()!;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            // The x position runs from 540 to 589 and starts over, so the pointer has moved on
            // each measured frame.
            host.Drag(new Vector2(540 + i % 50, 960));
            host.RunFrame();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The 300 measured frames and four of the five warm-up frames. The warm-up never moves the
        // pointer, so a held pointer is told of a drag even while it stands still.
        Assert.Equal(304, counter.drags);
    }

    sealed class DragCounter : Behaviour, IDragHandler
    {
        public int drags;

        public void OnDrag(PointerEvent e) => drags++;
    }

    /// <summary>Raises a stored best every frame, as a merge-rich stretch of play does.</summary>
    sealed class ClimbingBest : Behaviour
    {
        /// <summary>
        /// Null while the scene loads and set by the test afterwards; until then Update leaves the
        /// time alone.
        /// </summary>
        public ManualClock? clock;
        public int best;

        protected internal override void Update()
        {
            // Incremented before it is stored, so each frame hands over a value the preferences
            // have not seen.
            Scene.preferences.SetInt("highestScore", ++best);
            // Moves the preferences' clock by one frame, so save intervals follow the frame count
            // and not the speed of the machine.
            clock?.AdvanceSeconds(HeadlessHost.FRAME_SECONDS);
        }
    }

    [Fact]
    public void ABestThatClimbsEveryFrameIsHandedToTheWriterWithoutAllocating()
    {
        string folder = Path.Combine(Path.GetTempPath(), "slidefall-alloc-" + Guid.NewGuid().ToString("N"));
        try
        {
            var clock = new ManualClock();
            var prefs = new FilePreferences(Path.Combine(folder, "prefs.json"), new GameLog { writeToStandardError = false }, new[] { "highestScore" }, clock);
            using var host = new HeadlessHost(preferences: prefs);
            ClimbingBest? climber = null;
            host.Load(scene => climber = World.Make(scene, "climber").AddComponent<ClimbingBest>());
            climber!.clock = clock;
            // Warm up: the writer has started and written once.
            host.RunFrames(130);
            // Waiting here puts the start of the writer and its first write before the first
            // reading.
            Assert.True(prefs.WaitForWrites(PreferencesTests.writeWait));

            // The counter covers only the current thread, so what the writer's own thread
            // allocates while saving is left out: the claim is about the frame loop.
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(600);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
            // Ten seconds of frames: about ten hand-overs, coalesced by a writer that falls behind, never one a frame.
            Assert.True(prefs.WaitForWrites(PreferencesTests.writeWait));
            Assert.InRange(prefs.WritesDone, 1, 16);
            // The newest value may still be held back by the save interval, and the manual clock
            // no longer moves. Asking for a save gets it written without more frames.
            prefs.RequestSave();
            Assert.True(prefs.WaitForWrites(PreferencesTests.writeWait));
            // A second instance has to load the file, so this compares what is on disk and not
            // what the first one holds in memory.
            Assert.Equal(climber.best, new FilePreferences(Path.Combine(folder, "prefs.json")).GetInt("highestScore"));
        }
        finally
        {
            // The host, declared inside the try block, is disposed before this runs, so the folder
            // goes last.
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
