using System.Diagnostics;

namespace Slidefall.Engine;

/// <summary>
/// The thread that writes a store's files, so the frame thread never waits on the disk.
/// <para>
/// Hand-over: the store keeps what it writes under a lock of its own, which it gives the writer, and calls
/// <see cref="HandOver"/> each time it changes. A pass is two steps of the store's, both on the writer
/// thread: the take, under the store's lock, copies the latest into the writer's own buffers (quickly: the
/// frame thread may be waiting for the lock), and the write, outside every lock, puts that copy on the disk
/// and returns the failure text, or null when it got there. Taking the copy and counting the hand-overs it
/// holds are one step, so a pass never leaves a hand-over it wrote looking pending. Hand-overs that come
/// while a pass runs or waits are written by the next one: the latest wins. The thread starts on the first.
/// </para>
/// <para>
/// Pacing: a pass starts at least <see cref="MinimumInterval"/> after the last one ended, unless
/// <see cref="RequestUrgent"/> asked for the next one at once. With a <see cref="RetryDelay"/>, a
/// failed pass that nothing newer replaced runs again that long after it ended (and not before the
/// interval). The interval and the delay are measured on the writer's clock.
/// </para>
/// <para>
/// Stop: <see cref="Stop"/> runs one last pass, at once, of whatever is pending or failed, waits for
/// it within a time limit, and tells whether the writer finished (<see cref="RequestStop"/> asks for
/// that pass without waiting). A pass that starts after the stop was asked for is the last one; nothing
/// handed over after it is written, and once the limit has passed no pass starts at all. The limits of
/// <see cref="Stop"/> and <see cref="WaitForWrites"/> are how long their caller waits, in real time.
/// </para>
/// </summary>
public sealed class BackgroundWriter
{
    readonly string _threadName;
    readonly Action _take;
    readonly Func<string?> _write;
    readonly TimeProvider _clock;

    // The store's lock.
    readonly object _gate;
    Thread? _thread;
    ITimer? _wake;
    long _handed;
    long _taken;
    long _attempted;
    string? _lastFailure;
    bool _urgent;
    bool _stopping;
    bool _lastPassBegun;
    bool _givenUp;
    bool _finished;
    bool _waitingOutDelay;
    bool _anyPassEnded;
    long _lastPassEnd;

    /// <param name="threadName">The writer thread's name, as debuggers and crash reports show it.</param>
    /// <param name="gate">The store's lock, under which it keeps what it writes and hands it over.</param>
    /// <param name="take">Copies the store's latest for the write, under <paramref name="gate"/>.</param>
    /// <param name="write">Writes what was taken, outside every lock: the failure text, or null when written.</param>
    /// <param name="minimumInterval">Time between the end of one pass and the start of the next; none when null.</param>
    /// <param name="retryDelay">Time after a failed pass before it runs again; no retries by the writer when null.</param>
    /// <param name="clock">Time for the interval and the delay; the system's when null.</param>
    public BackgroundWriter(string threadName, object gate, Action take, Func<string?> write, TimeSpan? minimumInterval = null, TimeSpan? retryDelay = null, TimeProvider? clock = null)
    {
        _threadName = threadName;
        _gate = gate;
        _take = take;
        _write = write;
        MinimumInterval = minimumInterval ?? TimeSpan.Zero;
        RetryDelay = retryDelay;
        _clock = clock ?? TimeProvider.System;
    }

    public TimeSpan MinimumInterval { get; }

    /// <summary>Time after a failed pass before it runs again, or null when the store hands it over again itself.</summary>
    public TimeSpan? RetryDelay { get; }

    /// <summary>A hand-over that no pass has taken yet. The store reads it to tell whether a failure was replaced by something newer.</summary>
    public bool HasNewer
    {
        get { lock (_gate) return _handed > _taken; }
    }

    /// <summary>The failure text of the last pass, or null when it reached the disk (or none ran).</summary>
    public string? LastFailure
    {
        get { lock (_gate) return _lastFailure; }
    }

    /// <summary>True while something is waiting to be written until the interval or the retry delay has passed.</summary>
    public bool IsWaitingOutDelay
    {
        get { lock (_gate) return _waitingOutDelay; }
    }

    /// <summary>Tells the writer the store has something newer to write; never waits on the disk, allocates nothing once started. Call it under the store's lock.</summary>
    public void HandOver()
    {
        lock (_gate)
        {
            if (_stopping) return;
            _handed++;
            Monitor.PulseAll(_gate);
            if (_thread != null) return;
            _thread = new Thread(Run) { IsBackground = true, Name = _threadName };
            _thread.Start();
        }
    }

