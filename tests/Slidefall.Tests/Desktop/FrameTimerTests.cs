using Slidefall.Desktop;

namespace Slidefall.Tests.Desktop;

public sealed class FrameTimerTests
{
    [Theory]
    // 1000 frames of 1, 2, …, 1000 ms: the 500th, 990th and 999th are the percentiles, 984 are over budget.
    [InlineData(1000, "median 500.00 ms, 99th 990.00 ms, 99.9th 999.00 ms, longest 1000.00 ms, 984 over 16.7 ms")]
    // Too few frames for a 99.9th of its own: the longest stands for it.
    [InlineData(10, "median 5.00 ms, 99th 10.00 ms, 99.9th 10.00 ms, longest 10.00 ms, 0 over 16.7 ms")]
    [InlineData(1, "median 1.00 ms, 99th 1.00 ms, 99.9th 1.00 ms, longest 1.00 ms, 0 over 16.7 ms")]
    public void PercentilesAreTheNearestRankAndFramesOverTheBudgetAreCounted(int frames, string expected)
    {
        var times = new double[frames];
        // Out of order, as frames come.
        for (int i = 0; i < frames; i++) times[i] = (i * 7 % frames) + 1;
        Assert.Equal(expected, FrameTimer.Summarise(times));
    }

    [Fact]
    public void AFrameExactlyOnTheBudgetIsNotOverIt()
    {
        Assert.EndsWith("0 over 16.7 ms", FrameTimer.Summarise(new[] { FrameTimer.BUDGET_MS, 3.0 }));
        Assert.EndsWith("1 over 16.7 ms", FrameTimer.Summarise(new[] { FrameTimer.BUDGET_MS + 0.01, 3.0 }));
    }

    [Fact]
    public void NoFramesSaySo() => Assert.Equal("no frames timed", FrameTimer.Summarise(ReadOnlySpan<double>.Empty));
}
