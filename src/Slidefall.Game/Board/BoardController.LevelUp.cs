using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Core;
using Slidefall.Game.Presentation;

namespace Slidefall.Game.Board;

// Reaching the level's target: the cell flies into the target block, the level rises, the board grows.
public sealed partial class BoardController
{
    /// <summary>Columns and rows a board can grow by in all.</summary>
    public const int MAX_GROWTH = 3;

    /// <summary>Columns the board has once it has grown all it can.</summary>
    public int FullGrownColumns => SizeX - GrownBy + MAX_GROWTH;

    /// <summary>Rows the board has once it has grown all it can.</summary>
    public int FullGrownRows => SizeY - GrownBy + MAX_GROWTH;

    /// <summary>The most bar slots the board's state uses: a merge holds the split bars and their remnants at once, so up to twice as many bars as cells.</summary>
    public int FullGrownBarSlots => 2 * FullGrownColumns * FullGrownRows;

    // Bars taken off the board in this pass: they fly once the growth is decided, so that they head for
    // where the target block will stand.
    readonly List<BlockController> _takenToTarget = new(4);

    // Where the target block stands over the board as it was made: from the middle of its top row.
    Vector3 _targetAboveTop;
    bool _targetAboveTopKnown;

    /// <summary>Takes the lowest, then leftmost, cell carrying the current target; its bar flies at the end of the pass.</summary>
    bool TakeTarget()
    {
        if (!BoardRules.TakeTarget(_state, LevelManager.Instance.CurrentTarget, out int id, out _, out _)) return false;
        var view = id != BoardState.NO_BAR ? ViewOf(id) : null;
        if (id != BoardState.NO_BAR) Forget(id);
        if (view == null) return true;
        // A flight keeps the board from rest until it lands (see IsAtRest).
        _flights.Add(view);
        _takenToTarget.Add(view);
        return true;
    }

    Action? _landFlight;

    // A cell taken to the target lands: the reward scores, and the work left due for it is done.
    void LandFlight()
    {
        var levels = LevelManager.Instance;
        levels.Score = GameRules.AddToScore(levels.Score, CascadeRules.TARGET_REWARD);
        // The target block's change follows, and cuts short one under way.
        var pending = Game.pending;
        if (!pending.Remove(MoveEventKind.FlightLands)) return;
        pending.Remove(MoveEventKind.TargetChange);
        pending.Add(Scene.NowTicks + CascadeRules.targetShrinkTicks, MoveEventKind.TargetChange);
    }

    // The target block changes to the new target: its colour is drawn from the game's generator, as the rules draw it.
    int DrawTargetColour()
    {
        Game.pending.Remove(MoveEventKind.TargetChange);
        return CascadeRules.DrawTargetColour(Game.random, BlockManager.Instance.materials.Length);
    }

    void SendTakenToTarget()
    {
        for (int i = 0; i < _takenToTarget.Count; i++) _takenToTarget[i].MoveToTarget();
        _takenToTarget.Clear();
    }

    // The middle of the board's top row, in the board's own space.
    Vector3 TopMiddle()
    {
        float posK = BlockManager.Instance.posK;
        return new Vector3((SizeX - 1) * posK * 0.5f, (SizeY - 1) * posK, 0f);
    }

    void NoteTargetBlockPlace()
    {
        if (_targetAboveTopKnown || targetBlock == null) return;
        _targetAboveTop = targetBlock.Transform.LocalPosition - TopMiddle();
        _targetAboveTopKnown = true;
    }

    /// <summary>
    /// Where the target block stands over the board at its size now: over the middle of its columns and as
    /// far above its top row as the scene placed it over the board it made, so a grown board keeps it
    /// centred above, and no higher on the screen than it was.
    /// </summary>
    public Vector3 TargetBlockPlace
    {
        get
        {
            NoteTargetBlockPlace();
            if (!CameraManager.Instance.TargetBeside) return TopMiddle() + _targetAboveTop;
            // Beside the top row on the right, where a wide screen has room: it moves with the growth too.
            var cameras = CameraManager.Instance;
            float posK = BlockManager.Instance.posK;
            float frameRight = (SizeX - 0.5f) * posK + cameras.frameThickness;
            return new Vector3(frameRight + cameras.targetBesideGap + cameras.targetHalfSize, (SizeY - 1) * posK, _targetAboveTop.Z);
        }
    }

    /// <summary>Moves the target block to <see cref="TargetBlockPlace"/> over <paramref name="seconds"/>, at once for none.</summary>
    public void PlaceTargetBlock(float seconds)
    {
        if (targetBlock == null) return;
        var to = TargetBlockPlace;
        var t = targetBlock.Transform;
        if (seconds <= 0f)
        {
            t.LocalPosition = new Vector3(to.X, to.Y, t.LocalPosition.Z);
            return;
        }
        Tweens.LocalMoveX(t, to.X, seconds).SetEase(Ease.Linear);
        Tweens.LocalMoveY(t, to.Y, seconds).SetEase(Ease.Linear);
    }

    /// <summary>Every target the board holds, one level each; the board grows by the levels gained while growth remains.</summary>
    bool TakeTargetsAndLevelUp()
    {
        if (!TakeTarget()) return false;
        var levels = LevelManager.Instance;
        int i = 0;
        do
        {
            levels.LevelUp();
            i++;
        }
        while (TakeTarget());
        GameManager.Instance.ReportFinished(Game.levelIndex - i, true, levels.Score);
        // Each cell taken pays the target's reward when it lands in the target block.
        for (int f = 0; f < i; f++) Tweens.Delay(GameObject, BoardTimings.TARGET_FLIGHT_SECONDS, _landFlight!);

        int cnt = CascadeRules.GrowthOf(GrownBy, i, MAX_GROWTH);
        if (cnt > 0)
        {
            Game.grownBy += cnt;
            Grow(cnt);
        }
        SendTakenToTarget();
        return true;
    }

    void Grow(int cnt)
    {
        NoteTargetBlockPlace();
        _state.Grow(SizeX + cnt, SizeY + cnt);
        CameraManager.Instance.LevelUpCameraMove(cnt);

        float posK = BlockManager.Instance.posK;
        float time = cnt * BoardTimings.GROWTH_SECONDS_PER_COLUMN;
        if (rightWall != null)
            Tweens.LocalMoveX(rightWall, rightWall.LocalPosition.X + posK * cnt, time).SetEase(Ease.Linear);
        if (upWall != null)
        {
            var at = upWall.LocalPosition;
            Tweens.LocalMoveX(upWall, at.X + posK * cnt - posK / 2f, time).SetEase(Ease.Linear);
            Tweens.LocalMoveY(upWall, at.Y + posK * cnt, time).SetEase(Ease.Linear);
        }
        PlaceTargetBlock(time);
    }

    // The walls where one growth of cnt leaves them, at once.
    void PlaceWallsGrown(int cnt)
    {
        if (cnt <= 0) return;
        float posK = BlockManager.Instance.posK;
        if (rightWall != null) rightWall.LocalPosition += new System.Numerics.Vector3(posK * cnt, 0f, 0f);
        if (upWall != null) upWall.LocalPosition += new System.Numerics.Vector3(posK * cnt - posK / 2f, posK * cnt, 0f);
    }
}
