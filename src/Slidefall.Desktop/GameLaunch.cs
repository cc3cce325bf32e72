using System.Text.Json;
using Slidefall.Engine;
using Slidefall.Game.Content;
using Slidefall.Game.Core;
#if !PLAYER_BUILD
using Slidefall.Checks;
#endif
using Slidefall.Game.DevTools;
using Slidefall.Game.Presentation;
using Slidefall.Game.Replays;

namespace Slidefall.Desktop;

/// <summary>
/// The game as the desktop launches it: its scene with analytics written to the state folder, the
/// autoplayer when asked, the saved game kept unless a seed is given, and in headless runs a stop at the
/// failure panel (or, past the frames asked for, at the end of the move under way), the board checked
/// after every settle step, and the game's fields in the summary line.
/// </summary>
public static class GameLaunch
{
    public const string ANALYTICS_FILE = DataFolder.ANALYTICS_FILE;

    /// <summary>An autoplayed headless game runs to its loss, but never past this many frames (about 23 hours of play).</summary>
    public const int AUTOPLAY_FRAME_LIMIT = 5_000_000;

    public static SceneRun Choose(LaunchOptions options, PlatformServices services)
    {
        if (options.replay != null) return Watch(options, services);
        var analytics = services.AnalyticsPath is string path ? new JsonLinesAnalytics(path, services.Log) : null;
        // A seed names a game, played from its start; the saved game is the player's, and a seeded run
        // neither plays on it nor replaces it.
        bool resume = options.seed == null;
        // There is no vibrator on the desktop: the vibrations nudge the board's view instead.
        GameSetup? setup = null;
        GameSetup Setup() => setup ??= new GameSetup
        {
            analytics = (IAnalytics?)analytics ?? NullAnalytics.instance,
            devTools = options.dev,
            resume = resume,
            daily = options.daily,
            vibrator = new ViewNudgeVibrator(),
            // A player's window; runs that count their frames or play by themselves are scripts and demos.
            helpAtFirstStart = !options.headless && options.frames == null && !options.autoplay,
            languages = DesktopLanguages.Shelf(services.Log),
            systemLanguage = DesktopLanguages.System(),
        };
        // The catalogues are read now (a window prepares its run on another thread), unless the game is
        // decided with no scene, which shows no text.
        bool decides = Decides(options);
        if (!decides) Setup();
        bool autoplay = options.autoplay;
        bool watched = options.headless;
        var run = new SceneRun(scene =>
        {
            GameScene.Build(scene, Setup());
            if (autoplay) AddAutoplayer(scene, demo: !watched);
        })
        {
            decide = decides ? frames => DecideAutoplay(options.seed, frames, services, analytics) : null,
            warmUp = () => WarmUp(options),
            defaultFrames = autoplay ? AUTOPLAY_FRAME_LIMIT : null,
            stopWhen = FailurePanelShown,
            settled = resume ? AtRestOrLost : null,
            closing = resume ? StoreMoveUnderWay : null,
            summary = (scene, w) => WriteSummary(w),
            onEnd = () => analytics?.Dispose(),
        };
        return WatchTheBoard(run);
    }

    /// <summary>
    /// <c>--replay</c>: the record plays from the first frame on a scene that keeps and records nothing and
    /// sends no analytics. Headless, the run ends with the replay, and a replay that went another way than
    /// its record is one line instead of the summary.
    /// </summary>
    static SceneRun Watch(LaunchOptions options, PlatformServices services)
    {
        if (!ReplaySource.TryLoad(options.replay!, out var record, out string problem))
            return new SceneRun(_ => { }) { refusal = "the replay cannot be played back: " + problem };
        var setup = new GameSetup
        {
            devTools = options.dev,
            vibrator = new ViewNudgeVibrator(),
            watch = record,
            watchSpeed = options.replaySpeed,
            languages = DesktopLanguages.Shelf(services.Log),
            systemLanguage = DesktopLanguages.System(),
        };
        // Played to its end headless, a record needs no scene: the rules decide it, unless it takes moves back,
        // which the scene's undo plays.
        Func<int, DecidedRun?>? decide = options.headless && options.frames == null && options.replaySpeed == 1 && !record.TakesMovesBack
            ? _ => DecideReplay(record, services)
            : null;
        return WatchTheBoard(new SceneRun(scene => GameScene.Build(scene, setup))
        {
            decide = decide,
            warmUp = () => WarmUp(options),
            defaultFrames = AUTOPLAY_FRAME_LIMIT,
            stopWhen = _ => ReplayWatch.Instance.Driver?.IsDone == true,
            summary = (scene, w) => WriteSummary(w),
            failure = _ => ReplayWatch.Instance.Driver?.Problem is string why ? $"the replay of game {record.gameId} went another way than its record: {why}" : null,
        });
    }

