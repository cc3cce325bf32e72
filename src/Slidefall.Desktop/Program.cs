using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Slidefall.Engine;

namespace Slidefall.Desktop;

/// <summary>
/// Starts Slidefall on the desktop: reads the command line, then runs a scene in a window, or without one
/// under <c>--headless</c>. The scene to run is given by whoever calls <see cref="Run(string[], Action{Scene})"/>;
/// <c>--test-scene</c> always runs the host's own test scene instead.
/// Exit codes: 0 done, 1 no display, no window or a screenshot that could not be written, 2 a bad command
/// line (a data folder named on it that cannot be used included), 3 a replay that cannot be played back
/// (not a replay, damaged, of another version of the game or of its rules) or that went another way than
/// its record.
/// </summary>
public static class Program
{
    public const int REPLAY_REFUSED = 3;

    public static int Main(string[] args)
    {
        StartTimeline.Note("main");
        return Run(args, GameLaunch.Choose, Console.Out, Console.Error);
    }

    public static int Run(string[] args, Action<Scene> build) => Run(args, _ => build, Console.Out, Console.Error);

    /// <param name="chooseScene">Picks the scene from the options (for instance to turn developer tools on under <c>--dev</c>).</param>
    public static int Run(string[] args, Func<LaunchOptions, Action<Scene>> chooseScene, TextWriter output, TextWriter errors) =>
        Run(args, (options, _) => new SceneRun(chooseScene(options)), output, errors);

    /// <param name="choose">Picks what to run from the options and the platform services (the data folder).</param>
    public static int Run(string[] args, Func<LaunchOptions, PlatformServices, SceneRun> choose, TextWriter output, TextWriter errors)
    {
        if (!LaunchOptions.TryParse(args, out var options, out string error))
        {
            Tell(errors, error);
            return 2;
        }
        if (options.help)
        {
            output.WriteLine(CommandLineFlags.Help());
            return 0;
        }
        if (options.version)
        {
            output.WriteLine(PlatformServices.PRODUCT_NAME + " " + GameVersion.Text);
            return 0;
        }
        if (options.writeMan != null) return WriteManPage(options.writeMan, errors);
        if (options.soak != null || options.storm != null)
        {
            if (GameLaunch.HasChecks) return GameLaunch.RunChecks(options, output);
            Tell(errors, "--soak and --storm are developer's runs, left out of this build of the game");
            return 2;
        }
        if (options.writeIcon != null) return WriteIcon(options.writeIcon, options.iconSize, errors);
        var log = new GameLog { quietWithFile = PlayersTerminal(options) };
        if (!options.headless) return RunInWindow(options, choose, log, output, errors);
        if (!PlatformServices.TryOpen(options.dataDir, log, out var opened, out string folderError))
        {
            Tell(errors, folderError);
            return 2;
        }
        var services = Demo(options, opened!);
        int code;
        using var signals = new CloseSignals(log, "headless: {0} received; stopping at the next frame as at the run's end");
        try
        {
            if (options.newGame) DiscardSavedGame(services);
            using var run = options.testScene ? new SceneRun(TestScene.Build) : choose(options, services);
            if (run.refusal != null)
            {
                Tell(errors, run.refusal);
                return REPLAY_REFUSED;
            }
            code = RunHeadless(options, run, services, log, output, errors, signals);
        }
        finally
        {
            // The scene has made its last writes; what did not reach the disk is said once.
            if (services.Close() is string lost) errors.WriteLine(lost);
        }
        return code;
    }

    /// <summary>
    /// A player's window keeps its log in the log file: the terminal it was started from shows only what the
    /// player must act on. Developer runs (<c>--dev</c>) and scripted ones (<c>--frames</c>, <c>--headless</c>) echo the log there too.
    /// </summary>
    public static bool PlayersTerminal(LaunchOptions options) => !options.headless && !options.dev && options.frames == null;

    /// <summary>
    /// A player's launch of the game itself: a second one on the folder of a copy already open shows that copy
    /// instead. A watched replay, the test scene and scripted runs open windows of their own.
    /// </summary>
    static bool BringsTheFirstCopyForward(LaunchOptions options) => PlayersTerminal(options) && options.replay == null && !options.testScene;

    /// <summary>An error as the player reads it: one line, whatever the text it quotes held.</summary>
    internal static void Tell(TextWriter errors, string error) => errors.WriteLine("Slidefall: " + OneLine(error));

