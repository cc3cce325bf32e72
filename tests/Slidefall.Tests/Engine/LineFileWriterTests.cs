/*
 * Checks that lines handed to a LineFileWriter reach the disk whole and in order, through
 * contention, roll-over and failing writes, and that GameLog does the same through its own file.
 * Each test runs in a fresh temporary folder, made by the constructor and removed by Dispose. Open
 * builds the writers on one path and gathers what they report in _reports. Append only hands a
 * line over, so the tests call WaitForWrites or close the writer before they read the file.
 */
using Slidefall.Engine;

namespace Slidefall.Tests.Engine;

public sealed class LineFileWriterTests : IDisposable
{
    static readonly TimeSpan _wait = PreferencesTests.writeWait;

    readonly string _folder = Path.Combine(Path.GetTempPath(), "slidefall-lines-" + Guid.NewGuid().ToString("N"));
    readonly List<string> _reports = new();

    public LineFileWriterTests() => Directory.CreateDirectory(_folder);

    string FilePath => Path.Combine(_folder, "game.log");

    /// <summary>
    /// The report callback may run on another thread than the test's, and for several writers at
    /// once, hence the lock.
    /// </summary>
    LineFileWriter Open(long rollOverBytes = LineFileWriter.DEFAULT_ROLL_OVER_BYTES, string? path = null) =>
        new(path ?? FilePath, "log file", line => { lock (_reports) _reports.Add(line); }, TimeSpan.FromMilliseconds(20), rollOverBytes);

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }

    [Fact]
    public async Task WritersInManyPlacesAtOnceNeverBreakALine()
    {
        const int WRITERS = 4, LINES = 500;
        // Four separate writers share one path, so whatever keeps lines apart must work between
        // writers, not just inside one.
        var writers = Enumerable.Range(0, WRITERS).Select(_ => Open()).ToArray();
        await Task.WhenAll(writers.Select((w, n) => Task.Run(() =>
        {
            // The fill is one letter per writer, 40 to 109 long, so a torn or mixed line fails the
            // comparison below.
            for (int i = 0; i < LINES; i++) w.Append($"writer {n} line {i} " + new string((char)('a' + n), 40 + i % 70));
        })));
        // Closing writes out what is still queued; reading before it could miss lines.
        foreach (var w in writers) w.Dispose();

        var lines = File.ReadAllLines(FilePath);
        Assert.Equal(WRITERS * LINES, lines.Length);
        for (int n = 0; n < WRITERS; n++)
        {
            // Each writer's lines whole and in its own order.
            var own = lines.Where(l => l.StartsWith($"writer {n} ", StringComparison.Ordinal)).ToArray();
            Assert.Equal(LINES, own.Length);
            for (int i = 0; i < LINES; i++) Assert.Equal($"writer {n} line {i} " + new string((char)('a' + n), 40 + i % 70), own[i]);
        }
        Assert.Empty(_reports);
    }

    [Fact]
    public void TheFileRollsOverKeepingOneOlderFile()
    {
        using (var w = Open(rollOverBytes: 1000))
        {
            for (int i = 0; i < 100; i++)
            {
                w.Append("line " + i.ToString("D3") + " " + new string('x', 40));
                // Waiting after each append keeps lines from going out in one batch, which could
                // carry the file well past the limit before it rolls.
                Assert.True(w.WaitForWrites(_wait));
            }
        }
        var current = File.ReadAllLines(FilePath);
        var older = File.ReadAllLines(FilePath + ".1");
        Assert.Equal("line 099 " + new string('x', 40), current[^1]);
        // The older file ends where the current one starts, and nothing older than one roll is kept.
        Assert.Equal(int.Parse(older[^1][5..8]) + 1, int.Parse(current[0][5..8]));
        // A line is 49 characters and a newline, so about 20 of them reach the 1000 bytes; the
        // upper bound leaves room for a line or two over.
        Assert.InRange(new FileInfo(FilePath + ".1").Length, 1000, 1100);
        Assert.Equal(new[] { "game.log", "game.log.1" }, Directory.GetFiles(_folder).Select(Path.GetFileName).Where(n => !n!.EndsWith(".lock", StringComparison.Ordinal)).Order().ToArray());
    }

    [Fact]
    public void AFileThatCannotBeWrittenIsToldOnceAndItsLinesWaitForIt()
    {
        // A folder where the file should be: every write fails until it goes.
        Directory.CreateDirectory(FilePath);
        using var w = Open();
        w.Append("first");
        Assert.False(w.WaitForWrites(_wait));
        w.Append("second");
        Assert.False(w.WaitForWrites(_wait));
        // Both waits failed, yet only the first failure is reported.
        Assert.Contains("log file cannot be written", Assert.Single(_reports));

        // Nothing is appended after this, so the writer has to try again by itself to bring both
        // lines out.
        Directory.Delete(FilePath);
        Assert.True(SpinWait.SpinUntil(() => File.Exists(FilePath) && File.ReadAllLines(FilePath).Length == 2, _wait));
        Assert.True(w.WaitForWrites(_wait));
        Assert.Equal(new[] { "first", "second" }, File.ReadAllLines(FilePath));
        Assert.Equal(2, _reports.Count);
        Assert.Contains("written again", _reports[1]);
    }

    [Fact]
    public void AFullDiskNeverThrowsAndClosingGivesUp()
    {
        Assert.SkipUnless(File.Exists("/dev/full"), "no /dev/full to stand for a full disk");
        // /dev/full opens like a file but fails each write with a no-space error; the link puts it
        // at the usual path.
        File.CreateSymbolicLink(FilePath, "/dev/full");
        var w = Open();
        for (int i = 0; i < 20; i++) w.Append("line " + i);
        Assert.False(w.WaitForWrites(_wait));
        w.Dispose();
        Assert.Single(_reports);
        Assert.Contains("cannot be written", _reports[0]);
    }

    [Fact]
    public void TheGameLogWritesItsLinesToTheFileAndSurvivesAFullDisk()
    {
        var log = new GameLog { writeToStandardError = false };
        log.OpenFile(FilePath);
        log.Write("one");
        log.Write("two");
        log.CloseFile();
        // In the file each line begins with the UTC time it was written.
        var lines = File.ReadAllLines(FilePath);
        // The time stamp ends at the first space, so GameLog.TIME_FORMAT must not contain one.
        Assert.Equal(new[] { "one", "two" }, lines.Select(l => l[(l.IndexOf(' ') + 1)..]));
        Assert.All(lines, l => Assert.True(DateTime.TryParseExact(l[..l.IndexOf(' ')], GameLog.TIME_FORMAT, System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.AdjustToUniversal, out var at) && Math.Abs((DateTime.UtcNow - at).TotalMinutes) < 10, l));

        Assert.SkipUnless(File.Exists("/dev/full"), "no /dev/full to stand for a full disk");
        string full = Path.Combine(_folder, "full.log");
        File.CreateSymbolicLink(full, "/dev/full");
        var failing = new GameLog { writeToStandardError = false };
        failing.OpenFile(full);
        failing.Write("lost line");
        Assert.False(failing.File!.WaitForWrites(_wait));
        failing.CloseFile();
        // The log keeps the line in memory although the file refused it, and the writer's report
        // joins it as the second line.
        Assert.Equal(2, failing.Lines.Count);
        Assert.Contains("log file cannot be written", failing.Lines[1]);
    }
}
