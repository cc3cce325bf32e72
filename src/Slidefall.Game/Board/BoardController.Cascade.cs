using Slidefall.Engine;
using Slidefall.Game.Core;

namespace Slidefall.Game.Board;

// The settle cascade on screen. The rules decide the whole move at once (CascadeRules.PlayOut); the board
// plays the timeline's steps at their ticks, doing each step's work on its own state with the same rules
// and playing its animations, so what is seen changes at the ticks the rules set.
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
    readonly CascadeRules _rules = new();
    readonly MoveTimeline _timeline = new();
    readonly GameState _decided = new();
    CascadeSetup? _setup;
    int _nextStep;
    int _stepsOffTimeline;
    Action? _settleStep;
    int _pendingSteps;

    // How a step is played: a settle step, the first step after a release, or a row that rises on its own
    // (a start-up row, a row raised by a developer key).
    enum StepMode { Settle, First, Row }

    /// <summary>A step of the settle cascade is scheduled and has not run yet.</summary>
    public bool IsSettlePending => _pendingSteps > 0;

    /// <summary>Settle steps scheduled and not run yet; more than one would be two cascades at once.</summary>
    public int PendingSettleSteps => _pendingSteps;

    /// <summary>The timeline of the move under way, or of the last one: what the rules decided it does.</summary>
    public MoveTimeline Timeline => _timeline;

    /// <summary>The game as the move under way (or the last one) leaves it when its cascade ends.</summary>
    public GameState Decided => _decided;

    /// <summary>A move (or the start-up rows) has been decided on this board: <see cref="Timeline"/> and <see cref="Decided"/> tell of it.</summary>
    public bool HasDecided => _timeline.StepCount > 0;

    /// <summary>Steps of <see cref="Timeline"/> the board has played so far.</summary>
    public int StepsPlayed => _nextStep;

    /// <summary>The game's counts as they stood when the move under way (or the last one) was decided.</summary>
    public MoveStart AtDecision => _atDecision;

    MoveStart _atDecision;

    /// <summary>Steps whose board did not come out as the timeline said: always 0, unless the board and the rules part ways.</summary>
    public int StepsOffTimeline => _stepsOffTimeline;

    /// <summary>What the rules read besides the game state, from this scene's content.</summary>
    public CascadeSetup Setup => _setup ??= MakeSetup();

    CascadeSetup MakeSetup()
    {
        var blocks = BlockManager.Instance;
        bool colouredTarget = targetBlock != null && targetBlock.IsColoured && blocks.materials.Length > 0;
        var setup = new CascadeSetup
        {
            longestBar = blocks.blockTemplates.Length,
            numberTable = BaseBlockManager.Instance.numbers,
            colourCount = blocks.materials.Length,
            targetColours = colouredTarget ? blocks.materials.Length : 0,
            levelTargets = LevelManager.Instance.levelTarget,
            startRows = _initY,
            fallSeconds = blocks.fallSeconds,
        };
        return setup;
    }

    // The whole move, decided now, on a copy of the game as it stands.
    void Decide(MoveStartKind start, int x = 0, int y = 0, int column = 0)
    {
        _decided.TakeFrom(this);
        var stats = GameManager.Instance.stats;
        _atDecision = new MoveStart(_decided.score, _decided.levelIndex, stats.merges, stats.rowsRaised);
        _rules.PlayOut(_decided, Setup, start, x, y, column, Scene.NowTicks, _timeline);
        _nextStep = 0;
    }

    /// <summary>
    /// Schedules a settle step <paramref name="seconds"/> from now, which plays the timeline's next step;
    /// the board schedules its own steps, so this is for checks that need a step pending.
    /// </summary>
    public void ScheduleSettleStep(float seconds)
    {
        _pendingSteps++;
        Tweens.Delay(GameObject, seconds, _settleStep!).SetEase(Ease.Linear);
    }

    /// <summary>Schedules the timeline's next step, timed from the step at <paramref name="tick"/>.</summary>
    void ScheduleNextStep(long tick)
    {
        if (_nextStep >= _timeline.StepCount) return;
        _pendingSteps++;
        Tweens.Sequence(GameObject).SetDelayTicks(_timeline.Step(_nextStep).tick - tick).AppendCallback(_settleStep!);
    }

    // The first step after a release, run at once: no level-up, and no new row for a board without gaps.
    void SettleAfterRelease()
    {
        PlayNextStep(StepMode.First);
        SettleStepDone?.Invoke(this);
        AnnounceRestIfDue();
    }

    void SettleStep()
    {
        _pendingSteps--;
        PlayNextStep(StepMode.Settle);
        SettleStepDone?.Invoke(this);
        AnnounceRestIfDue();
    }

    void PlayNextStep(StepMode mode, bool riseSettles = true)
    {
        var game = GameManager.Instance;
        if (mode == StepMode.Settle) game.stats.settleSteps++;
        if (_nextStep >= _timeline.StepCount)
        {
            // Nothing was decided for this step: the board cannot go on, and gives the player input back.
            _stepsOffTimeline++;
            OpenInput();
            return;
        }
        int step = _nextStep++;
        var e = _timeline.Step(step);
        switch (e.kind)
        {
            case MoveEventKind.LevelUp:
                TakeTargetsAndLevelUp();
                rocket?.FlyAcross(SizeX);
                BreakBottomRows(CascadeRules.BREAK_ROWS);
                ScheduleNextStep(e.tick);
                break;
            case MoveEventKind.Fall:
                GravityPass();
                ScheduleNextStep(e.tick);
                break;
            case MoveEventKind.MergePass:
                MergePass();
                ClearJustMoved();
                ScheduleNextStep(e.tick);
                break;
            case MoveEventKind.RowRise:
                if (mode != StepMode.Row) ClearJustMoved();
                RiseNow(e.tick, riseSettles);
                if (mode != StepMode.Row) Game.rowEarned = false;
                break;
            case MoveEventKind.InputOpens:
                ClearJustMoved();
                OpenInput();
                break;
        }
        if (CascadeRules.BoardCheckOf(_state) != _timeline.StepCheck(step))
        {
            if (_stepsOffTimeline == 0) Log($"the board parted from its timeline at step {step} ({e.kind}): {BoardText.Summary(View)}");
            _stepsOffTimeline++;
        }
    }

    // The cascade has ended (input opened, or the game was lost): what it left due is the game's.
    void EndCascade() => Game.pending.CopyFrom(_decided.pending);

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

/// <summary>The game's score, level index and run counts (merge groups completed, rows raised) as a move was decided.</summary>
public readonly record struct MoveStart(int Score, int LevelIndex, int Merges, int RowsRaised);
