using Slidefall.Engine;

namespace Slidefall.Tests.Engine;

/// <summary>
/// Writes every life-cycle step of its object to the <see cref="Journal"/> as "name.Step"; updates carry the
/// frame number ("name.Update@3"). Hooks let a test act at a given step.
/// </summary>
internal sealed class Recorder : Behaviour
{
    public bool recordUpdates = true;
    public Action<Recorder>? onAwake;
    public Action<Recorder>? onStart;
    public Action<Recorder>? onUpdate;
    public Action<Recorder>? onFixedUpdate;
    public int updates;
    public int fixedUpdates;

    string Name => GameObject.name;

    public int Frame => Scene.clock.FrameCount;

    protected internal override void Awake()
    {
        Journal.Add(Name + ".Awake");
        onAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => Journal.Add(Name + ".OnEnable");

    protected internal override void Start()
    {
        Journal.Add(Name + ".Start");
        onStart?.Invoke(this);
    }

    protected internal override void FixedUpdate()
    {
        fixedUpdates++;
        if (recordUpdates) Journal.Add(Name + ".FixedUpdate@" + Frame);
        onFixedUpdate?.Invoke(this);
    }

    protected internal override void Update()
    {
        updates++;
        if (recordUpdates) Journal.Add(Name + ".Update@" + Frame);
        onUpdate?.Invoke(this);
    }

    protected internal override void OnDisable() => Journal.Add(Name + ".OnDisable");

    protected internal override void OnDestroy() => Journal.Add(Name + ".OnDestroy");
}

/// <summary>A behaviour that only exists to own routines and tweens, and to be found by type.</summary>
internal sealed class Probe : Behaviour
{
}

/// <summary>Small builders shared by the engine tests.</summary>
internal static class World
{
    public static HeadlessHost NewHost(int seed = 1) => new(seed);

    public static GameObject Make(Scene scene, string name, Transform? parent = null)
    {
        var o = new GameObject(name, scene);
        if (parent != null) o.Transform.SetParent(parent, false);
        return o;
    }

    public static Recorder Recorded(Scene scene, string name, Transform? parent = null, bool recordUpdates = true)
    {
        var r = Make(scene, name, parent).AddComponent<Recorder>();
        r.recordUpdates = recordUpdates;
        return r;
    }

    /// <summary>A routine that writes "label@frame" after each wait in turn.</summary>
    public static IEnumerator<float> Waits(Scene scene, string label, params float[] waits)
    {
        foreach (float wait in waits)
        {
            yield return wait;
            Journal.Add(label + "@" + scene.clock.FrameCount);
        }
    }

    /// <summary>Frames in which the journal lines starting with "label@" were written.</summary>
    public static int[] FramesOf(string label)
    {
        var lines = Journal.Starting(label + "@");
        var frames = new int[lines.Count];
        for (int i = 0; i < lines.Count; i++) frames[i] = int.Parse(lines[i].AsSpan(label.Length + 1));
        return frames;
    }
}
