using System.Globalization;
using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Presentation;
using Slidefall.Game.Replays;

namespace Slidefall.Game.Core;

/// <summary>
/// Holds the game-process state, which opens and closes input, and the first-game flag, which holds back
/// level-ups until the player's first move to another column. Starts the game and sends the start and end
/// reports of play.
/// </summary>
public sealed partial class GameManager : MonoSingleton<GameManager>
{
    /// <summary>The player's game: the context the scene starts on, and the one a watch comes back to.</summary>
    public readonly GameContext playersContext = new();

    /// <summary>The game in play: the player's, or a watched record's (<see cref="PlayOn"/>).</summary>
    public GameContext Context { get; private set; }

    // The members below are the context in play's own, pointed at it when it comes in play: the game
    // state, the counters and where reports go are its objects, never copies.

    /// <summary>Whether input is open or the game is over, for the game in play: its context's own.</summary>
    public GameProcess Process
    {
        get => Context.process;
        set => Context.process = value;
    }

    /// <summary>The game in play's state: its level, score, flags and colour cycle live here, and nowhere else.</summary>
    public GameState state;

    /// <summary>Where the game in play's reports go: its context's (the scene sets the player's context's and this together).</summary>
    public IAnalytics analytics;

    /// <summary>The game in play's counters.</summary>
    public GameStats stats;

    public GameManager()
    {
        Context = playersContext;
        state = playersContext.state;
        stats = playersContext.stats;
        analytics = playersContext.analytics;
    }

    /// <summary>
    /// <paramref name="next"/> comes in play: the board made next plays on its state, and its counters,
    /// reports and best score are the ones written. The context going out keeps what it had, untouched.
    /// </summary>
    public void PlayOn(GameContext next)
    {
        if (ReferenceEquals(next, Context)) return;
        long now = Clock.Ticks;
        Context.WentOut(now);
        Context = next;
        next.CameIn(now);
        state = next.state;
        stats = next.stats;
        analytics = next.analytics;
    }

    /// <summary>Keeps the unfinished game between runs; null when this scene keeps none (a seeded run, a soak).</summary>
    public SavedGameKeeper? savedGame;

    /// <summary>Records every game played; null in a scene that records none.</summary>
    public GameRecorder? recorder;

    /// <summary>The computer plays (an autoplayed run or a demo): none of its games is the player's to count.</summary>
    public bool computerPlays;

    /// <summary>Plays recorded games back; null in a scene that cannot.</summary>
    public ReplayWatch? watch;

    /// <summary>A recorded game is being watched, in front of the player's.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(watch))]
    public bool IsWatching => watch is { IsWatching: true };

    /// <summary>The time now, UTC: when a game begins and which day's board is the daily one. The system's unless a test says otherwise.</summary>
    public Func<DateTime> utcNow = () => DateTime.UtcNow;

    bool _analyticsFailing;

    protected override void Awake()
    {
        Scene.input.multiTouchEnabled = false;
        Clock.TargetFrameRate = 60;
        Process = GameProcess.Animation;
        state.firstGame = true;
    }

    protected override void Start() => StartGame();

    /// <summary>
    /// The first level's board: a recorded game to watch when the run was started for one; else the day's
    /// board when asked for (played on when the saved game is that day's); else the saved game when there
    /// is one; else a new game on the scene's seed.
    /// </summary>
    public void StartGame()
    {
        _next = ChooseFirstBoard();
        LevelManager.Instance.ShowCurrentLevel();
        ReportStarted();
    }

    /// <summary>
    /// A fresh game at level 1 with a score of 0 on a new board, the best score kept: the retry after a
    /// loss, and a new game. Input closes, as at start-up, until the new board's first rows have settled.
    /// </summary>
    public void StartFreshGame()
    {
        var ui = UIManager.Instance;
        var levels = LevelManager.Instance;
        if (Process == GameProcess.Gaming) Process = GameProcess.Animation;
        ui.HideFailedUi();
        levels.Score = 0;
        ui.ShowPointUi();
        ui.ShowLevelUpUi();
        levels.ShowCurrentLevel();
        ReportStarted();
    }

    /// <summary>
    /// Gives up the game in play for a fresh one. It ends without a loss: no failure panel and no finished
    /// report (the reports see a started level that never finished, as when the player closes the window);
    /// a game under way goes into the scores; the saved game is discarded; the best score stays. A recorded
    /// game being watched ends first, and the player's game it stood in front of is the one given up.
    /// </summary>
    public void NewGame() => GiveUpFor(NextBoard.NewSeed);

    void GiveUpFor(NextBoard next)
    {
        if (IsWatching) watch.EndForAnotherGame();
        var scores = ScoresManager.Instance;
        if (scores.GameUnderWay)
        {
            // Its record is kept as it stood at its last rest, and the scores find it by its id.
            recorder?.KeepGivenUp();
            scores.RecordEndedGame();
        }
        savedGame?.Discard();
        // Input stays closed until the new board's start-up rows have settled, and a row the old move
        // earned does not rise on the new board.
        if (Process != GameProcess.Failed) Process = GameProcess.Animation;
        state.rowEarned = false;
        _next = next;
        StartFreshGame();
    }

    public void InitGame()
    {
        Process = GameProcess.Animation;
        state.firstGame = true;
    }

    public void PlayedGame() => state.firstGame = false;

    public void ReloadWorld()
    {
        GameManager.Instance.state.levelIndex = 0;
        UIManager.Instance.UpdateLevelNumText();
        CameraManager.Instance.ResetCamera();
    }

    // Reports are fire-and-forget: a faulty sink must never stop the game, and one that keeps failing
    // is logged once until it works again.
    public void ReportStarted()
    {
        try
        {
            analytics.GameStarted(LevelText(GameManager.Instance.state.levelIndex));
            _analyticsFailing = false;
        }
        catch (Exception e)
        {
            ReportFailed(e);
        }
    }

    public void ReportFinished(bool isCompleted, float score) =>
        ReportFinished(GameManager.Instance.state.levelIndex, isCompleted, score);

    public void ReportFinished(int level, bool isCompleted, float score)
    {
        try
        {
            analytics.GameFinished(isCompleted, score, LevelText(level));
            _analyticsFailing = false;
        }
        catch (Exception e)
        {
            ReportFailed(e);
        }
    }

    void ReportFailed(Exception e)
    {
        if (!_analyticsFailing) Log("analytics report failed: " + e.Message);
        _analyticsFailing = true;
    }

    /// <summary>The level number as reported: index + 1 in plain digits.</summary>
    public static string LevelText(int levelIndex) =>
        levelIndex >= 0 && levelIndex < _levelTexts.Length ? _levelTexts[levelIndex] : (levelIndex + 1).ToString(CultureInfo.InvariantCulture);

    // The numbers of the levels a game reaches, made once rather than at every report.
    static readonly string[] _levelTexts = MakeLevelTexts(64);

    static string[] MakeLevelTexts(int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++) texts[i] = (i + 1).ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
