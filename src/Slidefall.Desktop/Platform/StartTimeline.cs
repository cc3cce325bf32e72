using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Slidefall.Desktop;

/// <summary>
/// Where a window's start-up time goes: with <c>SLIDEFALL_START_TIMES=1</c> in the environment, each stage from
/// the process's start to the end of the first frame is noted, and one log line lists them at the first frame,
/// in milliseconds after the process started. Otherwise a note is a single test of a flag.
/// </summary>
static class StartTimeline
{
    public const string ENVIRONMENT_VARIABLE = "SLIDEFALL_START_TIMES";

    static readonly bool _on = Environment.GetEnvironmentVariable(ENVIRONMENT_VARIABLE) == "1";
    static readonly List<(string stage, long at, int thread)> _stages = new();
    static readonly Lock _lock = new();

    public static void Note(string stage)
    {
        if (!_on) return;
        long at = Stopwatch.GetTimestamp();
        lock (_lock) _stages.Add((stage, at, Environment.CurrentManagedThreadId));
    }

    /// <summary>The stages noted so far, as one line; null when the timeline is off.</summary>
    public static string? Line()
    {
        if (!_on) return null;
        long now = Stopwatch.GetTimestamp();
        double nowSinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        var line = new StringBuilder("start: ");
        lock (_lock)
        {
            _stages.Sort((a, b) => a.at.CompareTo(b.at));
            for (int i = 0; i < _stages.Count; i++)
            {
                var (stage, at, thread) = _stages[i];
                double ms = nowSinceStart - Stopwatch.GetElapsedTime(at, now).TotalMilliseconds;
                if (i > 0) line.Append(", ");
                line.Append(CultureInfo.InvariantCulture, $"{stage} {ms:0}{(thread == 1 ? "" : "*")}");
            }
        }
        line.Append(" ms (* on another thread)");
        return line.ToString();
    }
}
