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
    public GameProcess gameProcess;

    /// <summary>The game in play: its level, score, flags and colour cycle live here, and nowhere else.</summary>
    public readonly GameState state = new();


    /// <summary>Where reports go; set by the scene.</summary>
    public IAnalytics analytics = NullAnalytics.instance;

    public readonly GameStats stats = new();

    /// <summary>Keeps the unfinished game between runs; null when this scene keeps none (a seeded run, a soak).</summary>
    public SavedGameKeeper? savedGame;

    /// <summary>Records every game played; null in a scene that records none.</summary>
    public GameRecorder? recorder;

    /// <summary>The computer plays (an autoplayed run or a demo): none of its games is the player's to count.</summary>
    public bool computerPlays;

    /// <summary>Plays recorded games back; null in a scene that cannot.</summary>
    public ReplayWatch? watch;

    /// <summary>The time now, UTC: when a game begins and which day's board is the daily one. The system's unless a test says otherwise.</summary>
    public Func<DateTime> utcNow = () => DateTime.UtcNow;

    bool _analyticsFailing;

    protected override void Awake()
    {
        Scene.input.multiTouchEnabled = false;
        Clock.TargetFrameRate = 60;
        gameProcess = GameProcess.Animation;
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
        if (gameProcess == GameProcess.Gaming) gameProcess = GameProcess.Animation;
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
        if (watch != null && watch.IsWatching) watch.Leave();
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
        if (gameProcess != GameProcess.Failed) gameProcess = GameProcess.Animation;
        state.rowEarned = false;
        _next = next;
        StartFreshGame();
    }

    public void InitGame()
    {
        gameProcess = GameProcess.Animation;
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
