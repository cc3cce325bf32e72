/*
 * Checks how the game reports command lines, seeds and files it cannot use: by exit code, by the
 * lines on standard error and by what is left on disk. Refusals go through Run, which calls
 * Program.Run in this process with a scene that must not start. Seeds are checked on GameRandom
 * and on whole headless games, whose JSON summary is parsed. Faults of the disk or the window are
 * checked on a separately started game, and those tests are skipped where the machine lacks what
 * they need. Each test plants its obstacles in its own temporary folder before the game starts.
 */
using System.Text.Json;
using Slidefall.Desktop;
using Slidefall.Engine;
using Slidefall.Checks;
using Slidefall.Game.DevTools;

namespace Slidefall.Tests.Desktop;

/// <summary>Command lines that once crashed, hung or reported success for a failure.</summary>
public sealed class CommandLineFaultTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test case, so the random name gives every case an empty
    /// folder of its own, also when test runs overlap.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "sf-faults-" + Guid.NewGuid().ToString("N"));

    public CommandLineFaultTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still held open gives an IOException here; it is swallowed so that cleaning up
        // cannot fail a test that passed. Other exceptions still come through.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Only for command lines that must be refused: it asserts exit code 2 itself, and that the
    /// scene's callback, which sets the flag, was not called. A test of an accepted command line
    /// has to call Program.Run directly.
    /// </summary>
    static (int code, string output, string errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        bool built = false;
        int code = Program.Run(args, (_, _) => new SceneRun(_ => built = true), output, errors);
        Assert.False(built && code == 2, "a refused command line started a scene");
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// The first string is the expected start of the message, the rest are the arguments. The rows
    /// cover both ways of giving a value, "--storm 1-2" and "--storm=3-4", an empty value in each,
    /// and a clashing flag put before --soak as well as after it.
    /// </summary>
    [Theory]
    [InlineData("--soak expects seeds FROM-TO", "--soak", "")]
    [InlineData("--storm expects seeds FROM-TO", "--storm=")]
    [InlineData("--soak runs headless on its own seeds and would ignore --headless", "--soak", "1-2", "--headless")]
    [InlineData("--storm runs headless on its own seeds and would ignore --screenshot", "--storm", "1-2", "--screenshot", "a.png")]
    [InlineData("--soak runs headless on its own seeds and would ignore --window", "--window", "600x900", "--soak", "1")]
    [InlineData("--storm runs headless on its own seeds and would ignore --test-scene", "--storm=3-4", "--test-scene")]
    [InlineData("--soak runs headless on its own seeds and would ignore --frames", "--soak", "1", "--frames", "10")]
    [InlineData("--screenshot writes a PNG: the file name must end in .png, got 'shot.jpg'", "--screenshot", "shot.jpg")]
    [InlineData("--screenshot writes a PNG: the file name must end in .png, got 'shot'", "--screenshot=shot")]
    public void AFaultyCommandLineIsOneLineAndExitCodeTwo(string expected, params string[] args)
    {
        var (code, output, errors) = Run(args);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        // Trim takes off the final line end, which would otherwise count as a second, empty line
        // and fail Single.
        var line = Assert.Single(errors.Trim().Split('\n'));
        Assert.StartsWith("Slidefall: " + expected, line);
    }

    [Fact]
    public void AnAutoplayFlagWithASoakIsNoFault()
    {
        // A single seed stands for a range of one, so "3" becomes (3, 3). Below, "Shot.PNG" shows
        // that the check of the file ending ignores case.
        Assert.True(LaunchOptions.TryParse(new[] { "--soak", "3", "--autoplay" }, out var options, out string error), error);
        Assert.Equal((3, 3), options.soak);
        Assert.True(LaunchOptions.TryParse(new[] { "--screenshot", "Shot.PNG", "--new-game" }, out options, out error), error);
        Assert.True(options.newGame);
    }

    [Fact]
    public void ADataFolderNamedOnTheCommandLineThatCannotBeUsedIsExitCodeTwo()
    {
        // A plain file where a folder is wanted fails on every system and for every user, which a
        // folder without write permission would not.
        string file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "");
        var (code, output, errors) = Run("--headless", "--frames", "1", "--data-dir", file);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        var line = Assert.Single(errors.Trim().Split('\n'));
        Assert.StartsWith($"Slidefall: --data-dir '{file}' cannot be used: ", line);
    }

    [Fact]
    public void ASoakRangeThatEndsAtTheLargestSeedEnds()
    {
        // A loop that counts a seed up while it is at most the last one would wrap from 2147483647
        // to a negative number and go on for ever. Exactly one game shows that the range ends.
        var summary = SoakRunner.RunSoak(int.MaxValue, int.MaxValue);
        Assert.Single(summary.games);
        Assert.Equal(int.MaxValue, summary.games[0].seed);
    }

    /// <summary>
    /// System.Random takes the absolute value of its seed, so 7 and -7 would deal alike if handed
    /// on as they are, and so would the largest and smallest int. The pair 0 and -1 catches a
    /// mapping by bitwise complement, which turns -1 into 0.
    /// </summary>
    [Theory]
    [InlineData(7, -7)]
    [InlineData(1, -1)]
    [InlineData(int.MaxValue, int.MinValue)]
    [InlineData(0, -1)]
    public void ASeedAndItsNegativeDealDifferentGames(int seed, int other)
    {
        Assert.NotEqual(Deal(seed), Deal(other));
        Assert.Equal(Deal(other), Deal(other));
    }

    [Fact]
    public void SeedsFromZeroUpDealTheGamesTheyAlwaysDealt()
    {
        // Seeds from zero up must draw just what System.Random draws, or a known seed would deal
        // another game. A change made for negative seeds has to leave this sequence alone.
        var random = new GameRandom(7);
        var system = new Random(7);
        for (int i = 0; i < 100; i++) Assert.Equal(system.Next(0, 1000), random.Range(0, 1000));
    }

    static string Deal(int seed)
    {
        // Forty draws below 1048576 make an accidental match of two seeds practically impossible.
        // The two range checks do not enter the result; they hold Value within 0 to 1 and show
        // that Range leaves out its upper end, so -5 to 5 gives at most 4.
        var random = new GameRandom(seed);
        var numbers = new int[40];
        for (int i = 0; i < numbers.Length; i++) numbers[i] = random.Range(0, 1 << 20);
        float f = random.Value();
        Assert.InRange(f, 0f, 1f);
        Assert.InRange(random.Range(-5, 5), -5, 4);
        return string.Join(",", numbers);
    }

    [Fact]
    public void NegativeSeedsPlayAGameOfTheirOwn()
    {
        string Board(string seed)
        {
            // Each seed gets its own data folder, so nothing the first game stores can affect the
            // second. One differing number among the four is enough to tell the games apart.
            var output = new StringWriter();
            Assert.Equal(0, Program.Run(new[] { "--headless", "--autoplay", "--frames", "2400", "--seed", seed, "--data-dir", Path.Combine(_dir, seed) }, GameLaunch.Choose, output, new StringWriter()));
            using var json = JsonDocument.Parse(output.ToString());
            var root = json.RootElement;
            return $"{root.GetProperty("score")} {root.GetProperty("moves")} {root.GetProperty("merges")} {root.GetProperty("rowsRaised")}";
        }
        Assert.NotEqual(Board("7"), Board("-7"));
    }

    [DesktopBinaryTheory]
    [InlineData("log")]
    [InlineData("analytics")]
    public void ALogOrAnalyticsFileOnAFullDiskNeverCrashesNorLosesTheBest(string which)
    {
        Assert.SkipUnless(File.Exists("/dev/full"), "no /dev/full to stand for a full disk");
        // Every write to /dev/full fails for lack of space, so a link to it under the file's name
        // makes just that one file fail while the rest of the folder works.
        File.CreateSymbolicLink(Path.Combine(_dir, which == "log" ? "Slidefall.log" : "analytics.jsonl"), "/dev/full");
        var run = DesktopProcess.Run(new[] { "--headless", "--autoplay", "--autoplay-counts", "--seed", "3", "--data-dir", _dir }, window: false, timeoutSeconds: 120);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        int best = JsonDocument.Parse(run.Output).RootElement.GetProperty("best").GetInt32();
        Assert.True(best > 0);
        // The best must reach the preferences although the other file fails. The run needs
        // --autoplay-counts for this, as an autoplayed best is not stored without it.
        var stored = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(_dir, "preferences.json")))!;
        Assert.Equal(best, stored["highestScore"]);
        Assert.Single(run.Errors.Split('\n'), l => l.Contains("file cannot be written", StringComparison.Ordinal));
        Assert.DoesNotContain("Unhandled", run.Errors);
    }

    [Fact]
    public void ABestThatCannotBeSavedAtExitIsOneLineOnStandardError()
    {
        // An unreadable preferences file that cannot be kept aside (every name for it is taken) is never
        // written over, so the best of this run stays in memory.
        File.WriteAllText(Path.Combine(_dir, "preferences.json"), "garbage");
        File.WriteAllText(Path.Combine(_dir, "preferences.json.unreadable"), "");
        // The plain name comes first and the numbers start at 2, so 1000 names are taken in all.
        // The test rests on the search for a free name giving up by then.
        for (int n = 2; n <= 1000; n++) File.WriteAllText(Path.Combine(_dir, "preferences.json.unreadable-" + n), "");
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.Run(new[] { "--headless", "--frames", "600", "--seed", "3", "--data-dir", _dir }, GameLaunch.Choose, output, errors);
        // The game itself ran well, so a failed save is reported but does not change the exit
        // code.
        Assert.Equal(0, code);
        Assert.True(JsonDocument.Parse(output.ToString()).RootElement.GetProperty("best").GetInt32() > 0);
        var line = Assert.Single(errors.ToString().Trim().Split('\n'));
        Assert.StartsWith("Slidefall: the best score and settings could not be saved to ", line);
        Assert.Equal("garbage", File.ReadAllText(Path.Combine(_dir, "preferences.json")));
    }

    [WindowFact]
    public void AScreenshotThatCannotBeWrittenIsOneLineAndExitCodeOne()
    {
        string blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "");
        // The path leads through a plain file, so neither the picture nor a folder for it can be
        // created.
        string shot = Path.Combine(blocker, "shot.png");
        var run = DesktopProcess.Run(new[] { "--test-scene", "--frames", "3", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data") }, window: true);
        Assert.Equal(1, run.ExitCode);
        Assert.Single(run.Errors.Split('\n'), l => l == "screen capture not written: " + shot);
        Assert.DoesNotContain("screenshot folder", run.Errors);
        Assert.False(File.Exists(shot));
    }

    [WindowFact]
    public void AScreenshotOnAFullDiskIsOneLineAndExitCodeOneAndLeavesNoFile()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux() && DesktopProcess.XvfbRun != null, "needs Linux and xvfb-run");
        string xvfb = DesktopProcess.XvfbRun!;
        // No file may grow past 40 kilobytes, as on a disk that is full: a write past it fails as one there does.
        // (The runtime's double-mapped code is a file too, and would not fit.)
        string shot = Path.Combine(_dir, "shot.png");
        var start = new System.Diagnostics.ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Ignoring XFSZ, which lasts through exec, turns the limit into a failed write; otherwise
        // the signal would kill the game. After the script, bash takes the next argument as $0 and
        // the rest as $@, so exec runs dotnet with the game and its flags.
        foreach (string a in new[] { "-n", DesktopProcess.FreeServerNumber(), "-s", "-screen 0 1280x1024x24 -noreset", "bash", "-c", "trap '' XFSZ; ulimit -f 40; exec \"$0\" \"$@\"",
            DesktopProcess.Dotnet, DesktopProcess.binary, "--test-scene", "--frames", "3", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data") })
            start.ArgumentList.Add(a);
        start.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        using var process = System.Diagnostics.Process.Start(start)!;
        // Standard error is read in the background while standard output is drained; reading one
        // after the other could leave the game blocked on a full pipe.
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "the run did not end");
        Assert.Equal(1, process.ExitCode);
        Assert.Single(errors.Result.Split('\n'), l => l == "screen capture not written: " + shot);
        Assert.False(File.Exists(shot), "a screenshot not written whole is left behind");
        // The pattern also finds a partly written file whose name only begins with that of the
        // picture.
        Assert.Empty(Directory.GetFiles(_dir, "shot.png*"));
    }
}
