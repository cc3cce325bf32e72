using System.Runtime.CompilerServices;
using System.Numerics;

namespace Slidefall.Engine;

/// <summary>
/// Runs the scene's tweens and sequences once a frame, in the order they were made. Each tween has an
/// owner object and dies with it: no callback of a dead tween ever runs. A tween reads its start value
/// when it starts (after its delay), not when it is made. Tweens made while the runner runs start being
/// updated on the next frame, timed from the moment their maker fell due. A completion that could only be
/// seen frames after it fell due (something shorter than a frame made in a callback) counts as happening
/// now, so what it starts is never cut short.
/// </summary>
public sealed class TweenRunner
{
    readonly Scene _scene;
    readonly List<Tween> _active = new(512);
    readonly Stack<Tween> _pool = new(512);
    // The points of shakes under way: few run at once, so they are lent to shakes rather than kept by every tween.
    readonly Stack<Vector3[]> _shakeBuffers = new(64);

    internal TweenRunner(Scene scene)
    {
        _scene = scene;
        for (int i = 0; i < 256; i++) _pool.Push(new Tween());
        for (int i = 0; i < 32; i++) _shakeBuffers.Push(new Vector3[Tween.MAX_SHAKE_POINTS]);
    }

    /// <summary>Tweens and sequences still running.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++)
                if (!_active[i].dead) n++;
            return n;
        }
    }

    /// <summary>Live tweens whose kill target is <paramref name="target"/>.</summary>
    public int CountFor(object target)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
            if (!_active[i].dead && ReferenceEquals(_active[i].target, target)) n++;
        return n;
    }

    /// <summary>Kills every live tween of <paramref name="target"/> without completing it; returns how many.</summary>
    public int Kill(object target)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var tween = _active[i];
            if (tween.dead || !ReferenceEquals(tween.target, target)) continue;
            tween.dead = true;
            n++;
        }
        return n;
    }

    /// <summary>Kills every live tween and sequence owned by <paramref name="root"/> or anything under it; returns how many.</summary>
    public int KillOwnedBy(GameObject root)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var tween = _active[i];
            if (!IsLiveUnder(tween, root)) continue;
            tween.dead = true;
            n++;
        }
        return n;
    }

    /// <summary>Live tweens and sequences owned by <paramref name="root"/> or anything under it.</summary>
    public int CountOwnedBy(GameObject root)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
            if (IsLiveUnder(_active[i], root)) n++;
        return n;
    }

    static bool IsLiveUnder(Tween tween, GameObject root) =>
        !tween.dead && tween.owner != null && tween.owner.Transform.IsChildOf(root.Transform);

    /// <summary>Makes tweens ahead of need, so that this many running at once take nothing new.</summary>
    public void Reserve(int count)
    {
        if (_active.Capacity < count) _active.Capacity = count;
        for (int made = _pool.Count + _active.Count; made < count; made++) _pool.Push(new Tween());
        for (int made = _shakeBuffers.Count; made < count / 8; made++) _shakeBuffers.Push(new Vector3[Tween.MAX_SHAKE_POINTS]);
    }

    internal Tween Last => _active[^1];

    internal Tween Create(TweenKind kind, GameObject owner, object? target, float duration)
    {
        var tween = _pool.Count > 0 ? _pool.Pop() : new Tween();
        tween.kind = kind;
        tween.owner = owner;
        tween.target = target;
        tween.startTicks = _scene.ScheduleTicks;
        tween.durationTicks = GameClock.ToTicks(Math.Max(0f, duration));
        _active.Add(tween);
        return tween;
    }

    long _before;
    long _now;

    /// <summary>Runs one frame at game time <paramref name="now"/>; <paramref name="before"/> is the previous frame's.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Update(long before, long now)
    {
        _before = before;
        _now = now;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = _active[i];
            if (tween.dead) continue;
            if (tween.owner == null || tween.owner.destroyed || IsTargetGone(tween))
            {
                tween.dead = true;
                continue;
            }
            long local = now - tween.startTicks - tween.delayTicks;
            if (local < 0) continue;
            if (!tween.begun) Begin(tween);
            if (tween.kind == TweenKind.Sequence)
            {
                RunSequence(tween);
                continue;
            }
            Step(tween, local);
        }
    }

    // Due since the last frame (or at its very moment, as work made after its runner passed): counts from
    // when it fell due. Due earlier still, it could only be seen now, and what it starts counts from now.
    long DueOrNow(long due) => due >= _before ? due : _now;

    static bool IsTargetGone(Tween tween) =>
        tween.transform != null && tween.transform.GameObject.destroyed;

    void Begin(Tween tween)
    {
        tween.begun = true;
        if (tween.kind is TweenKind.ShakeRotation or TweenKind.ShakePosition)
        {
            if (tween.kind == TweenKind.ShakeRotation) tween.rotationFrom = tween.transform!.LocalRotation;
            BuildShake(tween);
            return;
        }
        if (tween.hasFrom) return;
        switch (tween.kind)
        {
            case TweenKind.LocalPosition: tween.from = new Vector4(tween.transform!.LocalPosition, 0); break;
            case TweenKind.WorldPosition: tween.from = new Vector4(tween.transform!.Position, 0); break;
            case TweenKind.LocalScale: tween.from = new Vector4(tween.transform!.LocalScale, 0); break;
            case TweenKind.LocalRotation: tween.rotationFrom = tween.transform!.LocalRotation; break;
            case TweenKind.Color: tween.from = ToVector(tween.colored!.Color); break;
            case TweenKind.MaterialColor: tween.from = ToVector(tween.material!.GetColor(tween.property!)); break;
            case TweenKind.FieldOfView: tween.from = new Vector4(tween.camera!.fieldOfView, 0, 0, 0); break;
        }
    }

    void RunSequence(Tween tween)
    {
        tween.dead = true;
        tween.completed = true;
        _scene.BeginCallback(DueOrNow(tween.startTicks + tween.delayTicks));
        try
        {
            for (int c = 0; c < tween.callbacks.Count; c++)
            {
                if (tween.owner == null || tween.owner.destroyed) return;
                tween.callbacks[c]();
            }
            if (tween.onComplete != null && tween.owner != null && !tween.owner.destroyed) tween.onComplete();
            if (tween.onCompleteWith != null && tween.owner != null && !tween.owner.destroyed) tween.onCompleteWith(tween.onCompleteTarget!);
        }
        finally
        {
            _scene.EndCallback();
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Step(Tween tween, long local)
    {
        long duration = tween.durationTicks;
        float progress;
        bool done;
        long legs = 1;
        if (tween.loops == 0 || duration <= 0)
        {
            progress = duration <= 0 ? 1f : Math.Min(1f, local / (float)duration);
            done = local >= duration;
        }
        else
        {
            long leg = local / duration;
            float within = (local % duration) / (float)duration;
            legs = tween.loops;
            if (tween.loops > 0 && leg >= tween.loops)
            {
                done = true;
                bool backwards = tween.yoyo && (tween.loops % 2 == 0);
                progress = backwards ? 0f : 1f;
            }
            else
            {
                done = false;
                progress = tween.yoyo && (leg % 2 == 1) ? 1f - within : within;
            }
        }
        Apply(tween, progress >= 1f ? 1f : Easing.Evaluate(tween.ease, progress), progress);
        if (!done) return;
        tween.dead = true;
        tween.completed = true;
        if (tween.onComplete == null && tween.onCompleteWith == null) return;
        _scene.BeginCallback(DueOrNow(tween.startTicks + tween.delayTicks + duration * Math.Max(1, legs)));
        try
        {
            tween.onComplete?.Invoke();
            if (tween.onCompleteWith != null && tween.owner != null && !tween.owner.destroyed) tween.onCompleteWith(tween.onCompleteTarget!);
        }
        finally
        {
            _scene.EndCallback();
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Apply(Tween tween, float e, float progress)
    {
        switch (tween.kind)
        {
            case TweenKind.LocalPosition:
                tween.transform!.LocalPosition = Masked(tween.transform.LocalPosition, Lerp3(tween, e), tween.axes);
                break;
            case TweenKind.WorldPosition:
                tween.transform!.Position = Masked(tween.transform.Position, Lerp3(tween, e), tween.axes);
                break;
            case TweenKind.LocalScale:
                tween.transform!.LocalScale = Lerp3(tween, e);
                break;
            case TweenKind.LocalRotation:
                tween.transform!.LocalRotation = e >= 1f ? tween.rotationTo : Quaternion.Slerp(tween.rotationFrom, tween.rotationTo, e);
                break;
            case TweenKind.Color:
                tween.colored!.Color = ToColor(Vector4.Lerp(tween.from, tween.to, e));
                break;
            case TweenKind.MaterialColor:
                tween.material!.SetColor(tween.property!, ToColor(Vector4.Lerp(tween.from, tween.to, e)));
                break;
            case TweenKind.FieldOfView:
                tween.camera!.fieldOfView = tween.from.X + (tween.to.X - tween.from.X) * e;
                break;
            case TweenKind.Float:
                tween.setter!(tween.from.X + (tween.to.X - tween.from.X) * e);
                break;
            case TweenKind.ShakeRotation:
                tween.transform!.LocalRotation = tween.rotationFrom * Transform.FromEuler(ShakeOffset(tween, progress));
                break;
            case TweenKind.ShakePosition:
                tween.transform!.LocalPosition = tween.shakeCentre + ShakeOffset(tween, progress);
                break;
        }
    }

    // Shake points: alternate sides, random size within the randomness, fading to rest at the end.
    void BuildShake(Tween tween)
    {
        tween.shakePoints ??= _shakeBuffers.Count > 0 ? _shakeBuffers.Pop() : new Vector3[Tween.MAX_SHAKE_POINTS];
        float seconds = tween.durationTicks / (float)GameClock.TICKS_PER_SECOND;
        int n = Math.Clamp((int)MathF.Round(tween.shakeVibrato * seconds), 2, Tween.MAX_SHAKE_POINTS);
        float randomness = Math.Clamp(tween.shakeRandomness, 0f, 180f) / 180f;
        bool fade = tween.shakeFade;
        for (int k = 0; k < n - 1; k++)
        {
            float side = k % 2 == 0 ? 1f : -1f;
            float size = randomness > 0f ? 1f - randomness * _scene.effectRandom.Value() : 1f;
            float fadeFactor = fade ? (n - 1 - k) / (float)(n - 1) : 1f;
            tween.shakePoints[k] = tween.shakeStrength * (side * size * fadeFactor);
        }
        tween.shakePoints[n - 1] = Vector3.Zero;
        tween.shakeCount = n;
    }

    static Vector3 ShakeOffset(Tween tween, float progress)
    {
        if (progress >= 1f || tween.shakeCount == 0) return Vector3.Zero;
        float scaled = progress * tween.shakeCount;
        int segment = Math.Min((int)scaled, tween.shakeCount - 1);
        Vector3 start = segment == 0 ? Vector3.Zero : tween.shakePoints![segment - 1];
        return Vector3.Lerp(start, tween.shakePoints![segment], scaled - segment);
    }

    static Vector3 Lerp3(Tween tween, float e)
    {
        var v = Vector4.Lerp(tween.from, tween.to, e);
        return new Vector3(v.X, v.Y, v.Z);
    }

    static Vector3 Masked(Vector3 current, Vector3 value, int axes) => new(
        (axes & 1) != 0 ? value.X : current.X,
        (axes & 2) != 0 ? value.Y : current.Y,
        (axes & 4) != 0 ? value.Z : current.Z);

    static Vector4 ToVector(Color c) => new(c.r, c.g, c.b, c.a);

    static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Drops finished and killed tweens into the pool; called at the end of the frame.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Compact()
    {
        int write = 0;
        for (int read = 0; read < _active.Count; read++)
        {
            var tween = _active[read];
            if (tween.dead || tween.owner == null || tween.owner.destroyed)
            {
                if (tween.shakePoints != null) _shakeBuffers.Push(tween.shakePoints);
                tween.shakePoints = null;
                tween.Reset();
                _pool.Push(tween);
                continue;
            }
            _active[write++] = tween;
        }
        _active.RemoveRange(write, _active.Count - write);
    }
}
