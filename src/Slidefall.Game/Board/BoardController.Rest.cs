using Slidefall.Engine;
using Slidefall.Game.Core;

namespace Slidefall.Game.Board;

// Rest: the cascade has opened input and nothing it started is still under way, so the board, the score,
// the level and the target are what they will stay until the next press. A saved game is taken here.
public sealed partial class BoardController
{
    /// <summary>
    /// Raised once per settled move (and once when the start-up rows have settled), when the board comes
    /// to rest with input open: no settle step, merge, row break, target flight or target change is under
    /// way and no bar is held. Heard before anything else can happen in play.
    /// </summary>
    public static event Action<BoardController>? CameToRest;

    // Bars flying into the target block; a flight ends when its bar lands (or is destroyed some other way).
    readonly List<BlockController> _flights = new(4);
    int _breaksUnderWay;
    bool _restOwed;
    Action? _announceRest;

    /// <summary>
    /// Nothing is under way on the board: no settle step pending, no merge half-way, no row break, no bar
    /// flying to the target, no new target on its way, and no bar held (pressed and not yet released).
    /// </summary>
    public bool IsAtRest
    {
        get
        {
            if (IsSettlePending || IsMerging || _breaksUnderWay > 0) return false;
            if (targetBlock != null && targetBlock.IsChanging) return false;
            for (int i = _flights.Count - 1; i >= 0; i--)
            {
                if (_flights[i].IsAlive()) return false;
                _flights.RemoveAt(i);
            }
            for (int id = 0; id < _state.BarSlots; id++)
                if (_state.IsBar(id) && _state.Bar(id).justMoved) return false;
            return true;
        }
    }

    /// <summary>Input has opened on a move whose rest has not been told yet: work it started is still under way.</summary>
    public bool RestToCome => _restOwed;

    // The cascade ends: input opens, and the rest is announced as soon as what it started has played out.
    void OpenInput()
    {
        GameManager.Instance.Process = GameProcess.Gaming;
        EndCascade();
        _restOwed = true;
    }

    /// <summary>A bar's flight into the target block is over: it goes back to the pool.</summary>
    internal void EndFlight(BlockController bar)
    {
        for (int i = _flights.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_flights[i], bar)) _flights.RemoveAt(i);
        ReturnBar(bar);
    }

    /// <summary>A game just put on this board at rest (a move taken back) is told as a rest, as a settled move is.</summary>
    internal void AnnounceRestNow()
    {
        _restOwed = true;
        AnnounceRestIfDue();
    }

    void AnnounceRestIfDue()
    {
        if (!_restOwed || GameManager.Instance.Process != GameProcess.Gaming || !IsAtRest) return;
        _restOwed = false;
        CameToRest?.Invoke(this);
    }
}
