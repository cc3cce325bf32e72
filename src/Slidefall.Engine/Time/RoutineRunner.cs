using System.Runtime.CompilerServices;
namespace Slidefall.Engine;

/// <summary>
/// Timed routines and delayed destroys, in scaled game time. Entries run in the order their waits were
/// scheduled; work scheduled while the runner is running waits for the next frame. A wait is counted
/// from the moment the previous one fell due, so a chain of waits never drifts by a frame's overshoot.
/// A zero wait lasts until the next frame, and a wait that could only be resumed frames after it fell due
/// (it was shorter than a frame) counts on from the frame it resumed in, so a wait after polling frame by
/// frame is never cut short.
/// </summary>
internal sealed class RoutineRunner
{
    readonly Scene _scene;
    readonly List<Routine?> _queue = new(256);
    readonly Stack<Routine> _pool = new(256);

    public RoutineRunner(Scene scene)
    {
        _scene = scene;
        for (int i = 0; i < 64; i++) _pool.Push(new Routine());
    }

    /// <summary>Makes routines ahead of need, so that this many running at once take nothing new.</summary>
    public void Reserve(int count)
    {
        if (_queue.Capacity < count) _queue.Capacity = count;
        for (int made = _pool.Count + ActiveCount; made < count; made++) _pool.Push(new Routine());
    }

    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _queue.Count; i++)
                if (_queue[i] is { finished: false }) n++;
            return n;
        }
    }

    public RoutineHandle Start(GameObject owner, IEnumerator<float> body)
    {
        var routine = Rent();
        routine.owner = owner;
        routine.body = body;
        var handle = new RoutineHandle(routine);
        long now = _scene.ScheduleTicks;
        Advance(routine, now, queueAt: -1);
        return handle;
    }

    /// <summary>
    /// Calls <paramref name="call"/> with <paramref name="target"/> after <paramref name="seconds"/>, exactly
    /// when a routine started now whose one wait is that long would go on (no wait at all lasts until the
    /// next frame). Nothing is allocated when the callback is a cached delegate.
    /// </summary>
    public RoutineHandle CallLater(GameObject owner, float seconds, Action<object> call, object target)
    {
        var routine = Rent();
        routine.owner = owner;
        routine.call = call;
        routine.callTarget = target;
        long now = _scene.ScheduleTicks;
        routine.frameWait = !(seconds > 0 && float.IsFinite(seconds));
        routine.queuedFrame = _scene.clock.FrameCount;
        routine.dueTicks = routine.frameWait ? now : now + GameClock.ToTicks(seconds);
        _queue.Add(routine);
        return new RoutineHandle(routine);
    }

    /// <summary>Stops every routine, timed call and delayed destroy owned by <paramref name="root"/> or anything under it.</summary>
    public void StopOwnedBy(GameObject root)
    {
        for (int i = 0; i < _queue.Count; i++)
        {
            var routine = _queue[i];
            if (routine == null || routine.finished || routine.owner == null) continue;
            if (routine.owner.Transform.IsChildOf(root.Transform)) routine.finished = true;
        }
    }

    /// <summary>Routines, timed calls and delayed destroys still to come that <paramref name="root"/> or anything under it owns.</summary>
    public int CountOwnedBy(GameObject root)
    {
        int n = 0;
        for (int i = 0; i < _queue.Count; i++)
        {
            var routine = _queue[i];
            if (routine != null && !routine.finished && routine.owner != null && routine.owner.Transform.IsChildOf(root.Transform)) n++;
        }
        return n;
    }

    public void DestroyLater(GameObject target, float seconds)
    {
        var routine = Rent();
        routine.owner = target;
        routine.destroyTarget = target;
        routine.dueTicks = _scene.ScheduleTicks + GameClock.ToTicks(Math.Max(0, seconds));
        routine.frameWait = false;
        _queue.Add(routine);
    }

    public void Stop(RoutineHandle handle)
    {
        if (handle.IsRunning) handle.routine!.finished = true;
    }

    /// <summary>
    /// Runs every entry due by <paramref name="now"/> that was queued before this call; <paramref name="before"/>
    /// is the game time of the previous frame.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Run(long before, long now)
    {
        int frame = _scene.clock.FrameCount;
        int count = _queue.Count;
        for (int i = 0; i < count; i++)
        {
            var routine = _queue[i];
            if (routine == null) continue;
            if (routine.finished || routine.owner == null || routine.owner.destroyed)
            {
                routine.finished = true;
                continue;
            }
            long from;
            if (routine.frameWait)
            {
                if (routine.queuedFrame >= frame) continue;
                from = now;
            }
            else
            {
                if (routine.dueTicks > now) continue;
                from = routine.dueTicks >= before ? routine.dueTicks : now;
            }
            if (routine.destroyTarget != null)
            {
                routine.finished = true;
                _scene.Destroy(routine.destroyTarget);
                continue;
            }
            if (routine.call != null)
            {
                routine.finished = true;
                _scene.BeginCallback(from);
                try
                {
                    routine.call(routine.callTarget!);
                }
                finally
                {
                    _scene.EndCallback();
                }
                continue;
            }
            _scene.BeginCallback(from);
            try
            {
                Advance(routine, from, queueAt: i);
            }
            finally
            {
                _scene.EndCallback();
            }
        }
    }

    // Runs the body to its next wait and files the routine at the end of the queue.
    void Advance(Routine routine, long from, int queueAt)
    {
        if (queueAt >= 0) _queue[queueAt] = null;
        bool more;
        try
        {
            more = routine.body!.MoveNext();
        }
        catch
        {
            routine.finished = true;
            throw;
        }
        if (!more || routine.finished || routine.owner == null || routine.owner.destroyed)
        {
            Return(routine);
            return;
        }
        float wait = routine.body!.Current;
        routine.frameWait = !(wait > 0 && float.IsFinite(wait));
        routine.queuedFrame = _scene.clock.FrameCount;
        routine.dueTicks = routine.frameWait ? from : from + GameClock.ToTicks(wait);
        _queue.Add(routine);
    }

    /// <summary>Drops finished entries; called at the end of the frame.</summary>
    public void Compact()
    {
        int write = 0;
        for (int read = 0; read < _queue.Count; read++)
        {
            var routine = _queue[read];
            if (routine == null) continue;
            if (routine.finished || routine.owner == null || routine.owner.destroyed)
            {
                Return(routine);
                continue;
            }
            _queue[write++] = routine;
        }
        _queue.RemoveRange(write, _queue.Count - write);
    }

    Routine Rent()
    {
        var routine = _pool.Count > 0 ? _pool.Pop() : new Routine();
        routine.finished = false;
        return routine;
    }

    void Return(Routine routine)
    {
        routine.Reset();
        _pool.Push(routine);
    }
}