    /// <summary>Whether this build has the board checks and the soak and storm runs (a player's build leaves them out).</summary>
#if PLAYER_BUILD
    public static bool HasChecks => false;

    // A player's build has no board checks: its summary line says nothing of checks it did not make.
    static SceneRun WatchTheBoard(SceneRun run) => run;
#else
    public static bool HasChecks => true;

    // The board checked after every settle step, and what was found told at the end of the summary line.
    static SceneRun WatchTheBoard(SceneRun run)
    {
        InvariantWatch? watch = null;
        var summary = run.summary;
        var ended = run.onEnd;
        // The host's constructor clears static subscribers, so the watch starts with the scene.
        run.afterLoad = scene => watch = new InvariantWatch(scene);
        run.afterFrame = _ => watch?.AfterFrame();
        run.summary = (scene, w) =>
        {
            summary?.Invoke(scene, w);
            WriteChecks(w, watch?.violations ?? 0, watch?.wedges ?? 0);
        };
        run.onEnd = () =>
        {
            watch?.Dispose();
            ended?.Invoke();
        };
        return run;
    }

    // What the board checks found, at the end of the summary line.
    static void WriteChecks(Utf8JsonWriter w, int violations, int wedges)
    {
        w.WriteNumber("invariantViolations", violations);
        w.WriteNumber("wedges", wedges);
    }
#endif

    // The game in memory with a silent log, for a few frames, recording nothing; the real scene starts from its own clean state.
    static void WarmUp(LaunchOptions options)
    {
        var silent = new GameLog { writeToStandardError = false };
        using var host = new HeadlessHost(1, new MemoryPreferences(), silent, options.windowWidth, options.windowHeight);
        host.Load(scene =>
        {
            GameScene.Build(scene, new GameSetup { devTools = options.dev, records = false });
            if (options.autoplay) AddAutoplayer(scene, demo: true);
        });
        host.RunFrames(WARM_UP_FRAMES);
    }

    const int WARM_UP_FRAMES = 3;

    static void AddAutoplayer(Scene scene, bool demo)
    {
        var player = new GameObject("Autoplayer", scene).AddComponent<Autoplayer>();
        if (!demo) return;
        // Slow enough to follow, and it starts again after a loss.
        player.pauseFrames = 30;
        player.dragFrames = 12;
        player.retryDelay = 2f;
    }

    static bool FailurePanelShown(Scene scene)
    {
        var panel = UIManager.Instance.failedUi;
        return panel.IsAlive() && panel!.ActiveSelf;
    }

    static void StoreMoveUnderWay(Scene scene) => GameManager.Instance.savedGame?.StoreMoveUnderWay();

    static bool AtRestOrLost(Scene scene)
    {
        var process = GameManager.Instance.Process;
        if (process == GameProcess.Failed) return true;
        var board = LevelManager.Instance.CurrentBoard;
        // A watched record plays on a game of its own, never saved: the player's game waits at its rest.
        if (board != null && board.PlaysRecording) return true;
        return process == GameProcess.Gaming && (board == null || board.IsAtRest);
    }

    /// <summary>
    /// A game autoplayed headless to its loss is decided at the rules' speed, a seeded one or the player's
    /// (the saved game played on, or a new one): no developer's tools, no day's board, no window size to aim
    /// the pointer through. Soak and storm never come here.
    /// </summary>
    static bool Decides(LaunchOptions options) =>
        options.headless && options.autoplay && !options.daily && !options.dev && !options.windowGiven && !options.testScene;

