using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Presentation;

namespace Slidefall.Game.Core;

/// <summary>
/// The level index, the targets per level, the live level object and the score. The best score lives in
/// the preferences store under "highestScore" and only ever grows. The score and the best score are
/// values the screen listens to.
/// </summary>
public sealed class LevelManager : MonoSingleton<LevelManager>
{
    public const string HIGHEST_SCORE_KEY = "highestScore";

    public Template[] levels = Array.Empty<Template>();
    public GameObject? currentLevel;
    public int[] levelTarget = Array.Empty<int>();
    readonly ObservableValue<int> _score = new(0);
    readonly ObservableValue<int> _best = new(0);

    /// <summary>The run's score, to listen to; written through <see cref="Score"/>.</summary>
    public IReadOnlyObservableValue<int> TotalScore => _score;

    /// <summary>The stored best score, to listen to; it follows the store as the score passes it.</summary>
    public IReadOnlyObservableValue<int> HighestScore => _best;

    protected override void Awake() => _best.Value = BestStore.GetInt(HIGHEST_SCORE_KEY, 0);

    // Where the game in play keeps its best: the player's preferences, or a watch's own store.
    IPreferences BestStore => GameManager.Instance.Context.bestStore ?? Scene.preferences;

    /// <summary>The score of the game in play (<see cref="GameState.score"/>); writing it shows it and raises the best when passed.</summary>
    public int Score
    {
        get => GameManager.Instance.state.score;
        set
        {
            GameManager.Instance.state.score = value;
            _score.Value = value;
            RaiseBest(value);
        }
    }

    /// <summary>The stored best score.</summary>
    public int BestScore => _best.Value;

    /// <summary>The target of the level being played; past the end of the table the last target repeats.</summary>
    public int CurrentTarget => TargetOf(GameManager.Instance.state.levelIndex, levelTarget);

    /// <summary>The target of level index <paramref name="levelIndex"/> in a table of targets; past its end the last target repeats.</summary>
    public static int TargetOf(int levelIndex, int[] targets) => targets[Math.Clamp(levelIndex, 0, targets.Length - 1)];

    /// <summary>Raises the stored best score to <paramref name="best"/> when it is lower; the best never falls.</summary>
    public void RaiseBest(int best)
    {
        var preferences = BestStore;
        if (!RaiseBest(preferences, best)) return;
        _best.Value = preferences.GetInt(HIGHEST_SCORE_KEY, 0);
    }

    /// <summary>The stored best only ever grows: raised to <paramref name="best"/> when below it, and true then.</summary>
    public static bool RaiseBest(IPreferences preferences, int best)
    {
        if (preferences.GetInt(HIGHEST_SCORE_KEY, 0) >= best) return false;
        preferences.SetInt(HIGHEST_SCORE_KEY, best);
        return true;
    }

    /// <summary>The board of the live level, or null between levels.</summary>
    public BoardController? CurrentBoard => currentLevel.IsAlive() ? currentLevel!.GetComponentInChildren<BoardController>() : null;

    /// <summary>A new board, and with it the next game: which one, and on what seed, the game manager says (<see cref="GameManager.BeforeNewBoard"/>).</summary>
    public void ShowCurrentLevel()
    {
        if (currentLevel.IsAlive()) Scene.Destroy(currentLevel);
        var game = GameManager.Instance;
        game.ReloadWorld();
        game.BeforeNewBoard();
        currentLevel = Scene.Instantiate(levels[0], Transform);
        game.AfterNewBoard(CurrentBoard);
    }

    /// <summary>
    /// The level in play goes out of play as it stands, hidden and untouched, for another game's board to
    /// be made (<see cref="ShowCurrentLevel"/>); it is kept by <paramref name="context"/>, the game it plays.
    /// </summary>
    public void SetAside(GameContext context)
    {
        if (!currentLevel.IsAlive()) return;
        context.levelAside = currentLevel;
        currentLevel!.SetActive(false);
        currentLevel = null;
    }

    /// <summary>
    /// The level <paramref name="context"/> kept aside comes back in play as it stood, the level in play
    /// going; the score, the best and the growth's camera show that game's again. False when it kept none.
    /// </summary>
    public bool BringBack(GameContext context)
    {
        var level = context.levelAside;
        context.levelAside = null;
        if (!level.IsAlive()) return false;
        if (currentLevel.IsAlive()) Scene.Destroy(currentLevel);
        currentLevel = level;
        level!.SetActive(true);
        ShowGameInPlay();
        return true;
    }

    // The views show the game in play again: its score, best, level and the camera at its growth.
    void ShowGameInPlay()
    {
        var state = GameManager.Instance.state;
        _score.Value = state.score;
        ReloadBest();
        var ui = UIManager.Instance;
        ui.ShowBestAtGameStart(state.bestAtGameStart);
        ui.UpdateLevelNumText();
        CameraManager.Instance.FrameGrowth(state.grownBy);
    }

    /// <summary>Shows the best score as the game in play's store has it now.</summary>
    public void ReloadBest() => _best.Value = BestStore.GetInt(HIGHEST_SCORE_KEY, 0);

    public void LevelUp() => GameManager.Instance.state.levelIndex += 1;

    public void LevelDown() => GameManager.Instance.state.levelIndex -= 1;
}
