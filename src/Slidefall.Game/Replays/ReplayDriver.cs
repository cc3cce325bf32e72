using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Core;

namespace Slidefall.Game.Replays;

/// <summary>
/// Plays a recorded game on a new board, through the board's own press and release, each event at its
/// time since the game began or, for a press or a release, as soon after it as input is open. It checks
/// the game against its record as it goes: before each press and release that the bar named stands there
/// and the board takes it, before each release that the board is the one recorded and that the bar can
/// reach its column, and at the end the score, the level, the moves and the merges. At the first thing that
/// differs it stops, with one line that says what (<see cref="Problem"/>). A held bar slides to where it
/// is released, as it did under the player's hand.
/// </summary>
public sealed class ReplayDriver : Behaviour
{
    /// <summary>A move waits this long for input to open; a game that keeps it closed longer has gone another way.</summary>
    public const double MAX_WAIT_SECONDS = 60;

    ReplayRecord? _record;
    BoardController? _board;
    long _startTicks;
    int _next;
    int _movesAtStart;
    int _mergesAtStart;
    int _moves;
    Action<BoardController>? _onLost;
    Action<BoardController>? _onRest;
    bool _restSeen;

    // The bar the record holds, and its slide to the column it is released at.
    BlockController? _held;
    float _slideFromX;
    float _slideToX;
    long _slideFrom;
    long _slideTo;

    /// <summary>Why the replay stopped short: what differs from its record, in one line; null while it plays or when it matched.</summary>
    public string? Problem { get; private set; }

    /// <summary>The replay has ended: it matched its record to the end, or it stopped at <see cref="Problem"/>.</summary>
    public bool IsDone { get; private set; }

    public bool Matched => IsDone && Problem == null && !WasLeft;

    /// <summary>The replay was left before its end: neither matched nor gone another way.</summary>
    public bool WasLeft { get; private set; }

    /// <summary>Events of the record played so far.</summary>
    public int EventsPlayed => _next;

    /// <summary>Moves of the record played so far.</summary>
    public int MovesPlayed => _moves;

    public ReplayRecord? Record => _record;

    /// <summary>Heard once when the replay ends, matched or not.</summary>
    public event Action<ReplayDriver>? Ended;

    protected override void OnEnable()
    {
        _onLost ??= OnLost;
        _onRest ??= OnRest;
        BoardController.Lost += _onLost;
        BoardController.CameToRest += _onRest;
    }

    protected override void OnDisable()
    {
        if (_onLost != null) BoardController.Lost -= _onLost;
        if (_onRest != null) BoardController.CameToRest -= _onRest;
    }

    /// <summary>Plays <paramref name="record"/> on <paramref name="board"/>, a board just made on the record's seed; its game begins now.</summary>
    public void Play(ReplayRecord record, BoardController board)
    {
        _record = record;
        _board = board;
        _startTicks = Clock.Ticks;
        _next = 0;
        _moves = 0;
        var stats = GameManager.Instance.stats;
        _movesAtStart = stats.moves;
        _mergesAtStart = stats.merges;
        _restSeen = false;
        _held = null;
        Problem = null;
        IsDone = false;
        WasLeft = false;
        board.PlaysRecording = true;
    }

    /// <summary>The watcher leaves before the end: the replay stops, without a word.</summary>
    public void Leave()
    {
        if (IsDone) return;
        WasLeft = true;
        IsDone = true;
        LetGo();
    }

    /// <summary>Stops the replay where it stands; the board stays as it is.</summary>
    public void Stop(string why)
    {
        if (IsDone) return;
        Problem = why;
        Finish();
    }

    protected override void Update()
    {
        if (_record == null || IsDone) return;
        if (!_board.IsAlive())
        {
            Stop("its board was taken away before the replay ended");
            return;
        }
        long now = Clock.Ticks - _startTicks;
        var game = GameManager.Instance;
        while (_next < _record.Count && !IsDone)
        {
            ref readonly var e = ref _record[_next];
            if (e.ticks > now) break;
            if (e.kind == RecordedKind.Undo)
            {
                // As the player did: between moves, or on the lost game's panel.
                if (!UndoManager.BetweenMoves)
                {
                    if (GameClock.ToSeconds(now - e.ticks) > MAX_WAIT_SECONDS) Stop($"the game was not between moves for a minute past event {_next + 1} of {_record.Count}, an undo");
                    break;
                }
            }
            else if (e.kind != RecordedKind.Drawn && game.gameProcess != GameProcess.Gaming)
            {
                if (game.gameProcess == GameProcess.Failed) Stop($"the game was lost before event {_next + 1} of {_record.Count}, which its record plays");
                else if (GameClock.ToSeconds(now - e.ticks) > MAX_WAIT_SECONDS) Stop($"input stayed closed for a minute past event {_next + 1} of {_record.Count}");
                break;
            }
            PlayEvent(e);
            if (!IsDone) _next++;
        }
        Slide(now);
        if (IsDone || _next < _record.Count) return;
        if (_record.Outcome.kind == OutcomeKind.AtRest && _restSeen) CheckOutcome();
        else if (GameClock.ToSeconds(now - _record.Outcome.ticks) > MAX_WAIT_SECONDS)
            Stop($"a minute after its record ends it had not {(_record.Outcome.kind == OutcomeKind.Lost ? "been lost" : "come to rest")}, as its record says");
    }

