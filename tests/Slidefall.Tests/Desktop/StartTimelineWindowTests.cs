/*
 * Runs the game in a real window for two frames with the timeline's environment variable set to
 * each tested value, then searches its error output for the timeline line. Where a line is
 * expected, one regex cuts out the list of stages and another splits it into names and times,
 * which are checked for order. Each test case works in its own temporary folder, made by the
 * constructor and deleted by Dispose.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Slidefall.Desktop;

namespace Slidefall.Tests.Desktop;

/// <summary>The start-up timeline is logged only when asked for, and then lists the stages in the order they came.</summary>
public sealed partial class StartTimelineWindowTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "sf-timeline-" + Guid.NewGuid().ToString("N"));

    public StartTimelineWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [WindowTheory]
    [InlineData("1", true)]
    [InlineData(null, false)]
    [InlineData("0", false)]
    public void TheTimelineIsLoggedAtTheFirstFrameOnlyWhenAskedFor(string? asked, bool logged)
    {
        var environment = new Dictionary<string, string?> { [StartTimeline.ENVIRONMENT_VARIABLE] = asked };
        var run = DesktopProcess.Run(new[] { "--window", "540x960", "--frames", "2", "--data-dir", _dir }, window: true, environment, timeoutSeconds: 60);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains(RaylibHost.FIRST_FRAME_SHOWN, run.Errors);
        var line = TimelineLine().Match(run.Errors);
        Assert.Equal(logged, line.Success);
        if (!logged) return;
        var stages = new Dictionary<string, int>();
        // A piece such as "window made 85, " is stored as 85 under "window made"; a star after the
        // number is matched but not kept.
        foreach (Match stage in Stage().Matches(line.Groups[1].Value))
            stages[stage.Groups[1].Value] = int.Parse(stage.Groups[2].Value, CultureInfo.InvariantCulture);
        // The window's own thread, in the order it goes; the other threads' stages come whenever they are done.
        string[] inOrder = { "main", "display checked", "window asked", "window made", "prepared taken", "host made", "scene built", "first frame begun", "first frame drawn", "first frame shown" };
        for (int i = 0; i < inOrder.Length; i++)
        {
            Assert.True(stages.ContainsKey(inOrder[i]), $"no '{inOrder[i]}' in {line.Value}");
            // Equal times pass, since whole numbers can give two neighbouring stages the same
            // value.
            if (i > 0) Assert.True(stages[inOrder[i - 1]] <= stages[inOrder[i]], line.Value);
        }
        Assert.Contains("folders open", stages.Keys);
    }

    [GeneratedRegex(@"start: (.*) ms \(\* on another thread\)")]
    private static partial Regex TimelineLine();

    [GeneratedRegex(@"([a-z -]+) (\d+)\*?(?:, |$)")]
    private static partial Regex Stage();
}
