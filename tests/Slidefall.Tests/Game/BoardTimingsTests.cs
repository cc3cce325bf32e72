using Slidefall.Engine;
using Slidefall.Game.Board;

namespace Slidefall.Tests.Game;

/// <summary>The cascade schedules each step after the work before it: these timings must keep their order.</summary>
public class BoardTimingsTests
{
    static long Ticks(float seconds) => GameClock.ToTicks(seconds);

    [Fact]
    public void TheStepAfterAMergeComesAfterTheMergeHasCompleted() =>
        Assert.True(BoardTimings.STEP_AFTER_MERGE_SECONDS > BoardTimings.MERGE_SECONDS);

    [Fact]
    public void TheMergesPartsAddUpToTheMerge()
    {
        Assert.Equal(Ticks(BoardTimings.MERGE_FLASH_SECONDS), Ticks(BoardTimings.MERGE_FLASH_TO_WHITE_SECONDS) + Ticks(BoardTimings.MERGE_FLASH_BACK_SECONDS));
        Assert.Equal(Ticks(BoardTimings.MERGE_SECONDS),
            Ticks(BoardTimings.MERGE_FLASH_TO_WHITE_SECONDS) + Ticks(BoardTimings.MERGE_FLASH_BACK_SECONDS) + Ticks(BoardTimings.MERGE_SLIDE_SECONDS) + 2 * Ticks(BoardTimings.MERGE_HALF_TURN_SECONDS));
        Assert.True(BoardTimings.MERGE_SLIDE_SECONDS > 0f);
    }

    [Fact]
    public void TheLandingCopysPopEndsBeforeItsTurnDoesAndTheCopyGoes() =>
        Assert.True(Ticks(BoardTimings.MERGE_POP_SECONDS) + Ticks(BoardTimings.MERGE_POP_BACK_SECONDS) <= Ticks(BoardTimings.MERGE_TURN_SECONDS));

    [Fact]
    public void RowsAndTheirStepsDoNotOverlap()
    {
        // A start-up row has risen before the next one starts, and the step after a rise finds the row in place.
        Assert.True(BoardTimings.START_ROW_INTERVAL_SECONDS >= BoardTimings.ROW_RISE_SECONDS);
        Assert.True(BoardTimings.STEP_AFTER_RISE_SECONDS >= BoardTimings.ROW_RISE_SECONDS);
        // The failure panel comes when the lost rise's jolt has ended.
        Assert.True(BoardTimings.FAILURE_PANEL_DELAY_SECONDS >= BoardTimings.LOSS_JOLT_ROWS * BoardTimings.ROW_RISE_SECONDS);
    }
}
