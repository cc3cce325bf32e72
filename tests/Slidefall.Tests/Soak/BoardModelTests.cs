using Slidefall.Game.DevTools;

namespace Slidefall.Tests.Soak;

/// <summary>The pure board model: its rules must be the game's, since the autoplayer and the checks trust it.</summary>
public class BoardModelTests
{
    static BoardModel Board(params string[] rows) => BoardModel.Parse(6, 7, rows);

    static string[] Used(BoardModel model)
    {
        var all = model.Describe();
        int first = 0;
        while (first < all.Length - 1 && all[first].Replace(" ", "").Trim('.').Length == 0) first++;
        return all[first..];
    }

    [Fact]
    public void ParseAndDescribeRoundTrip()
    {
        var model = Board("[2 4] . 8 . .", "16 [32 2 4] . .");
        Assert.Equal(new[] { "[2 4] . 8 . .", "16 [32 2 4] . ." }, Used(model));
        Assert.Equal(2, model.LengthAt(0, 1));
        Assert.Equal(0, model.LengthAt(1, 1));
        Assert.Equal(4, model.NumberAt(1, 1));
        Assert.Equal(0, model.BarStartAt(1, 1));
        Assert.Equal(1, model.BarStartAt(3, 0));
        Assert.Equal(-1, model.BarStartAt(5, 0));
    }

    [Theory]
    [InlineData("[2 4] . 8 . .", 0, 0, 0, 1)] // flush left, free to its right
    [InlineData("[2 4] . 8 . .", 3, 0, 2, 5)] // between a bar ending at 2 and the edge
    [InlineData("[2 4] 8 [16 2 4]", 2, 0, 2, 2)] // flush on both sides: cannot move
    [InlineData(". . [2 4 8 16]", 2, 0, 0, 2)]
    public void DragRangeStopsAtNeighboursAndEdges(string row, int x, int y, int lo, int hi)
    {
        var model = Board(row);
        model.DragRange(x, y, out int a, out int b);
        Assert.Equal((lo, hi), (a, b));
    }

    [Fact]
    public void MoveOutsideTheBarsReachIsRefused()
    {
        var model = Board("[2 4] . 8 . .");
        Assert.Throws<ArgumentException>(() => model.MoveBar(3, 0, 1));
        Assert.Throws<ArgumentException>(() => model.MoveBar(1, 0, 2));
        model.MoveBar(3, 0, 5);
        Assert.Equal(new[] { "[2 4] . . . 8" }, Used(model));
        Assert.True(model.ClickedAt(5, 0));
    }

    [Fact]
    public void OneGravityPassSettlesATowerAndMarksWhatFell()
    {
        var model = Board(
            "[2 4] . . . .",
            "8 . . . . .",
            ". . . . . .",
            ". 16 . . . .");
        Assert.True(model.FallPass(out int longest));
        Assert.Equal(2, longest);
        Assert.Equal(new[] { "[2 4] . . . .", "8 16 . . . ." }, Used(model));
        Assert.True(model.ClickedAt(0, 0));
        Assert.True(model.ClickedAt(0, 1));
        Assert.False(model.ClickedAt(1, 0));
        Assert.False(model.FallPass(out _));
    }

    [Fact]
    public void ALongBarOverAGapStaysUpWhenAnyCellIsSupported()
    {
        var model = Board("[2 4 8] . . .", ". . 16 . . .");
        Assert.False(model.FallPass(out _));
    }

