namespace Slidefall.Tests.Engine;

/// <summary>A clock that moves only when told: waits between writes without waiting on wall time.</summary>
public sealed class ManualClock : TimeProvider
{
    long _ticks = 1_000_000;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => Interlocked.Read(ref _ticks);

    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);

    public void AdvanceSeconds(double seconds) => Advance(TimeSpan.FromSeconds(seconds));
}
