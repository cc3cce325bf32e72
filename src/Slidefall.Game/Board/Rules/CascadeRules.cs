using Slidefall.Engine;
using Slidefall.Game.Core;

namespace Slidefall.Game.Board;

/// <summary>How a move starts: a release of the bar at (x, y) in a column, a row raised, or the start-up rows; or no move, only the pending work due by then.</summary>
public enum MoveStartKind : byte { Release, RaiseRow, StartUp, None }

/// <summary>
/// What a move's outcome depends on besides the game state: the content (the bars' longest length, the
/// number table new cells draw from, the bar colours, the target block's colours, the level targets, the
/// board's most growth) and the board's timings in ticks. Made once per scene.
/// </summary>
public sealed class CascadeSetup
{
    public int longestBar = 4;
    public int[] numberTable = { 2, 4 };
    public int colourCount = 1;
    /// <summary>Colours the target block draws from when its target changes; 0 when it has none and draws nothing.</summary>
    public int targetColours;
    public int[] levelTargets = { 64 };
    public int maxGrowth = BoardController.MAX_GROWTH;
    /// <summary>Rows raised when a board is made.</summary>
    public int startRows = 3;
    public float[] fallSeconds = { 0.2f };

    public long FallTicks(int rows) => GameClock.ToTicks(fallSeconds[Math.Clamp(rows, 0, fallSeconds.Length - 1)]);
}

/// <summary>
/// The settle cascade as a rule: <see cref="PlayOut"/> takes the game state and how a move starts (a
/// release, a raised row, the start-up rows) and decides the whole move at once, as a timeline of events
/// at their ticks, leaving the state as the move leaves it. This is the one place that says in what order
/// a settle step does its work:
/// <list type="number">
/// <item>a level-up, when the first-game flag is clear and a cell carries the target (not in the first step after a release);</item>
/// <item>else a gravity pass, when anything can fall;</item>
/// <item>else a merge pass, after which no bar counts as just moved;</item>
/// <item>else a new row, when no row is partly filled (not in the first step) or the move earned one;</item>
/// <item>else input opens, and the cascade ends.</item>
/// </list>
/// Work that falls due between steps (merge completions, the row break's clears, the target's reward and
/// the target block's change) comes at its own tick; on one tick, the row break's clears come first and
/// everything else in the order it was started. Work still due when the cascade ends stays in the state's
/// <see cref="GameState.pending"/>. Allocates nothing once its buffers have grown.
/// </summary>
public sealed class CascadeRules
{
    // Ticks the board's timings take, as the scene's clock counts them.
    static readonly long _riseTicks = GameClock.ToTicks(BoardTimings.STEP_AFTER_RISE_SECONDS);
    static readonly long _startRowTicks = GameClock.ToTicks(BoardTimings.START_ROW_INTERVAL_SECONDS);
    static readonly long _mergeTicks = GameClock.ToTicks(BoardTimings.MERGE_SECONDS);
    static readonly long _stepAfterMergeTicks = GameClock.ToTicks(BoardTimings.STEP_AFTER_MERGE_SECONDS);
    static readonly long _flightTicks = GameClock.ToTicks(BoardTimings.TARGET_FLIGHT_SECONDS);
    /// <summary>From a cell landing in the target block to the new target showing.</summary>
    public static readonly long targetShrinkTicks = GameClock.ToTicks(BoardTimings.TARGET_SHRINK_SECONDS);

    /// <summary>From a merge pass to its value scoring: the landing copy's flash, flash back and hold, as the scene times them.</summary>
    public static readonly long mergeScoresTicks = GameClock.ToTicks(BoardTimings.MERGE_FLASH_TO_WHITE_SECONDS)
        + GameClock.ToTicks(BoardTimings.MERGE_FLASH_BACK_SECONDS) + GameClock.ToTicks(BoardTimings.MERGE_SLIDE_SECONDS);

    public static long BreakClearTicks(int column) => GameClock.ToTicks((column + 1) * BoardTimings.ROCKET_SECONDS_PER_COLUMN);

    public static long StepAfterLevelUpTicks(int columns) => GameClock.ToTicks(columns * BoardTimings.ROCKET_SECONDS_PER_COLUMN);