    internal static string OneLine(string text)
    {
        if (text.IndexOfAny(_lineBreaks) < 0) return text;
        var line = new StringBuilder(text.Length);
        foreach (char c in text) line.Append(char.IsControl(c) ? ' ' : c);
        return line.ToString();
    }

    static readonly char[] _lineBreaks = { '\n', '\r', '\u0085', '\u2028', '\u2029' };

    static int WriteManPage(string path, TextWriter errors)
    {
        try
        {
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(CommandLineFlags.ManPage(GameVersion.Number, GameVersion.ReleaseDate)));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Tell(errors, $"the manual page could not be written to {LaunchOptions.Shown(path)} ({e.Message})");
            return 1;
        }
    }

    // Drawn with the game's own font, so the icon is the same wherever it is made.
    static int WriteIcon(string path, int size, TextWriter errors)
    {
        // raylib's own lines say nothing a player needs here: the one line below does.
        RaylibLog.RouteTo(new GameLog { writeToStandardError = false });
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        if (GameIcon.WritePng(path, FontFinder.shippedFontPath, size)) return 0;
        Tell(errors, "the icon could not be written to " + LaunchOptions.Shown(path));
        return 1;
    }

    /// <summary>The folders, the saved game and the scene are made on another thread while the window opens.</summary>
    static int RunInWindow(LaunchOptions options, Func<LaunchOptions, PlatformServices, SceneRun> choose, GameLog log, TextWriter output, TextWriter errors)
    {
        // From the first moment: a signal while the window opens closes it at its first frame.
        using var signals = new CloseSignals(log);
        if (DisplayCheck.Problem() is string noDisplay)
        {
            errors.WriteLine(noDisplay);
            return 1;
        }
        // A player's second launch on the folder of a copy already open brings that copy's window forward.
        if (BringsTheFirstCopyForward(options) && WindowChannel.AskToRaise(PlatformServices.StateFolderFor(options.dataDir), log)) return 0;
        StartupMemory.KeepLargeBuffersApart();
        StartTimeline.Note("display checked");
        // The characters the font needs are known before the scene's warm-up run: the font's glyphs do not wait for it.
        var startCharacters = new TaskCompletionSource<HashSet<int>?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var prepared = Task.Run(() =>
        {
            try
            {
                return Prepare(options, choose, log, startCharacters);
            }
            finally
            {
                startCharacters.TrySetResult(null);
            }
        });
        try
        {
            return RaylibHost.Run(options, prepared, startCharacters.Task, log, output, errors, signals);
        }
        finally
        {
            // However the window ended, what was prepared is closed: the scene has made its last writes, and what did
            // not reach the disk is said once.
            try
            {
                prepared.Wait();
            }
            catch (AggregateException)
            {
            }
            if (prepared.IsCompletedSuccessfully && prepared.Result.services is { } services)
            {
                prepared.Result.run?.Dispose();
                if (services.Close() is string lost) errors.WriteLine(lost);
            }
            // A run that ended before it had a log file still says what it logged.
            log.GoWithoutFile();
        }
    }

    static PreparedRun Prepare(LaunchOptions options, Func<LaunchOptions, PlatformServices, SceneRun> choose, GameLog log, TaskCompletionSource<HashSet<int>?> startCharacters)
    {
        if (!PlatformServices.TryOpen(options.dataDir, log, out var opened, out string folderError)) return new PreparedRun(folderError);
        var services = Demo(options, opened!);
        services.ListenForLaterLaunches();
        StartTimeline.Note("folders open");
        try
        {
            if (options.newGame) DiscardSavedGame(services);
            var run = options.testScene ? new SceneRun(TestScene.Build) : choose(options, services);
            if (run.refusal != null)
            {
                run.Dispose();
                services.Close();
                return new PreparedRun(run.refusal, REPLAY_REFUSED);
            }
            StartTimeline.Note("scene chosen");
            var characters = StartCharacters(services, log);
            startCharacters.TrySetResult(characters);
            StartTimeline.Note("start characters");
            WarmUp(run, log);
            StartTimeline.Note("warm-up run");
            return new PreparedRun(services, run, characters);
        }
        catch
        {
            services.Close();
            throw;
        }
    }

    // The characters of the language the scene starts in, read from its catalogue, for the font made meanwhile.
    static HashSet<int> StartCharacters(PlatformServices services, GameLog log)
    {
        var language = DesktopLanguages.AtStart(services.Preferences, DesktopLanguages.System());
        var file = DesktopLanguages.Shelf(log).Find(language.Code);
        return DesktopLanguages.Characters(file?.Entries.Values ?? (IEnumerable<string>)Array.Empty<string>());
    }

    // A game the computer plays is a demo: the player's best, scores, daily table and statistics are not its to raise.
    static PlatformServices Demo(LaunchOptions options, PlatformServices services) =>
        options.autoplay && !options.autoplayCounts ? services.ForDemo() : services;

    // The saved game and the record that goes with it go together.
    static void DiscardSavedGame(PlatformServices services)
    {
        services.SaveSlot.Delete();
        services.SaveSlot.DeleteBeside(Slidefall.Game.Replays.GameRecorder.IN_PROGRESS_FILE);
    }

    // Only there to have the scene's code compiled early: if it fails, the real scene is left to succeed or fail on its own.
    // A natively compiled build has nothing to compile.
    static void WarmUp(SceneRun run, GameLog log)
    {
        if (!System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled) return;
        try
        {
            run.warmUp?.Invoke();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Write("window: the scene's warm-up run failed (" + e.GetType().Name + ": " + e.Message + ")");
        }
    }

    /// <summary>The same scene on the engine's headless host: fixed 1/60 s frames, one JSON summary line.</summary>
    static int RunHeadless(LaunchOptions options, SceneRun run, PlatformServices services, GameLog log, TextWriter output, TextWriter errors, CloseSignals signals)
    {
        // The engine's phone-sized screen, unless a window size says which viewport to pretend.
        var screen = options.windowGiven ? Viewport.Fit(options.windowWidth, options.windowHeight) : new Viewport(0, 0, 1080, 1920);
        int frames = options.frames ?? run.defaultFrames ?? LaunchOptions.DEFAULT_HEADLESS_FRAMES;

        var watch = Stopwatch.StartNew();
        if (run.decide?.Invoke(frames) is { } decided)
        {
            watch.Stop();
            if (decided.failure != null)
            {
                Tell(errors, decided.failure);
                return REPLAY_REFUSED;
            }
            output.WriteLine(Summary(decided, watch.Elapsed.TotalSeconds));
            return 0;
        }
        watch.Restart();
        using (var host = new HeadlessHost(options.seed ?? Random.Shared.Next(), services.Preferences, log, screen.width, screen.height))
        {
            services.Apply(host.Scene.platform);
            host.Scene.platform.deviceModel = "headless";
            host.Load(run.build);
            run.afterLoad?.Invoke(host.Scene);
            bool stopped = false;
            for (int i = 0; i < frames && !stopped && !signals.Asked; i++) stopped = RunFrame(host, run);
            for (int i = 0; !stopped && !signals.Asked && run.GoesOnAfterEnd(host.Scene, i); i++)
                stopped = RunFrame(host, run);
            // A signal puts the game away as a closing window does: the move under way stored at once.
            if (signals.Asked)
            {
                run.StoreMoveUnderWay(host.Scene, log, "headless");
                host.Scene.platform.Suspend(services.Preferences);
            }
            watch.Stop();
            // A run stopped by a signal ends as one that ran out of frames: its summary says where it stood.
            if (!signals.Asked && run.failure?.Invoke(host.Scene) is string failed)
            {
                Tell(errors, failed);
                return REPLAY_REFUSED;
            }
            output.WriteLine(Summary(host.Clock, watch.Elapsed.TotalSeconds, host.Scene, run));
        }
        return 0;
    }

    // One frame and what the run does after it; true when the run stops here.
    static bool RunFrame(HeadlessHost host, SceneRun run)
    {
        host.RunFrame();
        run.afterFrame?.Invoke(host.Scene);
        return host.Scene.platform.QuitRequested || (run.stopWhen != null && run.stopWhen(host.Scene));
    }

    // The same line for a run decided at the rules' speed, its frames those of 1/60 s the game lasted.
    static string Summary(DecidedRun decided, double wallSeconds) =>
        Summary(decided.ticks / GameClock.FIXED_FRAME_TICKS, GameClock.ToSeconds(decided.ticks), wallSeconds, decided.summary);

    /// <summary>The one JSON line a counted run ends with, headless or in the window.</summary>
    internal static string Summary(GameClock clock, double wallSeconds, Scene scene, SceneRun run) =>
        Summary(clock.FrameCount, clock.Time, wallSeconds, run.summary is { } body ? w => body(scene, w) : null);

    static string Summary(long frames, double gameSeconds, double wallSeconds, Action<Utf8JsonWriter>? body)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", frames);
            w.WriteNumber("gameSeconds", Math.Round(gameSeconds, 6));
            w.WriteNumber("wallSeconds", Math.Round(wallSeconds, 6));
            body?.Invoke(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
