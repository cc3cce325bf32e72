using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Content;
using Slidefall.Game.Presentation;
using Slidefall.Game.Settings;

namespace Slidefall.Game.Core;

/// <summary>
/// Undo: takes back the last move of the game in play, and each further undo the one before it, back to
/// the game's start. The game as it stood at each rest is kept (<see cref="UndoHistory"/>) while the
/// setting "Allow undo" is on, and put back through the same path a resume takes
/// (<see cref="GameManager.TakeBack"/>): a step back, never a new draw. It works only at rest between
/// moves, or on a lost game's panel, which the loss then leaves; never on a daily game, whose result stays
/// comparable between players. Each undo is recorded, so a watch shows it and plays on to the same end; a
/// watched game's own undos are played back on rests of its own (<see cref="GameContext.undo"/>).
/// </summary>
public sealed class UndoManager : MonoSingleton<UndoManager>
{
    /// <summary>The rests of the game in play (its context's own: a watched game keeps its own).</summary>
    public UndoHistory History => GameManager.Instance.Context.undo;
    readonly GameState _now = new();
    Action<BoardController>? _onRest;
    // The rest the next announcement tells of is the one just put back, not a new one.
    bool _puttingBack;

    /// <summary>Moves taken back in this run, for tests and the log.</summary>
    public int TakenBack { get; private set; }

    protected override void OnEnable()
    {
        _onRest ??= OnRest;
        BoardController.CameToRest += _onRest;
    }

    protected override void OnDisable()
    {
        if (_onRest != null) BoardController.CameToRest -= _onRest;
    }

    static bool Watching => GameManager.Instance.IsWatching;

    /// <summary>Rests are kept: the player allows undo on a game that is not the day's, or a watched game may take moves back.</summary>
    public static bool Keeps => Watching || (SettingsManager.Instance.AllowUndo.Value && GameManager.Instance.GameDaily == null);

    void OnRest(BoardController board)
    {
        if (!ReferenceEquals(board, LevelManager.Instance.CurrentBoard)) return;
        if (_puttingBack)
        {
            _puttingBack = false;
            return;
        }
        if (Keeps) History.Push(board);
    }

    /// <summary>A rest decided without the board reaching it (a move played out at once as the game is put away) is kept as a rest the board told of.</summary>
    public void KeepRest(GameState rest)
    {
        if (Keeps) History.Push(rest);
    }

    /// <summary>"Allow undo" changed: off forgets the rests kept (the game keeps its mark); on keeps the one the game stands at, if it is at one.</summary>
    public void SettingChanged(bool on)
    {
        // The setting is the player's: it speaks of their game's rests, whatever is in play.
        var history = GameManager.Instance.playersContext.undo;
        int undone = history.Undone;
        history.Clear();
        history.Undone = undone;
        if (on && !Watching && !Lost && BetweenMoves && Keeps && LevelManager.Instance.CurrentBoard is { } board) history.Push(board);
    }

    /// <summary>
    /// The player's game is in play again after a watch: the rest it stands at is kept when none is yet,
    /// as when "Allow undo" was turned on during the watch, so its next move can be taken back.
    /// </summary>
    public void PlayersGameBack()
    {
        if (Watching || Lost || !BetweenMoves || !Keeps || LevelManager.Instance.CurrentBoard is not { } board) return;
        if (!LastIsNow()) History.Push(board);
    }

    /// <summary>A new game begins: nothing of the last one can be taken back.</summary>
    public void NewGame() => History.Clear();

    static bool Lost => GameManager.Instance.Process == GameProcess.Failed && UIManager.Instance.failedUi is { ActiveSelf: true };

    /// <summary>The game stands where a move can be taken back: at rest with input open, or lost with its panel up.</summary>
    public static bool BetweenMoves
    {
        get
        {
            if (Lost) return true;
            var board = LevelManager.Instance.CurrentBoard;
            return GameManager.Instance.Process == GameProcess.Gaming && board != null && board.IsAtRest;
        }
    }

    /// <summary>There is a move to take back: a rest before the one the game stands at, or the rest before a loss.</summary>
    public bool HasMoveToTakeBack => Lost ? History.Count >= 1 : History.Count >= 2 || (History.Count == 1 && !LastIsNow());

    // The last rest kept is the one the game stands at: a move's rest may not have been told yet when it is taken back.
    bool LastIsNow()
    {
        if (History.Last is not { } last || LevelManager.Instance.CurrentBoard is not { } board) return false;
        _now.TakeFrom(board);
        return last.SameAs(_now);
    }

    /// <summary>Why the player cannot take a move back now, in one line; null when they can.</summary>
    public string? Refusal()
    {
        var game = GameManager.Instance;
        if (game.GameDaily != null) return MenuContent.undoNotDaily;
        if (!SettingsManager.Instance.AllowUndo.Value) return MenuContent.undoOff;
        if (!BetweenMoves) return MenuContent.undoBetweenMoves;
        if (!HasMoveToTakeBack) return MenuContent.undoNothing;
        return null;
    }

    /// <summary>Ctrl+Z, or Undo in the menu: the last move is taken back, or one line says why it cannot be.</summary>
    public bool Undo()
    {
        if (Watching) return false;
        if (Refusal() is string why)
        {
            Toast.Instance?.Show(why);
            return false;
        }
        TakeBack();
        return true;
    }

    /// <summary>A recorded undo, as a watch plays it: false when the game has no move to take back.</summary>
    internal bool UndoAsRecorded()
    {
        if (!BetweenMoves || !HasMoveToTakeBack) return false;
        TakeBack();
        return true;
    }

    void TakeBack()
    {
        bool lost = Lost;
        // At a loss the last rest is the one before the losing move; else it is where the game stands, once told.
        if (!lost && LastIsNow()) History.DropLast();
        History.Undone++;
        TakenBack++;
        var game = GameManager.Instance;
        game.TakeBack(History.Last!);
        var board = LevelManager.Instance.CurrentBoard;
        game.recorder?.NoteUndo(board);
        ScoresManager.Instance.TookBack(lost);
        // The rest put back is told as a rest: the saved game, its record and a watch hear of it.
        _puttingBack = true;
        board?.AnnounceRestNow();
        _puttingBack = false;
        // A watch shows it as the player saw it.
        Toast.Instance?.Show(MenuContent.moveTakenBack);
    }
}
