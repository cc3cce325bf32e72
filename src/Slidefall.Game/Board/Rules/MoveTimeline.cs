using Slidefall.Engine;

namespace Slidefall.Game.Board;

/// <summary>What happens at one moment of a move's timeline.</summary>
public enum MoveEventKind : byte
{
    /// <summary>A row rose from below: <c>a</c> the dealt row (<see cref="MoveTimeline.Row"/>), <c>b</c> 1 when it lost the game.</summary>
    RowRise,
    /// <summary>A gravity pass: <c>a</c> bars that fell, <c>b</c> the longest fall in rows.</summary>
    Fall,
    /// <summary>A merge pass began: <c>a</c> its groups, <c>b</c> what they score together.</summary>
    MergePass,
    /// <summary>A merge group's value scores: <c>a</c> the value.</summary>
    MergeScores,
    /// <summary>The merge pass's groups stand merged and the bars they split are gone: <c>a</c> the groups.</summary>
    MergeDone,
    /// <summary>Targets were taken and the level rose: <c>a</c> levels gained, <c>b</c> columns and rows the board grew by.</summary>
    LevelUp,
    /// <summary>The row break cleared the bar whose leftmost cell was (<c>a</c>, <c>b</c>).</summary>
    BreakClear,
    /// <summary>A cell that reached the target landed in the target block: the target's reward scores.</summary>
    FlightLands,
    /// <summary>The target block shows the new target: <c>a</c> its colour.</summary>
    TargetChange,
    /// <summary>The settle cascade ended and input opened.</summary>
    InputOpens,
    /// <summary>A rising row found a bar in the top row: the game is lost.</summary>
    Lost,
}

/// <summary>One moment of a move: what happened, and when, in game ticks.</summary>
public readonly record struct MoveEvent
{
    public readonly long tick;
    public readonly MoveEventKind kind;
    public readonly int a;
    public readonly int b;

    public MoveEvent(long tick, MoveEventKind kind, int a, int b)
    {
        this.tick = tick;
        this.kind = kind;
        this.a = a;
        this.b = b;
    }
}

/// <summary>
/// A move's whole outcome, as <see cref="CascadeRules.PlayOut"/> decides it: every event at its tick, the
/// steps of the settle cascade among them (each with the check of the board it left), the rows dealt, and
/// what the move counted. The events of one tick come in the order they happen. Reused from move to move;
/// it grows with the largest move and then allocates nothing.
/// </summary>
public sealed class MoveTimeline
{
    MoveEvent[] _events = new MoveEvent[256];
    // The cascade's steps: the event each began with, its tick and the board's check after it.
    int[] _stepEvents = new int[64];
    int[] _stepChecks = new int[64];
    DealtRow[] _rows = { new(), new(), new(), new(), new(), new(), new(), new() };

    public int Count { get; private set; }

    public MoveEvent this[int i] => _events[i];

    /// <summary>Settle steps (the first one after a release included) and start-up rises, in order.</summary>
    public int StepCount { get; private set; }

    /// <summary>The event that step <paramref name="step"/> did.</summary>
    public MoveEvent Step(int step) => _events[_stepEvents[step]];

    /// <summary>Where step <paramref name="step"/> stands among the events; <see cref="Count"/> past the last step.</summary>
    public int EventOfStep(int step) => step < StepCount ? _stepEvents[step] : Count;

    /// <summary>The check (<see cref="BoardCheck"/>-like) of the board as step <paramref name="step"/> left it.</summary>
    public int StepCheck(int step) => _stepChecks[step];

    /// <summary>Rows dealt, in the order they rose.</summary>
    public int RowCount { get; private set; }

    public DealtRow Row(int i) => _rows[i];

    public bool LostGame { get; internal set; }

    /// <summary>The tick at which the cascade ended: input opened or the game was lost.</summary>
    public long EndTick { get; internal set; }

    /// <summary>Merge groups completed, and rows raised.</summary>
    public int Merges { get; internal set; }

    public int RowsRaised { get; internal set; }

    internal void Clear()
    {
        Count = 0;
        StepCount = 0;
        RowCount = 0;
        LostGame = false;
        EndTick = 0;
        Merges = RowsRaised = 0;
    }

    internal int Add(long tick, MoveEventKind kind, int a = 0, int b = 0)
    {
        if (Count == _events.Length) Array.Resize(ref _events, _events.Length * 2);
        _events[Count] = new MoveEvent(tick, kind, a, b);
        return Count++;
    }

