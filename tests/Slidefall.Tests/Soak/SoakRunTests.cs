/*
 * Runs SoakRunner with a few seeds and checks the totals it returns. The soak test compares each
 * autoplayed game's own counters with one another, and the storm tests check how many input events
 * were sent and in which phases they landed. Minimum counts go with the Clean checks, so a run
 * that did almost nothing cannot pass. The last test covers the median used for summaries.
 */
using Slidefall.Checks;
using Slidefall.Game.DevTools;

namespace Slidefall.Tests.Soak;

/// <summary>Short forms of the soak and the storm; the full runs go through the same entry points.</summary>
public class SoakRunTests
{
    [Fact]
    public void AutoplayedGamesRunToTheirLossWithoutAFault()
    {
        var report = new StringWriter();
        var soak = SoakRunner.RunSoak(1, 2, report);
        Assert.True(soak.Clean, report.ToString());
        Assert.Equal(2, soak.games.Count);
        foreach (var game in soak.games)
        {
            Assert.True(game.finished);
            Assert.True(game.level >= 2, $"seed {game.seed} never levelled up");
            // Two separate move counts must agree; a difference would mean a planned move that the
            // game did not count, or the reverse.
            Assert.Equal(game.moves, game.gameMoves);
            // More than half of the moves must have had their predicted board compared: 11 moves
            // need at least 6.
            Assert.True(game.predictionsChecked > game.moves / 2, $"seed {game.seed}: {game.predictionsChecked} predictions for {game.moves} moves");
            Assert.True(game.stepChecks > game.moves);
            Assert.True(game.best >= game.score);
        }
        Assert.Contains("soak: 2 games, exceptions 0, invariant violations 0, wedged cascades 0", report.ToString());
        Assert.Equal(soak.games.Max(g => g.score), soak.BestScore);
    }

    [Fact]
    public void AStormOfInputChangesNothingWhileInputIsClosed()
    {
        var report = new StringWriter();
        var storm = SoakRunner.RunStorm(1, 2, report, maxEventsPerScene: 2000);
        Assert.True(storm.Clean, report.ToString());
        // Two scenes, each stopped at its cap of 2000 events.
        Assert.Equal(4000, storm.events);
        Assert.True(storm.framesCompared > 2000);
        // Events landed in every phase a cascade goes through.
        foreach (var phase in new[] { "open", "cascade", "merge", "rise", "levelUp" })
            Assert.True(storm.byPhase.GetValueOrDefault(phase) > 0, $"no events during {phase}: {report}");
        Assert.True(storm.LevelUps > 0);
    }

    [Fact]
    public void TheStormKeepsGoingUntilEnoughEventsWereTried()
    {
        // The seed range 5 to 5 asks for one scene, but 400 events are short of 900. Scenes are
        // added until the total gets there: 400, 800, 1200, hence three games.
        var storm = SoakRunner.RunStorm(5, 5, null, minEvents: 900, maxEventsPerScene: 400);
        Assert.Equal(3, storm.games.Count);
        Assert.Equal(1200, storm.events);
        Assert.True(storm.Clean);
    }

    [Fact]
    public void MedianOfAnEvenCountIsTheMeanOfTheMiddleTwo()
    {
        // The input is out of order on purpose: sorted it is 1, 2, 3, 4, and the middle two give
        // (2 + 3) / 2 = 2.5. An empty list gives 0 instead of throwing.
        Assert.Equal(2.5, SoakSummary.Median(new double[] { 4, 1, 3, 2 }));
        Assert.Equal(3, SoakSummary.Median(new double[] { 5, 3, 1 }));
        Assert.Equal(0, SoakSummary.Median(Array.Empty<double>()));
    }
}
