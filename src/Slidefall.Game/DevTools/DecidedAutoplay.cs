using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Core;
using Slidefall.Game.Replays;

namespace Slidefall.Game.DevTools;

/// <summary>
/// A game autoplayed at the rules' speed, with no scene: the game begins as a new board begins it (or a saved one plays on),
/// and the autoplayer's moves come when the scene's autoplayer makes them on frames of 1/60 s (it plans in
/// the frame after input opens, presses in the next, and lets go after its drag), each decided at once
/// (<see cref="CascadeRules.PlayOut"/>). It ends when the failure panel shows, as a headless autoplayed run
/// does, or at a frame limit. With <see cref="record"/> it keeps the game's record as the scene's recorder
/// keeps it (drawn numbers, presses and releases with the board's check, at the ticks the scene sees them),
/// and it notes the level-ups the game reports. Reusable; allocates nothing per move once warm.
/// </summary>
public sealed class DecidedAutoplay
{
    readonly GameState _game = new();
    readonly CascadeRules _rules = new();
    readonly MoveTimeline _timeline = new();
    readonly MovePlanner _planner = new();
    readonly CascadeSetup _setup;
    readonly int _columns;
    readonly int _rows;
    const long FRAME_TICKS = GameClock.FIXED_FRAME_TICKS;
    readonly List<string> _violations = new();
    // The level-ups, as the board reports them: the level index it rose from and the score then.
    readonly List<(int fromIndex, int toIndex, int score)> _levelUps = new();

    /// <summary>When set, <see cref="Play"/> records the game's events into it (its header is the caller's).</summary>
    public ReplayRecord? record;

    // Where the record stood before this run, for a game played on: its time, moves and merges go on from there.
    ReplayOutcome _recordedBefore;

    public DecidedAutoplay(CascadeSetup setup, int columns, int rows)
    {
        _setup = setup;
        _columns = columns;
        _rows = rows;
        int most = setup.maxGrowth, cells = (columns + most) * (rows + most);
        _game.board.Reserve(columns + most, rows + most, 2 * cells);
        _rules.Reserve(cells, 2 * cells);
        _planner.Reserve(columns + most, rows + most, 2 * cells);
    }

    /// <summary>Frames the game lasted: to the frame the failure panel showed in, or the limit.</summary>
    public long Frames { get; private set; }

    public bool Lost { get; private set; }

    public int RowsRaised { get; private set; }

    public int Moves { get; private set; }

    public int Merges { get; private set; }

    /// <summary>Input opened with no bar able to change column: the scene's autoplayer would wait for ever.</summary>
    public bool Stuck { get; private set; }

    /// <summary>The highest number made so far (merged or dealt), the game's before <see cref="PlayOn"/> included.</summary>
    public int Highest { get; private set; }

    /// <summary>What <see cref="Highest"/> and <see cref="Merges"/> were at the last rest, where a saved game would have been stored.</summary>
    public int HighestAtLastRest { get; private set; }

    public int MergesAtLastRest { get; private set; }

    /// <summary>Rests the game came to with input open after the start-up rows or a move.</summary>
    public int Rests { get; private set; }

    /// <summary>The game as it ended.</summary>
    public GameState Game => _game;

    /// <summary>Breaches of the board's invariants found after each move (none, unless the rules break them).</summary>
    public int Violations { get; private set; }

    /// <summary>Level-ups in the order they came: the level index risen from and to, and the score as the level rose.</summary>
    public IReadOnlyList<(int fromIndex, int toIndex, int score)> LevelUps => _levelUps;

    /// <summary>How the game ended, as its record says: lost when the failure panel showed, else where the limit stopped it.</summary>
    public ReplayOutcome Outcome => new(Lost ? OutcomeKind.Lost : OutcomeKind.AtRest, Frames * FRAME_TICKS, _game.score, _game.levelIndex + 1, Moves, Merges);

    /// <summary>How the game ended as its record says, the record's time, moves and merges before this run included.</summary>
    public ReplayOutcome RecordedOutcome
    {
        get
        {
            var before = _recordedBefore;
            return new(Lost ? OutcomeKind.Lost : OutcomeKind.AtRest, before.ticks + Frames * FRAME_TICKS, _game.score, _game.levelIndex + 1, before.moves + Moves,
                before.merges + Merges);
        }
    }

    /// <summary>Autoplays seed <paramref name="seed"/> with the autoplayer's <paramref name="dragFrames"/>, for at most <paramref name="frameLimit"/> frames.</summary>
    public void Play(int seed, long frameLimit, int dragFrames = 4, bool firstGame = true)
    {
        CascadeRules.BeginGame(_game, _setup, _columns, _rows, seed, firstGame);
        Reset(0, default);
        Decide(MoveStartKind.StartUp, 0, 0, 0, 0);
        PlayMoves(frameLimit, dragFrames);
    }

