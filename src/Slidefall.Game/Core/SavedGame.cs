using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Presentation;

namespace Slidefall.Game.Core;

/// <summary>
/// A game at rest, as plain data: everything that decides how it plays on. The board's state with each
/// bar in its own slot (the rules fill free slots in order, so slots matter to what comes next), how far
/// the board has grown, the level, the score, the best score as it stood when the game began, the target
/// and the target block's colour, the next colour of the bar colour cycle, the random generator and the
/// first-game flag. Taking one (<see cref="TakeFrom"/>) allocates nothing once its buffers have grown to
/// the board; <see cref="SavedGameText"/> writes and reads it.
/// </summary>
public sealed class SavedGame
{
    public readonly BoardState board = new(1, 1);
    public int grownBy;
    public int levelIndex;
    public int score;
    public int bestAtGameStart;
    /// <summary>The level's target, which follows from the level; kept to check one against the other.</summary>
    public int target;
    public int targetColour;
    public int nextColour;
    public readonly RandomState random = new();
    public bool firstGame;

    /// <summary>The game in play, which must be at rest (<see cref="BoardController.IsAtRest"/>).</summary>
    public void TakeFrom(BoardController boardInPlay, Scene scene)
    {
        boardInPlay.View.CopyTo(board);
        grownBy = boardInPlay.GrownBy;
        var levels = LevelManager.Instance;
        levelIndex = levels.currentLevelIndex;
        score = levels.Score;
        bestAtGameStart = UIManager.Instance.BestAtGameStart;
        target = levels.CurrentTarget;
        targetColour = boardInPlay.targetBlock?.Colour ?? 0;
        nextColour = BlockManager.Instance.nextColour;
        scene.random.SaveState(random);
        firstGame = GameManager.Instance.isFirstGame != 0;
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
        var levels = LevelManager.Instance;
        levels.currentLevelIndex = levelIndex;
        // A best that the preferences lost comes back with the game that was measured against it.
        levels.RaiseBest(bestAtGameStart);
        levels.Score = score;
        var ui = UIManager.Instance;
        ui.ShowBestAtGameStart(bestAtGameStart);
        ui.UpdateLevelNumText();
        newBoard.targetBlock?.ShowAtOnce(targetColour);
        BlockManager.Instance.nextColour = nextColour;
        BlockManager.Instance.rowEarned = false;
        var game = GameManager.Instance;
        game.isFirstGame = firstGame ? 1 : 0;
        game.gameProcess = GameProcess.Gaming;
    }

    /// <summary>True when <paramref name="other"/> is the same game, field by field and bar by bar in its slot.</summary>
    public bool SameAs(SavedGame other)
    {
        if (grownBy != other.grownBy || levelIndex != other.levelIndex || score != other.score || bestAtGameStart != other.bestAtGameStart
            || target != other.target || targetColour != other.targetColour || nextColour != other.nextColour || firstGame != other.firstGame || !random.SameAs(other.random))
            return false;
        if (!board.SameBoard(other.board) || board.BarSlots != other.board.BarSlots) return false;
        for (int id = 0; id < board.BarSlots; id++)
            if (board.Bar(id) != other.board.Bar(id)) return false;
        return true;
    }
}
