namespace Slidefall.Game.Board;

// What leaves the board whole: a bar cleared by the row break, and a cell that reaches the level's target.
public static partial class BoardRules
{
    /// <summary>
    /// The row break clears every bar registered in the bottom rows, each when its leftmost column's turn
    /// comes. This clears the bar registered at (x, y); returns it, or <see cref="BoardState.NO_BAR"/> when
    /// none is there any more.
    /// </summary>
    public static int BreakBarAt(BoardState board, int x, int y)
    {
        int id = board.BarAt(x, y);
        if (id != BoardState.NO_BAR) board.RemoveBar(id);
        return id;
    }

    /// <summary>
    /// Takes the lowest, then leftmost, cell carrying <paramref name="target"/> off the board with its bar
    /// (a target is only ever made by a merge, so its bar is that one cell). False when no cell carries it.
    /// </summary>
    public static bool TakeTarget(BoardState board, int target, out int bar, out int x, out int y)
    {
        for (y = 0; y < board.Rows; y++)
        {
            for (x = 0; x < board.Columns; x++)
            {
                if (board.NumberAt(x, y) != target) continue;
                bar = board.OwnerAt(x, y);
                if (bar != BoardState.NO_BAR) board.RemoveBar(bar);
                else board.SetCell(x, y, 0, BoardState.NO_BAR);
                return true;
            }
        }
        bar = BoardState.NO_BAR;
        x = y = -1;
        return false;
    }
}