    /// <summary>
    /// Autoplays on <paramref name="saved"/>, a saved game at rest, as a scene that resumes it plays on: input
    /// open from the first frame, the first move's plan in the frame after. <paramref name="highestBefore"/> is
    /// the highest number the game had made before, and its record goes on from <paramref name="recordedBefore"/>.
    /// </summary>
    public void PlayOn(GameState saved, long frameLimit, int dragFrames = 4, int highestBefore = 0, ReplayOutcome recordedBefore = default)
    {
        _game.CopyFrom(saved);
        // As a saved game is put in play: no row earned, no work left due.
        _game.rowEarned = false;
        _game.pending.Clear();
        Reset(highestBefore, recordedBefore);
        _timeline.Clear();
        PlayMoves(frameLimit, dragFrames);
    }

    void Reset(int highestBefore, ReplayOutcome recordedBefore)
    {
        _recordedBefore = recordedBefore;
        RowsRaised = Moves = Merges = Violations = 0;
        Lost = Stuck = false;
        _levelUps.Clear();
        Highest = HighestAtLastRest = Math.Max(0, highestBefore);
        MergesAtLastRest = 0;
        Rests = 0;
    }

    void PlayMoves(long frameLimit, int dragFrames)
    {
        var game = _game;
        long limit = frameLimit * FRAME_TICKS;
        while (true)
        {
            if (_timeline.LostGame)
            {
                long panel = _timeline.EndTick + GameClock.ToTicks(BoardTimings.FAILURE_PANEL_DELAY_SECONDS);
                Lost = panel <= limit;
                Frames = Math.Min(frameLimit, (panel + FRAME_TICKS - 1) / FRAME_TICKS);
                if (Lost) Advance(panel);
                if (Lost && record != null) record.Outcome = RecordedOutcome;
                return;
            }
            // Input opens in the frame the cascade ends; the autoplayer plans in the next one's update.
            long plan = ((_timeline.EndTick + FRAME_TICKS - 1) / FRAME_TICKS + 1) * FRAME_TICKS;
            long release = plan + (dragFrames + 2) * FRAME_TICKS;
            if (release > limit)
            {
                Frames = frameLimit;
                return;
            }
            Advance(plan - FRAME_TICKS);
            long drawsBefore = game.random.Draws;
            var move = _planner.Plan(game.board, game.random);
            // The scene's autoplayer plans in the frame's update; its press reaches the board in the next frame.
            int drawn = (int)(game.random.Draws - drawsBefore);
            long recorded = _recordedBefore.ticks;
            if (drawn > 0) record?.Add(RecordedEvent.Drawn(recorded + plan, drawn));
            if (move is not { } m)
            {
                Stuck = true;
                Frames = frameLimit;
                return;
            }
            Advance(plan);
            game.board.SetJustMoved(game.board.BarAt(m.x, m.y), true);
            record?.Add(RecordedEvent.Press(recorded + plan + FRAME_TICKS, m.x, m.y, MoveInput.Mouse));
            // The board as the release finds it: what fell due in the frames before has played.
            Advance(release - FRAME_TICKS);
            record?.Add(RecordedEvent.Release(recorded + release, m.x, m.y, m.toX, MoveInput.Mouse, BoardCheck.Of(game.board.View)));
            Decide(MoveStartKind.Release, m.x, m.y, m.toX, release);
            Moves++;
        }
    }

    void Decide(MoveStartKind start, int x, int y, int column, long tick)
    {
        int score = _game.score, level = _game.levelIndex;
        _rules.PlayOut(_game, _setup, start, x, y, column, tick, _timeline, pendingDueBy: tick - FRAME_TICKS);
        Merges += _timeline.Merges;
        RowsRaised += _timeline.RowsRaised;
        _violations.Clear();
        Violations += BoardRules.FindViolations(_game.board.View, _violations);
        NoteLevelUps(score, level);
        Highest = _timeline.HighestNumber(Highest);
        if (_timeline.LostGame) return;
        // The board comes to rest with input open (a saved game put in play does not): what a saved game stored now counts.
        HighestAtLastRest = Highest;
        MergesAtLastRest = Merges;
        Rests++;
    }

    // The score as each level-up step found it: what scored before it in the move, on the score the move began with.
    void NoteLevelUps(int score, int level)
    {
        var timeline = _timeline;
        for (int i = 0; i < timeline.Count; i++)
        {
            var e = timeline[i];
            if (e.kind == MoveEventKind.MergeScores) score = GameRules.AddToScore(score, e.a);
            else if (e.kind == MoveEventKind.FlightLands) score = GameRules.AddToScore(score, CascadeRules.TARGET_REWARD);
            else if (e.kind == MoveEventKind.LevelUp)
            {
                _levelUps.Add((level, level + e.a, score));
                level += e.a;
            }
        }
    }

    void Advance(long tick) => _rules.PlayPendingUpTo(_game, _setup, tick, _timeline);
}
