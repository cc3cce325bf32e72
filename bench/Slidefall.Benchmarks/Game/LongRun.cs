using System.Text.Json;
using Slidefall.Desktop;
using Slidefall.Engine;
using Slidefall.Game.DevTools;
using Slidefall.Game.Presentation;

namespace Slidefall.Benchmarks.Game;

/// <summary>
/// A long headless run as the desktop makes one, on a data folder of its own (preferences, saved game,
/// finished records, scores, statistics, analytics, log): the autoplayer plays game after game in one
/// process, counted as a player's games, and the live heap is taken after a full collection when given
/// numbers of games have ended.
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
                // A game has ended once the failure panel shows; the next one begins with the retry.
                int ended = player.retries + (FailurePanelUp() ? 1 : 0);
                if (ended < points[next]) continue;
                heap[next] = LiveBytes(services);
                next++;
                // Past the panel before the next count, so one loss is not counted twice.
                while (FailurePanelUp()) { host.RunFrame(); run.afterFrame?.Invoke(host.Scene); frames++; }
            }
        }
        finally
        {
            services!.Close();
            try { Directory.Delete(folder, true); } catch (IOException) { }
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

    static bool FailurePanelUp() => UIManager.Instance.failedUi is { } panel && panel.IsAlive() && panel.ActiveSelf;

    // What stays alive: the files' writes landed first, so no buffer of a write in flight counts.
    static long LiveBytes(PlatformServices services)
    {
        if (services.SaveSlot is FileSaveSlot slot) slot.WaitForWrites(TimeSpan.FromSeconds(10));
        if (services.Preferences is FilePreferences preferences) preferences.WaitForWrites(TimeSpan.FromSeconds(10));
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
