using Slidefall.Engine;
using Slidefall.Game.Core;

namespace Slidefall.Game.Board;

// The settle cascade: one kind of work per step, the next step after that work's animation.
public sealed partial class BoardController
{
    static BoardController() => StaticState.Register(() =>
    {
        SettleStepDone = null;
        CameToRest = null;
        BarPressed = null;
        BarReleased = null;
        Lost = null;
    });

    /// <summary>
    /// Raised at the end of every settle step and of the first step after a release, when that step's
    /// changes to the state are made (a merge's completion may still be due: see <see cref="IsMerging"/>).
    /// Checkers of the board listen here.
    /// </summary>
    public static event Action<BoardController>? SettleStepDone;

    readonly FallList _falls = new();
    Action? _settleStep;
    int _pendingSteps;

    /// <summary>A step of the settle cascade is scheduled and has not run yet.</summary>
    public bool IsSettlePending => _pendingSteps > 0;

    /// <summary>Settle steps scheduled and not run yet; more than one would be two cascades at once.</summary>
    public int PendingSettleSteps => _pendingSteps;

    /// <summary>Schedules the next settle step <paramref name="seconds"/> from now.</summary>
    public void ScheduleSettleStep(float seconds)
    {
        _pendingSteps++;
        Tweens.Delay(GameObject, seconds, _settleStep!).SetEase(Ease.Linear);
    }

    // The first step after a release, run at once: no level-up, and no new row for a board without gaps.
    void SettleAfterRelease()
    {
        FirstStep();
        SettleStepDone?.Invoke(this);
        AnnounceRestIfDue();
    }

    void FirstStep()
    {
        var game = GameManager.Instance;
        if (FallOrMerge()) return;
        if (game.state.rowEarned)
        {
            RaiseRow(true);
            game.state.rowEarned = false;
            return;
        }
        OpenInput();
    }

    void SettleStep()
    {
        _pendingSteps--;
        RunSettleStep();
        SettleStepDone?.Invoke(this);
        AnnounceRestIfDue();
    }

    void RunSettleStep()
    {
        var game = GameManager.Instance;
        game.stats.settleSteps++;
        if (!game.state.firstGame && TakeTargetsAndLevelUp())
        {
            rocket?.FlyAcross(SizeX);
            BreakBottomRows(3);
            ScheduleSettleStep(SizeX * BoardTimings.ROCKET_SECONDS_PER_COLUMN);
            return;
        }
        if (FallOrMerge()) return;
        if (!game.state.rowEarned && !AnyBarCanSlide())
        {
            RaiseRow(true);
            return;
        }
        if (game.state.rowEarned)
        {
            RaiseRow(true);
            game.state.rowEarned = false;
            return;
        }
        OpenInput();
    }

    // The fall rule, else the merge rule (with the just-moved reset after every pass); true when a step is scheduled.
    bool FallOrMerge()
    {
        if (GravityPass())
        {
            ScheduleSettleStep(BlockManager.Instance.FallTime(_falls.Longest));
            return true;
        }
        bool merged = MergePass();
        ClearJustMoved();
        if (!merged) return false;
        ScheduleSettleStep(BoardTimings.STEP_AFTER_MERGE_SECONDS);
        return true;
    }

    /// <summary>The longest fall of the last gravity pass, in rows (0 when nothing fell).</summary>
    public int LongestFall => _falls.Longest;

    /// <summary>One gravity pass, and each bar that fell falls on screen; true when anything fell.</summary>
    bool GravityPass()
    {
        if (!BoardRules.Fall(_state, _falls)) return false;
        for (int i = 0; i < _falls.Count; i++) ViewOf(_falls.BarAt(i))?.AutoFreeFallY(_falls.RowsAt(i));
        return true;
    }
}
