/*
 * Drives the engine through a headless host, a set number of frames at a time, and judges it by
 * the journal and by object state. A typical test builds its objects in the Load callback, starts
 * tweens, routines or timed calls on them, runs frames, and then compares the lines and frame
 * numbers written. The frames behave as sixtieths of a second, so 0.05 s falls due at frame 3 and
 * 0.1 s at frame 6. Other tests need no frames: they set a material, label look or placement,
 * change it, and check what comes back.
 */
using System.Numerics;
using System.Reflection;
using Slidefall.Engine;

namespace Slidefall.Tests.Engine;

/// <summary>What the engine gives pools: timed calls and completions that take a target, stopping the work on an object without destroying it, and parts that can be put back as they were.</summary>
public sealed class ReuseTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the host, its scene and its
    /// frame count are not shared between cases.
    /// </summary>
    readonly HeadlessHost _host = World.NewHost();

    Scene Scene => _host.Scene;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Captures nothing and takes its text as the target, so passing it with a literal creates
    /// neither a closure nor a delegate at the call. That is what lets the allocation test expect
    /// zero. The target must be a string, and the line has the "label@frame" form that
    /// World.FramesOf parses.
    /// </summary>
    static readonly Action<object> _note = o => Journal.Add((string)o + "@" + Scene.Current!.clock.FrameCount);

    // A timed call goes on exactly when a routine whose one wait is as long would, frame for frame, and what
    // it starts is timed from the same moment.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.01f)]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    [InlineData(0.45f)]
    [InlineData(1f)]
    public void ATimedCallRunsWhenARoutineWithTheSameWaitGoesOn(float wait)
    {
        Probe? probe = null;
        _host.Load(scene => probe = World.Make(scene, "probe").AddComponent<Probe>());
        _host.RunFrames(3);
        // Both start at -1, a value the tweens from 0 to 1 do not give, so the check for more than
        // 0 below proves that the tween begun by the call really ran. Without it, two untouched
        // values would pass as equal.
        float fromRoutine = -1f, fromCall = -1f;
        IEnumerator<float> Routine()
        {
            yield return wait;
            Journal.Add("routine@" + Scene.clock.FrameCount);
            // A linear one-second tween serves as a clock: its value is the share of a second
            // since it began, so equal values mean equal starting moments, even within a frame.
            Tweens.Float(probe!.GameObject, 0f, 1f, 1f, v => fromRoutine = v).SetEase(Ease.Linear);
        }
        probe!.StartRoutine(Routine());
        probe.CallLater(wait, _ =>
        {
            Journal.Add("call@" + Scene.clock.FrameCount);
            Tweens.Float(probe.GameObject, 0f, 1f, 1f, v => fromCall = v).SetEase(Ease.Linear);
        }, probe);
        // Long enough for the longest wait and part of the tween after it: 1 s takes about 60
        // frames, which leaves the tween about a third of the way when the two values are
        // compared.
        _host.RunFrames(80);

        Assert.Single(World.FramesOf("call"));
        // Compares whole arrays of frames, so together with the check above it also shows that the
        // routine went on exactly once.
        Assert.Equal(World.FramesOf("routine"), World.FramesOf("call"));
        Assert.True(fromCall > 0f);
        Assert.Equal(fromRoutine, fromCall);
    }

    [Fact]
    public void ATimedCallStopsWithItsOwnerOrItsHandleAndAllocatesNothingWithACachedCallback()
    {
        Probe? kept = null, doomed = null;
        _host.Load(scene =>
        {
            kept = World.Make(scene, "kept").AddComponent<Probe>();
            doomed = World.Make(scene, "doomed").AddComponent<Probe>();
        });
        _host.RunFrames(2);
        // A first call is made and run to its end, six frames or so, before anything is measured,
        // so that the cost of first use is not counted.
        kept!.CallLater(0.1f, _note, "warm");
        _host.RunFrames(10);

        // Counts this thread only. Nothing but the three calls may stand between the two readings;
        // the asserts wait until after the second, since they may allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        kept.CallLater(0.1f, _note, "kept");
        var stopped = kept.CallLater(0.1f, _note, "stopped");
        doomed!.CallLater(0.1f, _note, "doomed");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(stopped.IsRunning);
        // Both stops happen before a frame has run, so the ten frames that follow would show
        // either call if it were still pending.
        kept.StopRoutine(stopped);
        Scene.Destroy(doomed.GameObject);
        _host.RunFrames(10);

        Assert.Equal(0, allocated);
        Assert.Single(World.FramesOf("kept"));
        Assert.Empty(World.FramesOf("stopped"));
        Assert.Empty(World.FramesOf("doomed"));
        Assert.False(stopped.IsRunning);
    }

    [Fact]
    public void ACompletionWithATargetRunsOnceAfterThePlainOneAndNeverForAKilledTween()
    {
        GameObject? o = null;
        _host.Load(scene => o = World.Make(scene, "o"));
        // The second OnComplete adds to the first and does not replace it: the callback without a
        // target and the one with a target are both kept, and run in that order.
        var done = Tweens.LocalMoveX(o!.Transform, 1f, 0.1f).OnComplete(() => Journal.Add("plain")).OnComplete(_note, "targeted");
        var killed = Tweens.LocalMoveY(o.Transform, 1f, 0.1f).OnComplete(_note, "killed");
        Tweens.Delay(o, 0.05f, () => Journal.Add("sequence")).OnComplete(_note, "sequence done");
        killed.Kill();
        _host.RunFrames(20);

        // "plain" and "sequence" carry no frame number, so their place in the list is what shows
        // the order: the 0.05 s sequence ends at frame 3, the 0.1 s move at frame 6.
        Assert.Equal(new[] { "sequence", "sequence done@3", "plain", "targeted@6" }, Journal.Lines.Where(l => !l.Contains("Update", StringComparison.Ordinal)).ToArray());
        Assert.Empty(World.FramesOf("killed"));
        Assert.False(done.IsActive);
    }

    // What a pool does before it parks an object: everything under way on it and its children stops, as if
    // it were destroyed, but the objects live on; work elsewhere goes on.
    [Fact]
    public void CancellingTheWorkOnAnObjectStopsItAllAndForgetsThePressButKeepsTheObjects()
    {
        GameObject? root = null, child = null, other = null;
        _host.Load(scene =>
        {
            var camera = World.Make(scene, "camera");
            camera.Transform.Position = new Vector3(0, 0, -10);
            camera.AddComponent<Camera>();
            root = World.Make(scene, "root");
            root.AddComponent<BoxCollider>();
            root.AddComponent<PointerProbe>();
            child = World.Make(scene, "child", root.Transform);
            other = World.Make(scene, "other");
        });
        var probe = root!.AddComponent<Probe>();
        // From here six pieces of work are put on root and its child: two tweens, a sequence, a
        // routine, a timed call and a delayed destroy. The move of the other object is there to
        // show that work elsewhere survives.
        Tweens.LocalMoveX(root.Transform, 5f, 1f).OnComplete(() => Journal.Add("root moved"));
        Tweens.ScaleTo(child!.Transform, new Vector3(2f), 1f).OnComplete(() => Journal.Add("child scaled"));
        Tweens.Delay(child, 0.5f, () => Journal.Add("child's sequence"));
        probe.StartRoutine(World.Waits(Scene, "routine", 0.5f));
        probe.CallLater(0.5f, _note, "call");
        Scene.Destroy(child, 0.5f);
        Tweens.LocalMoveX(other!.Transform, 1f, 1f).OnComplete(() => Journal.Add("other moved"));
        _host.Press(root.GetComponent<BoxCollider>()!, new Vector2(540, 960));
        // Six frames are about 0.1 s, so nothing due at 0.5 s or 1 s has finished and all six
        // still count. The press is not part of the count.
        _host.RunFrames(6);
        Assert.Equal(6, Scene.CountWorkOn(root));
        Assert.Same(root.GetComponent<BoxCollider>(), Scene.input.PressedCollider);
        // Taken in mid-move. The position must still be this at the end, so cancelling leaves the
        // object where it stands, neither rewound nor sent to its goal.
        var at = root.Transform.LocalPosition;
        Journal.Add("-- cancelled");

        Scene.CancelWork(root);
        Assert.Equal(0, Scene.CountWorkOn(root));
        Assert.Null(Scene.input.PressedCollider);
        // Moves and lifts the pointer after the press was forgotten; a line in the journal caused
        // by either would break the last assert.
        _host.Drag(new Vector2(600, 960));
        _host.RunFrames(1);
        _host.Release();
        // Runs well past the 1 s mark, so whatever was not cancelled would have finished. That
        // child is still alive then shows that its delayed destroy was dropped too.
        _host.RunFrames(70);

        Assert.True(root.IsAlive() && child.IsAlive());
        Assert.Equal(at, root.Transform.LocalPosition);
        var after = Journal.Lines.SkipWhile(l => l != "-- cancelled").Skip(1).Where(l => !l.Contains("Update", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { "other moved" }, after);
    }

    [Fact]
    public void ARendererKeepsItsOwnMaterialAndCopiesTheSharedOneIntoItWhenUsedAgain()
    {
        BoxRenderer? renderer = null;
        _host.Load(scene => renderer = World.Make(scene, "box").AddComponent<BoxRenderer>());
        var red = new Material("Red", new Color(1f, 0f, 0f));
        var blue = new Material("Blue", new Color(0f, 0f, 1f));
        blue.SetColor("_Rim", new Color(0f, 1f, 0f));
        renderer!.SharedMaterial = red;
        // Reading Material gives the renderer a copy of its own, which SharedMaterial then returns
        // as well. Changing the copy's colour leaves red as it was.
        var own = renderer.Material;
        own.BaseColor = Color.White;
        Assert.Same(own, renderer.SharedMaterial);
        Assert.Equal(new Color(1f, 0f, 0f), red.BaseColor);

        long before = GC.GetAllocatedBytesForCurrentThread();
        renderer.SharedMaterial = blue;
        // Must be read before Material: once Material has been read, SharedMaterial returns the
        // renderer's own copy instead of blue.
        var sharedNow = renderer.SharedMaterial;
        var again = renderer.Material;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(blue, sharedNow);
        Assert.Same(own, again);
        Assert.Equal(0, allocated);
        // As a fresh copy of blue would be: its colours, none of red's or of the flash, and its name.
        var fresh = blue.Clone();
        Assert.Equal(fresh.name, again.name);
        Assert.Equal(fresh.BaseColor, again.BaseColor);
        Assert.Equal(new Color(0f, 1f, 0f), again.GetColor("_Rim"));
        Assert.False(again.HasColor("_Missing"));
        // Red has no "_Rim", so the copy has to drop the colours left over from blue, not just
        // overwrite the ones red has.
        renderer.SharedMaterial = red;
        Assert.False(renderer.Material.HasColor("_Rim"));
        // With no shared material it is a plain white of its own, as one made without any is.
        renderer.SharedMaterial = null;
        var plain = renderer.Material;
        Assert.Same(own, plain);
        Assert.Equal(("default", Color.White), (plain.name, plain.BaseColor));
        Assert.False(plain.HasColor("_Rim"));
    }

    // Every field a label shows is taken and put back, so a label reset this way is the label it was.
    [Fact]
    public void ALabelsLookPutBackIsTheLookTaken()
    {
        TextLabel? from = null, to = null;
        _host.Load(scene =>
        {
            from = World.Make(scene, "from").AddComponent<TextLabel>();
            to = World.Make(scene, "to").AddComponent<TextLabel>();
        });
        // Goes up with each field so that two strings or two floats get different values, such as
        // 1.5 for a float set first and 2.5 for one set second. A look that mixed up two such
        // fields would be caught.
        int n = 1;
        foreach (var field in typeof(TextLabel).GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
        {
            // The fields are found by reflection, so one added to TextLabel is covered without a
            // change here. A field of a new type throws until a value for it is added to this
            // switch.
            object value = field.FieldType switch
            {
                var t when t == typeof(string) => "text " + n,
                var t when t == typeof(float) => 0.5f + n,
                var t when t == typeof(Color) => new Color(0.1f * n, 0.2f, 0.3f, 0.4f),
                var t when t == typeof(Vector3) => new Vector3(n, 2f * n, 3f * n),
                var t when t == typeof(TextAlign) => TextAlign.Right,
                _ => throw new InvalidOperationException($"a label field of a kind this test does not know: {field.Name}"),
            };
            field.SetValue(from, value);
            n++;
        }
        // The target label has not been touched since it was made, so a field the look leaves out
        // keeps its default there, and the failure message names it.
        new TextLabelLook(from!).ApplyTo(to!);
        foreach (var field in typeof(TextLabel).GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            Assert.True(Equals(field.GetValue(from), field.GetValue(to)), $"{field.Name} is not put back");
    }

    [Fact]
    public void APlacementPutBackIsThePlacementTaken()
    {
        GameObject? o = null;
        _host.Load(scene => o = World.Make(scene, "o", World.Make(scene, "parent").Transform));
        var t = o!.Transform;
        t.LocalPosition = new Vector3(1f, 2f, 3f);
        t.LocalEulerAngles = new Vector3(10f, 20f, 30f);
        t.LocalScale = new Vector3(0.5f, 2f, 1f);
        var placement = new LocalPlacement(t);
        // Read back from the transform, not worked out from the angles, so the comparison at the
        // end is with the very quaternion that was in place when the placement was taken.
        var rotation = t.LocalRotation;
        // The three resets come after the placement is taken, so it has to hold values of its own:
        // one that only pointed at the transform would put back zero, identity and one.
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        placement.ApplyTo(t);
        Assert.Equal((new Vector3(1f, 2f, 3f), rotation, new Vector3(0.5f, 2f, 1f)), (t.LocalPosition, t.LocalRotation, t.LocalScale));
    }
}
