using Slidefall.Engine;
using Slidefall.Game.Core;

namespace Slidefall.Game.Board;

// The settle cascade: one kind of work per step, the next step after that work's animation.
public sealed partial class BoardController
{
    static BoardController() => StaticState.Register(() => SettleStepDone = null);

    /// <summary>
    /// Raised at the end of every settle step and of the first step after a release, when that step's
    /// grid changes are made (a merge's completion may still be due: see <see cref="IsMerging"/>).
    /// Checkers of the board listen here.
    /// </summary>
    public static event Action<BoardController>? SettleStepDone;

    /// <summary>Schedules the next settle step <paramref name="time"/> seconds from now.</summary>
    public void BlocksWhileFallDown(float time)
    {
        _pendingSteps++;
        Tweens.Delay(GameObject, time, _settleStep!).SetEase(Ease.Linear);
    }

    /// <summary>The first step after a release, run at once: no level-up, and no new row for a board without gaps.</summary>
    public void BlocksWhileFallDownNow()
    {
        FirstStep();
        SettleStepDone?.Invoke(this);
    }

    void FirstStep()
    {
        var manager = BlockManager.Instance;
        if (FallOrMerge()) return;
        if (manager.isMove)
        {
            InitBoardOneBlock(true);
            manager.isMove = false;
            return;
        }
        GameManager.Instance.gameProcess = GameProcess.Gaming;
    }

    void SettleStep()
    {
        _pendingSteps--;
        RunSettleStep();
        SettleStepDone?.Invoke(this);
    }

    void RunSettleStep()
    {
        var game = GameManager.Instance;
        var manager = BlockManager.Instance;
        game.stats.settleSteps++;
        if (game.isFirstGame == 0 && GetTargetToLevelUp())
        {
            rocketCon?.RocketClearBlocks(sizeX);
            BlockBreak(3);
            BlocksWhileFallDown(sizeX * BlockManager.ROCKET_SPEED_K);
            return;
        }
        if (FallOrMerge()) return;
        if (!manager.isMove && !IsHaveBlock())
        {
            InitBoardOneBlock(true);
            return;
        }
        if (manager.isMove)
        {
            InitBoardOneBlock(true);
            manager.isMove = false;
            return;
        }
        game.gameProcess = GameProcess.Gaming;
    }

    // The fall rule, else the merge rule (with the isClick reset after every pass); true when a step is scheduled.
    bool FallOrMerge()
    {
        if (BlocksFallDown())
        {
            BlocksWhileFallDown(BlockManager.Instance.FallTime(_maxFallH));
            return true;
        }
        bool merged = NumberSynthetic();
        ClickClear();
        if (!merged) return false;
        BlocksWhileFallDown(1.0f);
        return true;
    }

    /// <summary>One gravity pass, bottom row up: every bar falls as far as nothing lies under any of its cells.</summary>
    public bool BlocksFallDown()
    {
        _maxFallH = 0;
        bool fell = false;
        int rows = _allBlockCons.Count > 0 ? _allBlockCons[0].Count : 0;
        int columns = _allBlockCons.Count;
        for (int y = 1; y < rows; y++)
        {
            for (int x = 0; x < columns; x++)
            {
                var block = _allBlockCons[x][y];
                if (block == null) continue;
                int first = block._x, last = block._x + block.length - 1;
                int j = 0;
                for (int k = y - 1; k >= 0; k--)
                {
                    if (RowCovers(k, first, last)) break;
                    j++;
                    if (j > _maxFallH) _maxFallH = j;
                }
                if (j == 0) continue;
                block.AutoFreeFallY(j);
                block.isClick = true;
                _allBlockCons[x][y - j] = block;
                _allBlockCons[x][y] = null;
                for (int c = first; c <= last; c++)
                {
                    _boardData[c][y - j] = _boardData[c][y];
                    _boardData[c][y] = null;
                }
                fell = true;
            }
        }
        return fell;
    }

    // Does any bar registered in row k share a column with [first, last]?
    bool RowCovers(int k, int first, int last)
    {
        for (int x = 0; x < _allBlockCons.Count; x++)
        {
            var other = _allBlockCons[x][k];
            if (other == null) continue;
            if (other._x <= last && other._x + other.length - 1 >= first) return true;
        }
        return false;
    }
}
