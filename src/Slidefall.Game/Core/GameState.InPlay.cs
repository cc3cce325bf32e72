using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Presentation;

namespace Slidefall.Game.Core;

// The game in play taken as a state, and a state put in play on a new board.
public sealed partial class GameState
{
    /// <summary>
    /// Becomes the game in play, which must be at rest (<see cref="BoardController.IsAtRest"/>): the game
    /// state of the board in play (<see cref="BoardController.Game"/>) with its board and the scene's generator as they stand.
    /// Allocates nothing once the buffers have grown to the board.
    /// </summary>
    public void TakeFrom(BoardController boardInPlay, Scene scene)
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
        scene.random.SaveState(random);
        firstGame = live.firstGame;
        rowEarned = live.rowEarned;
        pending.CopyFrom(live.pending);
    }

    /// <summary>
    /// Plays this game on <paramref name="newBoard"/>, a board just made: the board, the level and its
    /// caption, the score and the best it is measured against, the target, the colour cycle and the
    /// random generator as they were, with input open. Checked beforehand (<see cref="SavedGameText.Read"/>).
    /// </summary>
    public void PutInPlay(BoardController newBoard, Scene scene)
    {
        // Refused before anything changes; nothing draws from the generator until the game plays on.
        if (!scene.random.RestoreState(random)) throw new ArgumentException("the random generator's state is unsound");
        newBoard.Resume(board, grownBy);
        var game = GameManager.Instance;
        var live = newBoard.Game;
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
