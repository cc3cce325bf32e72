using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Core;

namespace Slidefall.Game.Replays;

/// <summary>
/// Plays a record back at the rules' speed, with no scene: the game begins as a new board begins it (the
/// target block draws its colour, the start-up rows rise), each press marks its bar, each release is
/// checked against the board it was made on and decided at once (<see cref="CascadeRules.PlayOut"/>), and
/// each computer player's draw is drawn; at the end the game must be lost, or at rest, with the score,
/// level, moves and merges its record says. A record that takes a move back is refused (a watch plays it). Work a move left due plays when it falls due, before an event
/// of a later frame. Reusable; allocates nothing per record once its buffers have grown.
/// </summary>
public sealed class RecordCheck
{
    readonly GameState _game = new();
    readonly CascadeRules _rules = new();
    readonly MoveTimeline _timeline = new();
    readonly CascadeSetup _setup;
    readonly int _columns;
    readonly int _rows;
    int _moves;
    int _merges;
    readonly List<string> _violations = new();

    /// <param name="setup">What the rules read of the content.</param>
    /// <param name="columns">The board's columns and rows as a new board has them.</param>
    public RecordCheck(CascadeSetup setup, int columns, int rows)
    {
        _setup = setup;
        _columns = columns;
        _rows = rows;
        int most = setup.maxGrowth;
        _game.board.Reserve(columns + most, rows + most, 2 * (columns + most) * (rows + most));
        _rules.Reserve((columns + most) * (rows + most), 2 * (columns + most) * (rows + most));
    }

    /// <summary>Why the last record did not play back as it says, or null when it did.</summary>
    public string? Problem { get; private set; }

    /// <summary>How the last record ended when played back.</summary>
    public ReplayOutcome Played { get; private set; }

    /// <summary>The game as the last record left it.</summary>
    public GameState Game => _game;

    /// <summary>Rows the last record raised, the start-up rows included.</summary>
    public int RowsRaised { get; private set; }

    /// <summary>Breaches of the board's invariants found after each move of the last record (none, unless the rules break them).</summary>
    public int Violations { get; private set; }

    /// <summary>Game ticks the last record lasted, to its loss or its last rest, as frames of 1/60 s see it.</summary>
    public long Ticks => Played.ticks;

    /// <summary>Plays <paramref name="record"/> back; true when it ends as it says.</summary>
    public bool Play(ReplayRecord record)
    {
        Problem = null;
        var game = _game;
        CascadeRules.BeginGame(game, _setup, _columns, _rows, record.seed, record.firstGame);
        _moves = 0;
        _merges = 0;
        RowsRaised = 0;
        Violations = 0;
        Decide(MoveStartKind.StartUp, 0, 0, 0, 0);
        long rest = RestTick();

        long last = 0;
        for (int i = 0; i < record.Count && Problem == null; i++)
        {
            ref readonly var e = ref record[i];
            if (_timeline.LostGame) return Fail($"the game was lost before event {i + 1} of {record.Count}, which its record plays");
            // Played back on frames of 1/60 s, as the scene plays it: an event comes in the first frame at or
            // after its time, after the one before it, and a press or release waits for input to open.
            long at = Math.Max(FrameOf(e.ticks), last);
            if (e.kind != RecordedKind.Drawn) at = Math.Max(at, _inputOpens);
            last = at;
            // What fell due in frames before the event's plays first.
            Advance(at - FRAME_TICKS);
            switch (e.kind)
            {
                case RecordedKind.Drawn:
                    game.random.Skip(e.drawn);
                    break;
                case RecordedKind.Undo:
                    // The rests a move goes back to are the scene's undo history's, which the rules do not keep.
                    return Fail($"event {i + 1}: its record takes a move back, which only a watch plays");
                case RecordedKind.Press:
                    {
                        int bar = game.board.Contains(e.column, e.row) ? game.board.BarAt(e.column, e.row) : BoardState.NO_BAR;
                        if (bar == BoardState.NO_BAR) return Fail($"move {_moves + 1}: no bar begins at column {e.column}, row {e.row} for its press");
                        game.board.SetJustMoved(bar, true);
                        break;
                    }
                default:
                    {
                        var board = game.board;
                        int bar = board.Contains(e.column, e.row) ? board.BarAt(e.column, e.row) : BoardState.NO_BAR;
                        if (bar == BoardState.NO_BAR) return Fail($"move {_moves + 1}: no bar begins at column {e.column}, row {e.row} for its release");
                        if (BoardCheck.Of(board.View) != e.boardCheck) return Fail($"move {_moves + 1}: the board is not the one its record played on");
                        if (!BoardRules.CanMoveTo(board.View, bar, e.toColumn))
                            return Fail($"move {_moves + 1}: the bar at column {e.column}, row {e.row} cannot reach column {e.toColumn}");
                        Decide(MoveStartKind.Release, e.column, e.row, e.toColumn, at);
                        if (e.IsMove) _moves++;
                        rest = RestTick();
                        break;
                    }
            }
        }
        if (Problem != null) return false;

        var expected = record.Outcome;
        long end;
        if (_timeline.LostGame)
        {
            // The loss counts when the failure panel shows.
            end = _timeline.EndTick + GameClock.ToTicks(BoardTimings.FAILURE_PANEL_DELAY_SECONDS);
            Advance(end);
            if (expected.kind != OutcomeKind.Lost) return Fail("the game was lost, and its record ends at rest");
        }
        else
        {
            end = rest;
            Advance(end);
            if (expected.kind == OutcomeKind.Lost) return Fail("the game came to rest, and its record says it was lost");
        }
        // Seen at the end of the frame it falls in, as the scene's clock sees it on frames of 1/60 s.
        long seen = FrameOf(end);
        Played = new ReplayOutcome(expected.kind, seen, game.score, game.levelIndex + 1, _moves, _merges);
        if (Played.score != expected.score || Played.level != expected.level || Played.moves != expected.moves || Played.merges != expected.merges)
            return Fail($"it ended {Played}, and its record says {expected}");
        return true;
    }

    // A frame of the clock as records are played back: what falls due within the frame of an event comes after it.
    const long FRAME_TICKS = GameClock.FIXED_FRAME_TICKS;

    // The end of the frame that <paramref name="tick"/> falls in.
    static long FrameOf(long tick) => (tick + FRAME_TICKS - 1) / FRAME_TICKS * FRAME_TICKS;

    // When input is open to the next press: at once when the move's first step opened it, else from the
    // frame after the one its cascade ended in.
    long _inputOpens;

    void Decide(MoveStartKind start, int x, int y, int column, long tick)
    {
        _rules.PlayOut(_game, _setup, start, x, y, column, tick, _timeline, pendingDueBy: tick - FRAME_TICKS);
        _inputOpens = _timeline.EndTick == tick && start == MoveStartKind.Release ? tick : FrameOf(_timeline.EndTick) + FRAME_TICKS;
        _merges += _timeline.Merges;
        RowsRaised += _timeline.RowsRaised;
        _violations.Clear();
        Violations += BoardRules.FindViolations(_game.board.View, _violations);
    }

    void Advance(long tick) => _rules.PlayPendingUpTo(_game, _setup, tick, _timeline);

    // The board comes to rest when input has opened and the last work the move left due is done.
    long RestTick() => _game.pending.DoneBy(_timeline.EndTick);

    bool Fail(string why)
    {
        Problem = why;
        return false;
    }
}
