namespace Slidefall.Tests.Game;

/// <summary>A clock that stands at one local time, in a zone of a fixed offset, until a test moves it.</summary>
public sealed class FixedClock : TimeProvider
{
    readonly TimeZoneInfo _zone;
    DateTimeOffset _now;

    public FixedClock(DateTimeOffset localNow)
    {
        _now = localNow;
        _zone = TimeZoneInfo.CreateCustomTimeZone("test", localNow.Offset, "test", "test");
    }

    public override DateTimeOffset GetUtcNow() => _now.ToUniversalTime();

    public override TimeZoneInfo LocalTimeZone => _zone;

    public void Advance(TimeSpan by) => _now += by;
}