    /// <summary>The next pass starts without waiting out the interval or the retry delay (a window put away, a lost game).</summary>
    public void RequestUrgent()
    {
        lock (_gate)
        {
            _urgent = true;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until every hand-over so far has been attempted; true when the last pass reached the disk. For tests and exit.</summary>
    public bool WaitForWrites(TimeSpan timeout)
    {
        long start = Stopwatch.GetTimestamp();
        lock (_gate)
        {
            while (_attempted < _handed)
                if (!WaitWithin(start, timeout)) return false;
            return _lastFailure == null;
        }
    }

    /// <summary>Asks for the last pass without waiting for it. Nothing handed over from now on is written.</summary>
    public void RequestStop()
    {
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Runs the last pass and waits for it at most <paramref name="limit"/>; true when the writer finished in
    /// time (<see cref="LastFailure"/> then tells whether that pass was written), false when it did not, after
    /// which it starts no pass. Nothing handed over from now on is written.
    /// </summary>
    public bool Stop(TimeSpan limit)
    {
        long start = Stopwatch.GetTimestamp();
        RequestStop();
        lock (_gate)
        {
            if (_thread == null) return true;
            while (!_finished)
            {
                if (WaitWithin(start, limit)) continue;
                _givenUp = true;
                return false;
            }
            return true;
        }
    }

    // Under _gate: waits for a pulse, at most until the limit counted from start; false once it has passed.
    bool WaitWithin(long start, TimeSpan limit)
    {
        var left = limit - Stopwatch.GetElapsedTime(start);
        if (left <= TimeSpan.Zero) return false;
        Monitor.Wait(_gate, Clamp(left));
        return true;
    }

    static TimeSpan Clamp(TimeSpan wait) => wait.TotalMilliseconds > int.MaxValue ? TimeSpan.FromMilliseconds(int.MaxValue) : wait;

    void Run()
    {
        while (true)
        {
            long generation;
            lock (_gate)
            {
                if (!AwaitNextPass())
                {
                    _finished = true;
                    _wake?.Dispose();
                    Monitor.PulseAll(_gate);
                    return;
                }
                _urgent = false;
                _lastPassBegun = _stopping;
                generation = _handed;
                _taken = generation;
                _take();
            }
            string? failure = _write();
            lock (_gate)
            {
                _attempted = generation;
                _lastFailure = failure;
                _anyPassEnded = true;
                _lastPassEnd = _clock.GetTimestamp();
                Monitor.PulseAll(_gate);
            }
        }
    }

    // Under _gate: waits until a pass is due; false when the writer is to end instead.
    bool AwaitNextPass()
    {
        while (true)
        {
            if (_givenUp) return false;
            bool newer = _handed > _taken;
            bool retry = RetryDelay.HasValue && _lastFailure != null;
            // The pass that starts after the stop was asked for is the last one.
            if (_stopping) return (newer || retry) && !_lastPassBegun;
            if (!newer && !retry)
            {
                Monitor.Wait(_gate);
                continue;
            }
            var wait = _urgent || !_anyPassEnded ? TimeSpan.Zero : TimeLeft(newer ? MinimumInterval : Max(MinimumInterval, RetryDelay!.Value));
            if (wait <= TimeSpan.Zero) return true;
            WaitOnClock(wait);
        }
    }

    static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    // Under _gate: what is left of a delay counted from the end of the last pass.
    TimeSpan TimeLeft(TimeSpan delay) => delay - _clock.GetElapsedTime(_lastPassEnd, _clock.GetTimestamp());

    // Under _gate: a wait that a hand-over, an urgent request, the stop or the clock ends. A clock that is
    // not the system's moves when it is told to, and its timer wakes the writer then.
    void WaitOnClock(TimeSpan wait)
    {
        if (_wake == null) _wake = _clock.CreateTimer(static writer => ((BackgroundWriter)writer!).Wake(), this, wait, Timeout.InfiniteTimeSpan);
        else _wake.Change(wait, Timeout.InfiniteTimeSpan);
        _waitingOutDelay = true;
        Monitor.Wait(_gate, Clamp(wait));
        _waitingOutDelay = false;
    }

    void Wake()
    {
        lock (_gate) Monitor.PulseAll(_gate);
    }
}
