/*
 * Checks what a bar shows and how it moves upward and downward, on boards laid out from text and
 * run to exact game times. The bar's row changes as soon as a move is ordered while its world
 * position follows over time, so the movement tests read both.
 */
using Slidefall.Game.Board;

namespace Slidefall.Tests.Game;

public class BlockBarsTests
{
    [Theory]
    [InlineData(2, "2", 9f)]
    [InlineData(8, "8", 9f)]
    [InlineData(16, "16", 7f)]
    [InlineData(64, "64", 7f)]
    [InlineData(128, "128", 5f)]
    [InlineData(512, "512", 5f)]
    [InlineData(1024, "1024", 4f)]
    [InlineData(2048, "2048", 4f)]
    [InlineData(4096, "4K", 7f)]
    [InlineData(3, "3", 2f)]
    [InlineData(8192, "8192", 2f)]
    public void LabelShowsTheNumberAtItsFontSize(int number, string text, float fontSize)
    {
        using var game = GameHarness.Ready("[8 4] . . . .");
        var bar = game.Board.BlockAt(0, 0)!;
        // The size is preset to 2 so that numbers without a size of their own, 3 and 8192 here,
        // can be seen to leave the label's font alone.
        bar.cellLabels[1].fontSize = 2f;
        bar.ShowNumber(1, number);
        Assert.Equal(text, bar.cellLabels[1].text);
        Assert.Equal(fontSize, bar.cellLabels[1].fontSize);
        // The label only: the board keeps the cell's number.
        Assert.Equal(4, game.Board.View.NumberAt(1, 0));
        Assert.Equal("8", bar.cellLabels[0].text);
    }

    [Fact]
    public void JoltMovesHalfARowWithoutChangingTheRowAndALaterRiseCountsFromTheRow()
    {
        using var game = GameHarness.Ready(". . . 8 . .", ". . . 4 . .");
        var bar = game.Board.BlockAt(3, 1)!;
        double t0 = game.Time;
        bar.AutoFailedMoveY(BoardTimings.LOSS_JOLT_ROWS, BoardTimings.ROW_RISE_SECONDS);
        Assert.Equal(1, bar.Y);
        // The rise is even: half of the time gives half of the 0.5 rows, so 1.25.
        game.RunTo(t0 + Timings.LossJolt / 2);
        Assert.Equal(1.25f, bar.Transform.Position.Y, 3);
        game.RunTo(t0 + Timings.LossJolt);
        Assert.Equal(1.5f, bar.Transform.Position.Y, 3);
        Assert.Equal(1, bar.Y);

        t0 = game.Time;
        // The target is row 1 plus 1, not height 1.5 plus 1. The bar therefore covers only the
        // last half row, passes 1.75 half way and ends at 2, not 2.5.
        bar.AutoMoveY(1, BoardTimings.ROW_RISE_SECONDS);
        Assert.Equal(2, bar.Y);
        game.RunTo(t0 + Timings.Rise / 2);
        Assert.Equal(1.75f, bar.Transform.Position.Y, 3);
        game.RunTo(t0 + Timings.Rise);
        Assert.Equal(2f, bar.Transform.Position.Y);
    }

    [Fact]
    public void FallOfThreeRowsChangesTheRowAtOnceAndEasesInOverFreeSpeedOfThree()
    {
        using var game = GameHarness.Ready(". . . 8 . .", ". . . . . .", ". . . . . .", ". . . . . .", ". . . . 4 .");
        var bar = game.Board.BlockAt(3, 4)!;
        double t0 = game.Time;
        bar.AutoFreeFallY(3);
        Assert.Equal(1, bar.Y);
        Assert.Equal(4f, bar.Transform.Position.Y);
        game.RunTo(t0 + Timings.Fall(3) / 2);
        // Quadratic ease-in: a quarter of the way at half the time.
        Assert.InRange(bar.Transform.Position.Y, 4f - 3f * 0.3f, 4f - 3f * 0.2f);
        game.RunBefore(t0 + Timings.Fall(3));
        Assert.True(bar.Transform.Position.Y > 1f);
        game.RunTo(t0 + Timings.Fall(3));
        Assert.Equal(1f, bar.Transform.Position.Y);
    }
}
