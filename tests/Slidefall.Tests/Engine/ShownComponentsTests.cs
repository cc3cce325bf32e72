using Slidefall.Engine;

namespace Slidefall.Tests.Engine;

/// <summary>The scene's lists of what a host draws: renderers, labels and particle bursts enabled on active objects, in creation order.</summary>
public sealed class ShownComponentsTests : IDisposable
{
    readonly HeadlessHost _host = World.NewHost();

    Scene Scene => _host.Scene;

    public void Dispose() => _host.Dispose();

    static bool Drawn(Component c) => c.Enabled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy;

    // What walking every component would find, as the host once did.
    static List<T> Walked<T>(Scene scene) where T : Component
    {
        var found = new List<T>();
        foreach (var c in scene.Components)
            if (c is T t && Drawn(t)) found.Add(t);
        return found;
    }

    void AssertListsAgreeWithAWalk(string after)
    {
        Assert.True(Walked<Renderer>(Scene).SequenceEqual(Scene.ShownRenderers), "renderers after " + after);
        Assert.True(Walked<TextLabel>(Scene).SequenceEqual(Scene.ShownLabels), "labels after " + after);
        Assert.True(Walked<ParticleBurst>(Scene).SequenceEqual(Scene.ShownParticleBursts), "bursts after " + after);
        var camera = Walked<Camera>(Scene).FirstOrDefault(c => c.isMain);
        Assert.Same(camera, Scene.MainCamera);
    }

    static GameObject Drawable(Scene scene, string name, Transform? parent, int kind)
    {
        var o = World.Make(scene, name, parent);
        switch (kind % 5)
        {
            case 0: o.AddComponent<BoxRenderer>(); break;
            case 1: o.AddComponent<ShapeRenderer>(); break;
            case 2: o.AddComponent<TextLabel>(); break;
            case 3: o.AddComponent<ParticleBurst>(); break;
            default:
                o.AddComponent<BoxRenderer>();
                o.AddComponent<TextLabel>();
                break;
        }
        return o;
    }

    // Objects shown and hidden, components enabled and disabled, objects made (some under hidden parents),
    // moved between parents and destroyed, in a seeded random order: after every step, and across frame
    // ends, the lists hold exactly what a walk of every component finds, in the same order.
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void TheListsHoldWhatAWalkOfEveryComponentFindsInTheSameOrder(int seed)
    {
        var objects = new List<GameObject>();
        _host.Load(scene =>
        {
            World.Make(scene, "camera").AddComponent<Camera>();
            for (int i = 0; i < 12; i++)
                objects.Add(Drawable(scene, "o" + i, i > 3 && i % 3 == 0 ? objects[i - 3].Transform : null, i));
        });
        AssertListsAgreeWithAWalk("load");
        var random = new Random(seed);
        int made = objects.Count;
        for (int step = 0; step < 600; step++)
        {
            var o = objects[random.Next(objects.Count)];
            string what;
            switch (random.Next(7))
            {
                case 0:
                case 1:
                    what = $"{o.name} active {!o.ActiveSelf}";
                    o.SetActive(!o.ActiveSelf);
                    break;
                case 2:
                    var c = o.GetComponent<Component>();
                    what = $"{o.name} enabled {!(c?.Enabled ?? true)}";
                    if (c != null) c.Enabled = !c.Enabled;
                    break;
                case 3:
                    var parent = objects[random.Next(objects.Count)];
                    bool under = random.Next(2) == 0 && !parent.IsDestroyed && !IsUnder(parent.Transform, o.Transform);
                    what = $"{o.name} under {(under ? parent.name : "the root")}";
                    if (!o.IsDestroyed) o.Transform.SetParent(under ? parent.Transform : null, false);
                    break;
                case 4:
                    what = "o" + made + " made";
                    var newParent = random.Next(2) == 0 && !o.IsDestroyed ? o.Transform : null;
                    objects.Add(Drawable(Scene, "o" + made, newParent, made));
                    made++;
                    break;
                case 5:
                    what = $"{o.name} destroyed";
                    Scene.Destroy(o);
                    break;
                default:
                    what = "a frame";
                    _host.RunFrame();
                    objects.RemoveAll(x => x.IsDestroyed);
                    if (objects.Count == 0) objects.Add(Drawable(Scene, "o" + made++, null, made));
                    break;
            }
            AssertListsAgreeWithAWalk($"step {step}: {what}");
        }
    }

    static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    // A pool's objects wait inactive and come back in any order: each is drawn again in its own place, and
    // an object waiting inactive is not among what is drawn at all.
    [Fact]
    public void AnObjectBackFromAPoolIsDrawnInItsOwnPlace()
    {
        var labels = new List<TextLabel>();
        _host.Load(scene =>
        {
            for (int i = 0; i < 6; i++) labels.Add(World.Make(scene, "l" + i).AddComponent<TextLabel>());
        });
        foreach (int i in new[] { 4, 1, 0, 5 }) labels[i].GameObject.SetActive(false);
        Assert.Equal(new[] { labels[2], labels[3] }, Scene.ShownLabels);
        foreach (int i in new[] { 5, 0, 4 }) labels[i].GameObject.SetActive(true);
        Assert.Equal(new[] { labels[0], labels[2], labels[3], labels[4], labels[5] }, Scene.ShownLabels);

        int[] order = { 3, 0, 5, 1 };
        void Toggle()
        {
            foreach (int i in order) labels[i].GameObject.SetActive(!labels[i].GameObject.ActiveSelf);
        }
        Toggle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 100; round++) Toggle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