    [Theory]
    // Three 2s in an L give 8 and score 8; four 4s give 32.
    [InlineData(new[] { "2 . . . . .", "2 2 . . . ." }, new[] { "8 . . . . ." }, 1, 8)]
    [InlineData(new[] { "4 4 . . . .", "4 4 . . . ." }, new[] { "32 . . . . ." }, 1, 32)]
    // 2048 and 2048 give 4096; two 4096s give one 4096.
    [InlineData(new[] { "2048 2048 . . . ." }, new[] { "4096 . . . . ." }, 1, 4096)]
    [InlineData(new[] { "4096 . . . . .", "4096 . . . . ." }, new[] { "4096 . . . . ." }, 1, 4096)]
    // A bar merging with itself lands on its left cell.
    [InlineData(new[] { "[8 8] . . . ." }, new[] { "16 . . . . ." }, 1, 16)]
    // Two groups in one pass both merge.
    [InlineData(new[] { "2 2 . 8 8 ." }, new[] { "4 . . 16 . ." }, 2, 20)]
    public void MergePassFollowsTheRules(string[] before, string[] after, int groups, int score)
    {
        var model = Board(before);
        int points = 0;
        Assert.Equal(groups, model.MergePass(ref points));
        Assert.Equal(score, points);
        Assert.Equal(after, Used(model));
    }

    [Fact]
    public void ABarThatLosesItsMiddleCellSplitsIntoItsRuns()
    {
        var model = Board("[2 16 4] . . .", ". 16 . . . .");
        int points = 0;
        Assert.Equal(1, model.MergePass(ref points));
        // [2] and [4] stay where they were as bars of their own; the 32 lands on the lower 16.
        Assert.Equal(new[] { "2 . 4 . . .", ". 32 . . . ." }, Used(model));
        Assert.Equal(1, model.LengthAt(0, 1));
        Assert.Equal(1, model.LengthAt(2, 1));
    }

    [Fact]
    public void ARemnantOfABarsLeftCellKeepsTheBarsPlace()
    {
        var model = Board(". 4 . . . .", "[16 4] . . . .");
        int points = 0;
        model.MergePass(ref points);
        // Nothing was pressed, so the pair lands on the lower 4; the 16 is a bar of its own at the old column.
        Assert.Equal(new[] { "16 8 . . . ." }, Used(model));
        Assert.Equal(1, model.LengthAt(0, 0));
        Assert.Equal(1, model.LengthAt(1, 0));
    }

    [Theory]
    // Only the upper bar was pressed or fell: the pair lands on it.
    [InlineData("8* . . . . .", "8 . . . . .", 1)]
    // Neither, or both: it lands on the lower cell.
    [InlineData("8 . . . . .", "8 . . . . .", 0)]
    [InlineData("8* . . . . .", "8* . . . . .", 0)]
    public void AVerticalPairLandsOnTheBarThatMoved(string upper, string lower, int landingRow)
    {
        var model = Board(upper, lower);
        int points = 0;
        model.MergePass(ref points);
        Assert.Equal(16, model.NumberAt(0, landingRow));
        Assert.Equal(0, model.NumberAt(0, 1 - landingRow));
    }

    [Fact]
    public void ABoardWithoutEqualNeighboursChangesNothing()
    {
        var model = Board("[2 4] 8 . . .", "4 2 . . . .");
        var copy = new BoardModel(1, 1);
        copy.CopyFrom(model);
        int points = 0;
        Assert.Equal(0, model.MergePass(ref points));
        Assert.True(model.SameBoard(copy));
    }

    [Fact]
    public void SettleFallsMergesAndFallsAgain()
    {
        // The bar falls to the floor; the moved 4 lands on the 4 and they make 8 on the upper cell; that 8
        // falls onto the 8 and makes 16; the 16 falls beside the bar's 16 and they make 32 on the cell that fell.
        var model = Board(
            "4 . . . . .",
            "[2 16] . . . .",
            ". . 4 . . .",
            ". . 8 . . .");
        model.MoveBar(0, 3, 2);
        Assert.Equal(3, model.Settle(out int score));
        Assert.Equal(8 + 16 + 32, score);
        Assert.Equal(new[] { "2 . 32 . . ." }, Used(model));
        Assert.Equal(1, model.LengthAt(0, 0));
        Assert.False(model.ClickedAt(2, 0));
    }

    [Fact]
    public void SameRowsComparesAcrossAnOffset()
    {
        var low = Board("[2 4] . . . .", "8 . . . . .");
        var high = Board("[2 4] . . . .", "8 . . . . .", "16 16 . 2 . .");
        Assert.True(high.SameRows(low, 1, 0, 6));
        Assert.False(high.SameRows(low, 0, 0, 7));
    }
}
