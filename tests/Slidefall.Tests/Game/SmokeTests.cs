using Slidefall.Game.Core;

namespace Slidefall.Tests.Game;

public class SmokeTests
{
    [Fact]
    public void StartUpRowsRiseAndOpenInput()
    {
        using var game = new GameHarness();
        Assert.Equal(GameProcess.Animation, game.Game.gameProcess);
        Assert.True(game.Settle());
        Assert.Equal(GameProcess.Gaming, game.Game.gameProcess);
        Assert.Equal(3, game.Game.stats.rowsRaised);
    }
}
