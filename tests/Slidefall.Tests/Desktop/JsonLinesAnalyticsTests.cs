/*
 * Checks the analytics file from outside: reports go in through GameStarted and GameFinished, and
 * the lines are read back once the writer is disposed. A file that cannot be written must cost the
 * game one log line and no exception.
 */
using Slidefall.Desktop;
using Slidefall.Engine;

namespace Slidefall.Tests.Desktop;

public sealed class JsonLinesAnalyticsTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "sf-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void ReportsAreAppendedInOrderAsJsonLines()
    {
        var log = new GameLog { writeToStandardError = false };
        // The using block ends before the file is read, so the check does not depend on when
        // reports are flushed.
        using (var analytics = new JsonLinesAnalytics(Path.Combine(_dir, "a.jsonl"), log))
        {
            analytics.GameStarted("1");
            analytics.GameFinished(true, 3064, "1");
            analytics.GameStarted("2");
        }
        var lines = File.ReadAllLines(Path.Combine(_dir, "a.jsonl"));
        Assert.Equal(3, lines.Length);
        Assert.Contains("\"kind\":\"finished\",\"level\":\"1\",\"completed\":true,\"score\":3064", lines[1]);
        // A start has no result yet, so completed and score are written as null rather than left
        // out, and each line keeps the same keys.
        Assert.Contains("\"kind\":\"started\",\"level\":\"2\",\"completed\":null,\"score\":null", lines[2]);
    }

    [Fact]
    public void AnUnwritableFileIsLoggedOnceAndReportsNeverThrow()
    {
        // A folder standing at the file's own path makes opening it fail whatever rights the user
        // running the tests has.
        Directory.CreateDirectory(Path.Combine(_dir, "a.jsonl"));
        var log = new GameLog { writeToStandardError = false };
        using (var analytics = new JsonLinesAnalytics(Path.Combine(_dir, "a.jsonl"), log))
        {
            for (int i = 0; i < 5; i++) analytics.GameStarted("1");
        }
        // Five reports fail but one line is expected, so a long game cannot flood the log.
        Assert.Single(log.Lines, l => l.StartsWith("analytics file cannot be written", StringComparison.Ordinal));
    }
}
