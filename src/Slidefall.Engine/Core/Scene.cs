using System.Runtime.CompilerServices;
using System.Numerics;

namespace Slidefall.Engine;

/// <summary>
/// The world: every scene object and component, the clock, input, tweens, routines, the run's seed and the
/// generator of looks, the preferences store, the log and the platform texts. One scene is <see cref="Current"/> at a time;
/// <see cref="Dispose"/> destroys everything in it, so nothing survives into the next scene.
/// </summary>
public sealed class Scene : IDisposable
{
    static Scene? _current;

    readonly List<GameObject> _objects = new(1024);
    readonly List<Component> _components = new(2048);

    // Only the components whose type has an update of its own, in creation order: most components (renderers,
    // colliders, labels, canvas elements) have none, and the frame need not visit them.
    readonly List<Component> _fixedUpdaters = new(256);
    readonly List<Component> _updaters = new(256);
    // The colliders and canvases among them, in creation order: rays and the canvas's walks look at these
    // alone, however many other components the scene holds.
    readonly List<BoxCollider> _colliders = new(256);
    readonly List<Canvas> _canvases = new(8);
    readonly List<Camera> _cameras = new(4);
    readonly List<AudioSource> _audioSources = new(8);
    // What the host draws, only while enabled on an active object, in creation order: the objects waiting
    // inactive in pools (most of the scene) cost the drawing nothing.
    readonly ShownComponents<Renderer> _shownRenderers = new(256);
    readonly ShownComponents<TextLabel> _shownLabels = new(256);
    readonly ShownComponents<ParticleBurst> _shownBursts = new(64);
    long _nextCreationOrder;
    readonly List<Component> _pendingAwake = new(256);
    readonly List<Component> _pendingStart = new(256);
    readonly List<CanvasElement> _canvasScratch = new(128);
    readonly List<Canvas> _canvasOrder = new(8);
    int _buildDepth;
    bool _destroyedSinceCompact;
    int _hierarchyVersion;
    int _callbackDepth;
    long _callbackTicks;
    bool _disposed;

    public readonly GameClock clock = new();
    /// <summary>The run's seed: the first game is dealt from it. Each game draws from a generator of its own, in its state.</summary>
    public readonly int seed;

    /// <summary>
    /// Randomness of looks only (particles, shakes), apart from any game's generator so that how an effect
    /// looks never changes what a game deals.
    /// </summary>
    public readonly GameRandom effectRandom;
    public readonly GameLog log;
    public readonly PlatformInfo platform = new();
    public readonly PointerInput input = new();

    /// <summary>The open panels and the keyboard's focus among their buttons.</summary>
    public readonly PanelNavigator panels = new();

    /// <summary>Whether the game is paused and why; a change takes effect at the next frame.</summary>
    public readonly PauseState pause = new();
    public readonly TweenRunner tweens;
    internal readonly RoutineRunner routines;
    public IPreferences preferences;

    /// <summary>The player's language: every text a player reads is looked up here.</summary>
    public readonly TextCatalogue texts = new();

    public Scene(int seed = 1, IPreferences? preferences = null, GameLog? log = null)
    {
        this.seed = seed;
        effectRandom = new GameRandom(unchecked(seed * 31 + 7));
        this.log = log ?? new GameLog();
        this.preferences = preferences ?? new MemoryPreferences();
        tweens = new TweenRunner(this);
        routines = new RoutineRunner(this);
        _current = this;
    }

    /// <summary>The scene that new objects join when none is named.</summary>
    public static Scene? Current
    {
        get => _current;
        set => _current = value;
    }

    /// <summary>True once the scene has been loaded and its first-activation steps have run.</summary>
    public bool IsLoaded { get; private set; }

    public int ObjectCount => _objects.Count;

    /// <summary>
    /// Counts changes to which objects and components exist, are active or enabled, and which object is
    /// under which: whatever walks the tree can keep what it found until this moves.
    /// </summary>
    public int HierarchyVersion => _hierarchyVersion;

    /// <summary>Timed routines still running.</summary>
    public int RoutineCount => routines.ActiveCount;

    /// <summary>When a tween, sequence or routine made now counts from: the due time of the callback running, else now.</summary>
    internal long ScheduleTicks => _callbackDepth > 0 ? _callbackTicks : clock.Ticks;

