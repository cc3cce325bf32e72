using Slidefall.Engine;
using Slidefall.Game.Board;

namespace Slidefall.Game.DevTools;

/// <summary>A move: the bar registered at (<see cref="x"/>, <see cref="y"/>) goes to column <see cref="toX"/>.</summary>
public readonly record struct PlannedMove
{
    public readonly int x;
    public readonly int y;
    public readonly int toX;
    public readonly int merges;
    public readonly int score;

    public PlannedMove(int x, int y, int toX, int merges, int score)
    {
        this.x = x;
        this.y = y;
        this.toX = toX;
        this.merges = merges;
        this.score = score;
    }

    public int Columns => toX - x;

    public override string ToString() => $"({x}, {y}) to column {toX}: {merges} merges, {score} points";
}

/// <summary>
/// Greedy choice of the next move: every move that puts a bar in another column is tried on a copy of the
/// board with the game's own rules (<see cref="CascadeRules.PlayOut"/>, as a trial of what the move merges
/// before its row rises), and the one that merged most wins; ties go to the random generator, each tied
/// move with the same chance. Reuses its buffers, so planning allocates nothing once warmed up.
/// </summary>
public sealed class MovePlanner
{
    readonly CascadeRules _rules = new();

    /// <summary>Makes room, ahead of need, for plans on boards of up to <paramref name="columns"/> × <paramref name="rows"/> with <paramref name="barSlots"/> bar slots.</summary>
    public void Reserve(int columns, int rows, int barSlots)
    {
        _rules.Reserve(columns * rows, barSlots);
    }

    /// <summary>Moves tried by the last plan.</summary>
    public int Candidates { get; private set; }

    /// <summary>The best move on <paramref name="board"/>, or null when no bar can change column.</summary>
    public PlannedMove? Plan(BoardState board, GameRandom random)
    {
        PlannedMove? best = null;
        int ties = 0;
        Candidates = 0;
        for (int y = 0; y < board.Rows; y++)
        {
            for (int x = 0; x < board.Columns; x++)
            {
                int bar = board.BarAt(x, y);
                if (bar == BoardState.NO_BAR) continue;
                BoardRules.DragRange(board.View, bar, out int lo, out int hi);
                for (int to = lo; to <= hi; to++)
                {
                    if (to == x) continue;
                    Candidates++;
                    int merges = _rules.MergesBeforeRowOf(board, x, y, to, out int score);
                    if (best != null && merges < best.Value.merges) continue;
                    if (best == null || merges > best.Value.merges) ties = 0;
                    ties++;
                    // Reservoir choice: the k-th tied move replaces the pick with chance 1/k.
                    if (ties > 1 && random.Range(0, ties) != 0) continue;
                    best = new PlannedMove(x, y, to, merges, score);
                }
            }
        }
        return best;
    }
}
