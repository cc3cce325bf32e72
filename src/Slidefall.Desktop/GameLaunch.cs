using System.Text.Json;
using Slidefall.Engine;
using Slidefall.Game.Content;
using Slidefall.Game.Core;
using Slidefall.Game.Presentation;

namespace Slidefall.Desktop;

/// <summary>
/// The game as the desktop launches it: its scene with analytics written beside the preferences, and in
/// headless runs a stop at the failure panel and the game's fields in the summary line.
/// </summary>
public static class GameLaunch
{
    public const string ANALYTICS_FILE = "analytics.jsonl";

    public static SceneRun Choose(LaunchOptions options, PlatformServices services)
    {
        var log = services.Log;
        var analytics = new JsonLinesAnalytics(Path.Combine(services.DataFolderPath, ANALYTICS_FILE), log);
        var setup = new GameSetup { analytics = analytics, devTools = options.dev };
        return new SceneRun(scene => GameScene.Build(scene, setup))
        {
            stopWhen = FailurePanelShown,
            summary = WriteSummary,
            onEnd = analytics.Dispose,
        };
    }

    static bool FailurePanelShown(Scene scene)
    {
        var panel = UIManager.Instance.failedUi;
        return panel.IsAlive() && panel!.ActiveSelf;
    }

    static void WriteSummary(Scene scene, Utf8JsonWriter w)
    {
        var game = GameManager.Instance;
        var levels = LevelManager.Instance;
        w.WriteString("state", game.gameProcess.ToString());
        w.WriteNumber("score", levels.Score);
        w.WriteNumber("best", levels.BestScore);
        w.WriteNumber("level", levels.currentLevelIndex + 1);
        w.WriteNumber("rowsRaised", game.stats.rowsRaised);
        w.WriteNumber("moves", game.stats.moves);
    }
}
