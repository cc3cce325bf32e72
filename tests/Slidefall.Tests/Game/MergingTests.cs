using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Core;

namespace Slidefall.Tests.Game;

public class MergingTests
{
    // Boards are rows separated by "/", top row first. The bar at (x, y) is pressed and released in place,
    // which runs the merge pass at once (nothing falls). "During" is the half-way board from the pass until
    // its completion ("?n": a group cell whose bar is no longer registered), "after" the board at 0.9 s.
    [Theory]
    // A pair with no pressed bar lands on the group's first (leftmost) cell.
    [InlineData("4 4 . . . 2", 5, 0, "4 4 . . . 2", "8 . . . . 2", 8, "+8")]
    // A bar marked as just pressed draws the merge to itself.
    [InlineData("4 4* . . . 2", 5, 0, "4 4 . . . 2", ". 8 . . . 2", 8, "+8")]
    // A vertical pair: the pressed upper bar takes it; with neither or both marked, the lower cell does.
    [InlineData("4 . . . . ./4 . . . . 2", 0, 1, "4 . . . . ./4 . . . . 2", "8 . . . . ./. . . . . 2", 8, "+8")]
    [InlineData("4 . . . . ./4 . . . . 2", 5, 0, "4 . . . . ./4 . . . . 2", "8 . . . . 2", 8, "+8")]
    [InlineData("4* . . . . ./4* . . . . 2", 5, 0, "4 . . . . ./4 . . . . 2", "8 . . . . 2", 8, "+8")]
    // Three 2s in an L make 8, four 4s make 32.
    [InlineData("2 . . . . ./2 2 . . . 16", 5, 0, "2 . . . . ./2 2 . . . 16", "8 . . . . 16", 8, "+8")]
    [InlineData("4 4 . . . ./4 4 . . . 16", 5, 0, "4 4 . . . ./4 4 . . . 16", "32 . . . . 16", 32, "+32")]
    // The top of the scale: 2048s make 4096; two 4096s stay 4096 and score 4096.
    [InlineData("2048 2048 . . . 2", 5, 0, "2048 2048 . . . 2", "4096 . . . . 2", 4096, "+4096")]
    [InlineData("4096 4096 . . . 2", 5, 0, "4096 4096 . . . 2", "4096 . . . . 2", 4096, "+4096")]
    // A bar whose two cells match merges with itself onto its left cell.
    [InlineData("[8 8] . . . 2", 0, 0, "[8 8] . . . 2", "16 . . . . 2", 16, "+16")]
    // Two groups in one pass: each its own value, score and popup.
    [InlineData("2 2 . 4 4 16", 5, 0, "2 2 . 4 4 16", "4 . . 8 . 16", 12, "+4 +8")]
    // A bar split by a merge leaves remnants at once; the group's cells stay until the completion.
    [InlineData("[2 16 4] . . ./. 16 . . . 8", 5, 0, "2 ?16 4 . . ./. 16 . . . 8", "2 . 4 . . ./. 32 . . . 8", 32, "+32")]
    [InlineData("[2 16 4] . . ./. 16 . . . 8", 0, 1, "2 ?16 4 . . ./. 16 . . . 8", "2 32 4 . . ./. . . . . 8", 32, "+32")]
    // A remnant whose owner's leftmost cell did not merge takes over the owner's registration at once.
    [InlineData(". 4 . . . ./[16 4] . . . 8", 5, 0, ". 4 . . . ./16 ?4 . . . 8", "16 8 . . . 8", 8, "+8")]
    // A self-merge with a cell left over: the remnant is registered while the owner still is too.
    [InlineData("[8 8 4] . . 2", 5, 0, "[8 8 4] . . 2", "16 . 4 . . 2", 16, "+16")]
    // An owner with cells in two groups is split once and leaves nothing.
    [InlineData(". . 8 . . ./4 [4 8] . . 2", 5, 0, ". . 8 . . ./4 [4 8] . . 2", "8 . 16 . . 2", 24, "+8 +16")]
    // No equal neighbours: nothing merges, nothing changes.
    [InlineData("2 4 8 . . 16", 5, 0, "2 4 8 . . 16", "2 4 8 . . 16", 0, "")]
    public void MergePassAtItsStartHalfWayAndAtItsCompletion(string board, int x, int y, string during, string after, int gain, string popups)
    {
        using var game = GameHarness.Ready(board.Split('/'));
        int score = game.Levels.Score;
        int sparkles = Slidefall.Game.Presentation.EffectPool.poolInstance!.QueuedCount(0);

        double t0 = BoardFixture.Move(game, x, y, 0f);

        Assert.Equal(during.Split('/'), BoardFixture.DescribeUsed(game.Board));
        Assert.Equal(gain > 0 ? GameProcess.Animation : GameProcess.Gaming, game.Game.Process);
        AssertNoBarClicked(game.Board);
        game.RunBefore(t0 + Timings.MergeBurst);
        Assert.Equal(during.Split('/'), BoardFixture.DescribeUsed(game.Board));
        Assert.Equal(score, game.Levels.Score);
        Assert.Empty(game.Popups());

        // The burst: score, sparkle and popup of every group at the same moment.
        game.RunTo(t0 + Timings.MergeBurst);
        Assert.Equal(score + gain, game.Levels.Score);
        Assert.Equal(popups, string.Join(" ", game.Popups()));
        Assert.Equal(sparkles - popups.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length, Slidefall.Game.Presentation.EffectPool.poolInstance.QueuedCount(0));
        Assert.Equal(during.Split('/'), BoardFixture.DescribeUsed(game.Board));

        game.RunBefore(t0 + Timings.Merge);
        Assert.Equal(during.Split('/'), BoardFixture.DescribeUsed(game.Board));
        game.RunTo(t0 + Timings.Merge);
        Assert.Equal(after.Split('/'), BoardFixture.DescribeUsed(game.Board));
        BoardFixture.AssertConsistent(game.Board);
        Assert.Equal(score + gain, game.Levels.Score);
        Assert.True(game.Levels.BestScore >= score + gain);
    }