    /// <summary>The value a target reached pays.</summary>
    public const int TARGET_REWARD = 3000;

    /// <summary>Rows the row break after a level-up clears.</summary>
    public const int BREAK_ROWS = 3;

    enum Due : byte { Step, StartRow, MergeScores, MergeDone, BreakClear, FlightLands, TargetChange }

    // The work due, unordered; the earliest (tick, break clears first, then the order it was started) goes next.
    long[] _dueTicks = new long[64];
    long[] _dueOrder = new long[64];
    Due[] _dueKinds = new Due[64];
    int[] _dueA = new int[64];
    int[] _dueB = new int[64];
    int _dueCount;
    long _started;

    readonly FallList _falls = new();
    readonly MergeGroups _merges = new();
    readonly RaisedRow _raised = new();

    GameState _game = null!;
    CascadeSetup _setup = null!;
    MoveTimeline _timeline = null!;
    bool _mergesOnly;
    bool _ended;

    /// <summary>Makes room, ahead of need, for boards of up to <paramref name="cells"/> cells and <paramref name="barSlots"/> bar slots.</summary>
    public void Reserve(int cells, int barSlots)
    {
        _trial.board.Reserve(cells, 1, barSlots);
        _falls.Reserve(cells);
        _merges.Reserve(cells, barSlots);
    }

    /// <summary>
    /// Plays a move out on <paramref name="game"/>, which becomes the game as the move leaves it (its
    /// generator included), and writes what happened into <paramref name="into"/>. A release takes the bar
    /// registered at (<paramref name="x"/>, <paramref name="y"/>) to <paramref name="column"/>, which must be in
    /// its reach; the bar counts as just moved from its press. <paramref name="now"/> is the tick the move
    /// starts at. With <paramref name="mergesOnly"/> it is a trial of how much a move merges: no level-up,
    /// and the timeline ends where the cascade would raise a row, before it is dealt. Pending work due by
    /// <paramref name="pendingDueBy"/> plays before the move starts (a move foreseen before its release).
    /// </summary>
    public void PlayOut(GameState game, CascadeSetup setup, MoveStartKind start, int x, int y, int column, long now, MoveTimeline into,
        bool mergesOnly = false, long pendingDueBy = long.MinValue)
    {
        _game = game;
        _setup = setup;
        _timeline = into;
        _mergesOnly = mergesOnly;
        _ended = false;
        _dueCount = 0;
        _started = 0;
        into.Clear();
        if (!mergesOnly && game.random.state.Problem() != null) throw new ArgumentException("the random generator's state is unsound");
        // Work a move before left due comes first among what falls due with it; what falls due before the
        // move starts (a move foreseen before its release) plays first.
        for (int i = 0; i < game.pending.Count; i++)
            Schedule(game.pending.Tick(i), game.pending.Kind(i) == MoveEventKind.FlightLands ? Due.FlightLands : Due.TargetChange);
        game.pending.Clear();
        while (_dueCount > 0 && _dueTicks[Earliest()] <= pendingDueBy) RunDue(Earliest());

        var board = game.board;
        switch (start)
        {
            case MoveStartKind.Release:
                {
                    int bar = board.BarAt(x, y);
                    if (bar == BoardState.NO_BAR) throw new ArgumentException($"no bar is registered at ({x}, {y})");
                    BoardRules.MoveBar(board, bar, column);
                    if (column != x)
                    {
                        game.rowEarned = true;
                        game.firstGame = false;
                    }
                    RunStep(now, first: true);
                    break;
                }
            case MoveStartKind.RaiseRow:
                RaiseRow(now, settleAfter: true);
                break;
            case MoveStartKind.StartUp:
                for (int t = 1; t < setup.startRows; t++) Schedule(now + t * _startRowTicks, Due.StartRow, t == setup.startRows - 1 ? 1 : 0);
                RaiseRow(now, settleAfter: setup.startRows == 1);
                break;
            case MoveStartKind.None:
                _ended = true;
                break;
        }

        while (_dueCount > 0 && !_ended) RunDue(Earliest());

        // What is still due when the cascade ends: the target's reward and its new target, in order.
        while (_dueCount > 0)
        {
            int next = Earliest();
            var kind = _dueKinds[next];
            if (kind == Due.FlightLands) game.pending.Add(_dueTicks[next], MoveEventKind.FlightLands);
            else if (kind == Due.TargetChange) game.pending.Add(_dueTicks[next], MoveEventKind.TargetChange);
            TakeDue(next);
        }
        game.target = LevelManager.TargetOf(game.levelIndex, setup.levelTargets);
    }

