/*
 * Holds the state of one pooled tween while TweenRunner drives it. The runner fills it in, reads
 * the start value once the delay is over, then steps it until it is dead. Compacting resets it for
 * reuse, and a handle compares generations to tell whether it still points at the same run.
 */
using System.Numerics;

namespace Slidefall.Engine;

internal enum TweenKind
{
    LocalPosition,
    WorldPosition,
    LocalScale,
    LocalRotation,
    Color,
    MaterialColor,
    FieldOfView,
    Float,
    Sequence,
    ShakeRotation,
    ShakePosition,
}

/// <summary>One pooled tween or sequence. Only <see cref="TweenRunner"/> creates and recycles them.</summary>
internal sealed class Tween
{
    public const int MAX_SHAKE_POINTS = 48;

    public TweenKind kind;
    /// <summary>
    /// Bit mask for position tweens: 1 is X, 2 is Y, 4 is Z, so 5 moves X and Z and leaves Y alone.
    /// </summary>
    public int axes;
    public GameObject? owner;
    public object? target;
    public Transform? transform;
    public Material? material;
    public string? property;
    public IHasColor? colored;
    public Camera? camera;
    public Action<float>? setter;
    public Vector4 from;
    public Vector4 to;
    public Quaternion rotationFrom;
    public Quaternion rotationTo;
    public bool hasFrom;
    public long startTicks;
    public long delayTicks;
    public long durationTicks;
    public Ease ease;
    /// <summary>
    /// 0 plays once and -1 repeats until killed; 2 with yoyo ends back at the start value.
    /// </summary>
    public int loops;
    public bool yoyo;
    public Action? onComplete;
    /// <summary>A completion that takes its target as an argument, so that a cached delegate serves every tween.</summary>
    public Action<object>? onCompleteWith;
    public object? onCompleteTarget;
    public readonly List<Action> callbacks = new(4);
    public bool begun;
    /// <summary>
    /// A dead tween stays in the runner's list until the frame's compacting.
    /// </summary>
    public bool dead;
    public bool completed;
    public int generation;
    public Vector3 shakeStrength;
    public Vector3 shakeCentre;
    /// <summary>
    /// Lent by the runner, which takes the buffer back before calling Reset.
    /// </summary>
    public Vector3[]? shakePoints;
    public int shakeCount;
    public int shakeVibrato;
    public float shakeRandomness;
    public bool shakeFade;

    public void Reset()
    {
        generation++;
        owner = null;
        target = null;
        transform = null;
        material = null;
        property = null;
        colored = null;
        camera = null;
        setter = null;
        onComplete = null;
        onCompleteWith = null;
        onCompleteTarget = null;
        callbacks.Clear();
        from = to = default;
        rotationFrom = rotationTo = Quaternion.Identity;
        hasFrom = begun = dead = completed = false;
        startTicks = delayTicks = durationTicks = 0;
        ease = Ease.Default;
        loops = 0;
        yoyo = false;
        axes = 0;
        shakeCount = 0;
        shakeStrength = default;
        shakeCentre = default;
    }
}
