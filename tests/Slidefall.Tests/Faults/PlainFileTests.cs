/*
 * Puts named pipes, devices, links and folders where the game expects plain files, and checks that
 * it neither hangs on them nor writes through them. The desktop tests prepare a data folder, run
 * the game as a separate process with a time limit, and judge it by its exit code, output and
 * error lines. The remaining tests call AtomicFile, PlainFile and LineFileWriter directly.
 * Everything happens in one temporary folder per test, and whatever needs a named pipe is skipped
 * outside Linux.
 */
using System.Diagnostics;
using System.Text.Json;
using Slidefall.Engine;
using Slidefall.Tests.Desktop;

namespace Slidefall.Tests.Faults;

/// <summary>
/// What stands where a stored file or the log should be may be anything: a named pipe, whose open waits for
/// a writer for good; a device; a link to a file anywhere. None of them is read through, written through or
/// waited on: each is set aside or refused with one line, and the game goes on.
/// </summary>
public sealed class PlainFileTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each case, so each gets a folder of its own and
    /// no case sees another's leftovers.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "sf-plain-" + Guid.NewGuid().ToString("N"));

    public PlainFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Runs the mkfifo command, as .NET has no call of its own for it. The exit code is checked so
    /// that a pipe that was not made fails here and not as a puzzling result later.
    /// </summary>
    static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", new[] { path }) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    static bool CanMakeFifos => OperatingSystem.IsLinux();

    /// <summary>
    /// Each name is a file the game reads from its data folder. Some are read only in certain kinds
    /// of game, so the arguments below are chosen to make the run reach the pipe.
    /// </summary>
    [DesktopBinaryTheory]
    [InlineData("preferences.json")]
    [InlineData("saved-game.dat")]
    [InlineData("saved-game.replay")]
    [InlineData("scores.json")]
    [InlineData("daily-bests.txt")]
    public void ANamedPipeInPlaceOfAStoredFileIsSetAsideAndTheGamePlays(string file)
    {
        Assert.SkipUnless(CanMakeFifos, "named pipes are made on Linux only");
        if (file == "saved-game.replay")
        {
            // The record is read with the saved game it goes with: a game is saved first, as an older version
            // saved it, with its record in a file of its own.
            var first = DesktopProcess.Run(new[] { "--headless", "--autoplay", "--frames", "3000", "--data-dir", _dir }, window: false, timeoutSeconds: 60);
            Assert.Equal(0, first.ExitCode);
            string saved = Path.Combine(_dir, "saved-game.dat");
            // Only the snapshot is taken out and stored again, without its record. That leaves a
            // saved game whose record has to be looked for in the separate file, where the pipe
            // will stand.
            Assert.True(FileSaveSlot.TryDecode(File.ReadAllBytes(saved), out var snapshot, out _));
            File.Delete(saved);
            using (var slot = new FileSaveSlot(saved)) slot.Store(snapshot);
        }
        // Made only after the first run, which would otherwise meet the pipe itself and set it
        // aside before the run under test.
        MakeFifo(Path.Combine(_dir, file));
        var args = new List<string> { "--headless", "--autoplay", "--frames", "3000", "--data-dir", _dir };
        // A seeded game leaves the saved game alone: the player's own game reads it.
        if (file == "daily-bests.txt") args.Add("--daily");
        else if (!file.StartsWith("saved-game", StringComparison.Ordinal)) args.AddRange(new[] { "--seed", "3" });
        // A game that waited on the pipe for a writer would never finish by itself, so the time
        // limit is what turns a hang into a failure.
        var run = DesktopProcess.Run(args, window: false, timeoutSeconds: 60);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.True(JsonDocument.Parse(run.Output).RootElement.GetProperty("frames").GetInt32() > 0);
        Assert.Contains("not a plain file", run.Errors);
        // The pipe is moved under a new name and not deleted, which also frees the expected name
        // for a proper file.
        Assert.True(File.Exists(Path.Combine(_dir, file + ".unreadable")), "the pipe is kept aside");
    }

    [DesktopBinaryFact]
    public void AReplayGivenAsANamedPipeIsRefusedAtOnce()
    {
        Assert.SkipUnless(CanMakeFifos, "named pipes are made on Linux only");
        string fifo = Path.Combine(_dir, "some.fifo");
        MakeFifo(fifo);
        var watch = Stopwatch.StartNew();
        var run = DesktopProcess.Run(new[] { "--headless", "--replay", fifo, "--data-dir", Path.Combine(_dir, "data") }, window: false, timeoutSeconds: 60);
        Assert.Equal(3, run.ExitCode);
        var line = Assert.Single(run.Errors.Trim().Split('\n'));
        Assert.Contains("not a plain file", line);
        // Well under the 60 seconds allowed to the process, so a replay that is refused only after
        // a long wait fails too.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), $"{watch.Elapsed} to refuse");
    }

    /// <summary>
    /// Each file is tried with a link to an existing file, which must keep its text, and with a
    /// dangling link, whose target must not come into being.
    /// </summary>
    [DesktopBinaryTheory]
    [InlineData("Slidefall.log", true)]
    [InlineData("analytics.jsonl", true)]
    [InlineData("Slidefall.log", false)]
    [InlineData("analytics.jsonl", false)]
    public void TheLogAndAnalyticsNeverWriteThroughALink(string file, bool targetExists)
    {
        string elsewhere = Path.Combine(_dir, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        string target = Path.Combine(elsewhere, "target.txt");
        if (targetExists) File.WriteAllText(target, "the player's own file\n");
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // The link is in place before the game starts, so the game finds it on its first attempt
        // to open the file.
        File.CreateSymbolicLink(Path.Combine(data, file), target);
        var run = DesktopProcess.Run(new[] { "--headless", "--autoplay", "--seed", "3", "--frames", "3000", "--data-dir", data }, window: false, timeoutSeconds: 60);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        if (targetExists) Assert.Equal("the player's own file\n", File.ReadAllText(target));
        else Assert.False(File.Exists(target), "a dangling link made its target");
        // Counts matching lines only, since the run may print others. The refusal must come once,
        // not with each line the game tries to write.
        Assert.Single(run.Errors.Split('\n'), l => l.Contains("a link, not a plain file", StringComparison.Ordinal));
    }

    [Fact]
    public async Task ReadingSaysWhatStandsWhereAFileShouldBe()
    {
        string file = Path.Combine(_dir, "plain");
        File.WriteAllText(file, "plain");
        // The limit of 100 is well above the five bytes of the file, so size plays no part in
        // these answers.
        Assert.Equal(AtomicFile.Found.File, AtomicFile.ReadWhole(file, 100, out var bytes));
        Assert.Equal("plain"u8.ToArray(), bytes);
        Assert.Equal(AtomicFile.Found.Nothing, AtomicFile.ReadWhole(Path.Combine(_dir, "missing"), 100, out _));
        Assert.Equal(AtomicFile.Found.Folder, AtomicFile.ReadWhole(_dir, 100, out _));
        string link = Path.Combine(_dir, "link");
        File.CreateSymbolicLink(link, file);
        // A link to a plain file reads (nothing is written through it); a link to anything else does not.
        Assert.Equal(AtomicFile.Found.File, AtomicFile.ReadWhole(link, 100, out _));
        // This device yields zeros without end, so reading to its end would never stop. Systems
        // without it skip this part.
        if (File.Exists("/dev/zero"))
        {
            Assert.Equal(AtomicFile.Found.NotPlain, AtomicFile.ReadWhole("/dev/zero", 100, out _));
            string device = Path.Combine(_dir, "device");
            File.CreateSymbolicLink(device, "/dev/zero");
            Assert.Equal(AtomicFile.Found.NotPlain, AtomicFile.ReadWhole(device, 100, out _));
        }
        // Placed after the checks that need no pipe, so those still run, and can still fail, on
        // other systems.
        Assert.SkipUnless(CanMakeFifos, "named pipes are made on Linux only");
        string fifo = Path.Combine(_dir, "fifo");
        MakeFifo(fifo);
        // Read on another thread because a blocking open could not be interrupted here. If it
        // hangs, the ten-second delay finishes first and the comparison fails.
        var read = Task.Run(() => AtomicFile.ReadWhole(fifo, 100, out _));
        Assert.Same(read, await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken)));
        Assert.Equal(AtomicFile.Found.NotPlain, await read);
        Assert.Throws<IOException>(() => PlainFile.OpenAppend(fifo));
        // Appending is stricter than reading: this same link was read without complaint above, but
        // is refused here although its target is a plain file.
        Assert.Throws<IOException>(() => PlainFile.OpenAppend(link));
        Assert.Equal("plain", File.ReadAllText(file));
    }

    [Fact]
    public void TheLogRollsOverBesideAFolderThatTakesTheOlderFilesName()
    {
        string path = Path.Combine(_dir, "game.log");
        // A folder takes the name game.log.1, so the log cannot simply be renamed to it when it is
        // full.
        Directory.CreateDirectory(path + ".1");
        // Locked on each addition because the writer may report from a thread other than the
        // test's.
        var reports = new List<string>();
        // Each line is 49 characters and a line end, so 100 lines come to at least 5000 bytes,
        // several times the limit of 1000, and the log has to roll over more than once.
        using (var w = new LineFileWriter(path, "log file", r => { lock (reports) reports.Add(r); }, TimeSpan.FromMilliseconds(10), rollOverBytes: 1000))
        {
            for (int i = 0; i < 100; i++)
            {
                w.Append("line " + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture) + " " + new string('x', 40));
                // Waiting after each line keeps the lines from being gathered into one large
                // write, so the size limit is met many times along the way.
                Assert.True(w.WaitForWrites(TimeSpan.FromSeconds(10)), "line " + i + " was not written: " + string.Join(" / ", reports));
            }
        }
        Assert.Empty(reports);
        Assert.Equal("line 099 " + new string('x', 40), File.ReadAllLines(path)[^1]);
        Assert.True(Directory.Exists(path + ".1"), "the folder is left alone");
        // The older lines went to files whose names extend the taken one, so rolling over found
        // another place for them.
        Assert.NotEmpty(Directory.GetFiles(_dir, "game.log.1.*"));
    }
}
