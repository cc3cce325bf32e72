/*
 * Calls the desktop program's entry point inside the test process and checks its exit code, its
 * two text streams and what it leaves in its data folder. Run passes the arguments with a scene
 * factory, a function from the launch options to an action that fills the scene; tests capture
 * variables in those lambdas to see what the program handed over. Runs that reach a scene get the
 * test's own folder through --data-dir, and Dispose removes it afterwards.
 */
using System.Text.Json;
using Slidefall.Desktop;
using Slidefall.Engine;

namespace Slidefall.Tests.Desktop;

public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// The path is only chosen here, and the program makes the folder when it runs with --data-dir.
    /// Tests that pass no such flag never create it, hence the check in Dispose.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "sf-program-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    static (int code, string output, string errors) Run(Func<LaunchOptions, Action<Scene>> scenes, params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.Run(args, scenes, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void ABadFlagIsOneLineOnStandardErrorAndExitCodeTwo()
    {
        // Set by the inner lambda, the one that would receive the scene, so it stays false only if
        // the bad flag stops the launch before a scene is filled.
        bool built = false;
        var (code, output, errors) = Run(_ => _ => built = true, "--headless", "--speed", "9");
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Equal("Slidefall: unknown option '--speed' (see --help)", errors.Trim());
        Assert.False(built);
    }

    sealed class QuitsAtFrame : Behaviour
    {
        public int frame;

        protected internal override void Update()
        {
            // The frame that asks to quit still counts: a request made when FrameCount is 5 gives
            // a summary of 5 frames, not the 600 allowed.
            if (Scene.clock.FrameCount == frame) Scene.platform.RequestQuit();
        }
    }

    [Fact]
    public void AGameThatAsksToQuitEndsAHeadlessRunAfterThatFrame()
    {
        var (code, output, _) = Run(_ => s => new GameObject("quitter", s).AddComponent<QuitsAtFrame>().frame = 5,
            "--headless", "--frames", "600", "--data-dir", _dir);
        Assert.Equal(0, code);
        using var summary = JsonDocument.Parse(output.Trim());
        Assert.Equal(5, summary.RootElement.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void HelpListsTheFlags()
    {
        var (code, output, _) = Run(_ => _ => { }, "--help");
        Assert.Equal(0, code);
        foreach (var flag in new[] { "--seed", "--data-dir", "--window", "--frames", "--screenshot", "--dev", "--headless", "--test-scene" })
            Assert.Contains(flag, output);
    }

    [Fact]
    public void HeadlessRunsTheChosenSceneOnFixedFramesAndPrintsOneJsonLine()
    {
        // These three are filled in by the lambdas during the run and read after it. The seed
        // starts at -1 so that a scene that was never built cannot pass for seed 5.
        LaunchOptions? seen = null;
        PlatformInfo? platform = null;
        int seed = -1;
        var (code, output, _) = Run(options =>
        {
            seen = options;
            return scene =>
            {
                platform = scene.platform;
                seed = scene.seed;
                // On a fresh folder the count reads as 0, so this run stores 1; the second run
                // below reads that 1 back and stores 2.
                scene.preferences.SetInt("runs", scene.preferences.GetInt("runs") + 1);
            };
        }, "--headless", "--frames", "30", "--seed", "5", "--data-dir", _dir, "--dev");

        Assert.Equal(0, code);
        Assert.True(seen!.dev);
        var line = Assert.Single(output.Trim().Split('\n'));
        using var json = JsonDocument.Parse(line);
        Assert.Equal(30, json.RootElement.GetProperty("frames").GetInt32());
        // A headless frame lasts a fixed sixtieth of a second of game time, so 30 frames make 0.5
        // s however fast the machine is. The wall time varies, and is only checked not to be
        // negative.
        Assert.Equal(0.5, json.RootElement.GetProperty("gameSeconds").GetDouble(), 6);
        Assert.True(json.RootElement.GetProperty("wallSeconds").GetDouble() >= 0);

        // No --window was given, so this is the headless default size.
        Assert.Equal((1080, 1920), (platform!.screenWidth, platform.screenHeight));
        Assert.Equal(Path.GetFullPath(_dir) + "/Assets", platform.dataPath);
        Assert.Equal("Slidefall", platform.productName);
        Assert.Contains("\"runs\":1", File.ReadAllText(Path.Combine(_dir, "preferences.json")));
        Assert.True(File.Exists(Path.Combine(_dir, "Slidefall.log")));

        // The scene is made on the seed asked for; the preferences carry over to the next run.
        Assert.Equal(5, seed);
        // The same folder with another seed: the preferences must carry over while the seed must
        // not.
        Run(_ => scene => { seed = scene.seed; scene.preferences.SetInt("runs", scene.preferences.GetInt("runs") + 1); },
            "--headless", "--frames", "1", "--seed", "6", "--data-dir", _dir);
        Assert.Equal(6, seed);
        Assert.Contains("\"runs\":2", File.ReadAllText(Path.Combine(_dir, "preferences.json")));
    }

    [Fact]
    public void AHeadlessWindowSizeIsTheViewportThatWindowWouldShow()
    {
        PlatformInfo? platform = null;
        // A landscape size is reported whole, not cut down to the portrait shape of the default.
        var (code, _, _) = Run(_ => scene => platform = scene.platform, "--headless", "--frames", "1", "--window", "1000x700", "--data-dir", _dir);
        Assert.Equal(0, code);
        Assert.Equal((1000, 700), (platform!.screenWidth, platform.screenHeight));
        Run(_ => scene => platform = scene.platform, "--headless", "--frames", "1", "--window", "540x960", "--data-dir", _dir);
        Assert.Equal((540, 960), (platform!.screenWidth, platform.screenHeight));
    }

    [Fact]
    public void TheTestSceneFlagRunsTheHostsOwnSceneWhateverTheGameWouldBe()
    {
        // Stays false only if the flag makes the program pass over the scene given to it; the 12
        // frames in the summary show that a scene ran all the same.
        bool gameBuilt = false;
        var (code, output, _) = Run(_ => _ => gameBuilt = true, "--headless", "--test-scene", "--frames", "12", "--data-dir", _dir);
        Assert.Equal(0, code);
        Assert.False(gameBuilt);
        Assert.Contains("\"frames\":12", output);
    }
}