    // The game decided with no scene, leaving in the stores what the scene's run of it leaves, with the same
    // summary; null when it would not be lost within the frames (or the saved game is one the scene must see
    // to), and the scene plays it instead.
    static DecidedRun? DecideAutoplay(int? seed, int frames, PlatformServices services, IAnalytics? analytics)
    {
        // What the end of the game runs is compiled on another core while the game is decided.
        if (System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled) Task.Run(WarmUpTheEnd);
        var game = new DecidedAutoplayRun();
        var stores = new RunStores
        {
            preferences = services.Preferences,
            slot = services.SaveSlot,
            scores = services.Scores,
            statistics = services.Statistics,
            analytics = analytics ?? NullAnalytics.instance,
            log = services.Log.Write,
        };
        // With no seed, the game is the player's, as the scene's run would play it, a new one on a seed of its own.
        bool lost = seed is int named ? game.Play(named, frames, stores) : game.PlayOnSaved(Random.Shared.Next(), frames, stores);
        if (!lost) return null;
        var played = game.Game;
        var outcome = played.Outcome;
        return Decided(outcome.ticks, GameProcess.Failed, outcome.score, game.Best, outcome.level, played.RowsRaised, outcome.moves, outcome.merges, played.Violations);
    }

    // A game decided with no scene prints the summary keys of the scene's run, in their order.
    static DecidedRun Decided(long ticks, GameProcess state, int score, int best, int level, int rows, int moves, int merges, int violations) => new()
    {
        ticks = ticks,
        summary = w =>
        {
            WriteGame(w, state, score, best, level, rows, moves, merges);
#if !PLAYER_BUILD
            WriteChecks(w, violations, 0);
#endif
        },
    };

    // Only there to have code compiled early: whatever it meets, the real run succeeds or fails on its own.
    static void WarmUpTheEnd()
    {
        try
        {
            DecidedAutoplayRun.WarmUp();
            JsonLinesAnalytics.Line("finished", "1", true, 0);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
        }
    }

    // The record played back at the rules' speed, with the summary a headless watch of it prints: the best
    // is the player's, raised on the screen only by the watched game's score.
    static DecidedRun DecideReplay(ReplayRecord record, PlatformServices services)
    {
        var check = new RecordCheck(GameContent.CascadeSetup(), GameContent.SIZE_X, GameContent.SIZE_Y);
        if (!check.Play(record))
            return new DecidedRun { failure = $"the replay of game {record.gameId} went another way than its record: {check.Problem}" };
        var played = check.Played;
        int best = Math.Max(services.Preferences.GetInt(LevelManager.HIGHEST_SCORE_KEY, 0), played.score);
        var state = played.kind == OutcomeKind.Lost ? GameProcess.Failed : GameProcess.Gaming;
        return Decided(played.ticks, state, played.score, best, played.level, check.RowsRaised, played.moves, played.merges, check.Violations);
    }

    static void WriteSummary(Utf8JsonWriter w)
    {
        var game = GameManager.Instance;
        var levels = LevelManager.Instance;
        WriteGame(w, game.Process, levels.Score, levels.BestScore, game.state.levelIndex + 1, game.stats.rowsRaised, game.stats.moves, game.stats.merges);
    }

    // The game's keys of the summary line, in their order, whether the scene played the game or the rules decided it.
    static void WriteGame(Utf8JsonWriter w, GameProcess state, int score, int best, int level, int rows, int moves, int merges)
    {
        w.WriteString("state", state.ToString());
        w.WriteNumber("score", score);
        w.WriteNumber("best", best);
        w.WriteNumber("level", level);
        w.WriteNumber("rowsRaised", rows);
        w.WriteNumber("moves", moves);
        w.WriteNumber("merges", merges);
    }

    /// <summary>The long soak and storm runs: a line per game, a summary, exit code 1 unless all is clean.</summary>
    public static int RunChecks(LaunchOptions options, TextWriter output)
    {
#if PLAYER_BUILD
        return 2;
#else
        bool clean = true;
        if (options.soak is { } soak) clean &= SoakRunner.RunSoak(soak.from, soak.to, output).Clean;
        if (options.storm is { } storm) clean &= SoakRunner.RunStorm(storm.from, storm.to, output, minEvents: 100_000).Clean;
        return clean ? 0 : 1;
#endif
    }
}