    /// <summary>The game tick work started now counts from: the due tick of the callback running, else the frame's.</summary>
    public long NowTicks => ScheduleTicks;

    internal void BeginCallback(long dueTicks)
    {
        if (_callbackDepth++ == 0) _callbackTicks = dueTicks;
    }

    internal void EndCallback() => _callbackDepth--;

    internal void Register(GameObject o) => _objects.Add(o);

    internal void Register(Component c)
    {
        _hierarchyVersion++;
        c.creationOrder = _nextCreationOrder++;
        _components.Add(c);
        if (c is BoxCollider collider) _colliders.Add(collider);
        else if (c is Canvas canvas) _canvases.Add(canvas);
        else if (c is Camera camera) _cameras.Add(camera);
        else if (c is AudioSource source) _audioSources.Add(source);
        var overrides = UpdateOverrides.Of(c);
        if (overrides.fixedUpdate) _fixedUpdaters.Add(c);
        if (overrides.update) _updaters.Add(c);
        if (_buildDepth > 0) _pendingAwake.Add(c);
        else Awaken(c);
    }

    /// <summary>
    /// Builds the scene: every creation step (in the order objects were made), then every first-activation
    /// step. Frames follow.
    /// </summary>
    public void Load(Action<Scene> build)
    {
        _current = this;
        int start = _pendingAwake.Count;
        _buildDepth++;
        try
        {
            build(this);
        }
        finally
        {
            _buildDepth--;
        }
        if (_buildDepth == 0) AwakeFrom(start);
        RunPendingStarts();
        // A panel open from the start pauses the first frame already.
        panels.SyncPause(pause);
        IsLoaded = true;
    }

    /// <summary>A new instance of <paramref name="template"/>; under <paramref name="parent"/> it keeps the template's local placement.</summary>
    public GameObject Instantiate(Template template, Transform? parent = null) => Build(template, parent, null);

    /// <summary>A new instance of <paramref name="template"/> at a world position, optionally under a parent.</summary>
    public GameObject Instantiate(Template template, Vector3 worldPosition, Transform? parent = null) => Build(template, parent, worldPosition);

    // The creation steps of the new tree wait until it is whole, and until any build around this one ends.
    GameObject Build(Template template, Transform? parent, Vector3? worldPosition)
    {
        int start = _pendingAwake.Count;
        _buildDepth++;
        GameObject root;
        try
        {
            root = template.Build(this);
            if (parent != null) root.Transform.SetParent(parent, false);
            if (worldPosition is { } position) root.Transform.Position = position;
        }
        finally
        {
            _buildDepth--;
        }
        if (_buildDepth == 0) AwakeFrom(start);
        return root;
    }

    /// <summary>
    /// Destroys an object and everything under it at once: it reads as not alive, leaves every search, and
    /// every tween, sequence and routine it or its children own is killed. Lists are compacted at frame end.
    /// </summary>
    public void Destroy(GameObject? o)
    {
        if (o == null || o.destroyed) return;
        MarkDestroyed(o);
    }

    /// <summary>
    /// Stops everything under way on an object and everything under it, as destroying it would, while the
    /// objects live on: every tween and sequence they own is killed, every routine, timed call and delayed
    /// destroy they own is stopped, and a press that went to one of their colliders is forgotten, so the
    /// pointer's drags and release go nowhere. What a pool does before it puts an object away for reuse.
    /// </summary>
    public void CancelWork(GameObject root)
    {
        tweens.KillOwnedBy(root);
        routines.StopOwnedBy(root);
        input.ForgetPressUnder(root);
    }

    /// <summary>Tweens, sequences, routines, timed calls and delayed destroys under way that <paramref name="root"/> or anything under it owns.</summary>
    public int CountWorkOn(GameObject root) => tweens.CountOwnedBy(root) + routines.CountOwnedBy(root);

    /// <summary>Makes tweens and routines ahead of need, so that play with this many running at once takes nothing new.</summary>
    public void ReserveWork(int tweenCount, int routineCount)
    {
        tweens.Reserve(tweenCount);
        routines.Reserve(routineCount);
    }

