using System.Diagnostics;
using System.Globalization;
using Slidefall.Engine;

namespace Slidefall.Desktop;

/// <summary>
/// Starts Slidefall on the desktop: reads the command line, then runs a scene in a window, or without one
/// under <c>--headless</c>. The scene to run is given by whoever calls <see cref="Run(string[], Action{Scene})"/>;
/// <c>--test-scene</c> always runs the host's own test scene instead.
/// Exit codes: 0 done, 1 no display or no window, 2 a bad command line.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, TestScene.Build);

    public static int Run(string[] args, Action<Scene> build) => Run(args, _ => build, Console.Out, Console.Error);

    /// <param name="chooseScene">Picks the scene from the options (for instance to turn developer tools on under <c>--dev</c>).</param>
    public static int Run(string[] args, Func<LaunchOptions, Action<Scene>> chooseScene, TextWriter output, TextWriter errors)
    {
        if (!LaunchOptions.TryParse(args, out var options, out string error))
        {
            errors.WriteLine("Slidefall: " + error);
            return 2;
        }
        if (options.help)
        {
            output.WriteLine(LaunchOptions.USAGE);
            return 0;
        }
        Action<Scene> build = options.testScene ? TestScene.Build : chooseScene(options);
        var log = new GameLog();
        try
        {
            if (!options.headless && !DisplayCheck.HasDisplay())
            {
                errors.WriteLine(DisplayCheck.NO_DISPLAY_MESSAGE);
                return 1;
            }
            var services = PlatformServices.Open(options.dataDir, log);
            return options.headless ? RunHeadless(options, build, services, log, output) : RaylibHost.Run(options, build, services, log, errors);
        }
        finally
        {
            log.CloseFile();
        }
    }

    /// <summary>The same scene on the engine's headless host: fixed 1/60 s frames, one JSON summary line.</summary>
    static int RunHeadless(LaunchOptions options, Action<Scene> build, PlatformServices services, GameLog log, TextWriter output)
    {
        // The engine's phone-sized screen, unless a window size says which viewport to pretend.
        var screen = options.windowGiven ? Viewport.Fit(options.windowWidth, options.windowHeight) : new Viewport(0, 0, 1080, 1920);
        int frames = options.frames ?? LaunchOptions.DEFAULT_HEADLESS_FRAMES;

        var watch = Stopwatch.StartNew();
        using (var host = new HeadlessHost(options.seed ?? Random.Shared.Next(), services.Preferences, log, screen.width, screen.height))
        {
            services.Apply(host.Scene.platform);
            host.Scene.platform.deviceModel = "headless";
            host.Load(build);
            host.RunFrames(frames);
            watch.Stop();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"frames\":{host.Clock.FrameCount},\"gameSeconds\":{host.Time:0.######},\"wallSeconds\":{watch.Elapsed.TotalSeconds:0.######}}}"));
        }
        return 0;
    }
}
