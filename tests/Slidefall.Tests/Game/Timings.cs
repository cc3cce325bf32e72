using Slidefall.Engine;
using Slidefall.Game.Board;

namespace Slidefall.Tests.Game;

/// <summary>
/// The board's timings as the clock counts them: each rounded to whole ticks, as the game schedules it, so
/// a test that runs to "release + a merge" reaches the very frame the game does. Times a test runs to are
/// built from these, so a change of timing moves the tests with it.
/// </summary>
public static class Timings
{
    /// <summary>Seconds the clock schedules for <paramref name="seconds"/>: rounded to whole ticks.</summary>
    public static double Of(float seconds) => GameClock.ToSeconds(GameClock.ToTicks(seconds));

    /// <summary>A row rise, per row: one row of the start-up, a dealt row, the lost jolt per row.</summary>
    public static double Rise { get; } = Of(BoardTimings.ROW_RISE_SECONDS);

    public static double StartRowInterval { get; } = Of(BoardTimings.START_ROW_INTERVAL_SECONDS);

    /// <summary>From a rise to the next settle step.</summary>
    public static double StepAfterRise { get; } = Of(BoardTimings.STEP_AFTER_RISE_SECONDS);

    /// <summary>The lost rise's jolt of half a row.</summary>
    public static double LossJolt { get; } = Of(BoardTimings.LOSS_JOLT_ROWS * BoardTimings.ROW_RISE_SECONDS);

    /// <summary>From the lost rise to the failure panel.</summary>
    public static double FailurePanel { get; } = Of(BoardTimings.FAILURE_PANEL_DELAY_SECONDS);

    /// <summary>The whole merge: from the pass to its completion.</summary>
    public static double Merge { get; } = Of(BoardTimings.MERGE_SECONDS);

    public static double MergeFlashToWhite { get; } = Of(BoardTimings.MERGE_FLASH_TO_WHITE_SECONDS);

    public static double MergeFlash { get; } = Of(BoardTimings.MERGE_FLASH_SECONDS);

    public static double MergeSlide { get; } = Of(BoardTimings.MERGE_SLIDE_SECONDS);

    /// <summary>From the pass to the burst (score, popup, sparkle): the flash and the slide.</summary>
    public static double MergeBurst { get; } = MergeFlash + MergeSlide;

    public static double MergeHalfTurn { get; } = Of(BoardTimings.MERGE_HALF_TURN_SECONDS);

    /// <summary>From a merge pass to the next settle step.</summary>
    public static double StepAfterMerge { get; } = Of(BoardTimings.STEP_AFTER_MERGE_SECONDS);

    /// <summary>The rocket's flight and the row break, per column.</summary>
    public static double RocketPerColumn { get; } = Of(BoardTimings.ROCKET_SECONDS_PER_COLUMN);

    /// <summary>The walls' and the camera's move as the board grows, per column added.</summary>
    public static double GrowthPerColumn { get; } = Of(BoardTimings.GROWTH_SECONDS_PER_COLUMN);

    public static double TargetFlight { get; } = Of(BoardTimings.TARGET_FLIGHT_SECONDS);

    /// <summary>The target block's change after a target lands: shrunk away, then grown back with the next target.</summary>
    public static double TargetShrink { get; } = Of(BoardTimings.TARGET_SHRINK_SECONDS);

    public static double TargetRegrow { get; } = Of(BoardTimings.TARGET_REGROW_SECONDS);

    /// <summary>The idle time after which the hint shows; the count runs in fixed steps of 0.02 s, so it shows up to a step or two later.</summary>
    public static double IdleHint { get; } = Of(BoardTimings.IDLE_HINT_SECONDS);

    /// <summary>A little past <see cref="IdleHint"/>: the hint has shown, whatever the phase of the fixed steps.</summary>
    public static double PastIdleHint { get; } = IdleHint + 0.2;

    /// <summary>A fall of <paramref name="rows"/> rows in the game in play, which is also the wait to the next settle step.</summary>
    public static double Fall(int rows) => Of(BlockManager.Instance.FallTime(rows));

    /// <summary>The rocket's whole flight across <paramref name="columns"/>: the wait from a level-up to the next settle step.</summary>
    public static double Rocket(int columns) => columns * RocketPerColumn;
}