    void RunDue(int next)
    {
        var game = _game;
        var board = game.board;
        var into = _timeline;
        long tick = _dueTicks[next];
        var kind = _dueKinds[next];
        int a = _dueA[next], b = _dueB[next];
        TakeDue(next);
        switch (kind)
        {
            case Due.Step: RunStep(tick, first: false); break;
            case Due.StartRow: RaiseRow(tick, settleAfter: a == 1); break;
            case Due.MergeScores:
                game.score = GameRules.AddToScore(game.score, a);
                into.Add(tick, MoveEventKind.MergeScores, a);
                break;
            case Due.MergeDone:
                for (int g = 0; g < _merges.Count; g++) BoardRules.CompleteMergeGroup(board, _merges, g);
                BoardRules.EndMerge(board, _merges);
                into.Merges += _merges.Count;
                into.Add(tick, MoveEventKind.MergeDone, _merges.Count);
                break;
            case Due.BreakClear:
                if (BoardRules.BreakBarAt(board, a, b) != BoardState.NO_BAR) into.Add(tick, MoveEventKind.BreakClear, a, b);
                break;
            case Due.FlightLands:
                game.score = GameRules.AddToScore(game.score, TARGET_REWARD);
                into.Add(tick, MoveEventKind.FlightLands);
                // A change of target under way is cut short by the next one.
                for (int i = 0; i < _dueCount; i++)
                {
                    if (_dueKinds[i] != Due.TargetChange) continue;
                    TakeDue(i);
                    break;
                }
                Schedule(tick + targetShrinkTicks, Due.TargetChange);
                break;
            case Due.TargetChange:
                if (_setup.targetColours > 0) game.targetColour = DrawTargetColour(game.random, _setup.targetColours);
                into.Add(tick, MoveEventKind.TargetChange, game.targetColour);
                break;
        }
    }

    readonly GameState _trial = new();
    readonly MoveTimeline _trialTimeline = new();
    static readonly CascadeSetup _trialSetup = new();

    /// <summary>
    /// A trial of a release on a board of its own: the bar registered at (<paramref name="x"/>,
    /// <paramref name="y"/>), pressed and let go in column <paramref name="to"/>, with what falls and merges
    /// until the move's row would rise (no level-up). <paramref name="board"/> becomes the board as the
    /// trial leaves it; returns the merge groups completed, <paramref name="score"/> what they scored.
    /// </summary>
    public int MergesBeforeRow(BoardState board, int x, int y, int to, out int score)
    {
        int merges = MergesBeforeRowOf(board, x, y, to, out score);
        board.CopyFrom(_trial.board);
        return merges;
    }

    /// <summary>The same trial as <see cref="MergesBeforeRow"/>, with <paramref name="board"/> left as it stands.</summary>
    public int MergesBeforeRowOf(BoardState board, int x, int y, int to, out int score)
    {
        var trial = _trial;
        trial.board.CopyFrom(board);
        trial.board.SetJustMoved(trial.board.BarAt(x, y), true);
        trial.score = 0;
        trial.pending.Clear();
        PlayOut(trial, _trialSetup, MoveStartKind.Release, x, y, to, 0, _trialTimeline, mergesOnly: true);
        score = trial.score;
        return _trialTimeline.Merges;
    }

    /// <summary>Columns and rows a board grown by <paramref name="grownBy"/> grows at a rise of <paramref name="levels"/> levels: one a level, up to <paramref name="maxGrowth"/> in all.</summary>
    public static int GrowthOf(int grownBy, int levels, int maxGrowth) => Math.Max(0, Math.Min(levels, maxGrowth - grownBy));

