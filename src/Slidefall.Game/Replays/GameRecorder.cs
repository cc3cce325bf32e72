using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Core;
using Slidefall.Game.Daily;

namespace Slidefall.Game.Replays;

/// <summary>
/// Records every game played: its seed and every press and release the board takes, with the input that
/// made it (<see cref="BoardController.BarPressed"/>, <see cref="BoardController.BarReleased"/>), into a
/// <see cref="ReplayRecord"/>. Beside the saved game it keeps the record of the game in progress, stored
/// with each saved game (<see cref="StoreInProgress"/>) and going on when that game is played on; and the
/// records of finished games (<see cref="FinishedRecords"/>), and the daily bests (<see cref="DailyBests"/>).
/// A game recorded in a run that keeps no saved game (a seeded one) is kept when it ends, and never touches
/// the game in progress. It records the player's game alone: a watched game plays on a context of its own. Recording allocates nothing per
/// move once its buffers have grown.
/// </summary>
public sealed class GameRecorder : MonoSingleton<GameRecorder>
{
    /// <summary>The record of the game in progress, beside the saved game it goes with.</summary>
    public const string IN_PROGRESS_FILE = "saved-game.replay";

    static GameRecorder() => StaticState.Register(() => GameFinished = null);

    /// <summary>Heard once for each game that ends: what a scores table keeps of it.</summary>
    public static event Action<FinishedGame>? GameFinished;

    /// <summary>Events the record of a game holds before its buffer first grows: hours of play, a few hundred kilobytes.</summary>
    public const int EVENTS_RESERVED = 4096;

    readonly ReplayRecord _record = new(EVENTS_RESERVED);
    readonly ReplayText.Writer _writer = new();
    BarMoveHandler? _onPress;
    BarMoveHandler? _onRelease;
    Action<BoardController>? _onRest;
    Action<BoardController>? _onLost;
    Action? _onSuspending;
    long _startTicks;
    int _mergesAtStart;
    int _moves;
    // The game in play has a record of its own (a game played on from a saved game without one has none).
    bool _recording;
    bool _finished;
    // The game began on a retry's board, which stands in the last game's loss until its first rows settle.
    bool _lossIsOlder;
    // Where the game stood at its last rest, and the events it had played by then.
    ReplayOutcome _atRest;
    int _eventsAtRest;
    // The events the game had played when its last move was let go (or it began, or last rested).
    int _eventsAtMove;
    // The player's game time (see PlayersTicks) the game stands at once a move under way was played out at once; -1 while it runs.
    long _endsAt = -1;
    FinishedRecords? _finishedRecords;
    DailyBests? _dailyBests;

    /// <summary>The record of the game in play, or of the last one ended; read only.</summary>
    public ReplayRecord Record => _record;

    /// <summary>The game in play is being recorded.</summary>
    public bool IsRecording => _recording && !_finished;

    /// <summary>The id of the game in play, or of the one that just ended.</summary>
    public string GameId => _record.gameId;

    /// <summary>The id of the game in play, or of the one that just ended, when it has a record; null when it has none.</summary>
    public string? RecordedGameId => _recording && _record.gameId.Length > 0 ? _record.gameId : null;

    /// <summary>The id of the last game that ended in this run and whose record was kept, or null.</summary>
    public string? LastFinishedId { get; private set; }

    public FinishedRecords Finished => _finishedRecords ??= new FinishedRecords(Scene.platform.saveSlot);

    public DailyBests DailyBests => _dailyBests ??= new DailyBests(Scene.platform.saveSlot);

    protected override void OnEnable()
    {
        _onPress ??= OnPress;
        _onRelease ??= OnRelease;
        _onRest ??= OnRest;
        _onLost ??= OnLost;
        _onSuspending ??= OnSuspending;
        BoardController.BarPressed += _onPress;
        BoardController.BarReleased += _onRelease;
        BoardController.CameToRest += _onRest;
        BoardController.Lost += _onLost;
        Scene.platform.Suspending += _onSuspending;
    }

    protected override void OnDisable()
    {
        if (_onPress != null) BoardController.BarPressed -= _onPress;
        if (_onRelease != null) BoardController.BarReleased -= _onRelease;
        if (_onRest != null) BoardController.CameToRest -= _onRest;
        if (_onLost != null) BoardController.Lost -= _onLost;
        if (_onSuspending != null) Scene.platform.Suspending -= _onSuspending;
    }

