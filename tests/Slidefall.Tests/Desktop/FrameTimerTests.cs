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
    public void NoFramesSaySo()
    {
        Assert.Equal("no frames timed", FrameTimer.Summarise(ReadOnlySpan<double>.Empty));
        Assert.Equal("no frames timed", FrameTimer.TellLongest(ReadOnlySpan<FrameTimer.Frame>.Empty));
    }

    // The longest frames tell where their time went and what happened in them, longest first; of equal
    // ones the earlier comes first, and no more than the ten longest are told.
    [Fact]
    public void TheLongestFramesAreToldLongestFirstWithWhatHappenedInThem()
    {
        var frames = new List<FrameTimer.Frame>();
        for (int n = 2; n < 40; n++) frames.Add(new FrameTimer.Frame(n, 2.0, 0.05, 0.3, 0, 0, 0, 0));
        frames[5] = new FrameTimer.Frame(7, 19.5, 0.25, 0.5, 1, 4096, 37, 2);
        frames[20] = new FrameTimer.Frame(22, 25.0, 0.1, 0.4, 0, 0, 3, 0);
        frames[30] = new FrameTimer.Frame(32, 19.5, 0.05, 0.3, 0, 0, 0, 0);

        var told = FrameTimer.TellLongest(frames.ToArray()).Split("; frame ");

        Assert.Equal(FrameTimer.LONGEST_TOLD, told.Length);
        Assert.Equal("frame 22: 25.00 ms (0.10 own + 0.40 drawing + 24.50 finish; 0 collections, 0 B, 3 changes, 0 log lines)", told[0]);
        Assert.Equal("7: 19.50 ms (0.25 own + 0.50 drawing + 18.75 finish; 1 collections, 4096 B, 37 changes, 2 log lines)", told[1]);
        Assert.StartsWith("32: 19.50 ms", told[2]);
        Assert.StartsWith("2: 2.00 ms", told[3]);
        Assert.StartsWith("9: 2.00 ms", told[9]);
    }
}
