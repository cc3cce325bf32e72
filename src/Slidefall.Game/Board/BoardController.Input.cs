using Slidefall.Game.Core;

namespace Slidefall.Game.Board;

// What input may ask of the board: a press, the range a bar can be dragged over, and the release at a
// column. The mouse, the keyboard or a replay ask alike; only in Gaming, and only of bars on the board.
public sealed partial class BoardController
{
    /// <summary>A press on <paramref name="bar"/>: the hint goes back to rest and the bar counts as just moved. False when refused.</summary>
    public bool Press(BlockController bar)
    {
        if (GameManager.Instance.gameProcess != GameProcess.Gaming || !IsOnBoard(bar)) return false;
        hand?.StopMove();
        handTime = 0f;
        isShowingHand = false;
        _state.SetJustMoved(bar.barId, true);
        return true;
    }

    /// <summary>The columns <paramref name="bar"/>'s leftmost cell can be dragged to, between its neighbours and the edges. False for a bar not on the board.</summary>
    public bool DragRange(BlockController bar, out int lo, out int hi)
    {
        lo = hi = 0;
        if (!IsOnBoard(bar)) return false;
        BoardRules.DragRange(View, bar.barId, out lo, out hi);
        return true;
    }

    /// <summary>
    /// Releases <paramref name="bar"/> at <paramref name="column"/>, which must be in its drag range: input
    /// closes, the bar snaps there, a move to another column earns a row, and the board settles. False
    /// when refused: input closed, a bar not on the board, or a column out of its reach.
    /// </summary>
    public bool Release(BlockController bar, int column)
    {
        var game = GameManager.Instance;
        if (game.gameProcess != GameProcess.Gaming || !IsOnBoard(bar)) return false;
        int id = bar.barId;
        if (!BoardRules.CanMoveTo(View, id, column)) return false;
        game.gameProcess = GameProcess.Animation;
        var was = _state.Bar(id);
        BoardRules.MoveBar(_state, id, column);
        bar.PlaceAt(column, was.row, 0f);
        if (column != was.column)
        {
            BlockManager.Instance.rowEarned = true;
            game.PlayedGame();
            game.stats.moves++;
        }
        SettleAfterRelease();
        return true;
    }
}
