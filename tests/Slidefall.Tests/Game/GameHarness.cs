using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Content;
using Slidefall.Game.Core;

namespace Slidefall.Tests.Game;

/// <summary>The real game scene on the headless host: fixed 1/60 s frames, a seeded random generator.</summary>
public sealed class GameHarness : IDisposable
{
    public readonly HeadlessHost host;
    public readonly RecordingAnalytics analytics = new();

    public GameHarness(int seed = 1, IPreferences? preferences = null, int screenWidth = 1080, int screenHeight = 1920, bool devTools = false, string? dataPath = null)
    {
        host = new HeadlessHost(seed, preferences, null, screenWidth, screenHeight);
        if (dataPath != null) host.Scene.platform.dataPath = dataPath;
        host.Load(scene => GameScene.Build(scene, new GameSetup { analytics = analytics, devTools = devTools }));
    }

    public Scene Scene => host.Scene;

    public GameManager Game => GameManager.Instance;

    public LevelManager Levels => LevelManager.Instance;

    public BoardController Board => Levels.currentLevel!.GetComponentInChildren<BoardController>()!;

    public double Time => host.Time;

    public void Frames(int n) => host.RunFrames(n);

    public void Seconds(double s) => host.RunSeconds(s);

    public bool RunUntil(Func<bool> condition, int maxFrames = 6000) => host.RunUntil(condition, maxFrames);

    /// <summary>Runs until input opens (<see cref="GameProcess.Gaming"/>) or the game is lost.</summary>
    public bool Settle(int maxFrames = 6000) =>
        RunUntil(() => Game.gameProcess is GameProcess.Gaming or GameProcess.Failed, maxFrames);

    public Vector2 ScreenOf(Vector3 world) => host.ScreenPointOf(world);

    public void Dispose() => host.Dispose();
}
