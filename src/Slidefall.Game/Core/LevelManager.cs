using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Presentation;

namespace Slidefall.Game.Core;

/// <summary>
/// The level index, the targets per level, the live level object and the score. The best score lives in
/// the preferences store under "highestScore" and only ever grows.
/// </summary>
public sealed class LevelManager : MonoSingleton<LevelManager>
{
    public const string HIGHEST_SCORE_KEY = "highestScore";

    public int currentLevelIndex;
    public Template[] levels = Array.Empty<Template>();
    public GameObject? currentLevel;
    public int[] levelTarget = Array.Empty<int>();
    int _score;

    public int Score
    {
        get => _score;
        set
        {
            _score = value;
            var preferences = Scene.preferences;
            if (preferences.GetInt(HIGHEST_SCORE_KEY, 0) < value) preferences.SetInt(HIGHEST_SCORE_KEY, _score);
            UIManager.Instance.UpdateGamePoint();
        }
    }

    /// <summary>The stored best score.</summary>
    public int BestScore => Scene.preferences.GetInt(HIGHEST_SCORE_KEY, 0);

    /// <summary>The target of the level being played; past the end of the table the last target repeats.</summary>
    public int CurrentTarget => levelTarget[Math.Clamp(currentLevelIndex, 0, levelTarget.Length - 1)];

    /// <summary>The board of the live level, or null between levels.</summary>
    public BoardController? CurrentBoard => currentLevel.IsAlive() ? currentLevel!.GetComponentInChildren<BoardController>() : null;

    public void ShowCurrentLevel()
    {
        if (currentLevel.IsAlive()) Scene.Destroy(currentLevel);
        GameManager.Instance.ReloadWorld();
        currentLevel = Scene.Instantiate(levels[0], Transform);
    }

    public void LevelUp() => currentLevelIndex += 1;

    public void LevelDown() => currentLevelIndex -= 1;
}
