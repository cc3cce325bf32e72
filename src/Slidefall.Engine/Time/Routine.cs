namespace Slidefall.Engine;

/// <summary>A timed routine, a timed call or a delayed destroy, pooled by <see cref="RoutineRunner"/>.</summary>
internal sealed class Routine
{
    public GameObject? owner;
    public IEnumerator<float>? body;
    public GameObject? destroyTarget;
    /// <summary>A timed call: run once when due, with <see cref="callTarget"/>.</summary>
    public Action<object>? call;
    public object? callTarget;
    public long dueTicks;
    /// <summary>Waiting for the next frame (a zero wait) rather than for <see cref="dueTicks"/>.</summary>
    public bool frameWait;
    public int queuedFrame;
    public int generation;
    public bool finished;

    public void Reset()
    {
        owner = null;
        body = null;
        destroyTarget = null;
        call = null;
        callTarget = null;
        frameWait = false;
        finished = true;
        generation++;
    }
}
