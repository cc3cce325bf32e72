/*
 * Plays the game to a result with no window and hands back the totals as a Summary. Run picks the
 * storage from the data folder, builds the game scene in a HeadlessHost, drives it frame by frame,
 * then reads the figures from the game and level managers. Those managers and the UI manager are
 * reached through static Instance members, taken only once Load has returned. Printing is left to
 * the caller, which can use ToJson.
 */
using System.Diagnostics;
using System.Text.Json;
using Slidefall.Engine;
using Slidefall.Game.Content;
using Slidefall.Game.Core;
using Slidefall.Game.Presentation;

namespace Slidefall.Desktop;

/// <summary>
/// The game without a window: fixed 1/60 s frames as fast as the machine runs them, until the frame budget
/// is spent or the failure panel shows, then one JSON summary line on standard output.
/// </summary>
public static class HeadlessGame
{
    /// <summary>Frames run when no budget is given.</summary>
    public const int DEFAULT_FRAMES = 600;

    public sealed class Summary
    {
        public int frames;
        public double gameSeconds;
        public double wallSeconds;
        public string state = "";
        public int score;
        public int best;
        /// <summary>
        /// Counted from one: level index 0 is reported as 1.
        /// </summary>
        public int level;
        public int rowsRaised;
        public int moves;

        public string ToJson()
        {
            using var stream = new MemoryStream();
            // The writer is disposed before the stream is read, because it buffers and the last
            // bytes reach the stream only then.
            using (var w = new Utf8JsonWriter(stream))
            {
                w.WriteStartObject();
                w.WriteNumber("frames", frames);
                w.WriteNumber("gameSeconds", Math.Round(gameSeconds, 3));
                w.WriteNumber("wallSeconds", Math.Round(wallSeconds, 3));
                w.WriteString("state", state);
                w.WriteNumber("score", score);
                w.WriteNumber("best", best);
                w.WriteNumber("level", level);
                w.WriteNumber("rowsRaised", rowsRaised);
                w.WriteNumber("moves", moves);
                w.WriteEndObject();
            }
            return System.Text.Encoding.UTF8.GetString(stream.ToArray());
        }
    }

    /// <param name="dataDir">Where preferences, log and analytics live; null keeps everything in memory.</param>
    public static Summary Run(int frames, int seed, string? dataDir)
    {
        var log = new GameLog { writeToStandardError = true };
        IPreferences preferences = new MemoryPreferences();
        JsonLinesAnalytics? analytics = null;
        if (dataDir != null)
        {
            log.OpenFile(Path.Combine(dataDir, "slidefall.log"));
            preferences = new FilePreferences(Path.Combine(dataDir, "preferences.json"), log);
            analytics = new JsonLinesAnalytics(Path.Combine(dataDir, "analytics.jsonl"), log);
        }
        // Started before the host exists, so wallSeconds includes building the scene as well as
        // the frames.
        var watch = Stopwatch.StartNew();
        using var host = new HeadlessHost(seed, preferences, log);
        if (dataDir != null) host.Scene.platform.dataPath = Path.Combine(dataDir, "Assets");
        try
        {
            host.Load(scene => GameScene.Build(scene, new GameSetup { analytics = (IAnalytics?)analytics ?? NullAnalytics.instance }));
            var ui = UIManager.Instance;
            for (int i = 0; i < frames; i++)
            {
                host.RunFrame();
                // Checked after the frame has run, so the losing frame counts: a break at i = 119
                // follows the 120th frame. A budget of zero or less skips the loop and still
                // yields a summary.
                if (ui.failedUi.IsAlive() && ui.failedUi!.ActiveSelf) break;
            }
            var game = GameManager.Instance;
            var levels = LevelManager.Instance;
            return new Summary
            {
                frames = host.Clock.FrameCount,
                gameSeconds = host.Time,
                wallSeconds = watch.Elapsed.TotalSeconds,
                state = game.gameProcess.ToString(),
                score = levels.Score,
                best = levels.BestScore,
                level = levels.currentLevelIndex + 1,
                rowsRaised = game.stats.rowsRaised,
                moves = game.stats.moves,
            };
        }
        finally
        {
            // Runs on an exception too. The log closes last because the preferences and analytics
            // were both given it to report to.
            preferences.Flush();
            analytics?.Dispose();
            log.CloseFile();
        }
    }
}