    // The player's game time: a watch in front of it takes none.
    long PlayersTicks => GameManager.Instance.playersContext.TicksAt(Clock.Ticks);

    long Now => (_endsAt >= 0 ? _endsAt : PlayersTicks) - _startTicks;

    /// <summary>Game time since the game in play began, in ticks, a resumed game's time before included.</summary>
    public long TicksThisGame => _finished ? _atRest.ticks : Now;

    /// <summary>Moves to another column in the game in play since it began, a resumed game's moves before included.</summary>
    public int MovesThisGame => _moves;

    /// <summary>A new game begins, now, on <paramref name="seed"/>; the game in play before it, unless it ended, is given up.</summary>
    public void Begin(int seed, bool firstGame, DateOnly? daily)
    {
        var started = GameManager.Instance.utcNow();
        started = new DateTime(started.Ticks - started.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);
        _record.Begin(Replays.GameId.New(started, (uint)System.Random.Shared.NextInt64(0, 1L << 32)), started, seed, firstGame, daily);
        // What a long game before needed is given back: a long run holds no more than one game needs.
        _record.LetGoOfRoom(EVENTS_RESERVED);
        _writer.LetGoOfRoom();
        _startTicks = PlayersTicks;
        _mergesAtStart = GameManager.Instance.stats.merges;
        _moves = 0;
        _recording = true;
        _finished = false;
        _endsAt = -1;
        _lossIsOlder = GameManager.Instance.Process == GameProcess.Failed;
        _atRest = default;
        // No rest yet: until the first rows have settled there is no game to share.
        _eventsAtRest = -1;
        _eventsAtMove = _record.Count;
    }

    // The player's game in play: a watched game plays on a state of its own and is never recorded.
    static bool InPlay(BoardController board) =>
        ReferenceEquals(board, LevelManager.Instance.CurrentBoard) && ReferenceEquals(board.Game, GameManager.Instance.playersContext.state) && !board.PlaysRecording;

    void OnPress(BoardController board, in BarMove move)
    {
        if (IsRecording && InPlay(board)) _record.Add(RecordedEvent.Press(Now, move.column, move.row, move.input));
    }

    void OnRelease(BoardController board, in BarMove move)
    {
        if (!IsRecording || !InPlay(board)) return;
        _record.Add(RecordedEvent.Release(Now, move.column, move.row, move.toColumn, move.input, BoardCheck.Of(board.View)));
        _eventsAtMove = _record.Count;
        if (move.toColumn != move.column) _moves++;
    }

    /// <summary>
    /// The last move was taken back and <paramref name="board"/>, a new one, stands as the rest before it:
    /// the record notes it, and a game whose loss was taken back is in progress again, with the same record.
    /// </summary>
    public void NoteUndo(BoardController? board)
    {
        if (!_recording || board == null || !InPlay(board)) return;
        _finished = false;
        _record.Add(RecordedEvent.Undo(Now));
        OnRest(board);
    }

    /// <summary>A computer player drew <paramref name="count"/> numbers from the game's generator (to break ties): a replay draws them too.</summary>
    public void NoteDrawn(int count)
    {
        if (count > 0 && IsRecording) _record.Add(RecordedEvent.Drawn(Now, count));
    }

    void OnRest(BoardController board)
    {
        if (!IsRecording || !InPlay(board)) return;
        _lossIsOlder = false;
        var levels = LevelManager.Instance;
        _atRest = new ReplayOutcome(OutcomeKind.AtRest, Now, levels.Score, GameManager.Instance.state.levelIndex + 1, _moves, GameManager.Instance.stats.merges - _mergesAtStart);
        _eventsAtRest = _eventsAtMove = _record.Count;
        // The day's best rises with the score as the game rests, as the best score does.
        if (_record.dailyDate is DateOnly day) DailyBests.Raise(day, levels.Score, GameManager.Instance.state.levelIndex + 1, _record.gameId, GameManager.Instance.Today);
    }

