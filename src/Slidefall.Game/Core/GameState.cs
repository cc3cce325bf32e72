using Slidefall.Engine;
using Slidefall.Game.Board;

namespace Slidefall.Game.Core;

/// <summary>
/// The game as plain data: everything that decides how it plays on and how it looks when resumed or
/// watched. The board with each bar in its own slot (the rules fill free slots in order, so slots matter
/// to what comes next), how far the board has grown, the level and its target, the score and the best
/// score as it stood when the game began, the target block's colour, the next colour of the bar colour
/// cycle, the random generator, the first-game flag, whether the move under way has earned its row, and
/// the work a move left due after its cascade ended.
/// The game in play keeps one (<see cref="GameManager.state"/>, its <see cref="GameContext"/>'s): the board
/// plays on its board and writes its growth and target colour, and the managers read it there and keep no
/// copy of their own. A saved game is one written out (<see cref="SavedGameText"/>). Copies allocate
/// nothing once their buffers have grown to the board.
/// </summary>
public sealed partial class GameState
{
    public readonly BoardState board = new(1, 1);
    public int grownBy;
    public int levelIndex;
    public int score;
    public int bestAtGameStart;
    /// <summary>The level's target, which follows from the level; kept to check one against the other.</summary>
    public int target;
    public int targetColour;
    /// <summary>The colour the next new bar takes: an index into the bar colours.</summary>
    public int nextColour;
    /// <summary>The game's own generator: what it deals, draws and chooses comes from it alone, and its state is the game's.</summary>
    public readonly GameRandom random = new(0);
    /// <summary>True until the first release, since the program started, that moves a bar to another column: no level-up before it.</summary>
    public bool firstGame = true;
    /// <summary>A release moved a bar to another column and the row this earns has not risen yet; never at rest.</summary>
    public bool rowEarned;
    /// <summary>Work the last move started that is still due after its cascade ended (none at rest).</summary>
    public readonly PendingWork pending = new();

    /// <summary>Becomes a copy of <paramref name="other"/>, field by field and bar by bar in its slot.</summary>
    public void CopyFrom(GameState other)
    {
        board.CopyFrom(other.board);
        grownBy = other.grownBy;
        levelIndex = other.levelIndex;
        score = other.score;
        bestAtGameStart = other.bestAtGameStart;
        target = other.target;
        targetColour = other.targetColour;
        nextColour = other.nextColour;
        random.CopyFrom(other.random);
        firstGame = other.firstGame;
        rowEarned = other.rowEarned;
        pending.CopyFrom(other.pending);
    }

    /// <summary>A new copy of this state.</summary>
    public GameState Clone()
    {
        var copy = new GameState();
        copy.CopyFrom(this);
        return copy;
    }

    /// <summary>True when <paramref name="other"/> is the same game, field by field and bar by bar in its slot.</summary>
    public bool SameAs(GameState other)
    {
        if (grownBy != other.grownBy || levelIndex != other.levelIndex || score != other.score || bestAtGameStart != other.bestAtGameStart
            || target != other.target || targetColour != other.targetColour || nextColour != other.nextColour || firstGame != other.firstGame
            || rowEarned != other.rowEarned || !random.state.SameAs(other.random.state) || !pending.SameAs(other.pending))
            return false;
        if (!board.SameBoard(other.board) || board.BarSlots != other.board.BarSlots) return false;
        for (int id = 0; id < board.BarSlots; id++)
            if (board.Bar(id) != other.board.Bar(id)) return false;
        return true;
    }

    /// <summary>What differs from <paramref name="other"/>, in words, or null when it is the same game: for tests and checks.</summary>
    public string? DifferenceFrom(GameState other)
    {
        if (grownBy != other.grownBy) return $"growth {grownBy} against {other.grownBy}";
        if (levelIndex != other.levelIndex) return $"level {levelIndex} against {other.levelIndex}";
        if (score != other.score) return $"score {score} against {other.score}";
        if (bestAtGameStart != other.bestAtGameStart) return $"best at start {bestAtGameStart} against {other.bestAtGameStart}";
        if (target != other.target) return $"target {target} against {other.target}";
        if (targetColour != other.targetColour) return $"target colour {targetColour} against {other.targetColour}";
        if (nextColour != other.nextColour) return $"colour cycle {nextColour} against {other.nextColour}";
        if (firstGame != other.firstGame) return $"first-game flag {firstGame} against {other.firstGame}";
        if (rowEarned != other.rowEarned) return $"row earned {rowEarned} against {other.rowEarned}";
        if (!random.state.SameAs(other.random.state)) return "the random generator differs";
        if (!pending.SameAs(other.pending)) return $"{pending.Count} pieces of work due against {other.pending.Count}";
        if (!SameAs(other)) return $"board {BoardText.Summary(board.View)} against {BoardText.Summary(other.board.View)}";
        return null;
    }
}
