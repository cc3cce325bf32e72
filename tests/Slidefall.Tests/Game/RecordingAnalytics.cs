using Slidefall.Game.Core;

namespace Slidefall.Tests.Game;

/// <summary>Keeps every report as a line: "started 1" or "finished false 120 1".</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public readonly List<string> reports = new();

    /// <summary>When set, every report throws, as a broken sink would.</summary>
    public bool fail;

    public void GameStarted(string level)
    {
        if (fail) throw new IOException("analytics sink is down");
        reports.Add("started " + level);
    }

    public void GameFinished(bool isCompleted, float score, string level)
    {
        if (fail) throw new IOException("analytics sink is down");
        reports.Add($"finished {(isCompleted ? "true" : "false")} {score:0} {level}");
    }
}
