using Slidefall.Engine;

namespace Slidefall.Tests.Game;

public class SteadyPlayAllocationTests
{
    [Fact]
    public void IdleGameAllocatesNothingPerFrame()
    {
        using var game = new GameHarness();
        Assert.True(game.Settle());
        // The hint hand comes up after 10 s of idle play and keeps swaying: that is steady play too.
        game.Seconds(12);
        Assert.True(game.Board.isShowingHand);
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Frames(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void APausedGameAllocatesNothingPerFrame()
    {
        using var game = new GameHarness();
        Assert.True(game.Settle());
        game.Scene.pause.Pause(PauseReason.FocusLost);
        game.Frames(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Frames(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
