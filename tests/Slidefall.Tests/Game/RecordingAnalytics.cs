using Slidefall.Game.Core;

namespace Slidefall.Tests.Game;

/// <summary>Keeps every report as a line: "started 1" or "finished false 120 1".</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public readonly List<string> reports = new();

    public void GameStarted(string level) => reports.Add("started " + level);

    public void GameFinished(bool isCompleted, float score, string level) =>
        reports.Add($"finished {(isCompleted ? "true" : "false")} {score:0} {level}");
}
