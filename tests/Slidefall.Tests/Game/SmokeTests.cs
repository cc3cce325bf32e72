/*
 * Checks the harness end to end: a fresh game must settle from its start-up animation into open
 * input, and a board laid out from text must be described back as the same text.
 */
using Slidefall.Game.Core;

namespace Slidefall.Tests.Game;

public class SmokeTests
{
    [Fact]
    public void StartUpRowsRiseAndOpenInput()
    {
        using var game = new GameHarness();
        Assert.Equal(GameProcess.Animation, game.Game.Process);
        Assert.True(game.Settle());
        Assert.Equal(GameProcess.Gaming, game.Game.Process);
        Assert.Equal(3, game.Game.stats.rowsRaised);
    }
}

public class FixtureSmokeTests
{
    [Fact]
    public void LayoutRoundTrips()
    {
        using var game = new GameHarness();
        game.Settle();
        BoardFixture.Layout(game.Board, "[2 4] . 8 . .", "16 [32 2 4] . .");
        var used = BoardFixture.DescribeUsed(game.Board);
        Assert.Equal(new[] { "[2 4] . 8 . .", "16 [32 2 4] . ." }, used);
    }
}
