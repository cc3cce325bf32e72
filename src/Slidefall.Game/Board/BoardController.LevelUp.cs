using Slidefall.Engine;
using Slidefall.Game.Core;
using Slidefall.Game.Presentation;

namespace Slidefall.Game.Board;

// Reaching the level's target: the cell flies into the target block, the level rises, the board grows.
public sealed partial class BoardController
{
    const int MAX_GROWTH = 3;

    /// <summary>Takes the lowest, then leftmost, cell carrying the current target and sends its bar flying.</summary>
    public bool IsGetTarget()
    {
        int target = LevelManager.Instance.CurrentTarget;
        for (int y = 0; y < sizeY; y++)
        {
            for (int x = 0; x < sizeX; x++)
            {
                var cell = _boardData[x][y];
                if (cell == null || cell.number != target) continue;
                _boardData[x][y] = null;
                // A target is only ever a merged one-cell bar, so its cell is where the bar is registered.
                _allBlockCons[x][y]?.MoveToTarget();
                _allBlockCons[x][y] = null;
                return true;
            }
        }
        return false;
    }

    /// <summary>Every target the board holds, one level each; the board grows by the levels gained while growth remains.</summary>
    public bool GetTargetToLevelUp()
    {
        if (!IsGetTarget()) return false;
        var levels = LevelManager.Instance;
        int i = 0;
        do
        {
            levels.LevelUp();
            i++;
        }
        while (IsGetTarget());
        GameManager.Instance.ReportFinished(levels.currentLevelIndex - i, true, levels.Score);

        if (_currentLlNum > MAX_GROWTH - 1) return true;
        int cnt = _currentLlNum + i < MAX_GROWTH + 1 ? i : MAX_GROWTH - _currentLlNum;
        _currentLlNum += cnt;
        Grow(cnt);
        return true;
    }

    void Grow(int cnt)
    {
        for (int c = 0; c < cnt; c++)
        {
            _boardData.Add(NewColumn<BaseBlock>(sizeY));
            _allBlockCons.Add(NewColumn<BlockController>(sizeY));
        }
        for (int x = 0; x < _boardData.Count; x++)
        {
            for (int c = 0; c < cnt; c++)
            {
                _boardData[x].Add(null);
                _allBlockCons[x].Add(null);
            }
        }
        sizeX += cnt;
        sizeY += cnt;
        CameraManager.Instance.LevelUpCameraMove(cnt);

        float posK = BlockManager.Instance.posK;
        float time = cnt * BlockManager.AUTO_MOVE_SPEED;
        if (rightWall != null)
            Tweens.LocalMoveX(rightWall, rightWall.LocalPosition.X + posK * cnt, time).SetEase(Ease.Linear);
        if (upWall != null)
        {
            var at = upWall.LocalPosition;
            Tweens.LocalMoveX(upWall, at.X + posK * cnt - posK / 2f, time).SetEase(Ease.Linear);
            Tweens.LocalMoveY(upWall, at.Y + posK * cnt, time).SetEase(Ease.Linear);
        }
    }
}
