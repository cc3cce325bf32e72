/*
 * Starts the built program as separate processes on one data folder and checks what they leave in
 * the preferences, analytics, log and saved game. The first class runs copies headless through
 * DesktopProcess.Run and reads the single JSON summary a run prints. The second drives a real X
 * window with pairs of an awaited log line and the shell command to run once it appears. The
 * temporary folder made in the constructor and deleted in Dispose is what the processes of a test
 * share. Where a test is about a held save, the holder must be running before the second copy
 * starts.
 */
using System.Text.Json;

namespace Slidefall.Tests.Desktop;

/// <summary>Two copies of the real program on one data folder at the same time.</summary>
public sealed class TwoCopiesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each InlineData row starts with an empty
    /// folder of its own and never sees the files of another row.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "sf-two-" + Guid.NewGuid().ToString("N"));

    public TwoCopiesTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still held open when the test ends must not turn a passed test into a failed one,
        // so only IOException is swallowed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The exit code is checked first so that a failed run reports its standard error instead of a
    /// JSON parse error. Assert.Single then demands exactly one line on standard output, and Clone
    /// detaches the element from the document it was parsed from.
    /// </summary>
    static JsonElement Summary(DesktopProcess.Result run)
    {
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        return JsonDocument.Parse(Assert.Single(run.Output.Trim().Split('\n'))).RootElement.Clone();
    }

    /// <summary>
    /// The null row starts without a preferences file, so the stored best can only come from the
    /// two games. The other row plants 9,999,999, which a copy would damage by writing its own
    /// lower score over it.
    /// </summary>
    [DesktopBinaryTheory]
    [InlineData(null)]
    [InlineData(9_999_999)]
    public async Task TwoAutoplayedGamesAtOnceKeepTheHigherBestAndWholeLines(int? bestBefore)
    {
        string prefs = Path.Combine(_dir, "preferences.json");
        if (bestBefore is int before) File.WriteAllText(prefs, $"{{\"SoundOn\":1,\"VibratorEnable\":1,\"highestScore\":{before}}}");
        // Different seeds give the two copies different games, while the shared data folder makes
        // them compete for the same files.
        DesktopProcess.Result Play(int seed) =>
            DesktopProcess.Run(new[] { "--headless", "--autoplay", "--autoplay-counts", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", _dir }, window: false, timeoutSeconds: 120);
        // DesktopProcess.Run hands back a finished result, so each call needs a task of its own;
        // called in turn, the second copy would start only after the first had ended.
        var runs = await Task.WhenAll(Task.Run(() => Play(1)), Task.Run(() => Play(2)));
        var first = Summary(runs[0]);
        var second = Summary(runs[1]);

        int highest = Math.Max(first.GetProperty("score").GetInt32(), second.GetProperty("score").GetInt32());
        if (bestBefore is int b) highest = Math.Max(highest, b);
        // Reading the file as a dictionary of integers also proves that it is whole: half-written
        // JSON, or a value of another type, throws here.
        var stored = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(prefs))!;
        Assert.Equal(highest, stored["highestScore"]);
        // A copy may report its best before the other has stored a higher score, so each reported
        // best is only bounded from above, not compared for equality.
        Assert.True(first.GetProperty("best").GetInt32() <= highest && second.GetProperty("best").GetInt32() <= highest);
        Assert.Empty(Directory.GetFiles(_dir, "*.unreadable*"));

        // Every report of both games is a whole JSON line: two starts of level 1, two losses.
        var reports = File.ReadAllLines(Path.Combine(_dir, "analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(2, reports.Count(r => r.GetProperty("kind").GetString() == "started" && r.GetProperty("level").GetString() == "1"));
        Assert.Equal(2, reports.Count(r => r.GetProperty("kind").GetString() == "finished" && !r.GetProperty("completed").GetBoolean()));
        // A game that ends on level 3 has gone up 2 levels and one that ends on level 2 has gone
        // up 1, which makes 3. With the two starts and two losses, at least 4 + 3 = 7 reports are
        // then expected.
        int levelUps = first.GetProperty("level").GetInt32() - 1 + second.GetProperty("level").GetInt32() - 1;
        Assert.True(reports.Count >= 4 + levelUps, $"{reports.Count} reports for {levelUps} level-ups");

        // While both run, one holds the saved game and the other says once that it plays without saving.
        // Each line of the file after the time it was written.
        var log = File.ReadAllLines(Path.Combine(_dir, "Slidefall.log")).Select(l => l[(l.IndexOf(' ') + 1)..]).ToArray();
        // At most one rather than exactly one: if one game ends before the other opens the save,
        // the two never contend and the message is not written.
        Assert.True(log.Count(l => l.StartsWith("another copy of the game holds the saved game", StringComparison.Ordinal)) <= 1);
        Assert.Equal(2, log.Count(l => l == "AudioManager:PlayBgmmusic"));
        // Each copy's part opens with the version it is.
        Assert.Equal(2, log.Count(l => l.StartsWith("Slidefall " + Slidefall.Desktop.GameVersion.Number, StringComparison.Ordinal)));
        // Each line must have one of three known forms, so a fragment left by two interleaved
        // writes fails here and is quoted in the message.
        Assert.All(log, l => Assert.True(l == "AudioManager:PlayBgmmusic" || l.StartsWith("another copy", StringComparison.Ordinal) || l.StartsWith("Slidefall ", StringComparison.Ordinal), "a broken line: " + l));
    }

    /// <summary>
    /// The test process plays the first copy by holding the slot itself. The true row adds
    /// --new-game, which must not discard a save that another copy holds.
    /// </summary>
    [DesktopBinaryTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACopyThatFindsTheSavedGameHeldPlaysWithoutSavingAndSaysSo(bool newGame)
    {
        string save = Path.Combine(_dir, "saved-game.dat");
        var slot = new Slidefall.Engine.FileSaveSlot(save);
        slot.Store("the first copy's game");
        // The bytes read next are the reference for the final comparison, so the write has to be
        // finished before they are taken.
        Assert.True(slot.WaitForWrites(TimeSpan.FromSeconds(20)));
        byte[] before = File.ReadAllBytes(save);
        // The slot stays open for the whole run, as that is what makes the program find the save
        // held. The finally releases it even after a failed assertion, before Dispose deletes the
        // folder.
        try
        {
            var args = new List<string> { "--headless", "--frames", "30", "--seed", "4", "--data-dir", _dir };
            if (newGame) args.Add("--new-game");
            var run = DesktopProcess.Run(args, window: false);
            Summary(run);
            Assert.Single(run.Errors.Split('\n'), l => l.StartsWith("another copy of the game holds the saved game", StringComparison.Ordinal));
            Assert.Equal(before, File.ReadAllBytes(save));
        }
        finally
        {
            slot.Dispose();
        }
    }

    [DesktopBinaryTheory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void NewGameDiscardsTheSavedGame(bool newGame, bool kept)
    {
        string save = Path.Combine(_dir, "saved-game.dat");
        // Leaving the using block closes the slot before the program starts, so this save is on
        // disk and free, unlike in the test above.
        using (var slot = new Slidefall.Engine.FileSaveSlot(save))
            slot.Store("yesterday's game");
        Assert.True(File.Exists(save));
        var args = new List<string> { "--headless", "--frames", "10", "--seed", "4", "--data-dir", _dir };
        if (newGame) args.Add("--new-game");
        Summary(DesktopProcess.Run(args, window: false));
        Assert.Equal(kept, File.Exists(save));
    }
}

/// <summary>A second launch on the folder of a copy whose window is open, in real X windows.</summary>
public sealed class SecondLaunchWindowTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "sf-second-" + Guid.NewGuid().ToString("N"));

    public SecondLaunchWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // Another launch of the program from the script, its exit code and what it printed told on the script's standard error.
    string Launch(string name, params string[] args)
    {
        string command = DesktopProcess.Quote(DesktopProcess.Dotnet) + " " + DesktopProcess.Quote(DesktopProcess.binary);
        foreach (var a in args) command += " " + DesktopProcess.Quote(a);
        string output = DesktopProcess.Quote(Path.Combine(_dir, name + ".out"));
        // $? has to be read straight after the program, before another command replaces it. The
        // windows are counted once the launch has exited, so a count of 1 means that only the
        // first copy's window is left.
        return $"{command} >{output} 2>&1; echo \"{name} exited $?\"; echo \"{name} windows $(xdotool search --name '^Slidefall$' | wc -l)\"";
    }

    // The first copy a player's game, or the computer's demo, which holds the player's saved game all the same.
    [DrivenWindowTheory]
    [InlineData("--seed 3")]
    [InlineData("--autoplay")]
    public void APlayersSecondLaunchBringsTheFirstWindowForwardAndExitsQuietly(string firstCopy)
    {
        string data = Path.Combine(_dir, "data");
        // The frame limit is far beyond what the test needs, so that ctrl+q in the last step ends
        // the run and not the limit.
        var first = firstCopy.Split(' ').Concat(new[] { "--window", "400x700", "--frames", "100000", "--dev", "--data-dir", data });
        var run = DesktopProcess.Drive(first, (1280, 1024),
            new[]
            {
                ("window: first frame shown", Launch("second", "--data-dir", data)),
                ("window: brought forward for a later launch", "sleep 0.3; xdotool key --window $(game_window) ctrl+q"),
            }, timeoutSeconds: 60);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("driver: step 2 done", run.Errors);
        Assert.Contains("second exited 0", run.Errors);
        Assert.Contains("second windows 1", run.Errors);
        Assert.Equal("", File.ReadAllText(Path.Combine(_dir, "second.out")));
        // The first copy kept the saved game; it is gone with it, and the channel with it.
        Assert.False(File.Exists(Path.Combine(data, Slidefall.Desktop.WindowChannel.SOCKET_FILE)));
    }

    [DrivenWindowFact]
    public void ASecondLaunchBringsAMinimisedFirstWindowBackUnderAWindowManager()
    {
        Assert.SkipWhen(!File.Exists("/usr/bin/openbox"), "no openbox (install openbox)");
        string data = Path.Combine(_dir, "data");
        // Minimising needs a window manager, so the first step starts openbox in the background
        // and polls the root window until one announces itself. The pause line then proves that
        // the window was minimised before the second launch, and the resume line that it came back
        // before ctrl+q is sent.
        var run = DesktopProcess.Drive(new[] { "--seed", "3", "--window", "400x700", "--frames", "100000", "--dev", "--data-dir", data }, (1280, 1024),
            new[]
            {
                ("window: first frame shown", "openbox >/dev/null 2>&1 & until xprop -root _NET_SUPPORTING_WM_CHECK | grep -q 'window id'; do sleep 0.1; done; "
                    + "xdotool windowminimize $(game_window)"),
                ("game paused (FocusLost, Minimized)", Launch("second", "--data-dir", data)),
                ("game resumed", "xdotool key --window $(game_window) ctrl+q"),
            }, timeoutSeconds: 60);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("driver: step 3 done", run.Errors);
        Assert.Contains("second exited 0", run.Errors);
        Assert.Contains("window: brought forward for a later launch", run.Errors);
    }

    [DrivenWindowFact]
    public void ASecondCopyThatCannotBringTheFirstForwardSaysInItsWindowThatItsGameWillNotBeSaved()
    {
        // A scripted second copy opens a window of its own, as one would where the first cannot be reached.
        string data = Path.Combine(_dir, "data");
        string shot = Path.Combine(_dir, "second.png");
        // The second copy runs in the foreground of the step and ends by itself after 90 frames,
        // so ctrl+q is sent only once it has exited and written its output and screenshot.
        var run = DesktopProcess.Drive(new[] { "--seed", "3", "--window", "400x700", "--frames", "100000", "--dev", "--data-dir", data }, (1280, 1024),
            new[]
            {
                ("window: first frame shown", Launch("second", "--window", "400x700", "--frames", "90", "--dev", "--data-dir", data, "--screenshot", shot)
                    + "; xdotool key --window $(game_window) ctrl+q"),
            }, timeoutSeconds: 60);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("second exited 0", run.Errors);
        string second = File.ReadAllText(Path.Combine(_dir, "second.out"));
        Assert.Contains("another copy of the game holds the saved game", second);
        Assert.Contains("the player is told that this game will not be saved", second);
        Assert.True(File.Exists(shot));
    }
}
