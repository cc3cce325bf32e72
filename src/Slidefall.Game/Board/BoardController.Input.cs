using Slidefall.Game.Core;

namespace Slidefall.Game.Board;

// What input may ask of the board: a press, the range a bar can be dragged over, and the release at a
// column. The mouse, the keyboard or a replay ask alike; only in Gaming, and only of bars on the board.
// While a recorded game plays on the board, only the recording is heard.
public sealed partial class BoardController
{
    /// <summary>Heard for every press the board takes, before anything else happens.</summary>
    public static event BarMoveHandler? BarPressed;

    /// <summary>Heard for every release the board takes, before the bar moves: the board still stands as it was.</summary>
    public static event BarMoveHandler? BarReleased;

    /// <summary>A recorded game plays on this board: the player's presses and releases are refused.</summary>
    public bool PlaysRecording { get; internal set; }

    /// <summary>A press on <paramref name="bar"/>: the hint goes back to rest and the bar counts as just moved. False when refused.</summary>
    public bool Press(BlockController bar, MoveInput input = MoveInput.Mouse) => !PlaysRecording && TakePress(bar, input);

    /// <summary>
    /// Releases <paramref name="bar"/> at <paramref name="column"/>, which must be in its drag range: input
    /// closes, the bar snaps there, a move to another column earns a row, and the board settles. False
    /// when refused: input closed, a bar not on the board, a column out of its reach, or a recorded game playing.
    /// </summary>
    public bool Release(BlockController bar, int column, MoveInput input = MoveInput.Mouse) => !PlaysRecording && TakeRelease(bar, column, input);

    /// <summary>A recorded press, played as the player made it.</summary>
    internal bool PressAsRecorded(BlockController bar, MoveInput input) => TakePress(bar, input);

    /// <summary>A recorded release, played as the player made it.</summary>
    internal bool ReleaseAsRecorded(BlockController bar, int column, MoveInput input) => TakeRelease(bar, column, input);

    bool TakePress(BlockController bar, MoveInput input)
    {
        if (GameManager.Instance.Process != GameProcess.Gaming || !IsOnBoard(bar)) return false;
        var at = _state.Bar(bar.barId);
        BarPressed?.Invoke(this, new BarMove(at.column, at.row, at.column, input));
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

    bool TakeRelease(BlockController bar, int column, MoveInput input)
    {
        var game = GameManager.Instance;
        if (game.Process != GameProcess.Gaming || !IsOnBoard(bar)) return false;
        int id = bar.barId;
        if (!BoardRules.CanMoveTo(View, id, column)) return false;
        var was = _state.Bar(id);
        BarReleased?.Invoke(this, new BarMove(was.column, was.row, column, input));
        game.Process = GameProcess.Animation;
        Decide(MoveStartKind.Release, was.column, was.row, column);
        BoardRules.MoveBar(_state, id, column);
        bar.PlaceAt(column, was.row, 0f);
        if (column != was.column)
        {
            Game.rowEarned = true;
            game.PlayedGame();
            game.stats.moves++;
        }
        SettleAfterRelease();
        return true;
    }
}
