using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Audio;
using Slidefall.Game.Core;
using Slidefall.Game.Presentation;

namespace Slidefall.Game.Board;

// The reset after every merge pass, the row test, and the row break that follows a level-up.
public sealed partial class BoardController
{
    /// <summary>No bar counts as just pressed or just fallen any more, hidden ones included.</summary>
    public void ClearJustMoved() => _state.ClearJustMoved();

    /// <summary>True when some row is partly filled, so some bar could slide.</summary>
    public bool AnyBarCanSlide() => BoardRules.AnyBarCanSlide(View);

    /// <summary>Clears every bar of the bottom <paramref name="rows"/> rows, column by column, one column every 0.1 s.</summary>
    public void BreakBottomRows(int rows)
    {
        int last = Math.Min(rows, SizeY);
        for (int x = 0; x < SizeX; x++)
        {
            for (int y = 0; y < last; y++)
            {
                if (_state.BarAt(x, y) == BoardState.NO_BAR) continue;
                _breaksUnderWay++;
                var clear = _idleClears.Count > 0 ? _idleClears.Pop() : new TimedClear();
                clear.x = x;
                clear.y = y;
                CallLater((x + 1) * BoardTimings.ROCKET_SECONDS_PER_COLUMN, _clearAfterRocket!, clear);
            }
        }
        GameManager.Instance.ReportStarted();
    }

    /// <summary>A bar's cell waiting for the rocket to pass its column.</summary>
    sealed class TimedClear
    {
        public int x;
        public int y;
    }

    readonly Stack<TimedClear> _idleClears = new();
    Action<object>? _clearAfterRocket;

    /// <summary>The timed clear of the bar registered at (x, y), when the rocket passes its leftmost column.</summary>
    void ClearAfterRocket(object due)
    {
        var clear = (TimedClear)due;
        int x = clear.x, y = clear.y;
        _idleClears.Push(clear);
        _breaksUnderWay--;
        int id = _state.BarAt(x, y);
        if (id == BoardState.NO_BAR)
        {
            AnnounceRestIfDue();
            return;
        }
        float posK = BlockManager.Instance.posK;
        var sparkle = EffectPool.poolInstance?.Get(new Vector3((_state.Bar(id).length * 0.5f + x) * posK, y * posK, -0.5f), 0, 1f);
        sparkle?.GetComponent<ParticleBurst>()?.Play();
        // Bars cleared in the same moment share one short buzz.
        VibratorManager.UpdateTrigger((int)HapticTypes.Selection, 0.05f);
        var view = ViewOf(id);
        BoardRules.BreakBarAt(_state, x, y);
        Forget(id);
        if (view.IsAlive()) ReturnBar(view!);
        AnnounceRestIfDue();
    }
}
