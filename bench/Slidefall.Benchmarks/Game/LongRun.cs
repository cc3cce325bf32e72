using System.Text.Json;
using Slidefall.Desktop;
using Slidefall.Engine;
using Slidefall.Game.DevTools;

namespace Slidefall.Benchmarks.Game;

/// <summary>
/// A long headless run as the desktop makes one, on a data folder of its own (preferences, saved game,
/// finished records, scores, statistics, analytics, log): the autoplayer plays game after game in one
/// process, counted as a player's games, and the live heap is taken after a full collection (the large
/// objects compacted too) when given numbers of games have ended, as the next game comes to its first rest.
/// </summary>
public static class LongRun
{
    /// <summary>The games at which the live heap is taken, for a run of <paramref name="games"/> games.</summary>
    public static int[] Points(int games) => games >= 300 ? new[] { 10, 100, 200, games } : new[] { 10, games / 2, games };

    public static void LiveHeap(int games, Utf8JsonWriter w)
    {
        string folder = Path.Combine(Path.GetTempPath(), "slidefall-bench-heap-" + Guid.NewGuid().ToString("N"));
        var log = new GameLog { writeToStandardError = false };
        if (!LaunchOptions.TryParse(new[] { "--headless", "--autoplay", "--autoplay-counts", "--data-dir", folder }, out var options, out string error))
            throw new InvalidOperationException(error);
        if (!PlatformServices.TryOpen(folder, log, out var services, out error)) throw new InvalidOperationException(error);
        var points = Points(games);
        var heap = new long[points.Length];
        var wall = System.Diagnostics.Stopwatch.StartNew();
        long frames = 0;
        try
        {
            using var run = GameLaunch.Choose(options, services!);
            using var host = new HeadlessHost(1, services!.Preferences, log);
            services.Apply(host.Scene.platform);
            host.Scene.platform.deviceModel = "headless";
            host.Load(run.build);
            run.afterLoad?.Invoke(host.Scene);
            var player = host.Scene.FindFirstObjectOfType<Autoplayer>() ?? throw new InvalidOperationException("no autoplayer");
            // A second and a half on each failure panel, then the next game.
            player.retryDelay = 1.5f;
            int next = 0;
            while (next < points.Length)
            {
                host.RunFrame();
                run.afterFrame?.Invoke(host.Scene);
                frames++;
                // Taken between games, as the game after the nth has come to its first rest: what the last
                // game needed is given back by then, and what stays is what every game holds.
                if (player.retries < points[next] || !NextGameAtRest()) continue;
                heap[next] = LiveBytes(services);
                next++;
            }
        }
        finally
        {
            services!.Close();
            WindowMeasurements.TryDelete(folder);
        }
        w.WriteNumber("games", games);
        w.WriteNumber("frames", frames);
        w.WriteNumber("wallSeconds", wall.Elapsed.TotalSeconds);
        w.WriteStartArray("points");
        for (int i = 0; i < points.Length; i++)
        {
            w.WriteStartObject();
            w.WriteNumber("games", points[i]);
            w.WriteNumber("liveBytes", heap[i]);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    static bool NextGameAtRest() =>
        Slidefall.Game.Core.GameManager.Instance.Process == Slidefall.Game.Core.GameProcess.Gaming
        && Slidefall.Game.Core.LevelManager.Instance.CurrentBoard is { IsAtRest: true };

    // What stays alive: the files' writes landed first, so no buffer of a write in flight counts.
    static long LiveBytes(PlatformServices services)
    {
        if (services.SaveSlot is FileSaveSlot slot) slot.WaitForWrites(TimeSpan.FromSeconds(10));
        if (services.Preferences is FilePreferences preferences) preferences.WaitForWrites(TimeSpan.FromSeconds(10));
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
