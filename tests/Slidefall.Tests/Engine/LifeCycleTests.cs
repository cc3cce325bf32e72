/*
 * Pins down the order in which the engine calls Awake, OnEnable, Start, FixedUpdate, Update and
 * OnDisable, at scene load, for objects made later and for objects switched off and on. Recorders
 * write each call to the static Journal, with the frame number after the @ for updates, and the
 * tests compare its lines in order. Objects are built in Load or by Instantiate from a template,
 * then frames are run by the host. A frame need not hold exactly one fixed step, so the two kinds
 * of update are counted apart.
 */
using System.Numerics;
using Slidefall.Engine;

namespace Slidefall.Tests.Engine;

/// <summary>
/// xUnit makes a new instance for each test, so each has a host of its own, disposed after it.
/// </summary>
public sealed class LifeCycleTests : IDisposable
{
    readonly HeadlessHost _host = World.NewHost();

    Scene Scene => _host.Scene;

    public void Dispose() => _host.Dispose();

    /// <summary>A root "R" with a child "K", both recorded; R's Awake notes whether its whole tree already exists.</summary>
    static Template TreeTemplate(bool childActive = true, bool rootActive = true) => new("tree", scene =>
    {
        var root = World.Recorded(scene, "R");
        // K is made only after this line, so the note says True only if Awake waits until the
        // whole template is built.
        root.onAwake = r => Journal.Add("R.Awake sees K: " + (r.GameObject.FindChild("K")?.GetComponent<Recorder>() != null));
        var child = World.Recorded(scene, "K", root.Transform);
        // Switched off while still being built, before any Awake, so the object has never been
        // active when the template is done.
        if (!childActive) child.GameObject.SetActive(false);
        if (!rootActive) root.GameObject.SetActive(false);
        return root.GameObject;
    });

    [Fact]
    public void SceneLoadRunsEveryAwakeInCreationOrderThenEveryStartThenFrames()
    {
        _host.Load(scene =>
        {
            var a = World.Recorded(scene, "A");
            // Three objects, though B and C are made after A: no Awake runs until the load has
            // built everything.
            a.onAwake = _ => Journal.Add("A.Awake sees " + scene.ObjectCount + " objects");
            var b = World.Recorded(scene, "B");
            World.Recorded(scene, "C", b.Transform);
            Journal.Add("built");
        });

        Assert.Equal(new[]
        {
            "built",
            "A.Awake", "A.Awake sees 3 objects", "A.OnEnable",
            "B.Awake", "B.OnEnable",
            "C.Awake", "C.OnEnable",
            "A.Start", "B.Start", "C.Start",
        }, Journal.Lines);

        _host.RunFrames(2);

        // Skips the eleven lines checked above. The dot in ".Update" keeps FixedUpdate lines out
        // of the comparison.
        Assert.Equal(new[] { "A.Update@1", "B.Update@1", "C.Update@1", "A.Update@2", "B.Update@2", "C.Update@2" },
            Journal.Lines.Skip(11).Where(l => l.Contains(".Update")));
    }

    [Fact]
    public void AnObjectMadeLaterAwakesWithItsWholeTreeAndStartsBeforeItsFirstUpdate()
    {
        var template = TreeTemplate();
        _host.Load(scene =>
        {
            var spawner = World.Recorded(scene, "S", recordUpdates: false);
            spawner.onUpdate = s =>
            {
                // Runs in the spawner's Update on frame 2. The awakes come before Instantiate
                // returns, but the starts wait for frame 3, ahead of its fixed step.
                if (s.Frame != 2) return;
                Journal.Add("instantiating");
                var root = scene.Instantiate(template);
                Journal.Add("instantiated " + root.name);
            };
        });
        _host.RunFrames(4);

        var lines = Journal.Lines.SkipWhile(l => l != "instantiating").ToList();
        Assert.Equal(new[]
        {
            "instantiating",
            "R.Awake", "R.Awake sees K: True", "R.OnEnable",
            "K.Awake", "K.OnEnable",
            "instantiated R",
            "R.Start", "K.Start",
            "R.FixedUpdate@3", "K.FixedUpdate@3", "R.Update@3", "K.Update@3",
            "R.FixedUpdate@4", "K.FixedUpdate@4", "R.Update@4", "K.Update@4",
        }, lines);
    }