    void PlayEvent(in RecordedEvent e)
    {
        var board = _board!;
        switch (e.kind)
        {
            case RecordedKind.Drawn:
                board.Game.random.Skip(e.drawn);
                return;
            case RecordedKind.Undo:
                LetGo();
                _restSeen = false;
                // The board is remade: the driver follows it (FollowBoard) before the rest is told.
                if (!UndoManager.Instance.UndoAsRecorded()) Stop($"move {_moves}: its undo found no move to take back");
                return;
            case RecordedKind.Press:
                {
                    var bar = BarAt(e, "press");
                    if (bar == null) return;
                    if (!board.PressAsRecorded(bar, e.input))
                    {
                        Stop($"move {_moves + 1}: the board refused the press on the bar at column {e.column}, row {e.row}");
                        return;
                    }
                    Hold(bar, e);
                    return;
                }
            default:
                {
                    var bar = BarAt(e, "release");
                    if (bar == null) return;
                    if (BoardCheck.Of(board.View) != e.boardCheck)
                    {
                        Stop($"move {_moves + 1}: the board is not the one its record played on");
                        return;
                    }
                    if (!board.DragRange(bar, out int lo, out int hi) || e.toColumn < lo || e.toColumn > hi)
                    {
                        Stop($"move {_moves + 1}: the bar at column {e.column}, row {e.row} cannot reach column {e.toColumn}");
                        return;
                    }
                    LetGo();
                    _restSeen = false;
                    if (!board.ReleaseAsRecorded(bar, e.toColumn, e.input))
                    {
                        Stop($"move {_moves + 1}: the board refused the release at column {e.toColumn}");
                        return;
                    }
                    if (e.IsMove) _moves++;
                    return;
                }
        }
    }

    BlockController? BarAt(in RecordedEvent e, string what)
    {
        var bar = _board!.BlockAt(e.column, e.row);
        if (bar == null) Stop($"move {_moves + 1}: no bar begins at column {e.column}, row {e.row} for its {what}");
        return bar;
    }

    // Slides the held bar under the record's hand: from its column to the one its release puts it at.
    void Hold(BlockController bar, in RecordedEvent press)
    {
        LetGo();
        _held = bar;
        bar.HoldAsRecorded(true);
        bar.ShowLook(BarLook.Held);
        float posK = BlockManager.Instance.posK;
        _slideFromX = press.column * posK;
        _slideToX = _slideFromX;
        _slideFrom = press.ticks;
        _slideTo = press.ticks;
        for (int i = _next + 1; i < _record!.Count; i++)
        {
            ref readonly var e = ref _record[i];
            if (e.kind == RecordedKind.Drawn) continue;
            if (e.kind == RecordedKind.Release && e.column == press.column && e.row == press.row)
            {
                _slideToX = e.toColumn * posK;
                _slideTo = e.ticks;
            }
            break;
        }
    }

    void Slide(long now)
    {
        if (!_held.IsAlive() || _slideTo <= _slideFrom) return;
        float part = Math.Clamp((now - _slideFrom) / (float)(_slideTo - _slideFrom), 0f, 1f);
        var at = _held!.Transform.Position;
        _held.Transform.Position = new Vector3(_slideFromX + (_slideToX - _slideFromX) * part, at.Y, at.Z);
    }

    void LetGo()
    {
        if (_held.IsAlive())
        {
            _held!.ShowLook(BarLook.Rest);
            _held.HoldAsRecorded(false);
        }
        _held = null;
    }

    void OnRest(BoardController board)
    {
        if (ReferenceEquals(board, _board)) _restSeen = true;
    }

    /// <summary>A move was taken back on a new board: the replay goes on there.</summary>
    public void FollowBoard(BoardController board)
    {
        _held = null;
        _board = board;
        board.PlaysRecording = true;
    }

    // The next event that is not a draw takes the loss back.
    bool UndoesNext()
    {
        for (int i = _next; i < _record!.Count; i++)
        {
            if (_record[i].kind == RecordedKind.Drawn) continue;
            return _record[i].kind == RecordedKind.Undo;
        }
        return false;
    }

    void OnLost(BoardController board)
    {
        if (!ReferenceEquals(board, _board) || IsDone || _record == null) return;
        if (UndoesNext()) return;
        if (_record.Outcome.kind != OutcomeKind.Lost || _next < _record.Count)
        {
            Stop(_next < _record.Count
                ? $"the game was lost after move {_moves}, before event {_next + 1} of {_record.Count}, which its record plays"
                : $"the game was lost, and its record ends at rest");
            return;
        }
        CheckOutcome();
    }

    void CheckOutcome()
    {
        var expected = _record!.Outcome;
        var levels = LevelManager.Instance;
        var stats = GameManager.Instance.stats;
        var played = new ReplayOutcome(expected.kind, Clock.Ticks - _startTicks, levels.Score, GameManager.Instance.state.levelIndex + 1,
            stats.moves - _movesAtStart, stats.merges - _mergesAtStart);
        if (played.score != expected.score || played.level != expected.level || played.moves != expected.moves || played.merges != expected.merges)
            Problem = $"it ended {played}, and its record says {expected}";
        Finish();
    }

    void Finish()
    {
        IsDone = true;
        LetGo();
        if (Problem != null) Log("replay of game " + _record?.gameId + " stopped: " + Problem);
        Ended?.Invoke(this);
    }
}
