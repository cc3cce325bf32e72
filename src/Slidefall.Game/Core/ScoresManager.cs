using Slidefall.Engine;

namespace Slidefall.Game.Core;

/// <summary>
/// The table of the ten best games, kept in the platform's scores document (<see cref="PlatformInfo.scores"/>,
/// <c>scores.json</c> on the desktop) and shared by every copy of the game: each write merges what the file
/// holds with ours (<see cref="ScoresFormat"/>), so nothing removes a better game. A game goes into the table
/// when it ends: lost (seen at once, even if the window closes straight after the losing rise), or given up
/// for a new game when it was under way; a game watched from its record never does. Each entry holds the
/// local time of the end, the score, the level reached and the merges of the whole game, a game played on
/// from the saved game included (its merges before are kept in the preferences beside it, under
/// "savedGameMerges"), and the id of the game's record when it was recorded. A damaged file is kept aside
/// with one log line, and the games that could be read from it are written back; the best score in it
/// raises the stored best if the preferences lost it.
/// </summary>
public sealed class ScoresManager : MonoSingleton<ScoresManager>
{
    public const string SAVED_GAME_MERGES_KEY = "savedGameMerges";

    /// <summary>The highest number the saved game had made, beside its merges.</summary>
    public const string SAVED_GAME_HIGHEST_KEY = "savedGameHighest";

    /// <summary>Where the time of a game's end comes from; the system's local time unless a test sets it.</summary>
    public TimeProvider clock = TimeProvider.System;

    readonly ScoreTable _table = new();
    readonly ScoreTable _stored = new();
    int _storedVersion = -1;
    int _gameNumber;
    int _recordedGame = -1;
    int _mergesAtStart;
    int _mergesBefore;
    int _movesAtStart;
    bool _resumedWithScore;
    // The player's game's time since it began, in this run (a recorded game's carries over a resume), and whether a move of it was taken back.
    long _ticksAtStart;
    bool _withUndo;
    string? _unrecordedId;
    // The loss on screen is the game before this one's: a retry's board stands in it until its first rows settle.
    bool _lossIsOlder;
    Action? _onSuspending;

    /// <summary>The game recorded last in this run, if any.</summary>
    public ScoreEntry? LastEntry { get; private set; }

    /// <summary>The best games, as this copy knows them (the file's, merged with this run's).</summary>
    public ScoreTable Table
    {
        get
        {
            TakeStored();
            return _table;
        }
    }

    /// <summary>Where the game recorded last stands in the table, or −1.</summary>
    public int LastRank => LastEntry is { } last ? Table.RankOf(last) : -1;

    // The table keeps the player's games only: it reads the player's context, whatever is in play.
    static GameContext Players => GameManager.Instance.playersContext;

    static GameProcess PlayersProcess => Players.process;

    /// <summary>Merges made in the player's game, since it began (before the saved game it plays on too).</summary>
    public int MergesThisGame => Players.stats.merges - _mergesAtStart + _mergesBefore;

    /// <summary>Moves to another column in the player's game, in this run.</summary>
    public int MovesThisGame => Players.stats.moves - _movesAtStart;

    /// <summary>
    /// The player has made something of their game: it is not lost, and a move was made in it, or it is a
    /// saved game played on with a score. The start-up rows' own merges are not the player's doing. While a
    /// recorded game is watched, this is the player's game behind it.
    /// </summary>
    public bool GameUnderWay => PlayersProcess != GameProcess.Failed && (MovesThisGame > 0 || (_resumedWithScore && Players.state.score > 0));

    protected override void Awake() => _storedVersion = Open(Scene.platform.scores, _table, Log);

    /// <summary>
    /// Reads the table <paramref name="document"/> holds into <paramref name="table"/>, as a copy of the game
    /// does when it starts: a damaged file is kept aside and what could be read of it written back. Returns
    /// the document's version the table stands for (−1 when there was none).
    /// </summary>
    public static int Open(ISharedDocument document, ScoreTable table, Action<string> log)
    {
        document.Merge = ScoresFormat.merge;
        var bytes = document.Read();
        if (bytes == null) return -1;
        string? problem = ScoresFormat.Read(bytes, table, out bool newer);
        int version = document.Version;
        if (newer) log("scores are of a newer version of the game; this copy keeps its own for this run only");
        if (problem == null) return version;
        document.SetAside(problem);
        version = document.Version;
        // What could be read is not lost with the file.
        if (table.Count > 0) document.Write(ScoresFormat.Write(table));
        return version;
    }

    /// <summary>
    /// Puts <paramref name="entry"/> into <paramref name="table"/> and writes it to <paramref name="document"/>,
    /// with what another copy wrote since <paramref name="storedVersion"/> merged in; returns its rank.
    /// </summary>
    public static int Add(ISharedDocument document, ScoreTable table, ref int storedVersion, in ScoreEntry entry)
    {
        TakeStored(document, table, ref storedVersion, null);
        int rank = table.Add(entry);
        document.Write(ScoresFormat.Write(table));
        return rank;
    }

