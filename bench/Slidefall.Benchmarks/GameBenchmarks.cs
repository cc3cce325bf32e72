using BenchmarkDotNet.Attributes;
using Slidefall.Engine;
using Slidefall.Game.Content;
using Slidefall.Game.Core;
using Slidefall.Game.DevTools;

namespace Slidefall.Benchmarks;

/// <summary>
/// The real game scene on the headless host: one frame of a settled board waiting for the player (the
/// hint hand swaying), and a thousand frames of autoplayed play with its merges, rises and level-ups.
/// </summary>
[MemoryDiagnoser]
public class GameBenchmarks
{
    HeadlessHost? _idle;
    HeadlessHost? _played;

    static HeadlessHost Start(int seed, bool autoplay)
    {
        var host = new HeadlessHost(seed);
        host.Load(scene =>
        {
            GameScene.Build(scene, new GameSetup());
            if (autoplay) new GameObject("Autoplayer", scene).AddComponent<Autoplayer>();
        });
        return host;
    }

    [GlobalSetup(Target = nameof(IdleFrame))]
    public void SetUpIdle()
    {
        _idle = Start(1, autoplay: false);
        _idle.RunUntil(() => GameManager.Instance.Process == GameProcess.Gaming, 6000);
        _idle.RunSeconds(12);
    }

    [GlobalCleanup(Target = nameof(IdleFrame))]
    public void CleanUpIdle() => _idle?.Dispose();

    [Benchmark]
    public void IdleFrame() => _idle!.RunFrame();

    [IterationSetup(Target = nameof(AutoplayThousandFrames))]
    public void SetUpPlay()
    {
        _played?.Dispose();
        _played = Start(5, autoplay: true);
        _played.RunFrames(60);
    }

    [Benchmark]
    public void AutoplayThousandFrames() => _played!.RunFrames(1000);
}
