using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Core;

namespace Slidefall.Game.Presentation;

/// <summary>
/// Shows short-lived effects from its templates and takes them away after their lifetime. An effect with a
/// lifetime is kept when its time is up, hidden under the manager and put back as its template made it
/// (the <see cref="IReusable"/> components on its root reset), and handed out again by a later call: a popup at every
/// merge costs nothing once enough of them exist. One without a lifetime is new, and stays until something
/// else destroys it.
/// </summary>
public sealed class EffectManager : MonoSingleton<EffectManager>
{
    public Template[] effects = Array.Empty<Template>();

    /// <summary>Instances of each template (by index) made when the scene is built, ready to be shown.</summary>
    public int[] reserved = Array.Empty<int>();

    Stack<GameObject>[] _idle = Array.Empty<Stack<GameObject>>();
    // The template each instance that comes back was made from.
    readonly Dictionary<GameObject, int> _templateOf = new(ReferenceEqualityComparer.Instance);
    readonly List<IReusable> _reusable = new(4);
    Action<object>? _takeBack;

    protected override void Awake()
    {
        _takeBack = TakeBack;
        Fit();
        for (int i = 0; i < reserved.Length && i < effects.Length; i++)
            while (_idle[i].Count < reserved[i]) Park(Make(i, Vector3.Zero), i);
    }

    public GameObject ShowEffect(int num, Vector3 pos, float time) => ShowEffect(num, pos, Transform.Rotation, time);

    public GameObject ShowEffect(int num, Vector3 pos, Quaternion rot, float time)
    {
        int index = Math.Clamp(num, 0, effects.Length - 1);
        if (time <= 0f)
        {
            var kept = Scene.Instantiate(effects[index], pos);
            kept.Transform.Rotation = rot;
            return kept;
        }
        var effect = Take(index, pos);
        effect.Transform.Rotation = rot;
        CallLater(time, _takeBack!, effect);
        return effect;
    }

    public GameObject ShowEffect(int num, float time) => ShowEffect(num, Transform.Position, time);

    public GameObject ShowEffectInCamera(int num, float time, float dis)
    {
        var camera = Scene.MainCamera;
        var pos = camera == null ? Transform.Position : camera.Transform.Position + camera.Transform.Forward * dis;
        return ShowEffect(num, pos, time);
    }

    /// <summary>Instances of template <paramref name="index"/> hidden and ready to be shown again.</summary>
    public int IdleCount(int index) => index >= 0 && index < _idle.Length ? _idle[index].Count : 0;

    // At the scene's root at pos, active, as new.
    GameObject Take(int index, Vector3 pos)
    {
        Fit();
        var idle = _idle[index];
        while (idle.Count > 0)
        {
            var effect = idle.Pop();
            if (!effect.IsAlive()) continue;
            effect.Transform.SetParent(null, false);
            effect.Transform.Position = pos;
            effect.SetActive(true);
            return effect;
        }
        return Make(index, pos);
    }

    GameObject Make(int index, Vector3 pos)
    {
        var effect = Scene.Instantiate(effects[index], pos);
        _templateOf[effect] = index;
        return effect;
    }

    // Its time is up: hidden, reset and kept, unless it was destroyed meanwhile.
    void TakeBack(object due)
    {
        var effect = (GameObject)due;
        if (!effect.IsAlive() || !_templateOf.TryGetValue(effect, out int index)) return;
        Park(effect, index);
    }

    void Park(GameObject effect, int index)
    {
        Scene.CancelWork(effect);
        _reusable.Clear();
        effect.GetComponents(_reusable);
        for (int i = 0; i < _reusable.Count; i++) _reusable[i].ResetForReuse();
        _reusable.Clear();
        effect.SetActive(false);
        effect.Transform.SetParent(Transform, false);
        _idle[index].Push(effect);
    }

    void Fit()
    {
        if (_idle.Length == effects.Length) return;
        int had = _idle.Length;
        Array.Resize(ref _idle, effects.Length);
        for (int i = had; i < _idle.Length; i++) _idle[i] = new Stack<GameObject>();
    }
}
