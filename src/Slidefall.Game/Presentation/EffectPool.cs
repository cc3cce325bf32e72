using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Settings;

namespace Slidefall.Game.Presentation;

/// <summary>
/// Ready instances of its templates, inactive under the pool at (100, 100, 100). <see cref="Get"/> hands one
/// out and takes it back after a delay; a queue grows to the most of its instances ever out at once.
/// An instance comes back at its template's scale, whatever a taker made of it, so a sparkle shrunk for one
/// use never stays shrunk for the next. With reduced motion an instance is handed out hidden: it stands
/// where it is asked for and comes back on time, as ever, and shows nothing.
/// </summary>
public sealed class EffectPool : Behaviour
{
    static readonly Vector3 _restPosition = new(100f, 100f, 100f);

    public static EffectPool? poolInstance;

#pragma warning disable IDE1006 // the scene names the template list this way
    public Template[] Object = Array.Empty<Template>();
#pragma warning restore IDE1006
    public readonly List<Queue<GameObject>> objectPool = new();
    readonly List<Vector3> _restScales = new();
    public int defaultCount = 64;

    /// <summary>A queue holding this many instances destroys any more handed back.</summary>
    public int maxCount = 128;

    /// <summary>An instance on its way back to the pool after its time.</summary>
    sealed class HandBack
    {
        public GameObject? instance;
        public int index;
    }

    readonly Stack<HandBack> _idleHandBacks = new();
    Action<object>? _handBackDue;

    static EffectPool() => StaticState.Register(() => poolInstance = null);

    protected override void Awake()
    {
        poolInstance = this;
        _handBackDue = HandBackDue;
        Init();
    }

    public void Init()
    {
        for (int i = 0; i < Object.Length; i++)
        {
            var queue = new Queue<GameObject>(defaultCount);
            for (int k = 0; k < defaultCount; k++)
            {
                var instance = Scene.Instantiate(Object[i], _restPosition, Transform);
                queue.Enqueue(instance);
                instance.SetActive(false);
            }
            objectPool.Add(queue);
            _restScales.Add(queue.Count > 0 ? queue.Peek().Transform.LocalScale : Vector3.One);
        }
        for (int i = _idleHandBacks.Count; i < defaultCount * Object.Length; i++) _idleHandBacks.Push(new HandBack());
    }

    public GameObject Get(Vector3 pos, int index, float time)
    {
        GameObject? instance = null;
        bool hidden = SettingsManager.MotionReduced;
        if (objectPool.Count == 0)
        {
            instance = Scene.Instantiate(Object[index], Transform);
            if (hidden) instance.SetActive(false);
        }
        else
        {
            var queue = objectPool[index];
            if (queue.Count > 0) instance = queue.Dequeue();
            if (!instance.IsAlive()) instance = Scene.Instantiate(Object[index], Transform);
            instance!.SetActive(!hidden);
        }
        instance.Transform.Position = pos;
        if (time >= 0f) Remove(time, instance, index);
        return instance;
    }

    public void Remove(GameObject obj, int index)
    {
        if (OverBound(index))
        {
            Scene.Destroy(obj);
            return;
        }
        if (!obj.IsAlive() || objectPool[index].Contains(obj)) return;
        Park(obj, index);
    }

    /// <summary>Hands <paramref name="obj"/> back after <paramref name="time"/> seconds of game time, under the pool again.</summary>
    public RoutineHandle Remove(float time, GameObject obj, int index)
    {
        var handBack = _idleHandBacks.Count > 0 ? _idleHandBacks.Pop() : new HandBack();
        handBack.instance = obj;
        handBack.index = index;
        return CallLater(time, _handBackDue!, handBack);
    }

    void HandBackDue(object due)
    {
        var handBack = (HandBack)due;
        var obj = handBack.instance!;
        int index = handBack.index;
        handBack.instance = null;
        _idleHandBacks.Push(handBack);
        if (OverBound(index))
        {
            Scene.Destroy(obj);
            return;
        }
        if (!obj.IsAlive() || objectPool[index].Contains(obj)) return;
        obj.Transform.SetParent(Transform, true);
        Park(obj, index);
    }

    /// <summary>Instances of template <paramref name="index"/> waiting in the pool.</summary>
    public int QueuedCount(int index) => index < objectPool.Count ? objectPool[index].Count : 0;

    bool OverBound(int index) => index < objectPool.Count && objectPool[index].Count >= maxCount;

    void Park(GameObject obj, int index)
    {
        if (index < _restScales.Count) obj.Transform.LocalScale = _restScales[index];
        obj.Transform.Position = _restPosition;
        objectPool[index].Enqueue(obj);
        obj.SetActive(false);
    }
}
