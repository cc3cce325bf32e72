using System.Numerics;
using Slidefall.Engine;
using Slidefall.Checks;
using Slidefall.Game.Core;
using Slidefall.Game.DevTools;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Soak;

public class AutoplayerTests
{
    /// <summary>
    /// The player lives in the harness's scene and starts acting with the frames that follow, so a
    /// test lays out its board before calling this.
    /// </summary>
    static Autoplayer AddPlayer(GameHarness game, bool checkPredictions = true)
    {
        var player = new GameObject("Autoplayer", game.Scene).AddComponent<Autoplayer>();
        player.checkPredictions = checkPredictions;
        return player;
    }

    [Fact]
    public void PlaysMovesThroughThePointerAndPredictsWhereTheBoardSettles()
    {
        using var game = new GameHarness(5);
        var player = AddPlayer(game);
        Assert.True(game.RunUntil(() => player.movesMade >= 12, 20000));
        game.Frames(1);
        Assert.True(game.Settle());
        // Every release it made was seen by the bars' own release handler as a move to another column.
        Assert.Equal(player.movesMade, game.Game.stats.moves);
        // Guards the next check: zero mismatches would mean nothing if hardly any predictions had
        // been compared.
        Assert.True(player.predictionsChecked >= 10, $"{player.predictionsChecked} predictions checked");
        Assert.Equal(0, player.predictionMismatches);
        Assert.Null(player.firstMismatch);
        Assert.Empty(BoardInvariants.Violations(game.Board));
    }

    public static TheoryData<int> Seeds1To20 => new(Enumerable.Range(1, 20));

    [Theory]
    [MemberData(nameof(Seeds1To20))]
    public void EveryMoveOfAWholeGameComesOutAsTheRulesForesawIt(int seed)
    {
        // Level-ups, row breaks, targets landing after input opened and the loss included: the game as each
        // move's cascade leaves it is the one the rules decided at once, field by field.
        using var game = new GameHarness(seed);
        var player = AddPlayer(game);
        Assert.True(game.RunUntil(() => game.Game.Process == GameProcess.Failed, 400_000));
        Assert.True(player.movesMade > 20, $"{player.movesMade} moves");
        Assert.Equal(player.movesMade, player.predictionsChecked);
        Assert.Null(player.firstMismatch);
        Assert.Equal(0, player.predictionMismatches);
        Assert.True(game.Game.state.levelIndex >= 3, $"level {game.Game.state.levelIndex + 1}");
        Assert.Equal(0, game.Board.StepsOffTimeline);
    }

    [Fact]
    public void PlaysTheMoveThatMergesMost()
    {
        using var game = new GameHarness(2);
        Assert.True(game.Settle());
        BoardFixture.Layout(game.Board, "2 . . . . .", "4 8 . 2 . 4");
        int score = game.Levels.Score;
        var player = AddPlayer(game);
        Assert.True(game.RunUntil(() => player.movesMade == 1, 120));
        Assert.Equal(new PlannedMove(0, 1, 4, 2, 12), player.LastMove);
        int rows = game.Game.stats.rowsRaised;
        Assert.True(game.RunUntil(() => game.Game.stats.rowsRaised > rows, 600));
        Assert.Equal(score + 12, game.Levels.Score);
        // The settled board, under the row that the move raised.
        Assert.Equal("4 8 . . 8 .", BoardFixture.Describe(game.Board)[game.Board.SizeY - 2]);
        // The prediction is checked when the move's cascade ends.
        Assert.True(game.RunUntil(() => game.Game.Process == GameProcess.Gaming, 600));
        Assert.Equal(1, player.predictionsChecked);
        Assert.Equal(0, player.predictionMismatches);
    }

    [Fact]
    public void WaitsWhileInputIsClosedOrThePointerIsHeld()
    {
        using var game = new GameHarness(4);
        var player = AddPlayer(game);
        // Start-up rows are still rising: input is closed.
        game.Frames(20);
        Assert.NotEqual(GameProcess.Gaming, game.Game.Process);
        Assert.Equal(0, player.movesMade);
        Assert.Equal(0, game.Game.stats.moves);

        Assert.True(game.Settle());
        game.host.Press(new Vector2(5f, 5f));
        game.Frames(1);
        Assert.True(game.Scene.input.IsDown);
        game.Frames(60);
        Assert.Equal(0, player.movesMade);
        game.host.Release();
        Assert.True(game.RunUntil(() => player.movesMade == 1, 60));
    }

    [Fact]
    public void CountsABoardWhereNoBarCanMove()
    {
        using var game = new GameHarness(4);
        Assert.True(game.Settle());
        // Full rows only: nothing can slide. (The cascade would raise a row here; input is forced open to look.)
        BoardFixture.Layout(game.Board, "[2 4 8 16] [2 4]");
        // The bars take 4 + 2 = 6 columns and leave no gap. Ten frames on the same board must
        // count as stuck once, not once a frame.
        var player = AddPlayer(game);
        game.Frames(10);
        Assert.Equal(1, player.stuck);
        Assert.Equal(0, player.movesMade);
    }

    [Fact]
    public void RetriesFromTheFailurePanelWhenAsked()
    {
        using var game = new GameHarness(6);
        Assert.True(game.Settle());
        // A tower up to the top row: the next row that rises loses.
        BoardFixture.Layout(game.Board, "2 . . . . .", "4 . . . . .", "2 . . . . .", "4 . . . . .", "2 . . . . .", "4 . . . . .", "2 . . 8 . .");
        var player = AddPlayer(game, checkPredictions: false);
        player.retryDelay = 0.5f;
        game.Board.RaiseRow(true);
        Assert.Equal(GameProcess.Failed, game.Game.Process);
        int lostAt = game.Game.stats.rowsRaised;
        var lostBoard = game.Board;
        game.Seconds(0.55);
        Assert.Equal(0, player.retries);
        Assert.True(game.RunUntil(() => player.retries == 1 && game.Game.Process == GameProcess.Gaming, 600));
        Assert.NotSame(lostBoard, game.Board);
        Assert.Equal(0, game.Game.state.levelIndex);
        Assert.True(game.Game.stats.rowsRaised >= lostAt + 3);
        Assert.Equal(new[] { "started 1", "started 1" }, game.analytics.reports.Where(r => r.StartsWith("started")));
        Assert.Single(game.analytics.reports, r => r.StartsWith("finished false"));
    }
}