    /// <summary>
    /// The record of the game in progress as it stands at this rest, with <paramref name="savedGameCheck"/>,
    /// the check of the saved game stored with it (<see cref="ReplayText.Check"/>), so the two are known to
    /// belong together: to be stored with that saved game, in one write (valid until the next call). False
    /// when the game in play has no record.
    /// </summary>
    public bool TryWriteInProgress(BoardController board, ulong savedGameCheck, out ReadOnlySpan<byte> record)
    {
        record = default;
        if (!IsRecording || !InPlay(board)) return false;
        OnRest(board);
        _record.Outcome = _atRest;
        _record.savedGameCheck = savedGameCheck;
        record = _writer.Write(_record, _eventsAtRest);
        _record.savedGameCheck = 0;
        return true;
    }

    /// <summary>
    /// The move under way was played out at once (<see cref="SavedGameKeeper.StoreMoveUnderWay"/>), as the
    /// scene is put away: the game's time stands from now on at scene tick <paramref name="sceneTick"/>, where the
    /// move comes to its rest or its loss, and what the record took after the move was let go (a bar pressed,
    /// numbers a computer player drew) is left out, as the game stored is the one before it.
    /// </summary>
    public void MoveEndsAt(long sceneTick)
    {
        _endsAt = GameManager.Instance.playersContext.TicksAt(sceneTick);
        if (IsRecording && _record.Count > _eventsAtMove) _record.Truncate(_eventsAtMove);
    }

    /// <summary>The record of the game in progress kept beside <paramref name="savedText"/>, the saved game, when it belongs with it; else null.</summary>
    public ReplayRecord? InProgressOf(string? savedText)
    {
        if (savedText == null) return null;
        var bytes = Scene.platform.saveSlot.ReadBeside(IN_PROGRESS_FILE);
        if (bytes == null) return null;
        var record = new ReplayRecord();
        if (!ReplayText.Read(bytes, record, out _) || record.Outcome.kind != OutcomeKind.AtRest) return null;
        return record.savedGameCheck == ReplayText.Check(System.Text.Encoding.UTF8.GetBytes(savedText)) ? record : null;
    }

    /// <summary>
    /// The saved game whose check is <paramref name="savedGameCheck"/> plays on: its record goes on from where it
    /// was stored, if it is there and belongs with it. A game without one plays on unrecorded, said in one log line.
    /// Returns the record gone on with, or null.
    /// </summary>
    public ReplayRecord? ResumeFrom(ulong savedGameCheck)
    {
        var record = new ReplayRecord();
        string problem;
        var bytes = Scene.platform.saveSlot.ReadBeside(IN_PROGRESS_FILE);
        if (bytes == null) problem = "there is none";
        else if (!ReplayText.Read(bytes, record, out problem)) { }
        else if (record.Outcome.kind != OutcomeKind.AtRest || record.savedGameCheck != savedGameCheck) problem = "it is of another game";
        else
        {
            GoOnWith(record);
            return _record;
        }
        _recording = false;
        _finished = false;
        Log("the saved game played on has no record to go on with (" + problem + "); it cannot be watched again");
        return null;
    }

    /// <summary>Goes on recording <paramref name="record"/>, a game at rest put back in play now, as it stood at its end.</summary>
    public void GoOnWith(ReplayRecord record)
    {
        _record.CopyFrom(record);
        _record.savedGameCheck = 0;
        _atRest = record.Outcome;
        _eventsAtRest = _eventsAtMove = _record.Count;
        _startTicks = PlayersTicks - _atRest.ticks;
        _mergesAtStart = GameManager.Instance.stats.merges - _atRest.merges;
        _moves = _atRest.moves;
        _recording = true;
        _finished = false;
        _endsAt = -1;
    }

    /// <summary>The game in play goes on without a record (one put back that had none).</summary>
    public void StopRecording()
    {
        _recording = false;
        _finished = false;
    }

    /// <summary>
    /// The game in play is given up for another (a new game): its record as it stood at its last rest is
    /// kept with the finished ones, so the scores table can play it back. Nothing is kept for a game that
    /// has no record or has not come to rest yet.
    /// </summary>
    public void KeepGivenUp()
    {
        if (!IsRecording || _eventsAtRest < 0) return;
        _record.Outcome = _atRest;
        Finished.Keep(_record.gameId, _atRest.score, _writer.Write(_record, _eventsAtRest), DailyBests.GameIds());
        LastFinishedId = _record.gameId;
        _finished = true;
    }

