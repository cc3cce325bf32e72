using Slidefall.Engine;
using Slidefall.Game.Core;
using Slidefall.Game.Presentation;

namespace Slidefall.Game.Board;

// Reaching the level's target: the cell flies into the target block, the level rises, the board grows.
public sealed partial class BoardController
{
    /// <summary>Columns and rows a board can grow by in all.</summary>
    public const int MAX_GROWTH = 3;

    /// <summary>Takes the lowest, then leftmost, cell carrying the current target and sends its bar flying.</summary>
    bool TakeTarget()
    {
        if (!BoardRules.TakeTarget(_state, LevelManager.Instance.CurrentTarget, out int id, out _, out _)) return false;
        var view = id != BoardState.NO_BAR ? ViewOf(id) : null;
        if (id != BoardState.NO_BAR) Forget(id);
        if (view != null) _flights.Add(view);
        view?.MoveToTarget();
        return true;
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
        GameManager.Instance.ReportFinished(levels.currentLevelIndex - i, true, levels.Score);

        if (_grownBy > MAX_GROWTH - 1) return true;
        int cnt = _grownBy + i < MAX_GROWTH + 1 ? i : MAX_GROWTH - _grownBy;
        _grownBy += cnt;
        Grow(cnt);
        return true;
    }

    void Grow(int cnt)
    {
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
