using Slidefall.Engine;
using static Slidefall.Engine.Translation;
using Slidefall.Game.Board;
using Slidefall.Game.Core;

namespace Slidefall.Game.Replays;

/// <summary>
/// Watching a recorded game in the scene: the record plays on a board of its own through
/// <see cref="ReplayDriver"/>, at 1, 2 or 4 times its speed (keys 1, 2 and 4, or <see cref="CycleSpeed"/>;
/// Backspace leaves),
/// on frames of exactly 1/60 s. While it plays, nothing of the player's is touched: the game in progress
/// is kept aside as it stood at rest and comes back as it was when the watch ends
/// (<see cref="Leave"/>, or the retry of the failure panel); the saved game, its record, the finished
/// records and the daily bests are not written; the best score lives in memory (<see cref="WatchPreferences"/>);
/// no analytics report goes out; the board takes no presses but the record's. A watch asked for while a
/// move settles begins when the board comes to rest. A run started to watch a record (<see cref="atLaunch"/>) has no game of the player's
/// behind it: the end of the watch plays it again.
/// </summary>
public sealed class ReplayWatch : MonoSingleton<ReplayWatch>
{
    public static readonly int[] speeds = { 1, 2, 4 };

    /// <summary>The record the run was started to watch, or null; set by the scene before it starts.</summary>
    public ReplayRecord? atLaunch;

    readonly GameState _aside = new();
    bool _hasAside;
    ReplayRecord? _asideRecord;
    int _asideSeed;
    DateOnly? _asideDaily;
    bool _firstGameBefore;
    IPreferences? _playersPreferences;
    IAnalytics? _playersAnalytics;
    bool _standingAside;

    ReplayRecord? _pending;
    ReplayDriver? _driver;

    /// <summary>A recorded game plays now.</summary>
    public bool IsWatching => Watching != null;

    /// <summary>A watch was asked for and begins when the move under way has settled.</summary>
    public bool IsPending => _pending != null;

    /// <summary>The record playing now, or null.</summary>
    public ReplayRecord? Watching { get; private set; }

    /// <summary>The record the next board plays.</summary>
    public ReplayRecord? Upcoming { get; private set; }

    /// <summary>The driver of the record playing, or of the last one.</summary>
    public ReplayDriver? Driver => _driver;

    /// <summary>Times its own speed the record plays at: 1, 2 or 4.</summary>
    public int Speed { get; private set; } = 1;

    /// <summary>A game of the player's waits for the watch to end.</summary>
    public bool HasGameAside => _hasAside;

    /// <summary>The last thing the watch has to say: why a text or a record cannot be watched; null when all is well.</summary>
    public string? Message { get; private set; }

    /// <summary>What the player is told when a replay cannot be watched, in their language.</summary>
    public static readonly string notAReplay = Tr("The pasted text is not a replay.");
    public static readonly string notKept = Tr("The replay of this game is not kept.");
    public static readonly string cannotWatch = Tr("The replay of this game cannot be watched.");

    /// <summary><see cref="Message"/> as the player reads it, in their language.</summary>
    public string? MessageToShow { get; private set; }

    /// <summary>Heard when a watch begins or ends, its speed changes, its replay ends, or it has something to say.</summary>
    public event Action? Changed;

    /// <summary>Watches the text form of a record (<see cref="ReplayShare"/>), or a record's own text; false, saying why in <see cref="Message"/>, when it is not one this game can play.</summary>
    public bool WatchText(string text)
    {
        var record = new ReplayRecord();
        if (!ReplayShare.TryRead(text, out var bytes, out string problem) || !ReplayText.Read(bytes, record, out problem))
            return Refuse(notAReplay, "this is not a replay that can be watched: " + problem);
        return Watch(record);
    }

    /// <summary>"Watch" on an entry of the scores table: the finished game <paramref name="gameId"/>'s record.</summary>
    public bool WatchGame(string gameId)
    {
        var recorder = GameManager.Instance.recorder;
        var bytes = recorder?.Finished.Find(gameId);
        if (bytes == null) return Refuse(notKept, "the replay of this game is not kept");
        var record = new ReplayRecord();
        if (!ReplayText.Read(bytes, record, out string problem)) return Refuse(cannotWatch, "the replay of this game cannot be watched: " + problem);
        return Watch(record);
    }

    /// <summary>Watches <paramref name="record"/>: at once when the board is at rest or the game is over, else when the move under way has settled.</summary>
    public bool Watch(ReplayRecord record)
    {
        _pending = record;
        Message = null;
        if (ReadyToBegin()) BeginPending();
        Changed?.Invoke();
        return true;
    }

    /// <summary>Ends the watch: the player's game comes back as it stood (a run started to watch plays the record again).</summary>
    public void Leave()
    {
        if (!IsWatching) return;
        GameManager.Instance.StartFreshGame();
    }

    /// <summary>Plays at <paramref name="speed"/> times the record's speed: 1, 2 or 4.</summary>
    public void SetSpeed(int speed)
    {
        if (Array.IndexOf(speeds, speed) < 0 || speed == Speed) return;
        Speed = speed;
        if (IsWatching) Clock.FixedFramesPerHostFrame = Speed;
        Changed?.Invoke();
    }

    /// <summary>1×, 2×, 4×, then 1× again.</summary>
    public void CycleSpeed() => SetSpeed(speeds[(Array.IndexOf(speeds, Speed) + 1) % speeds.Length]);

    // The player reads the short form, once, in their language; why it was refused is the log's.
    bool Refuse(string shortForm, string why)
    {
        Message = why;
        MessageToShow = Scene.texts[shortForm];
        Log(why);
        Changed?.Invoke();
        return false;
    }

