namespace Slidefall.Engine;

/// <summary>
/// A small handle on a pooled tween or sequence. Settings apply before the tween's first update; a handle
/// whose tween has finished or been recycled ignores every call.
/// </summary>
public readonly struct TweenHandle
{
    readonly Tween? _tween;
    readonly int _generation;

    internal TweenHandle(Tween tween)
    {
        _tween = tween;
        _generation = tween.generation;
    }

    Tween? Live => _tween != null && _tween.generation == _generation && !_tween.dead ? _tween : null;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => Live != null;

    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } t) t.ease = ease;
        return this;
    }

    /// <summary>Seconds of game time before the tween starts and reads its start value.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { } t) t.delayTicks = GameClock.ToTicks(Math.Max(0f, seconds));
        return this;
    }

    /// <summary>Game ticks before the tween starts, for work timed to the tick.</summary>
    public TweenHandle SetDelayTicks(long ticks)
    {
        if (Live is { } t) t.delayTicks = Math.Max(0L, ticks);
        return this;
    }

    /// <summary>Loops: -1 for endless; with <paramref name="yoyo"/> every other leg runs backwards.</summary>
    public TweenHandle SetLoops(int loops, bool yoyo = true)
    {
        if (Live is { } t)
        {
            t.loops = loops < 0 ? -1 : loops;
            t.yoyo = yoyo;
        }
        return this;
    }

    /// <summary>Runs when the tween ends by itself (a sequence: after its callbacks); never when it is killed or its owner destroyed.</summary>
    public TweenHandle OnComplete(Action callback)
    {
        if (Live is { } t) t.onComplete += callback;
        return this;
    }

    /// <summary>
    /// Runs <paramref name="callback"/> with <paramref name="target"/> when the tween ends by itself, after any
    /// plain completion: with a cached delegate, one callback serves every tween without a closure each.
    /// A tween has one such completion; a later one replaces it.
    /// </summary>
    public TweenHandle OnComplete(Action<object> callback, object target)
    {
        if (Live is { } t)
        {
            t.onCompleteWith = callback;
            t.onCompleteTarget = target;
        }
        return this;
    }

    /// <summary>For sequences: a callback run, in order with the others, when the start delay ends.</summary>
    public TweenHandle AppendCallback(Action callback)
    {
        if (Live is { } t) t.callbacks.Add(callback);
        return this;
    }

    /// <summary>Stops the tween where it is, without completing it.</summary>
    public void Kill()
    {
        if (Live is { } t) t.dead = true;
    }
}