    // The levels' manager has been made by now: a best that the preferences lost comes back from the table.
    protected override void Start() => LevelManager.Instance.RaiseBest(_table.BestScore);

    protected override void OnEnable()
    {
        _onSuspending ??= RecordIfLost;
        Scene.platform.Suspending += _onSuspending;
    }

    protected override void OnDisable()
    {
        if (_onSuspending != null) Scene.platform.Suspending -= _onSuspending;
    }

    protected override void Update() => RecordIfLost();

    void RecordIfLost()
    {
        if (PlayersProcess != GameProcess.Failed) _lossIsOlder = false;
        else if (!_lossIsOlder) RecordEndedGame();
    }

    /// <summary>A new game begins: its merges and moves count from here.</summary>
    public void BeginGame()
    {
        _gameNumber++;
        var stats = Players.stats;
        _mergesAtStart = stats.merges;
        _movesAtStart = stats.moves;
        _mergesBefore = 0;
        _resumedWithScore = false;
        _lossIsOlder = PlayersProcess == GameProcess.Failed;
        stats.highestThisGame = 0;
        _ticksAtStart = PlayersTicks;
        _withUndo = false;
        _unrecordedId = null;
    }

    /// <summary>A move of the game in play was taken back: it is a game with undo; one whose loss was taken back goes into the table again when it ends.</summary>
    public void TookBack(bool loss)
    {
        _withUndo = true;
        if (loss) _recordedGame = -1;
    }

    /// <summary>A move of the game in play has been taken back.</summary>
    public bool WithUndo => _withUndo;

    /// <summary>
    /// The game in play is the saved one, which had made <paramref name="mergesBefore"/> merges and numbers up
    /// to <paramref name="highestBefore"/>, and had moves taken back when <paramref name="withUndo"/>.
    /// </summary>
    public void ResumeGame(int mergesBefore, int highestBefore = 0, bool withUndo = false)
    {
        _withUndo = withUndo;
        _mergesBefore = Math.Max(0, mergesBefore);
        _resumedWithScore = Players.state.score > 0;
        var stats = Players.stats;
        stats.highestThisGame = Math.Max(stats.highestThisGame, highestBefore);
    }

    /// <summary>
    /// Puts the player's game into the table, once however often it is asked; its rank, or −1 when it is
    /// not among the ten best. The file is written off the frame thread. A watched game is never the
    /// player's: it plays on a context of its own, which the table never reads.
    /// </summary>
    public int RecordEndedGame()
    {
        if (_recordedGame == _gameNumber) return LastRank;
        _recordedGame = _gameNumber;
        var state = Players.state;
        var entry = new ScoreEntry(clock.GetLocalNow(), state.score, state.levelIndex + 1, MergesThisGame, GameManager.Instance.recorder?.RecordedGameId, _withUndo,
            Players.daily);
        LastEntry = entry;
        TakeStored();
        int rank = _table.Add(entry);
        Save();
        StatisticsManager.Instance.Count(PlayedNow());
        return rank;
    }

    // The game in play as the statistics keep it, as it ends now.
    PlayedGame PlayedNow()
    {
        var game = GameManager.Instance;
        var players = Players;
        var recorder = game.recorder;
        bool recorded = recorder != null && recorder.RecordedGameId != null;
        var now = game.utcNow();
        string id = recorded ? recorder!.RecordedGameId! : _unrecordedId ??= Replays.GameId.New(now, (uint)System.Random.Shared.NextInt64(0, 1L << 32));
        long ticks = recorded ? recorder!.TicksThisGame : PlayersTicks - _ticksAtStart;
        int moves = recorded ? recorder!.MovesThisGame : MovesThisGame;
        return new PlayedGame(id, now, players.state.score, players.state.levelIndex + 1, players.stats.highestThisGame, MergesThisGame, moves,
            ticks / GameClock.TICKS_PER_SECOND, PlayersProcess == GameProcess.Failed, players.daily, _withUndo);
    }

    long PlayersTicks => Players.TicksAt(Clock.Ticks);

    void Save() => Scene.platform.scores.Write(ScoresFormat.Write(_table));

    // Another copy's games, learned when this copy's last write merged them in.
    void TakeStored() => TakeStored(Scene.platform.scores, _table, ref _storedVersion, _stored);

    static void TakeStored(ISharedDocument document, ScoreTable table, ref int storedVersion, ScoreTable? scratch)
    {
        if (document.Version == storedVersion) return;
        storedVersion = document.Version;
        var bytes = document.Read();
        if (bytes == null) return;
        var stored = scratch ?? new ScoreTable();
        stored.Clear();
        if (ScoresFormat.Read(bytes, stored, out _) == null) table.AddAll(stored);
    }
}
