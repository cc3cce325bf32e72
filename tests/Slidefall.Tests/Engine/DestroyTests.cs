/*
 * Covers what destroying an object means for references, lookups, callbacks and timed work.
 * Destruction takes effect at once for IsAlive and for the search by type, and it takes the
 * object's children with it. Recorders write their lifecycle calls to the shared Journal, and
 * GiveWork loads an object with timed work that writes there if it survives. Most of the tests
 * destroy something, run frames past the moment the work was due, and then look for lines that
 * should be missing.
 */
using System.Numerics;
using Slidefall.Engine;

namespace Slidefall.Tests.Engine;

public sealed class DestroyTests : IDisposable
{
    readonly HeadlessHost _host = World.NewHost();

    Scene Scene => _host.Scene;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ADestroyedObjectReadsAsAnEmptyReferenceAtOnce()
    {
        // IsAlive has to accept null as well as a destroyed object, since both are meant to read
        // as an empty reference.
        GameObject? none = null;
        Component? noComponent = null;
        Transform? noTransform = null;
        Assert.False(none.IsAlive());
        Assert.False(noComponent.IsAlive());
        Assert.False(noTransform.IsAlive());

        var parent = World.Recorded(Scene, "P");
        var child = World.Recorded(Scene, "K", parent.Transform);
        Assert.True(parent.IsAlive() && child.GameObject.IsAlive() && child.Transform.IsAlive());

        Scene.Destroy(parent.GameObject);

        Assert.False(parent.GameObject.IsAlive());
        Assert.False(parent.IsAlive());
        Assert.False(child.GameObject.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(child.Transform.IsAlive());
        Assert.False(child.GameObject.ActiveInHierarchy);
        // The first four lines come from setting up the two recorders. After them the child is
        // disabled and destroyed before its parent, so a parent's OnDestroy runs when its children
        // have already had theirs.
        Assert.Equal(new[] { "K.OnDisable", "K.OnDestroy", "P.OnDisable", "P.OnDestroy" }, Journal.Lines.Skip(4));

        // Destroying again, or destroying null, must do nothing: the count of OnDisable and
        // OnDestroy lines stays at four even after two more frames.
        Scene.Destroy(parent.GameObject);
        Scene.Destroy(null);
        _host.RunFrames(2);
        Assert.Equal(4, Journal.Lines.Count(l => l.Contains("OnD")));
        Assert.DoesNotContain(Journal.Lines, l => l.Contains(".Update"));
    }

    [Fact]
    public void DestroyingAChildThenItsParentInOneFrameDestroysEachOnce()
    {
        var parent = World.Recorded(Scene, "P");
        var child = World.Recorded(Scene, "K", parent.Transform);

        Scene.Destroy(child.GameObject);
        Scene.Destroy(parent.GameObject);
        // The object count is read after a full frame because a destroyed object still counts
        // until the end of its frame.
        _host.RunFrame();

        Assert.Equal(1, Journal.Count("K.OnDestroy"));
        Assert.Equal(1, Journal.Count("K.OnDisable"));
        Assert.Equal(1, Journal.Count("P.OnDestroy"));
        Assert.Equal(0, Scene.ObjectCount);
    }

    [Fact]
    public void ADestroyedObjectLeavesTheSearchByTypeAtOnce()
    {
        var first = World.Make(Scene, "first").AddComponent<Probe>();
        var second = World.Make(Scene, "second").AddComponent<Probe>();
        Assert.Same(first, Scene.FindFirstObjectOfType<Probe>());

        // No frame runs between the destroy and the search, so the search may not depend on
        // end-of-frame cleanup.
        Scene.Destroy(first.GameObject);
        Assert.Same(second, Scene.FindFirstObjectOfType<Probe>());

        Scene.Destroy(second.GameObject);
        Assert.Null(Scene.FindFirstObjectOfType<Probe>());
        var all = new List<Probe>();
        Scene.FindAll(all);
        Assert.Empty(all);
    }

    /// <summary>Puts every kind of timed work on <paramref name="o"/>: each writes "late" if it ever runs.</summary>
    static void GiveWork(GameObject o, Probe probe)
    {
        // Two waits, due in frames 12 and 24, so that a kill in frame 1, 6 or 12 always finds the
        // routine unfinished.
        probe.StartRoutine(World.Waits(o.Scene, "late routine " + o.name, 0.2f, 0.2f));
        Tweens.LocalMoveX(o.Transform, 5f, 0.2f).OnComplete(() => Journal.Add("late move " + o.name));
        // Writes from the setter, and only at the end value, so the steps before a kill leave no
        // line.
        Tweens.Float(o, 0f, 1f, 0.2f, v => { if (v >= 1f) Journal.Add("late float " + o.name); });
        Tweens.Delay(o, 0.2f, () => Journal.Add("late delay " + o.name));
        // Due at 0.3 s, frame 18, so it is still waiting in its delay when the latest kill comes.
        Tweens.Sequence(o).SetDelay(0.3f).AppendCallback(() => Journal.Add("late sequence " + o.name));
        Tweens.ShakeRotation(o.Transform, 0.3f, new Vector3(0, 0, 10)).OnComplete(() => Journal.Add("late shake " + o.name));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(12)] // the frame in which the work falls due: the killer's routine runs first
    public void DestroyingKillsEveryTweenSequenceAndRoutineOfTheObjectAndItsChildren(int atFrame)
    {
        var parent = World.Make(Scene, "P");
        var child = World.Make(Scene, "K", parent.Transform);
        var grandchild = World.Make(Scene, "G", child.Transform);
        var killer = World.Make(Scene, "killer").AddComponent<Probe>();
        // Must start before GiveWork is called, because routines due in the same frame run in the
        // order they were scheduled.
        killer.StartRoutine(DestroyAfter(atFrame, parent));
        foreach (var o in new[] { parent, child, grandchild }) GiveWork(o, o.AddComponent<Probe>());
        var bystander = World.Make(Scene, "B");
        GiveWork(bystander, bystander.AddComponent<Probe>());

        // One second outlasts the longest work, the routine that ends at 0.4 s, so what has not
        // been written by now was really stopped.
        _host.RunFrames(60);

        Assert.False(parent.IsAlive());
        // Lets through the bystander's lines only. Most end in " B", but the routine's carry a
        // frame number after the name, hence the separate test for " B@".
        Assert.DoesNotContain(Journal.Lines, l => l.StartsWith("late", StringComparison.Ordinal) && !l.EndsWith(" B", StringComparison.Ordinal) && !l.Contains(" B@"));
        Assert.Contains("late move B", Journal.Lines);
        Assert.Contains("late sequence B", Journal.Lines);
        Assert.Contains("late shake B", Journal.Lines);
        // The bystander got the same work and finished it, which shows that the victims' silence
        // comes from the destroy and not from work that never ran.
        Assert.Equal(2, World.FramesOf("late routine B").Length);
        Assert.Equal(0, Scene.RoutineCount);
        Assert.Equal(0, Scene.tweens.ActiveCount);
        Assert.Equal(2, Scene.ObjectCount); // killer and bystander
    }

    // One wait, scheduled before any of the victims' work, so that in a shared frame it runs first.
    IEnumerator<float> DestroyAfter(int frame, GameObject target)
    {
        yield return frame / 60f;
        // Guards the test itself: if the wait ended in another frame, the case for frame 12 would
        // no longer test the shared frame.
        Assert.Equal(frame, Scene.clock.FrameCount);
        Scene.Destroy(target);
    }

    /// <summary>
    /// The frame is delay / timeScale * 60, rounded up: 0.5 s at half speed takes 60 frames, and
    /// 0.25 s at double speed takes 7.5, so 8.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 30)]
    [InlineData(0.2f, 1f, 12)]
    [InlineData(0.5f, 0.5f, 60)]
    [InlineData(0.25f, 2f, 8)]
    public void ADelayedDestroyHappensInTheFrameThatReachesItInScaledTime(float delay, float timeScale, int frame)
    {
        var o = World.Recorded(Scene, "O", recordUpdates: false);
        Scene.clock.TimeScale = timeScale;
        Scene.Destroy(o.GameObject, delay);

        // Stops one frame short, so that a destroy that came too early is caught as well.
        _host.RunFrames(frame - 1);
        Assert.True(o.IsAlive());

        _host.RunFrame();
        Assert.False(o.IsAlive());
        Assert.Equal(1, Journal.Count("O.OnDestroy"));
    }

    [Fact]
    public void ADelayedDestroyOfZeroIsImmediateAndOneOfAnAlreadyDestroyedObjectDoesNothing()
    {
        var o = World.Recorded(Scene, "O");
        Scene.Destroy(o.GameObject, 0f);
        Assert.False(o.IsAlive());

        var p = World.Recorded(Scene, "P");
        // The delayed destroy is due in frame 6, when the object is already gone; running ten
        // frames passes that point, and OnDestroy must still have run once.
        Scene.Destroy(p.GameObject, 0.1f);
        Scene.Destroy(p.GameObject);
        _host.RunFrames(10);
        Assert.Equal(1, Journal.Count("P.OnDestroy"));
    }

    [Fact]
    public void DestroyingDuringTheUpdatesIsSafe()
    {
        var spawned = new Template("spawned", scene => World.Recorded(scene, "N").GameObject);
        var all = new Recorder[5];
        _host.Load(scene =>
        {
            for (int i = 0; i < all.Length; i++) all[i] = World.Recorded(scene, "O" + i);
            // Changes the set of objects while the scene is going through it: one still to come,
            // one already done, the one now running, and a new one.
            all[2].onUpdate = r =>
            {
                if (r.Frame != 2) return;
                scene.Destroy(all[4].GameObject); // not yet updated this frame
                scene.Destroy(all[1].GameObject); // already updated
                scene.Destroy(r.GameObject);
                scene.Instantiate(spawned);
            };
        });

        _host.RunFrames(3);

        // O4 is dropped before its turn, and N, created in this frame, gets its first Update in
        // frame 3. O0, O3 and N then make up the three remaining objects.
        Assert.Equal(new[] { "O0.Update@2", "O1.Update@2", "O2.Update@2", "O3.Update@2" }, Journal.Lines.Where(l => l.EndsWith("@2") && l.Contains(".Update")));
        Assert.Equal(new[] { "O0.Update@3", "O3.Update@3", "N.Update@3" }, Journal.Lines.Where(l => l.EndsWith("@3") && l.Contains(".Update")));
        Assert.Equal(3, Scene.ObjectCount);
    }

    [Fact]
    public void DestroyingFromTweenAndRoutineCallbacksIsSafe()
    {
        var a = World.Make(Scene, "A");
        var b = World.Make(Scene, "B");
        var c = World.Make(Scene, "C");
        // A's completion destroys B and C in the frame where both of their tweens are also due.
        Tweens.Float(a, 0, 1, 0.1f, _ => { }).OnComplete(() => { Scene.Destroy(b); Scene.Destroy(c); Scene.Destroy(a); });
        Tweens.Float(b, 0, 1, 0.1f, _ => { }).OnComplete(() => Journal.Add("B done"));
        Tweens.Delay(c, 0.1f, () => Journal.Add("C done"));

        _host.RunFrames(10);

        // All three are due in frame 6 and A was scheduled first, so its completion runs before
        // the others and silences them, and it may destroy its own object too.
        Assert.Empty(Journal.Lines);
        Assert.Equal(0, Scene.ObjectCount);
        Assert.Equal(0, Scene.tweens.ActiveCount);
    }
}
