using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Presentation;

namespace Slidefall.Game.Core;

// The game in play taken as a state, and a state put in play on a new board.
public sealed partial class GameState
{
    /// <summary>
    /// Becomes the game in play, which must be at rest (<see cref="BoardController.IsAtRest"/>): the game
    /// state of the board in play (<see cref="BoardController.Game"/>) with its board and its generator as they stand.
    /// Allocates nothing once the buffers have grown to the board.
    /// </summary>
    public void TakeFrom(BoardController boardInPlay)
    {
        var live = boardInPlay.Game;
        boardInPlay.View.CopyTo(board);
        grownBy = live.grownBy;
        levelIndex = live.levelIndex;
        score = live.score;
        bestAtGameStart = live.bestAtGameStart;
        target = LevelManager.TargetOf(live.levelIndex, LevelManager.Instance.levelTarget);
        targetColour = boardInPlay.targetBlock != null ? live.targetColour : 0;
        nextColour = live.nextColour;
        random.CopyFrom(live.random);
        firstGame = live.firstGame;
        rowEarned = live.rowEarned;
        pending.CopyFrom(live.pending);
    }

    /// <summary>
    /// Plays this game on <paramref name="newBoard"/>, a board just made: the board, the level and its
    /// caption, the score and the best it is measured against, the target, the colour cycle and the
    /// random generator as they were, with input open. Checked beforehand (<see cref="SavedGameText.Read"/>).
    /// </summary>
    public void PutInPlay(BoardController newBoard)
    {
        // Refused before anything changes; nothing draws from the generator until the game plays on.
        if (random.state.Problem() != null) throw new ArgumentException("the random generator's state is unsound");
        var game = GameManager.Instance;
        var live = newBoard.Game;
        live.random.CopyFrom(random);
        newBoard.Resume(board, grownBy);
        var levels = LevelManager.Instance;
        live.levelIndex = levelIndex;
        live.bestAtGameStart = bestAtGameStart;
        // A best that the preferences lost comes back with the game that was measured against it.
        levels.RaiseBest(bestAtGameStart);
        levels.Score = score;
        var ui = UIManager.Instance;
        ui.ShowBestAtGameStart(bestAtGameStart);
        ui.UpdateLevelNumText();
        newBoard.targetBlock?.ShowAtOnce(targetColour);
        live.nextColour = nextColour;
        live.rowEarned = false;
        live.pending.Clear();
        live.firstGame = firstGame;
        game.gameProcess = GameProcess.Gaming;
    }
}
