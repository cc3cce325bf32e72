using System.Globalization;
using Slidefall.Engine;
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

    /// <summary>1 until the first release, since the program started, that moves a bar to another column.</summary>
    public int isFirstGame;

    /// <summary>Where reports go; set by the scene.</summary>
    public IAnalytics analytics = NullAnalytics.instance;

    public readonly GameStats stats = new();

    /// <summary>Keeps the unfinished game between runs; null when this scene keeps none (a seeded run, a soak).</summary>
    public SavedGameKeeper? savedGame;

    /// <summary>Records every game played; null in a scene that records none.</summary>
    public GameRecorder? recorder;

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
        isFirstGame = 1;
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

    public void InitGame()
    {
        gameProcess = GameProcess.Animation;
        isFirstGame = 1;
    }

    public void PlayedGame() => isFirstGame = 0;

    public void ReloadWorld()
    {
        LevelManager.Instance.currentLevelIndex = 0;
        UIManager.Instance.UpdateLevelNumText();
        CameraManager.Instance.ResetCamera();
    }

    public void ReportStarted() => Send(() => analytics.GameStarted(LevelText(LevelManager.Instance.currentLevelIndex)));

    public void ReportFinished(bool isCompleted, float score) =>
        ReportFinished(LevelManager.Instance.currentLevelIndex, isCompleted, score);

    public void ReportFinished(int level, bool isCompleted, float score) =>
        Send(() => analytics.GameFinished(isCompleted, score, LevelText(level)));

    /// <summary>The level number as reported: index + 1 in plain digits.</summary>
    public static string LevelText(int levelIndex) => (levelIndex + 1).ToString(CultureInfo.InvariantCulture);

    // Reports are fire-and-forget: a faulty sink must never stop the game, and one that keeps failing
    // is logged once until it works again.
    void Send(Action report)
    {
        try
        {
            report();
            _analyticsFailing = false;
        }
        catch (Exception e)
        {
            if (!_analyticsFailing) Log("analytics report failed: " + e.Message);
            _analyticsFailing = true;
        }
    }
}