    /// <summary>The text form of the record playing (<see cref="ReplayShare"/>), or null when none plays.</summary>
    public string? ShareText() => Watching is { } record ? ReplayShare.ToText(new ReplayText.Writer().Write(record)) : null;

    protected override void Update()
    {
        var input = Scene.input;
        // Not behind a menu: its keys are its own. The failure panel of a watched game lets them by.
        if (IsWatching && input.KeyCount > 0 && Scene.panels.TopPanel is not { pausesGame: true })
        {
            if (input.GetKeyDown(Key.Digit1)) SetSpeed(1);
            if (input.GetKeyDown(Key.Digit2)) SetSpeed(2);
            if (input.GetKeyDown(Key.Digit4)) SetSpeed(4);
            if (input.GetKeyDown(Key.Backspace)) Leave();
        }
        if (_pending != null && ReadyToBegin()) BeginPending();
    }

    // The game in progress can be kept aside as it stands: at rest, over, or itself a watch.
    static bool ReadyToBegin()
    {
        var board = LevelManager.Instance.CurrentBoard;
        var process = GameManager.Instance.gameProcess;
        return board == null || board.PlaysRecording || process == GameProcess.Failed || (process == GameProcess.Gaming && board.IsAtRest);
    }

    void BeginPending()
    {
        var record = _pending!;
        _pending = null;
        if (!_standingAside) StandAside(keepGame: true);
        Upcoming = record;
        var game = GameManager.Instance;
        game.WatchNext();
        game.StartFreshGame();
    }

    /// <summary>The run was started to watch <see cref="atLaunch"/>: the first board plays it.</summary>
    internal void BeginAtLaunch()
    {
        StandAside(keepGame: false);
        Upcoming = atLaunch;
    }

    // Everything of the player's stands aside: their game as it stands at rest, its record, their best
    // score, their analytics, their saved game's keeper and the recorder.
    void StandAside(bool keepGame)
    {
        var game = GameManager.Instance;
        var board = LevelManager.Instance.CurrentBoard;
        _hasAside = keepGame && board != null && !board.PlaysRecording && game.gameProcess == GameProcess.Gaming && board.IsAtRest;
        if (_hasAside)
        {
            _aside.TakeFrom(board!, Scene);
            _asideRecord = game.recorder?.AtLastRest();
            _asideSeed = game.GameSeed;
            _asideDaily = game.GameDaily;
        }
        _firstGameBefore = game.state.firstGame;
        ScoresManager.Instance.StandAside(_hasAside);
        UndoManager.Instance.StandAside();
        if (game.savedGame != null) game.savedGame.Enabled = false;
        if (game.recorder != null) game.recorder.Enabled = false;
        _playersPreferences = Scene.preferences;
        Scene.preferences = new WatchPreferences(_playersPreferences);
        _playersAnalytics = game.analytics;
        game.analytics = NullAnalytics.instance;
        _standingAside = true;
    }

    /// <summary>Called as the board that plays <see cref="Upcoming"/> is made.</summary>
    internal void BeginOn(BoardController board)
    {
        Watching = Upcoming;
        // The watched game takes back only its own moves.
        UndoManager.Instance.NewGame();
        _driver ??= GameObject.AddComponent<ReplayDriver>();
        _driver.Play(Watching!, board);
        _driver.Ended -= OnReplayEnded;
        _driver.Ended += OnReplayEnded;
        Clock.FixedFramesPerHostFrame = Speed;
        Log($"watching game {Watching!.gameId} (seed {Watching.seed}, {Watching.Count} events, {Watching.Outcome})");
        Changed?.Invoke();
    }

    void OnReplayEnded(ReplayDriver driver)
    {
        if (driver.Matched) Log($"replay of game {Watching?.gameId} ended as recorded: {Watching?.Outcome}");
        Changed?.Invoke();
    }

    /// <summary>
    /// A new board is asked for while the watch plays: true when it plays a record again (another one asked
    /// for, or the one a run was started to watch); false when the watch ends here and the player's things
    /// are back (the game kept aside, if any, comes back on that board: <see cref="PutGameBack"/>).
    /// </summary>
    internal bool End()
    {
        _driver?.Leave();
        if (Upcoming != null && !ReferenceEquals(Upcoming, Watching)) return true;
        if (atLaunch != null)
        {
            Upcoming = Watching;
            return true;
        }
        var game = GameManager.Instance;
        Scene.preferences = _playersPreferences!;
        LevelManager.Instance.ReloadBest();
        game.analytics = _playersAnalytics!;
        game.state.firstGame = _firstGameBefore;
        if (game.savedGame != null) game.savedGame.Enabled = true;
        if (game.recorder != null) game.recorder.Enabled = true;
        Clock.FixedFramesPerHostFrame = 0;
        _standingAside = false;
        Log(_hasAside ? "the watch ended; back to the game in progress" : "the watch ended; a new game begins");
        Watching = null;
        Upcoming = null;
        Changed?.Invoke();
        return false;
    }

    /// <summary>Puts the game kept aside back on <paramref name="board"/>, a new one, as it stood; its record goes on. Returns its seed and day.</summary>
    internal (int seed, DateOnly? daily) PutGameBack(BoardController board)
    {
        _hasAside = false;
        _aside.PutInPlay(board, Scene);
        UndoManager.Instance.ComeBack();
        var recorder = GameManager.Instance.recorder;
        if (recorder != null)
        {
            if (_asideRecord != null) recorder.GoOnWith(_asideRecord);
            else recorder.StopRecording();
        }
        _asideRecord = null;
        return (_asideSeed, _asideDaily);
    }
}
