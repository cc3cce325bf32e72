namespace Slidefall.Engine;

/// <summary>
/// Something attached to a scene object. Life cycle, in order:
/// <list type="number">
/// <item><see cref="Awake"/>, the creation step: once, when the object is made (after its whole template tree
/// exists; at scene load, for every object in creation order before any first-activation step). An object
/// inactive when made runs it when it first becomes active.</item>
/// <item><see cref="OnEnable"/>: after Awake and whenever the object becomes active again.</item>
/// <item><see cref="Start"/>, the first-activation step: once, before the first fixed step or frame update.</item>
/// <item><see cref="FixedUpdate"/>: each fixed step of 0.02 s of game time; <see cref="Update"/>: each frame. Only while active.</item>
/// <item><see cref="OnDisable"/> when deactivated; <see cref="OnDestroy"/> when destroyed.</item>
/// </list>
/// </summary>
public abstract class Component
{
    GameObject? _gameObject;
    bool _enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool enabledNow;
    internal bool startQueued;
    // Where the component stands in its scene's creation order; lists that keep that order sort by it.
    internal long creationOrder;

    /// <summary>
    /// Frame updates go on while the game is paused (<see cref="PauseState"/>): for menus and the pause
    /// overlay itself. Game time stays frozen for them too; <see cref="GameClock.UnscaledDeltaTime"/> still counts.
    /// </summary>
    public bool updatesWhilePaused;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component not attached");

    public Transform Transform => GameObject.Transform;

    public Scene Scene => GameObject.Scene;

    public bool IsDestroyed => _gameObject == null || _gameObject.destroyed;

    /// <summary>A disabled component runs no updates; its object stays as it is.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject != null) _gameObject.Scene.RefreshEnabled(this);
        }
    }

    internal void Attach(GameObject owner) => _gameObject = owner;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
}