    /// <summary>The target block's colour when its target changes: drawn from the game's generator among <paramref name="colours"/>.</summary>
    public static int DrawTargetColour(GameRandom random, int colours) => random.Range(0, colours);

    /// <summary>
    /// <paramref name="game"/> becomes a new game of <paramref name="seed"/> on a board of <paramref name="columns"/> ×
    /// <paramref name="rows"/>, as a new board begins one before its start-up rows: nothing scored, grown or due,
    /// and the target block's first colour drawn from its generator, reseeded.
    /// </summary>
    public static void BeginGame(GameState game, CascadeSetup setup, int columns, int rows, int seed, bool firstGame)
    {
        game.board.Reset(columns, rows);
        game.grownBy = game.levelIndex = game.score = game.bestAtGameStart = game.targetColour = game.nextColour = 0;
        game.firstGame = firstGame;
        game.rowEarned = false;
        game.pending.Clear();
        game.random.Reseed(seed);
        if (setup.targetColours > 0) game.targetColour = DrawTargetColour(game.random, setup.targetColours);
    }

    /// <summary>
    /// Work the last move left due plays up to <paramref name="tick"/>. The move's own end in
    /// <paramref name="timeline"/> stands: pending work opens and closes nothing.
    /// </summary>
    public void PlayPendingUpTo(GameState game, CascadeSetup setup, long tick, MoveTimeline timeline)
    {
        if (game.pending.Count == 0 || game.pending.Tick(0) > tick) return;
        long endTick = timeline.EndTick;
        bool lost = timeline.LostGame;
        PlayOut(game, setup, MoveStartKind.None, 0, 0, 0, tick, timeline, pendingDueBy: tick);
        timeline.EndTick = endTick;
        timeline.LostGame = lost;
    }

    // One settle step (or the first step after a release): the first rule that applies decides it.
    void RunStep(long tick, bool first)
    {
        var game = _game;
        var board = game.board;
        var timeline = _timeline;
        if (!first && !game.firstGame && !_mergesOnly && TakeTargetsAndLevelUp(tick))
        {
            int columns = board.Columns;
            for (int x = 0; x < columns; x++)
            {
                for (int y = 0; y < Math.Min(BREAK_ROWS, board.Rows); y++)
                    if (board.BarAt(x, y) != BoardState.NO_BAR) Schedule(tick + BreakClearTicks(x), Due.BreakClear, x, y);
            }
            Schedule(tick + StepAfterLevelUpTicks(columns), Due.Step);
            EndStep();
            return;
        }
        if (BoardRules.Fall(board, _falls))
        {
            timeline.AddStep(timeline.Add(tick, MoveEventKind.Fall, _falls.Count, _falls.Longest));
            Schedule(tick + _setup.FallTicks(_falls.Longest), Due.Step);
            EndStep();
            return;
        }
        int groups = BoardRules.FindMergeGroups(board, _merges);
        if (groups > 0)
        {
            int sum = 0;
            for (int g = 0; g < groups; g++)
            {
                sum += _merges.Sum(g);
                Schedule(tick + mergeScoresTicks, Due.MergeScores, _merges.Sum(g));
            }
            BoardRules.BeginMerge(board, _merges);
            Schedule(tick + _mergeTicks, Due.MergeDone);
            board.ClearJustMoved();
            timeline.AddStep(timeline.Add(tick, MoveEventKind.MergePass, groups, sum));
            Schedule(tick + _stepAfterMergeTicks, Due.Step);
            EndStep();
            return;
        }
        board.ClearJustMoved();
        // A row rises when the move earned one, or when no bar can slide and input would open on nothing to do.
        if (game.rowEarned || (!first && !BoardRules.AnyBarCanSlide(board.View)))
        {
            RaiseRow(tick, settleAfter: true);
            if (!_mergesOnly) game.rowEarned = false;
            return;
        }
        timeline.AddStep(timeline.Add(tick, MoveEventKind.InputOpens));
        EndStep();
        timeline.EndTick = tick;
        _ended = true;
    }