    internal void AddStep(int eventIndex)
    {
        if (StepCount == _stepEvents.Length)
        {
            Array.Resize(ref _stepEvents, _stepEvents.Length * 2);
            Array.Resize(ref _stepChecks, _stepChecks.Length * 2);
        }
        _stepEvents[StepCount++] = eventIndex;
    }

    internal void SetLastStepCheck(int check) => _stepChecks[StepCount - 1] = check;

    internal DealtRow NextRow()
    {
        if (RowCount == _rows.Length)
        {
            Array.Resize(ref _rows, _rows.Length * 2);
            for (int i = RowCount; i < _rows.Length; i++) _rows[i] = new DealtRow();
        }
        return _rows[RowCount++];
    }

    /// <summary><paramref name="score"/> with what <paramref name="e"/> scored, if it scored: a merge group's value, or the target's reward as a taken cell lands.</summary>
    public static int ScoreAfter(in MoveEvent e, int score) => e.kind switch
    {
        MoveEventKind.MergeScores => Core.GameRules.AddToScore(score, e.a),
        MoveEventKind.FlightLands => Core.GameRules.AddToScore(score, CascadeRules.TARGET_REWARD),
        _ => score,
    };

    /// <summary>The highest number the move made, or <paramref name="atLeast"/> when higher: each merge group's value and each number dealt.</summary>
    public int HighestNumber(int atLeast)
    {
        int highest = atLeast;
        for (int i = 0; i < Count; i++)
            if (_events[i].kind == MoveEventKind.MergeScores) highest = Math.Max(highest, _events[i].a);
        for (int r = 0; r < RowCount; r++) highest = _rows[r].Highest(highest);
        return highest;
    }

    /// <summary>The timeline in words, one event a line, ticks in seconds: for tests and logs.</summary>
    public override string ToString()
    {
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < Count; i++)
        {
            var e = _events[i];
            text.Append(GameClock.ToSeconds(e.tick).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture))
                .Append(' ').Append(e.kind).Append(' ').Append(e.a).Append(' ').Append(e.b).Append('\n');
        }
        return text.ToString();
    }
}

/// <summary>
/// Work a move started that falls due after its cascade ended: the target's reward landing and the target
/// block's new target (whose colour is drawn from the game's generator when it shows). The next move's
/// timeline takes it in at its tick; the board plays it when it falls due first.
/// </summary>
public sealed class PendingWork
{
    long[] _ticks = new long[4];
    MoveEventKind[] _kinds = new MoveEventKind[4];

    public int Count { get; private set; }

    public long Tick(int i) => _ticks[i];

    public MoveEventKind Kind(int i) => _kinds[i];

    public void Clear() => Count = 0;

    public void Add(long tick, MoveEventKind kind)
    {
        if (Count == _ticks.Length)
        {
            Array.Resize(ref _ticks, _ticks.Length * 2);
            Array.Resize(ref _kinds, _kinds.Length * 2);
        }
        _ticks[Count] = tick;
        _kinds[Count] = kind;
        Count++;
    }

    /// <summary>Takes the first work of <paramref name="kind"/> off the list; false when there is none.</summary>
    public bool Remove(MoveEventKind kind)
    {
        for (int i = 0; i < Count; i++)
        {
            if (_kinds[i] != kind) continue;
            for (int j = i + 1; j < Count; j++)
            {
                _ticks[j - 1] = _ticks[j];
                _kinds[j - 1] = _kinds[j];
            }
            Count--;
            return true;
        }
        return false;
    }

    /// <summary>
    /// When a board whose cascade ended at <paramref name="cascadeEnd"/> comes to rest: once the last of this
    /// work is done (a landing is followed by the target block's change).
    /// </summary>
    public long DoneBy(long cascadeEnd)
    {
        long rest = cascadeEnd;
        for (int i = 0; i < Count; i++)
        {
            long done = _kinds[i] == MoveEventKind.FlightLands ? _ticks[i] + CascadeRules.targetShrinkTicks : _ticks[i];
            rest = Math.Max(rest, done);
        }
        return rest;
    }

    public void CopyFrom(PendingWork other)
    {
        Clear();
        for (int i = 0; i < other.Count; i++) Add(other._ticks[i], other._kinds[i]);
    }

    public bool SameAs(PendingWork other)
    {
        if (Count != other.Count) return false;
        for (int i = 0; i < Count; i++)
            if (_ticks[i] != other._ticks[i] || _kinds[i] != other._kinds[i]) return false;
        return true;
    }
}