    static void AssertNoBarClicked(BoardController board)
    {
        for (int x = 0; x < board.SizeX; x++)
            for (int y = 0; y < board.SizeY; y++)
                Assert.False(board.BlockAt(x, y)?.JustMoved ?? false, $"the just-moved flag left on the bar at ({x}, {y})");
    }

    [Fact]
    public void RemnantsKeepTheOwnersColourAndTheMergedCellTakesTheLandingOwnersColour()
    {
        using var game = GameHarness.Ready("[2 16 4] . . .", ". 16 . . . 8");
        var owner = game.Board.BlockAt(0, 1)!;
        var lower = game.Board.BlockAt(1, 0)!;
        var ownerLife = BarLife.Of(owner);
        var lowerLife = BarLife.Of(lower);
        var ownerColour = owner.CubeRenderer.SharedMaterial;
        var lowerColour = lower.CubeRenderer.SharedMaterial;
        Assert.NotSame(ownerColour, lowerColour);

        double t0 = BoardFixture.Move(game, 5, 0, 0f);
        var left = game.Board.BlockAt(0, 1)!;
        var right = game.Board.BlockAt(2, 1)!;
        Assert.NotSame(owner, left);
        Assert.Equal((1, 1), (left.length, right.length));
        Assert.Same(ownerColour, left.CubeRenderer.SharedMaterial);
        Assert.Same(ownerColour, right.CubeRenderer.SharedMaterial);
        Assert.Same(game.Board, left.board);
        Assert.False(left.JustMoved || right.JustMoved);
        // The split bar is hidden and off the board; its merging cell stays with it until the merge completes.
        Assert.False(owner.GameObject.ActiveSelf);
        Assert.False(game.Board.IsOnBoard(owner));

        game.RunPastMerge();
        var merged = game.Board.BlockAt(1, 0)!;
        Assert.Same(lowerColour, merged.CubeRenderer.SharedMaterial);
        Assert.Same(game.Board, merged.board);
        Assert.True(ownerLife.Over);
        Assert.True(lowerLife.Over);
    }