    [Fact]
    public void AnObjectMadeDuringAFixedStepStartsBeforeTheNextFixedStep()
    {
        var template = TreeTemplate();
        // The spawner's fixed update runs twice in the frame below; the flag keeps it to one tree.
        bool spawned = false;
        _host.Load(scene =>
        {
            var spawner = World.Recorded(scene, "S", recordUpdates: false);
            spawner.onFixedUpdate = _ =>
            {
                if (spawned) return;
                spawned = true;
                scene.Instantiate(template);
            };
        });
        _host.Scene.Step(0.05); // two fixed steps in one frame

        var lines = Journal.Lines.SkipWhile(l => l != "R.Start").ToList();
        // The first fixed step makes the tree and the second already updates it, so the starts
        // fall between two steps of the same frame.
        Assert.Equal(new[] { "R.Start", "K.Start", "R.FixedUpdate@1", "K.FixedUpdate@1", "R.Update@1", "K.Update@1" }, lines);
    }

    [Fact]
    public void InstantiateAtAPositionUnderAParentPlacesTheRootInTheWorld()
    {
        var parent = World.Make(Scene, "parent").Transform;
        parent.LocalPosition = new Vector3(1, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        var root = Scene.Instantiate(TreeTemplate(), new Vector3(3, 4, 5), parent);

        Assert.Same(parent, root.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(3, 4, 5), root.Transform.Position) < 1e-5f);
        // The position given is in the world, so the parent's offset and scale are taken out: (3 -
        // 1) / 2 = 1, 4 / 2 = 2, 5 / 2 = 2.5.
        Assert.True(Vector3.Distance(new Vector3(1, 2, 2.5f), root.Transform.LocalPosition) < 1e-5f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnObjectInactiveWhenMadeAwakesOnItsFirstActivation(bool atLoad)
    {
        var template = TreeTemplate(childActive: false);
        GameObject? root = null;
        // Made inside the load or in a scene already running: the child must behave the same in
        // both.
        if (atLoad) _host.Load(scene => root = scene.Instantiate(template));
        else
        {
            _host.Load(_ => { });
            root = Scene.Instantiate(template);
        }
        _host.RunFrames(3);

        Assert.Contains("R.Start", Journal.Lines);
        Assert.DoesNotContain(Journal.Lines, l => l.StartsWith("K.", StringComparison.Ordinal));

        var child = root!.FindChild("K")!;
        child.SetActive(true);
        // Awake and OnEnable run inside SetActive, before any frame; Start waits for the next
        // frame, the fourth.
        Assert.Equal(new[] { "K.Awake", "K.OnEnable" }, Journal.Starting("K."));

        _host.RunFrame();
        Assert.Equal(new[] { "K.Awake", "K.OnEnable", "K.Start", "K.FixedUpdate@4", "K.Update@4" }, Journal.Starting("K."));
    }

    [Fact]
    public void ActivatingAnInactiveRootAwakesItsChildrenTopDown()
    {
        _host.Load(_ => { });
        var root = Scene.Instantiate(TreeTemplate(rootActive: false));
        _host.RunFrames(2);
        // An inactive root keeps its whole tree asleep: not even R has awoken after two frames.
        Assert.Empty(Journal.Lines);

        root.SetActive(true);
        _host.RunFrame();

        Assert.Equal(new[]
        {
            "R.Awake", "R.Awake sees K: True", "R.OnEnable", "K.Awake", "K.OnEnable",
            "R.Start", "K.Start", "R.FixedUpdate@3", "K.FixedUpdate@3", "R.Update@3", "K.Update@3",
        }, Journal.Lines);
    }

    [Fact]
    public void NothingUpdatesWhileTheObjectIsInactive() => NothingUpdatesWhileSwitchedOff((child, on) => child.GameObject.SetActive(on));

    /// <summary>
    /// The child's own switch is left alone here; the parent's alone must stop it.
    /// </summary>
    [Fact]
    public void NothingUpdatesWhileItsParentIsInactive() => NothingUpdatesWhileSwitchedOff((child, on) => child.Transform.Parent!.GameObject.SetActive(on));

    [Fact]
    public void NothingUpdatesWhileTheBehaviourIsDisabled() => NothingUpdatesWhileSwitchedOff((child, on) => child.Enabled = on);

    /// <summary>
    /// The shared body of the three tests above; turn switches the recorder off or on in the way
    /// under test.
    /// </summary>
    void NothingUpdatesWhileSwitchedOff(Action<Recorder, bool> turn)
    {
        Recorder? child = null;
        _host.Load(scene =>
        {
            var parent = World.Make(scene, "P");
            child = World.Recorded(scene, "K", parent.Transform);
        });
        void Switch(bool on) => turn(child!, on);
        _host.RunFrames(6);
        int updates = child!.updates, fixedUpdates = child.fixedUpdates;
        Assert.Equal(6, updates);
        // Six frames hold five fixed steps, so the two counts differ.
        Assert.Equal(5, fixedUpdates);

        Switch(false);
        // Long enough that a step still reaching the child would show in either count.
        _host.RunFrames(60);

        Assert.Equal(updates, child.updates);
        Assert.Equal(fixedUpdates, child.fixedUpdates);
        Assert.Equal("K.OnDisable", Journal.LifeCycle()[^1]);

        Switch(true);
        _host.RunFrames(6);

        // Six more, not sixty-six: the frames missed while off are not made up.
        Assert.Equal(updates + 6, child.updates);
        // Switching back on repeats OnEnable, but neither Awake nor Start.
        Assert.Equal(new[] { "K.Awake", "K.OnEnable", "K.Start", "K.OnDisable", "K.OnEnable" }, Journal.LifeCycle());
    }

    [Fact]
    public void InactiveObjectsAreNotFoundByType()
    {
        _host.Load(scene =>
        {
            // Made first, so a search that ignored activity and went in creation order would
            // return this one.
            World.Make(scene, "first").AddComponent<Probe>().GameObject.SetActive(false);
            World.Make(scene, "second").AddComponent<Probe>();
        });

        Assert.Equal("second", Scene.FindFirstObjectOfType<Probe>()!.GameObject.name);
    }

    /// <summary>
    /// The override sits on this class and not on the one the test adds, so the engine has to find
    /// an inherited Update.
    /// </summary>
    class CountingBase : Behaviour
    {
        public int updates;

        protected internal override void Update() => updates++;
    }

    sealed class InheritsItsUpdate : CountingBase
    {
    }

    /// <summary>
    /// Overrides FixedUpdate alone, so it must get its fixed steps without having an Update of its
    /// own.
    /// </summary>
    sealed class FixedStepsOnly : Behaviour
    {
        public int fixedUpdates;

        protected internal override void FixedUpdate() => fixedUpdates++;
    }

    [Fact]
    public void AnUpdateWrittenOnABaseClassRunsAndEachStepRunsWhereItIsWritten()
    {
        InheritsItsUpdate? inherited = null;
        FixedStepsOnly? fixedOnly = null;
        _host.Load(scene =>
        {
            inherited = World.Make(scene, "inherited").AddComponent<InheritsItsUpdate>();
            fixedOnly = World.Make(scene, "fixed").AddComponent<FixedStepsOnly>();
        });

        _host.RunFrames(6);

        Assert.Equal(6, inherited!.updates);
        Assert.Equal(5, fixedOnly!.fixedUpdates);
    }
}
