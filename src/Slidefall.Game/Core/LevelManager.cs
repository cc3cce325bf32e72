using Slidefall.Engine;
using Slidefall.Game.Board;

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

    protected override void Awake() => _best.Value = Scene.preferences.GetInt(HIGHEST_SCORE_KEY, 0);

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
        var preferences = Scene.preferences;
        if (preferences.GetInt(HIGHEST_SCORE_KEY, 0) >= best) return;
        preferences.SetInt(HIGHEST_SCORE_KEY, best);
        _best.Value = preferences.GetInt(HIGHEST_SCORE_KEY, 0);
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

    /// <summary>Shows the stored best score again, as the store has it now (the store was stood in for a while).</summary>
    public void ReloadBest() => _best.Value = Scene.preferences.GetInt(HIGHEST_SCORE_KEY, 0);

    public void LevelUp() => GameManager.Instance.state.levelIndex += 1;

    public void LevelDown() => GameManager.Instance.state.levelIndex -= 1;
}
