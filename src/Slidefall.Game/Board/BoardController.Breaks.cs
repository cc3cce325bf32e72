using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Audio;
using Slidefall.Game.Core;
using Slidefall.Game.Presentation;

namespace Slidefall.Game.Board;

// The flag reset after every merge pass, the row test, and the row break that follows a level-up.
public sealed partial class BoardController
{
    /// <summary>Clears <c>isClick</c> on every registered bar, hidden ones included.</summary>
    public void ClickClear()
    {
        for (int x = 0; x < _allBlockCons.Count; x++)
        {
            var column = _allBlockCons[x];
            for (int y = 0; y < column.Count; y++)
            {
                var block = column[y];
                if (block.IsAlive()) block!.isClick = false;
            }
        }
    }

    /// <summary>True when some row is partly filled, so some bar could slide.</summary>
    public bool IsHaveBlock()
    {
        int rows = _allBlockCons.Count > 0 ? _allBlockCons[0].Count : 0;
        for (int y = 0; y < rows; y++)
        {
            int sum = 0;
            for (int x = 0; x < _allBlockCons.Count; x++)
            {
                var block = _allBlockCons[x][y];
                if (block.IsAlive()) sum += block!.length;
            }
            if (sum != 0 && sum != sizeX) return true;
        }
        return false;
    }

    /// <summary>Clears every bar of the bottom <paramref name="row"/> rows, column by column, one column every 0.1 s.</summary>
    public void BlockBreak(int row)
    {
        int rows = Math.Min(row, sizeY);
        for (int x = 0; x < sizeX; x++)
        {
            for (int y = 0; y < rows; y++)
            {
                if (_allBlockCons[x][y] != null) StartRoutine(RocketClear(x, y));
            }
        }
        GameManager.Instance.ReportStarted();
    }

    /// <summary>The timed clear of the bar registered at (x, y).</summary>
    public IEnumerator<float> RocketClear(int x, int y)
    {
        yield return (x + 1) * BlockManager.ROCKET_SPEED_K;
        var block = _allBlockCons[x][y];
        if (block == null) yield break;
        float posK = BlockManager.Instance.posK;
        var sparkle = EffectPool.poolInstance?.Get(new Vector3((block.length * 0.5f + x) * posK, y * posK, -0.5f), 0, 1f);
        sparkle?.GetComponent<ParticleBurst>()?.Play();
        // Blocks cleared in the same moment share one short buzz.
        VibratorManager.UpdateTrigger((int)HapticTypes.Selection, 0.05f);
        for (int i = 0; i < block.length; i++) _boardData[x + i][y] = null;
        Scene.Destroy(block.GameObject);
        _allBlockCons[x][y] = null;
    }
}
