namespace Slidefall.Game.Board;

/// <summary>
/// The board's animation timings, in seconds, kept together because the settle cascade waits on them:
/// each step is scheduled after the work before it has played. Durations that make up another are
/// derived from it; where one must outlast another, a test checks it.
/// </summary>
public static class BoardTimings
{
    /// <summary>A row rise, per row; also the lost game's jolt per row and the level-up growth per added column.</summary>
    public const float ROW_RISE_SECONDS = 0.2f;

    /// <summary>Between the start-up rows: one has risen before the next one starts.</summary>
    public const float START_ROW_INTERVAL_SECONDS = 0.2f;

    /// <summary>From a rise to the next settle step: when the row is in place.</summary>
    public const float STEP_AFTER_RISE_SECONDS = ROW_RISE_SECONDS;

    /// <summary>How far a lost rise jolts the board, in rows.</summary>
    public const float LOSS_JOLT_ROWS = 0.5f;

    /// <summary>From a lost rise to the failure panel: when the jolt has ended.</summary>
    public const float FAILURE_PANEL_DELAY_SECONDS = LOSS_JOLT_ROWS * ROW_RISE_SECONDS;

    /// <summary>The whole merge, from the pass to its completion, when the merged cell stands on the board.</summary>
    public const float MERGE_SECONDS = 0.9f;

    /// <summary>The merge's flash: the cell copies go white and back to their colour.</summary>
    public const float MERGE_FLASH_SECONDS = 0.3f;

    public const float MERGE_FLASH_TO_WHITE_SECONDS = 0.075f;

    public const float MERGE_FLASH_BACK_SECONDS = MERGE_FLASH_SECONDS - MERGE_FLASH_TO_WHITE_SECONDS;

    /// <summary>The landing copy's turn at the end of the merge: two half turns.</summary>
    public const float MERGE_TURN_SECONDS = 0.4f;

    public const float MERGE_HALF_TURN_SECONDS = MERGE_TURN_SECONDS / 2f;

    /// <summary>The slide of the copies onto the landing cell: what is left of the merge between its flash and its turn.</summary>
    public const float MERGE_SLIDE_SECONDS = MERGE_SECONDS - MERGE_FLASH_SECONDS - MERGE_TURN_SECONDS;

    /// <summary>The landing copy's pop to 1.2 and back, during the turn; it ends before the copy goes.</summary>
    public const float MERGE_POP_SECONDS = MERGE_HALF_TURN_SECONDS;

    public const float MERGE_POP_BACK_SECONDS = 0.196f;

    /// <summary>From a merge pass to the next settle step; longer than the merge, so it finds the board whole.</summary>
    public const float STEP_AFTER_MERGE_SECONDS = 1.0f;

    /// <summary>The rocket's flight and the row break after a level-up, per column.</summary>
    public const float ROCKET_SECONDS_PER_COLUMN = 0.1f;

    /// <summary>The walls' and the camera's move as the board grows, per column added.</summary>
    public const float GROWTH_SECONDS_PER_COLUMN = ROW_RISE_SECONDS;

    /// <summary>A bar's flight into the target block.</summary>
    public const float TARGET_FLIGHT_SECONDS = 1f;

    /// <summary>The target block's change when a target lands: it shrinks away, shows the next target and grows back.</summary>
    public const float TARGET_SHRINK_SECONDS = 0.1f;

    public const float TARGET_REGROW_SECONDS = 0.4f;

    /// <summary>Play without a press or a drag for longer than this, and the hand shows a bar that can move.</summary>
    public const float IDLE_HINT_SECONDS = 10f;
}