    // A trial of what a move merges is read for its counts alone: its steps need no check of the board.
    void EndStep()
    {
        if (!_mergesOnly) _timeline.SetLastStepCheck(BoardCheckOf(_game.board));
    }

    void RaiseRow(long tick, bool settleAfter)
    {
        var timeline = _timeline;
        if (_mergesOnly)
        {
            timeline.EndTick = tick;
            _ended = true;
            return;
        }
        var game = _game;
        var setup = _setup;
        int index = timeline.RowCount;
        var dealt = timeline.NextRow();
        BoardRules.DealRow(game.random, game.board.Columns, setup.longestBar, setup.numberTable, ref game.nextColour, setup.colourCount, dealt);
        BoardRules.RaiseRow(game.board, dealt, _raised);
        timeline.RowsRaised++;
        bool lost = _raised.Lost;
        int e = timeline.Add(tick, MoveEventKind.RowRise, index, lost ? 1 : 0);
        timeline.AddStep(e);
        EndStep();
        if (lost)
        {
            timeline.Add(tick, MoveEventKind.Lost);
            timeline.LostGame = true;
            timeline.EndTick = tick;
            _ended = true;
            return;
        }
        if (settleAfter) Schedule(tick + _riseTicks, Due.Step);
    }

    // Every target the board holds, one level each; the board grows by the levels gained while growth remains.
    bool TakeTargetsAndLevelUp(long tick)
    {
        var game = _game;
        var board = game.board;
        var targets = _setup.levelTargets;
        if (!BoardRules.TakeTarget(board, LevelManager.TargetOf(game.levelIndex, targets), out _, out _, out _)) return false;
        int levels = 0;
        do
        {
            game.levelIndex++;
            levels++;
        }
        while (BoardRules.TakeTarget(board, LevelManager.TargetOf(game.levelIndex, targets), out _, out _, out _));
        int growth = GrowthOf(game.grownBy, levels, _setup.maxGrowth);
        if (growth > 0)
        {
            game.grownBy += growth;
            board.Grow(board.Columns + growth, board.Rows + growth);
        }
        var timeline = _timeline;
        timeline.AddStep(timeline.Add(tick, MoveEventKind.LevelUp, levels, growth));
        for (int i = 0; i < levels; i++) Schedule(tick + _flightTicks, Due.FlightLands);
        return true;
    }

    void Schedule(long tick, Due kind, int a = 0, int b = 0)
    {
        if (_dueCount == _dueTicks.Length)
        {
            int size = _dueTicks.Length * 2;
            Array.Resize(ref _dueTicks, size);
            Array.Resize(ref _dueOrder, size);
            Array.Resize(ref _dueKinds, size);
            Array.Resize(ref _dueA, size);
            Array.Resize(ref _dueB, size);
        }
        int i = _dueCount++;
        _dueTicks[i] = tick;
        _dueOrder[i] = _started++;
        _dueKinds[i] = kind;
        _dueA[i] = a;
        _dueB[i] = b;
    }

    int Earliest()
    {
        int best = 0;
        for (int i = 1; i < _dueCount; i++)
        {
            if (_dueTicks[i] != _dueTicks[best])
            {
                if (_dueTicks[i] < _dueTicks[best]) best = i;
                continue;
            }
            // Timed routines (the row break's clears) run before tweens on the same tick.
            bool clear = _dueKinds[i] == Due.BreakClear, bestClear = _dueKinds[best] == Due.BreakClear;
            if (clear != bestClear)
            {
                if (clear) best = i;
                continue;
            }
            if (_dueOrder[i] < _dueOrder[best]) best = i;
        }
        return best;
    }

    void TakeDue(int i)
    {
        int last = --_dueCount;
        _dueTicks[i] = _dueTicks[last];
        _dueOrder[i] = _dueOrder[last];
        _dueKinds[i] = _dueKinds[last];
        _dueA[i] = _dueA[last];
        _dueB[i] = _dueB[last];
    }

    /// <summary>The check of a board as a step leaves it: its size, numbers, where bars begin and which just moved.</summary>
    public static int BoardCheckOf(BoardState board) => Replays.BoardCheck.Of(board.View);
}