    [Fact]
    public void MergeAnimationFlashesSlidesPopsAndTurns()
    {
        using var game = GameHarness.Ready("2048 . . . . 8", "2048 . . . . 4");
        var upperColour = game.Board.BlockAt(0, 1)!.CubeRenderer.SharedMaterial!.BaseColor;
        double t0 = BoardFixture.Move(game, 0, 1, 0f);

        // Two cell copies: the landing copy on the pressed upper cell at depth 0, the other at −0.03.
        var copies = Copies(game);
        Assert.Equal(2, copies.Count);
        var landing = copies.Single(c => c.Transform.Position.Z == 0f);
        var other = copies.Single(c => c.Transform.Position.Z == -0.03f);
        var landingLife = BarLife.Of(landing);
        var otherLife = BarLife.Of(other);
        Assert.Equal(new Vector3(0f, 1f, 0f), landing.Transform.Position);
        Assert.Equal(new Vector3(0f, 0f, -0.03f), other.Transform.Position);
        Assert.Equal("2048", landing.cellLabels[0].text);

        // The turn begins at the burst, when the slide ends.
        double burst = t0 + Timings.MergeBurst, half = Timings.MergeHalfTurn;
        game.RunTo(t0 + Timings.MergeFlashToWhite);
        Assert.Equal(Color.White, landing.CubeRenderer.SharedMaterial!.BaseColor);
        // The copies flash their own material instances; the bars' shared colour is untouched.
        Assert.Equal(upperColour, game.Board.BlockAt(0, 1)!.CubeRenderer.SharedMaterial!.BaseColor);
        game.RunTo(t0 + Timings.MergeFlash);
        Assert.Equal(upperColour, landing.CubeRenderer.SharedMaterial!.BaseColor);
        Assert.Equal(new Vector3(0f, 0f, -0.03f), other.Transform.Position);

        game.RunTo(t0 + Timings.MergeFlash + Timings.MergeSlide / 2);
        Assert.Equal(0.5f, other.Transform.Position.Y, 3);
        game.RunTo(burst);
        Assert.True(otherLife.Over);
        Assert.Equal("4K", landing.cellLabels[0].text);
        Assert.Equal(7f, landing.cellLabels[0].fontSize);

        // Pops to 1.2 and turns half a turn about x, then half a turn more.
        game.RunTo(burst + half / 2);
        Assert.Equal(MathF.Sin(MathF.PI / 4f), MathF.Abs(landing.Transform.LocalRotation.X), 3);
        game.RunTo(burst + half);
        Assert.Equal(1.2f, landing.Transform.LocalScale.X, 3);
        Assert.Equal(1f, MathF.Abs(landing.Transform.LocalRotation.X), 3);
        game.RunTo(burst + half * 1.5);
        Assert.Equal(MathF.Sin(MathF.PI / 4f), MathF.Abs(landing.Transform.LocalRotation.X), 3);
        Assert.Equal(0f, landing.Transform.LocalRotation.Y, 3);

        game.RunTo(t0 + Timings.Merge);
        Assert.True(landingLife.Over);
        Assert.Empty(Copies(game));
        var merged = game.Board.BlockAt(0, 1)!;
        Assert.Equal("4K", merged.cellLabels[0].text);
        Assert.Equal(7f, merged.cellLabels[0].fontSize);
        Assert.Equal(4096, game.Board.View.NumberAt(0, 1));
    }

    // Bars under the container that the grids do not hold: the merge's cell copies.
    static List<BlockController> Copies(GameHarness game)
    {
        var all = new List<BlockController>();
        game.Scene.FindAll(all);
        var registered = new HashSet<BlockController>();
        var board = game.Board;
        for (int x = 0; x < board.SizeX; x++)
            for (int y = 0; y < board.SizeY; y++)
                if (board.BlockAt(x, y) is { } b) registered.Add(b);
        return all.Where(b => b.GameObject.ActiveInHierarchy && !registered.Contains(b)).ToList();
    }

    [Fact]
    public void MergedCellFallsAtTheNextStepAndMergesAgain()
    {
        // 4+4 lands on the lower cell; the 8 above then falls onto it at the next step and they merge again.
        using var game = GameHarness.Ready(
            "8 . . . . .",
            "4 . . . . .",
            "4 . . . . 2");
        int score = game.Levels.Score;
        double t0 = BoardFixture.Move(game, 5, 0, 0f);
        game.RunPastMerge();
        Assert.Equal(new[] { "8 . . . . .", ". . . . . .", "8 . . . . 2" }, BoardFixture.DescribeUsed(game.Board));
        game.RunTo(t0 + Timings.StepAfterMerge);
        Assert.Equal(new[] { "8 . . . . .", "8 . . . . 2" }, BoardFixture.DescribeUsed(game.Board));
        Assert.True(game.Board.BlockAt(0, 1)!.JustMoved);
        // The fallen 8 draws the merge up to its own cell.
        game.RunPastMerge();
        Assert.Equal(new[] { "16 . . . . .", ". . . . . 2" }, BoardFixture.DescribeUsed(game.Board));
        Assert.True(game.Settle());
        Assert.Equal(new[] { "16 . . . . 2" }, BoardFixture.DescribeUsed(game.Board));
        Assert.Equal(score + 8 + 16, game.Levels.Score);
    }
}
