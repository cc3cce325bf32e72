using Slidefall.Engine;
using Slidefall.Game.Board;

namespace Slidefall.Game.Core;

/// <summary>
/// Keeps the unfinished game in the platform's saved-game slot, so that closing the window never loses
/// it. Each time the board comes to rest (<see cref="BoardController.CameToRest"/>) the game is stored;
/// the slot writes it to storage off the frame thread, at most about once a second, and at once when the
/// window closes or is put away. A host that closes in the middle of a move has it played out at once
/// first (<see cref="StoreMoveUnderWay"/>), so the game kept is the one after it. A lost game is deleted. At start <see cref="TryResume"/> plays on a saved game; one
/// that cannot be read or played on is kept aside, with one log line, and a fresh game starts.
/// </summary>
public sealed partial class SavedGameKeeper : Behaviour
{
    readonly GameState _taken = new();
    readonly SavedGameText.Writer _writer = new();
    Action<BoardController>? _onRest;
    Action? _onSuspending;
    bool _lossSeen;

    /// <summary>Games stored so far in this run.</summary>
    public int GamesStored { get; private set; }

    protected override void OnEnable()
    {
        _onRest ??= Store;
        _onSuspending ??= ForgetLostGame;
        BoardController.CameToRest += _onRest;
        Scene.platform.Suspending += _onSuspending;
    }

    protected override void OnDisable()
    {
        if (_onRest != null) BoardController.CameToRest -= _onRest;
        if (_onSuspending != null) Scene.platform.Suspending -= _onSuspending;
    }

    // The window may close straight after the losing rise: the loss is checked when the game is put away too.
    protected override void Update() => ForgetLostGame();

    void ForgetLostGame()
    {
        var game = GameManager.Instance;
        bool lost = game.playersContext.process == GameProcess.Failed;
        if (lost && !_lossSeen)
        {
            Scene.platform.saveSlot.Delete();
            _writer.LetGoOfRoom();
        }
        _lossSeen = lost;
    }

    void Store(BoardController board)
    {
        // The player's game alone is kept: a watched one plays on a state of its own.
        var players = GameManager.Instance.playersContext;
        if (!ReferenceEquals(board, LevelManager.Instance.CurrentBoard) || !ReferenceEquals(board.Game, players.state) || board.PlaysRecording) return;
        _taken.TakeFrom(board);
        Store(_taken, board);
    }

    // The game stored as it rests on board, with the rests undo keeps and the record of the game in progress.
    void Store(GameState game, BoardController board)
    {
        var slot = Scene.platform.saveSlot;
        var snapshot = _writer.Write(game, UndoManager.Instance.History);
        // The game's record goes with it in the same write, marked with the saved game it belongs with.
        if (GameManager.Instance.recorder is { } recorder && recorder.TryWriteInProgress(board, Replays.ReplayText.Check(snapshot), out var record))
            slot.Store(snapshot, Replays.GameRecorder.IN_PROGRESS_FILE, record);
        else slot.Store(snapshot);
        // The scores count a game's merges from its start; the saved game's format has no room for them.
        if (slot.IsOwned)
        {
            Scene.preferences.SetInt(ScoresManager.SAVED_GAME_MERGES_KEY, ScoresManager.Instance.MergesThisGame);
            Scene.preferences.SetInt(ScoresManager.SAVED_GAME_HIGHEST_KEY, GameManager.Instance.playersContext.stats.highestThisGame);
        }
        GamesStored++;
    }

    /// <summary>The saved game's text as the slot holds it, or null.</summary>
    public string? SavedText() => Scene.platform.saveSlot.ReadText();

    /// <summary>The check (<see cref="Replays.ReplayText.Check"/>) of the saved game last played on by <see cref="TryResume"/>.</summary>
    public ulong ResumedCheck { get; private set; }

    /// <summary>The game in play is given up for another: the saved game and its record go.</summary>
    public void Discard()
    {
        var slot = Scene.platform.saveSlot;
        slot.Delete();
        slot.DeleteBeside(Replays.GameRecorder.IN_PROGRESS_FILE);
        _writer.LetGoOfRoom();
    }

    /// <summary>The saved game checked against a new board of this scene.</summary>
    public static SavedGameLimits LimitsFor(BoardController newBoard)
    {
        var blocks = BlockManager.Instance;
        return new SavedGameLimits(newBoard.SizeX, newBoard.SizeY, BoardController.MAX_GROWTH, blocks.materials.Length,
            blocks.blockTemplates.Length, LevelManager.Instance.levelTarget);
    }

    /// <summary>
    /// Plays on the saved game, if there is one, on <paramref name="newBoard"/>, which has just been made
    /// and not raised its start-up rows yet. False when there is none, or when it cannot be read or played
    /// on: it is then kept aside with one log line, and the new board goes on to a fresh game.
    /// </summary>
    public bool TryResume(BoardController newBoard)
    {
        var slot = Scene.platform.saveSlot;
        string? text = slot.ReadText();
        if (text == null) return false;
        var game = new GameState();
        var history = new UndoHistory();
        if (!SavedGameText.TryReadPlayable(text, LimitsFor(newBoard), game, history, out string problem))
        {
            slot.SetAside(problem);
            return false;
        }
        game.PutInPlay(newBoard);
        // Undo goes on back through the rests the game was saved with.
        UndoManager.Instance.History.CopyFrom(history);
        ResumedCheck = Replays.ReplayText.Check(System.Text.Encoding.UTF8.GetBytes(text));
        ScoresManager.Instance.ResumeGame(Scene.preferences.GetInt(ScoresManager.SAVED_GAME_MERGES_KEY, 0),
            Scene.preferences.GetInt(ScoresManager.SAVED_GAME_HIGHEST_KEY, 0), history.Undone > 0);
        return true;
    }
}
