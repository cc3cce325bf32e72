using System.Diagnostics;
using Slidefall.Engine;

namespace Slidefall.Benchmarks.Game;

/// <summary>
/// Times the autoplayer's own frame update, where it plans its moves. Updates run in creation order, so a
/// <see cref="SearchClockStart"/> made just before the autoplayer and a <see cref="SearchClockStop"/> made
/// just after it bracket its update and nothing else.
/// </summary>
public sealed class SearchClock
{
    long _startedAt;

    public long elapsedTicks;

    public double Seconds => elapsedTicks / (double)Stopwatch.Frequency;

    internal void Begin() => _startedAt = Stopwatch.GetTimestamp();

    internal void End() => elapsedTicks += Stopwatch.GetTimestamp() - _startedAt;
}

public sealed class SearchClockStart : Behaviour
{
    public SearchClock? clock;

    protected override void Update() => clock?.Begin();
}

public sealed class SearchClockStop : Behaviour
{
    public SearchClock? clock;

    protected override void Update() => clock?.End();
}