    /// <summary>A copy of the game in play's record as it stood at its last rest, or null when it has none.</summary>
    public ReplayRecord? AtLastRest()
    {
        if (!IsRecording || _eventsAtRest < 0) return null;
        var copy = new ReplayRecord();
        copy.CopyFrom(_record);
        copy.Truncate(_eventsAtRest);
        copy.Outcome = _atRest;
        return copy;
    }

    /// <summary>
    /// The text form of the replay of the game in play as it stood at its last rest, or of the last game that
    /// ended (<see cref="ReplayShare"/>); null when there is neither (a game whose first rows have not yet
    /// settled has had no rest).
    /// </summary>
    public string? ShareText()
    {
        if (IsRecording && _eventsAtRest >= 0)
        {
            _record.Outcome = _atRest;
            return ReplayShare.ToText(_writer.Write(_record, _eventsAtRest));
        }
        return LastFinishedId != null ? ShareText(LastFinishedId) : null;
    }

    /// <summary>The text form of finished game <paramref name="gameId"/>'s record, or null when it has none that reads.</summary>
    public string? ShareText(string gameId)
    {
        var bytes = Finished.Find(gameId);
        return bytes != null && ReplayText.Read(bytes, new ReplayRecord(), out _) ? ReplayShare.ToText(bytes) : null;
    }

    /// <summary>The last game to end was a daily game of the player's, lost, with its record: it has a result to share.</summary>
    public bool HasDailyResult => _finished && _recording && _record.Outcome.kind == OutcomeKind.Lost && _record.dailyDate != null;

    /// <summary>
    /// The result of the daily game that was just lost, with its replay text on the line after it
    /// (<see cref="Daily.DailyResult"/>); null when the last game to end was no daily game of the player's, or had no record.
    /// </summary>
    public string? DailyResultText()
    {
        if (!HasDailyResult || _record.dailyDate is not DateOnly day) return null;
        var outcome = _record.Outcome;
        return Daily.DailyResult.WithReplay(Daily.DailyResult.Line(day, outcome.score, outcome.level, outcome.moves), ReplayShare.ToText(_writer.Write(_record)));
    }

    /// <summary>"Copy replay": puts <see cref="ShareText()"/> on the clipboard; false when there is nothing to copy or the clipboard refused it.</summary>
    public bool CopyReplay() => ShareText() is string text && Scene.platform.clipboard.SetText(text);

    /// <summary>"Copy replay" of a finished game from the scores table.</summary>
    public bool CopyReplay(string gameId) => ShareText(gameId) is string text && Scene.platform.clipboard.SetText(text);

    // The window may close straight after the losing rise, before the failure panel: the game ends then.
    void OnSuspending()
    {
        var game = GameManager.Instance;
        if (!_finished && !_lossIsOlder && game.playersContext.process == GameProcess.Failed && LevelManager.Instance.CurrentBoard is { } board) OnLost(board);
    }

    void OnLost(BoardController board)
    {
        if (_finished || !InPlay(board)) return;
        var levels = LevelManager.Instance;
        var stats = GameManager.Instance.stats;
        var outcome = new ReplayOutcome(OutcomeKind.Lost, Now, levels.Score, GameManager.Instance.state.levelIndex + 1, _moves, stats.merges - _mergesAtStart);
        _finished = true;
        _atRest = outcome;
        if (_recording)
        {
            _record.Outcome = outcome;
            Finished.Keep(_record.gameId, outcome.score, _writer.Write(_record), DailyBests.GameIds());
            LastFinishedId = _record.gameId;
            // The player's game in progress has ended; a seeded run's never touches it.
            if (GameManager.Instance.savedGame != null) Scene.platform.saveSlot.DeleteBeside(IN_PROGRESS_FILE);
        }
        if (_record.dailyDate is DateOnly day) DailyBests.Raise(day, outcome.score, outcome.level, _record.gameId, GameManager.Instance.Today);
        GameFinished?.Invoke(new FinishedGame(_record.gameId, _record.startedUtc, outcome.score, outcome.level, outcome.merges, outcome.moves, _record.dailyDate, _recording));
    }
}
