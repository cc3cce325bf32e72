/*
 * Runs the program's headless commands in this process through Program.Run, with the game's own
 * scene chooser, and checks what scripts would see: the exit code, the printed lines and the files
 * left in the data folder. Headless runs one command and parses its single summary line. Tests
 * that need state to carry over call it twice with the same folder. Fixed seeds keep the boards
 * repeatable.
 */
using System.Text.Json;
using Slidefall.Desktop;

namespace Slidefall.Tests.Desktop;

public sealed class GameLaunchTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "sf-launch-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder is not created here: runs given --data-dir make it, while the soak and storm runs
    /// get no such option, so it may not exist.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    (int code, JsonElement summary) Headless(params string[] args)
    {
        // Standard output must be exactly one line, or Assert.Single fails before any parsing.
        // Error output goes to a writer nobody reads, and Clone gives the caller an element that
        // does not depend on the document.
        var output = new StringWriter();
        int code = Program.Run(args, GameLaunch.Choose, output, new StringWriter());
        var line = Assert.Single(output.ToString().Trim().Split('\n'));
        return (code, JsonDocument.Parse(line).RootElement.Clone());
    }

    [Fact]
    public void HeadlessGamePrintsItsSummaryWithTheKeysScriptsRead()
    {
        var (code, summary) = Headless("--headless", "--frames", "600", "--seed", "3", "--data-dir", _dir);
        Assert.Equal(0, code);
        Assert.Equal(600, summary.GetProperty("frames").GetInt32());
        // 600 frames make 10 seconds, so a headless frame advances the game by 1/60 second however
        // fast the machine is.
        Assert.Equal(10.0, summary.GetProperty("gameSeconds").GetDouble(), 6);
        Assert.True(summary.GetProperty("wallSeconds").GetDouble() >= 0);
        Assert.Equal("Gaming", summary.GetProperty("state").GetString());
        Assert.True(summary.GetProperty("rowsRaised").GetInt32() >= 3);
        Assert.Equal(0, summary.GetProperty("moves").GetInt32());
        Assert.Equal(1, summary.GetProperty("level").GetInt32());
        int score = summary.GetProperty("score").GetInt32();
        Assert.True(summary.GetProperty("best").GetInt32() >= score);
    }

    [Fact]
    public void HeadlessAutoplayMakesMovesAndCountsMergesAndViolations()
    {
        var (code, summary) = Headless("--headless", "--autoplay", "--frames", "3000", "--seed", "4", "--data-dir", _dir);
        Assert.Equal(0, code);
        Assert.True(summary.GetProperty("moves").GetInt32() > 5);
        Assert.True(summary.GetProperty("merges").GetInt32() > 0);
        Assert.True(summary.GetProperty("rowsRaised").GetInt32() > 3);
        Assert.Equal(0, summary.GetProperty("invariantViolations").GetInt32());
        Assert.Equal(0, summary.GetProperty("wedges").GetInt32());
    }

    [Fact]
    public void AnAutoplayedHeadlessGameRunsToItsLossWithoutAFrameBudget()
    {
        // No --frames is given, so the run must end by itself. A frame count below the autoplay
        // limit shows that the loss ended it and not the cap.
        var (_, summary) = Headless("--headless", "--autoplay", "--seed", "5", "--data-dir", _dir);
        Assert.Equal("Failed", summary.GetProperty("state").GetString());
        Assert.True(summary.GetProperty("frames").GetInt32() < GameLaunch.AUTOPLAY_FRAME_LIMIT);
    }

    [Theory]
    [InlineData("--soak", "2-3", 0)]
    [InlineData("--storm", "1-1", 0)]
    public void SoakAndStormCommandsReportAndExitCleanly(string flag, string seeds, int expectedCode)
    {
        var output = new StringWriter();
        // The seeds are given as a range from first to last. Only the last printed line, the
        // totals, is checked, so progress lines before it are free to change.
        int code = Program.Run(new[] { flag, seeds }, GameLaunch.Choose, output, new StringWriter());
        Assert.Equal(expectedCode, code);
        string last = output.ToString().Trim().Split('\n')[^1];
        Assert.Contains("exceptions 0", last);
        Assert.Contains("invariant violations 0", last);
    }

    [Fact]
    public void TheStartReportLandsInTheAnalyticsFileAsOneJsonLine()
    {
        Headless("--headless", "--frames", "10", "--seed", "1", "--data-dir", _dir);
        var lines = File.ReadAllLines(Path.Combine(_dir, GameLaunch.ANALYTICS_FILE));
        // Assert.Single also shows that a run of ten frames reports its start once and no finish.
        // The level is stored as a string, not a number.
        var report = JsonDocument.Parse(Assert.Single(lines)).RootElement;
        Assert.Equal("started", report.GetProperty("kind").GetString());
        Assert.Equal("1", report.GetProperty("level").GetString());
        Assert.True(DateTime.TryParse(report.GetProperty("time").GetString(), out _));
    }

    [Fact]
    public void TheBestScoreSurvivesARestartOfTheProgram()
    {
        var (_, first) = Headless("--headless", "--frames", "600", "--seed", "3", "--data-dir", _dir);
        int best = first.GetProperty("best").GetInt32();
        // Without this the test could pass on nothing: a best of 0 would match a second run that
        // had loaded no score.
        Assert.True(best > 0, "seed 3 merges while its first rows settle");
        // One frame with another seed keeps the second game from setting a best of its own, so the
        // value must come from the data folder.
        var (_, second) = Headless("--headless", "--frames", "1", "--seed", "9", "--data-dir", _dir);
        Assert.Equal(best, second.GetProperty("best").GetInt32());
    }
}