    /// <summary>Destroys an object after <paramref name="seconds"/> of scaled game time.</summary>
    public void Destroy(GameObject? o, float seconds)
    {
        if (o == null || o.destroyed) return;
        if (seconds <= 0f) Destroy(o);
        else routines.DestroyLater(o, seconds);
    }

    void MarkDestroyed(GameObject o)
    {
        _hierarchyVersion++;
        bool wasActive = o.ActiveInHierarchy;
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            // A child destroyed earlier this frame is still listed until the end of the frame.
            var child = o.Transform.GetChild(i).GameObject;
            if (!child.destroyed) MarkDestroyed(child);
        }
        o.destroyed = true;
        _destroyedSinceCompact = true;
        var components = o.components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.enabledNow && wasActive)
            {
                SetEnabledNow(c, false);
                c.OnDisable();
            }
            if (c.awoken) c.OnDestroy();
        }
    }

    /// <summary>The first active, alive component of type T, in creation order.</summary>
    public T? FindFirstObjectOfType<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c is T found && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) return found;
        }
        return null;
    }

    /// <summary>Appends every alive component of type T (active or not) to <paramref name="into"/>, in creation order.</summary>
    public void FindAll<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T found && !_components[i].IsDestroyed) into.Add(found);
    }

    /// <summary>Where <paramref name="o"/> stands in creation order among the objects alive; -1 when it is not among them.</summary>
    internal int ObjectOrder(GameObject o) => _objects.IndexOf(o);

    /// <summary>The component list in creation order; entries may be destroyed.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The renderers enabled on active objects, in creation order, for hosts that draw.</summary>
    public IReadOnlyList<Renderer> ShownRenderers => _shownRenderers.Items;

    /// <summary>The text labels enabled on active objects, in creation order, for hosts that draw.</summary>
    public IReadOnlyList<TextLabel> ShownLabels => _shownLabels.Items;

    /// <summary>The particle bursts enabled on active objects, in creation order, for hosts that draw.</summary>
    public IReadOnlyList<ParticleBurst> ShownParticleBursts => _shownBursts.Items;

    /// <summary>Every collider in creation order, active or not; entries may be destroyed.</summary>
    public IReadOnlyList<BoxCollider> Colliders => _colliders;

    /// <summary>Every audio source in creation order, active or not, for hosts that play them; entries may be destroyed.</summary>
    public IReadOnlyList<AudioSource> AudioSources => _audioSources;

    /// <summary>The main camera: the first alive, active camera marked main.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
            {
                var cam = _cameras[i];
                if (cam.isMain && !cam.IsDestroyed && cam.GameObject.ActiveInHierarchy) return cam;
            }
            return null;
        }
    }

    /// <summary>
    /// One frame (or, with <see cref="GameClock.FixedFramesPerHostFrame"/>, that many frames of 1/60 s), in
    /// this order: input (pointer events, this frame's key-downs, then the open panel's navigation, which may
    /// use some of the keys) → fixed steps due → frame
    /// updates → timed routines due → tweens and sequences. The host then draws and calls <see cref="EndFrame"/>.
    /// Work that falls due in the same frame runs in the order it was scheduled, routines before tweens.
    /// A paused frame (<see cref="pause"/>, as it stands when the frame begins) runs input and the updates
    /// of components that run while paused, and nothing that counts game time.
    /// </summary>
    // The frame's own loops are compiled optimised at their first call: a headless game lasts well under a
    // second, and would otherwise spend much of it in the runtime's quick first compilation (see docs/BENCHMARKS.md).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Frame(double realDeltaSeconds)
    {
        // Fixed frames: as many frames of 1/60 s as asked, the input queued for this host frame in the first.
        int fixedFrames = clock.FixedFramesPerHostFrame;
        if (fixedFrames <= 0)
        {
            OneFrame(realDeltaSeconds);
            return;
        }
        for (int i = 0; i < fixedFrames && !_disposed; i++) OneFrame(GameClock.FIXED_FRAME_SECONDS);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void OneFrame(double realDeltaSeconds)
    {
        if (_disposed) return;
        _current = this;
        bool paused = pause.IsPaused;
        long before = clock.Ticks;
        int fixedSteps = clock.BeginFrame(realDeltaSeconds, paused);
        long now = clock.Ticks;

        // Input
        RunPendingStarts();
        input.Dispatch(this, paused);
        panels.Navigate(this);

        // Fixed steps
        for (int step = 0; step < fixedSteps; step++)
        {
            RunPendingStarts();
            int count = _fixedUpdaters.Count;
            for (int i = 0; i < count; i++)
            {
                var c = _fixedUpdaters[i];
                if (c.enabledNow && c.started && !c.IsDestroyed) c.FixedUpdate();
            }
        }

        // Frame updates
        RunPendingStarts();
        {
            int count = _updaters.Count;
            for (int i = 0; i < count; i++)
            {
                var c = _updaters[i];
                if (c.enabledNow && c.started && !c.IsDestroyed && (!paused || c.updatesWhilePaused)) c.Update();
            }
        }
        // Even zero waits and zero-length tweens wait for the game to run again.
        if (paused) return;

        // Timed routines and delayed destroys
        routines.Run(before, now);

        // Tweens and sequences
        tweens.Update(before, now);
    }

    /// <summary>End of frame: the pause of open panels, screen captures, deferred removals, and the preferences flush.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void EndFrame()
    {
        panels.SyncPause(pause);
        platform.FlushCaptures(log);
        Compact();
        preferences.Flush();
    }

    /// <summary><see cref="Frame"/> then <see cref="EndFrame"/>, for hosts that draw nothing.</summary>
    public void Step(double realDeltaSeconds)
    {
        Frame(realDeltaSeconds);
        EndFrame();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Compact()
    {
        routines.Compact();
        tweens.Compact();
        // Most frames destroy nothing: the lists are not walked to find that out.
        if (!_destroyedSinceCompact) return;
        _destroyedSinceCompact = false;
        _hierarchyVersion++;
        int write = 0;
        for (int read = 0; read < _objects.Count; read++)
        {
            var o = _objects[read];
            if (!o.destroyed)
            {
                _objects[write++] = o;
                continue;
            }
            var parent = o.Transform.Parent;
            if (parent != null && !parent.GameObject.destroyed) parent.children.Remove(o.Transform);
        }
        _objects.RemoveRange(write, _objects.Count - write);
        RemoveDestroyed(_components);
        RemoveDestroyed(_colliders);
        RemoveDestroyed(_canvases);
        RemoveDestroyed(_cameras);
        RemoveDestroyed(_audioSources);
        RemoveDestroyed(_fixedUpdaters);
        RemoveDestroyed(_updaters);
        RemoveDestroyed(_pendingStart);
        RemoveDestroyed(_pendingAwake);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void RemoveDestroyed<T>(List<T> list) where T : Component
    {
        int write = 0;
        for (int read = 0; read < list.Count; read++)
            if (!list[read].IsDestroyed) list[write++] = list[read];
        list.RemoveRange(write, list.Count - write);
    }

    // Creation steps of what one build made. A creation step that instantiates more handles its own
    // range first and removes it, so the outer range stays where it was.
    void AwakeFrom(int start)
    {
        for (int i = start; i < _pendingAwake.Count; i++) Awaken(_pendingAwake[i]);
        _pendingAwake.RemoveRange(start, _pendingAwake.Count - start);
    }

    void Awaken(Component c)
    {
        if (c.awoken || c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        c.awoken = true;
        c.Awake();
        RefreshEnabled(c);
    }

    internal void RefreshEnabled(Component c)
    {
        _hierarchyVersion++;
        bool should = c.awoken && c.Enabled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy;
        if (should == c.enabledNow) return;
        SetEnabledNow(c, should);
        if (should)
        {
            c.OnEnable();
            if (!c.started && !c.startQueued)
            {
                c.startQueued = true;
                _pendingStart.Add(c);
            }
        }
        else c.OnDisable();
    }

    void SetEnabledNow(Component c, bool value)
    {
        c.enabledNow = value;
        switch (c)
        {
            case Renderer renderer:
                if (value) _shownRenderers.Add(renderer);
                else _shownRenderers.Remove(renderer);
                break;
            case TextLabel label:
                if (value) _shownLabels.Add(label);
                else _shownLabels.Remove(label);
                break;
            case ParticleBurst burst:
                if (value) _shownBursts.Add(burst);
                else _shownBursts.Remove(burst);
                break;
        }
    }

    void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            c.startQueued = false;
            if (c.started || !c.enabledNow || c.IsDestroyed) continue;
            c.started = true;
            c.Start();
        }
        _pendingStart.Clear();
    }

    internal void OnHierarchyActivationChanged(GameObject root, bool wasActive)
    {
        _hierarchyVersion++;
        if (root.ActiveInHierarchy == wasActive) return;
        ApplyActivation(root);
    }

    void ApplyActivation(GameObject o)
    {
        var components = o.components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.awoken)
            {
                if (_buildDepth == 0) Awaken(c);
            }
            else RefreshEnabled(c);
        }
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            var child = o.Transform.GetChild(i).GameObject;
            if (child.ActiveSelf && !child.destroyed) ApplyActivation(child);
        }
    }

    /// <summary>The nearest active collider along the main camera's ray through a screen point, or null.</summary>
    public BoxCollider? RaycastFromScreen(Vector2 screenPoint)
    {
        var camera = MainCamera;
        if (camera == null) return null;
        return Raycast(camera.ScreenPointToRay(screenPoint, platform.ReferenceSize), out _);
    }

    /// <summary>The nearest active collider hit by <paramref name="ray"/>, or null.</summary>
    public BoxCollider? Raycast(Ray ray, out float distance)
    {
        BoxCollider? best = null;
        distance = float.PositiveInfinity;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            if (collider.IsDestroyed || !collider.Enabled) continue;
            if (!collider.GameObject.ActiveInHierarchy) continue;
            if (collider.Raycast(ray, out float d) && d < distance)
            {
                distance = d;
                best = collider;
            }
        }
        return best;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the active canvas elements in draw order (later on top): canvases by
    /// <see cref="Canvas.sortOrder"/>, equal ones in creation order.
    /// </summary>
    public void CollectCanvasElements(List<CanvasElement> into)
    {
        into.Clear();
        _canvasOrder.Clear();
        CollectActiveCanvases(_canvasOrder);
        for (int i = 0; i < _canvasOrder.Count; i++) CollectUnder(_canvasOrder[i].GameObject, into);
        _canvasOrder.Clear();
    }

    /// <summary>Appends the active canvases in draw order: by sort order, equal ones in creation order.</summary>
    internal void CollectActiveCanvases(List<Canvas> into)
    {
        int first = into.Count;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.IsDestroyed || !canvas.GameObject.ActiveInHierarchy) continue;
            // Insertion keeps equal sort orders in creation order, and the list is short.
            int at = into.Count;
            while (at > first && into[at - 1].sortOrder > canvas.sortOrder) at--;
            into.Insert(at, canvas);
        }
    }

    static void CollectUnder(GameObject o, List<CanvasElement> into)
    {
        var components = o.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is CanvasElement element && element.Enabled) into.Add(element);
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            var child = o.Transform.GetChild(i).GameObject;
            if (child.ActiveSelf && !child.destroyed) CollectUnder(child, into);
        }
    }

    /// <summary>The topmost interactable button under a screen point; <paramref name="blocked"/> when a blocking image is on top instead.</summary>
    public UIButton? HitCanvas(Vector2 point, out bool blocked)
    {
        var hit = HitCanvas(point, out UIImage? blocker);
        blocked = blocker != null;
        return hit;
    }

    /// <summary>The topmost interactable button under a screen point; <paramref name="blocker"/> is the blocking image on top instead, if any.</summary>
    public UIButton? HitCanvas(Vector2 point, out UIImage? blocker)
    {
        blocker = null;
        CollectCanvasElements(_canvasScratch);
        var screen = platform.ReferenceSize;
        for (int i = _canvasScratch.Count - 1; i >= 0; i--)
        {
            var element = _canvasScratch[i];
            if (element is UIButton button)
            {
                if (button.interactable && button.ComputeRect(screen).Contains(point)) return button;
            }
            else if (element is UIImage { blocksPointer: true } image && image.ComputeRect(screen).Contains(point))
            {
                blocker = image;
                return null;
            }
        }
        return null;
    }

    /// <summary>Destroys every object; the scene runs no more frames.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        for (int i = 0; i < _objects.Count; i++)
            if (_objects[i].Transform.Parent == null) Destroy(_objects[i]);
        preferences.Flush();
        (preferences as IDisposable)?.Dispose();
        _disposed = true;
        if (_current == this) _current = null;
    }
}
