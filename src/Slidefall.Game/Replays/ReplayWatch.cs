using Slidefall.Engine;
using static Slidefall.Engine.Translation;
using Slidefall.Game.Board;
using Slidefall.Game.Core;
using Slidefall.Game.Presentation;

namespace Slidefall.Game.Replays;

/// <summary>
/// Watching a recorded game in the scene: the record plays on a board of its own through
/// <see cref="ReplayDriver"/>, at 1, 2 or 4 times its speed (keys 1, 2 and 4, or <see cref="CycleSpeed"/>;
/// Backspace leaves), on frames of exactly 1/60 s. It plays on a game context of its own
/// (<see cref="GameContext"/>): its state, counters and rests are its own, its reports go nowhere and its
/// best score lives in memory (<see cref="WatchPreferences"/>). The player's board stands aside, hidden and
/// untouched, and the player's saved game, record, scores, statistics and daily bests serve the player's
/// context alone, so nothing of the player's is reached while it plays. The board takes no presses but the
/// record's. A watch asked for while a move settles begins when the board comes to rest. Back
/// (<see cref="Leave"/>, or the failure panel's button) returns to where the watch was opened from: the
/// player's game as it stood, over it the Game Over panel of a game that was over and the menu or scores
/// panel the watch was opened on. A run started to watch a record (<see cref="atLaunch"/>) has no game
/// of the player's behind it: the end of the watch plays it again.
/// </summary>
public sealed class ReplayWatch : MonoSingleton<ReplayWatch>
{
    public static readonly int[] speeds = { 1, 2, 4 };

    /// <summary>The record the run was started to watch, or null; set by the scene before it starts.</summary>
    public ReplayRecord? atLaunch;

    // The watched game's context, while a watch plays.
    GameContext? _context;
    // The menu's panels the watch was opened over, bottom first, and the scores panel's tab then.
    readonly List<UIPanel> _openedOver = new(4);
    bool _openedOnDaily;
    List<UIPanel>? _askedOver;
    bool _askedOnDaily;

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

    /// <summary>
    /// Ends the watch and goes back to where it was opened from: the player's game as it stood, with the
    /// Game Over panel of a game that was over and the menu's panels it was opened on (a run started to
    /// watch plays the record again).
    /// </summary>
    public void Leave() => End(backWhereOpened: true);

    /// <summary>Ends the watch for another game of the player's (a new game, the day's board): their game comes back to be given up, and no panel opens again.</summary>
    public void EndForAnotherGame() => End(backWhereOpened: false);

    void End(bool backWhereOpened)
    {
        if (!IsWatching) return;
        var game = GameManager.Instance;
        _driver?.Leave();
        if (atLaunch != null)
        {
            PlayAgain();
            game.StartFreshGame();
            return;
        }
        Clock.FixedFramesPerHostFrame = 0;
        var players = game.playersContext;
        Log(players.levelAside == null ? "the watch ended; a new game begins"
            : players.process == GameProcess.Failed ? "the watch ended; back to the game that was over"
            : "the watch ended; back to the game in progress");
        Watching = null;
        Upcoming = null;
        _context = null;
        game.BackToPlayersGame();
        if (backWhereOpened) MenuManager.Instance.Reopen(_openedOver, _openedOnDaily);
        _openedOver.Clear();
        Changed?.Invoke();
    }

    /// <summary>The record playing is played again from its start on the next board (a run started to watch it, or a board asked for during it).</summary>
    internal void PlayAgain()
    {
        Upcoming = Watching;
        GameManager.Instance.WatchNext();
    }

    /// <summary>
    /// Notes the menu's panels open now, to come back to when the watch asked for next ends: called
    /// before they close for it. A watch already playing keeps where it was first opened from.
    /// </summary>
    public void NoteWhereOpened()
    {
        if (IsWatching) return;
        _askedOver ??= new List<UIPanel>(4);
        _askedOver.Clear();
        var menu = MenuManager.Instance;
        menu.OpenPanels(_askedOver);
        _askedOnDaily = menu.ShowsDaily;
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
        // Nothing is watched: where it was asked from is forgotten.
        if (!IsWatching && !IsPending) _askedOver?.Clear();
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

    // The game in play can stand aside as it is: at rest, over with its panel up, or itself a watch.
    static bool ReadyToBegin()
    {
        var board = LevelManager.Instance.CurrentBoard;
        var process = GameManager.Instance.Process;
        bool overOnScreen = process == GameProcess.Failed && UIManager.Instance.failedUi is not { ActiveSelf: false };
        return board == null || board.PlaysRecording || overOnScreen || (process == GameProcess.Gaming && board.IsAtRest);
    }

    void BeginPending()
    {
        var record = _pending!;
        _pending = null;
        var game = GameManager.Instance;
        if (!IsWatching)
        {
            _openedOver.Clear();
            if (_askedOver != null) _openedOver.AddRange(_askedOver);
            _askedOver?.Clear();
            _openedOnDaily = _askedOnDaily;
            // The player's board stands aside as it is, hidden, until the watch ends.
            LevelManager.Instance.SetAside(game.playersContext);
        }
        // Each record watched plays on a context of its own.
        StepIn();
        Upcoming = record;
        game.WatchNext();
        game.StartFreshGame();
    }

    /// <summary>The run was started to watch <see cref="atLaunch"/>: the first board plays it.</summary>
    internal void BeginAtLaunch()
    {
        StepIn();
        Upcoming = atLaunch;
    }

    // The watched game comes in play on a context of its own; its best starts as the player's.
    void StepIn()
    {
        _context = new GameContext { bestStore = new WatchPreferences(Scene.preferences) };
        GameManager.Instance.PlayOn(_context);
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
}
