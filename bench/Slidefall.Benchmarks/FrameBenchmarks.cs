/*
 * Builds a headless scene with a chosen number of tweens, routines and updating objects, and times
 * single engine frames of it. Each benchmark has a setup of its own, which calls Build with the
 * counts for that part and leaves the host in _host; the benchmark bodies are alike and differ
 * only in the scene they run. Build makes the objects first, spreads the tweens and routines over
 * them, and runs a few frames before anything is timed. Measured frames follow one another on the
 * same host, so the scene's state carries over between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Slidefall.Engine;

namespace Slidefall.Benchmarks;

/// <summary>
/// One headless frame of the engine loop (input, fixed steps, updates, routines, tweens, end of frame) in
/// scenes that keep running for ever: endless tweens, looping routines, behaviours that update every frame.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    public const int TWEENS = 500;
    public const int ROUTINES = 200;
    public const int UPDATERS = 300;

    HeadlessHost? _host;

    /// <summary>Turns a little every frame and counts fixed steps, as game behaviours do.</summary>
    public sealed class Spinner : Behaviour
    {
        public float speed = 45f;
        public int steps;

        protected override void FixedUpdate() => steps++;

        protected override void Update() => Transform.RotateLocal(Vector3.UnitY, speed * Clock.DeltaTime);
    }

    /// <summary>Only owns routines.</summary>
    public sealed class RoutineOwner : Behaviour
    {
    }

    /// <summary>
    /// Waits before its first change, then flips the scale: 1 becomes 1.05, and anything above 1
    /// goes back to 1. It has no end of its own, so the number of running routines doesn't drop
    /// while frames are measured.
    /// </summary>
    static IEnumerator<float> Pulse(Transform t, float period)
    {
        while (true)
        {
            yield return period;
            t.LocalScale = t.LocalScale.X > 1f ? Vector3.One : new Vector3(1.05f, 1.05f, 1.05f);
        }
    }

    static HeadlessHost Build(int tweens, int routines, int updaters)
    {
        var host = new HeadlessHost();
        var shared = new Material("shared", Color.White);
        float sink = 0f;
        // One delegate serves all the float tweens, so they don't bring a closure each.
        Action<float> setter = v => sink = v;
        host.Load(scene =>
        {
            var camera = new GameObject("camera", scene);
            camera.Transform.Position = new Vector3(0, 0, -10);
            camera.AddComponent<Camera>();
            // The full scene gets max(300, 250, 200) = 300 objects and the tweens alone 250, two
            // tweens to an object. The lower bound of 1 keeps the modulo below valid, and leaves
            // one drawn object in the empty scene.
            int objects = Math.Max(1, Math.Max(updaters, Math.Max(tweens / 2, routines)));
            var all = new GameObject[objects];
            for (int i = 0; i < objects; i++)
            {
                var o = new GameObject("o" + i, scene);
                o.Transform.LocalPosition = new Vector3(i % 20, i / 20, 0);
                o.AddComponent<BoxRenderer>().SharedMaterial = shared;
                o.AddComponent<BoxCollider>();
                if (i < updaters) o.AddComponent<Spinner>();
                all[i] = o;
            }
            for (int i = 0; i < tweens; i++)
            {
                // Tweens beyond the last object start again at the first: with 300 objects, tween
                // 300 lands on object 0.
                var o = all[i % objects];
                // Seventeen durations from 0.3 to 1.1, so the loops don't all restart on the same
                // frame.
                float duration = 0.3f + (i % 17) * 0.05f;
                switch (i % 5)
                {
                    case 0: Tweens.LocalMoveY(o.Transform, 2f, duration).SetLoops(-1).SetEase(Ease.InSine); break;
                    case 1: Tweens.ScaleTo(o.Transform, new Vector3(1.5f, 1.5f, 1.5f), duration).SetLoops(-1).SetEase(Ease.OutBounce); break;
                    case 2: Tweens.MaterialColor(o.GetComponent<BoxRenderer>()!, Material.BASE_COLOR, new Color(1, 0, 0), duration).SetLoops(-1); break;
                    case 3: Tweens.Float(o, 0f, 1f, duration, setter).SetLoops(-1).SetEase(Ease.Linear); break;
                    default: Tweens.ShakeRotation(o.Transform, duration * 2f, new Vector3(5, 5, 10)).SetLoops(-1); break;
                }
            }
            for (int i = 0; i < routines; i++)
            {
                var o = all[i % objects];
                var owner = o.GetComponent<RoutineOwner>() ?? o.AddComponent<RoutineOwner>();
                owner.StartRoutine(Pulse(o.Transform, 0.05f + (i % 11) * 0.01f));
            }
        });
        host.RunFrames(10); // every tween has begun
        return host;
    }

    /// <summary>
    /// Target ties a setup to one benchmark. A new benchmark needs a setup like these, or it finds
    /// _host null.
    /// </summary>
    [GlobalSetup(Target = nameof(FullScene))]
    public void SetupFull() => _host = Build(TWEENS, ROUTINES, UPDATERS);

    [GlobalSetup(Target = nameof(TweensOnly))]
    public void SetupTweens() => _host = Build(TWEENS, 0, 0);

    [GlobalSetup(Target = nameof(RoutinesOnly))]
    public void SetupRoutines() => _host = Build(0, ROUTINES, 0);

    [GlobalSetup(Target = nameof(UpdatesOnly))]
    public void SetupUpdates() => _host = Build(0, 0, UPDATERS);

    [GlobalSetup(Target = nameof(EmptyScene))]
    public void SetupEmpty() => _host = Build(0, 0, 0);

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    /// <summary>500 running tweens, 200 routines and 300 updating objects together.</summary>
    [Benchmark(Baseline = true)]
    public void FullScene() => _host!.RunFrame();

    [Benchmark]
    public void TweensOnly() => _host!.RunFrame();

    [Benchmark]
    public void RoutinesOnly() => _host!.RunFrame();

    [Benchmark]
    public void UpdatesOnly() => _host!.RunFrame();

    [Benchmark]
    public void EmptyScene() => _host!.RunFrame();
}
