namespace Slidefall.Game.Board;

// Sliding: where a bar can be dragged, the release that moves it, whether any bar can slide, and the hint that shows one.
public static partial class BoardRules
{
    /// <summary>The nearest bar in row y whose leftmost cell lies left of column x, or <see cref="BoardState.NO_BAR"/>.</summary>
    public static int LeftNeighbour(BoardView board, int x, int y)
    {
        for (int i = x - 1; i >= 0; i--)
        {
            int id = board.BarAt(i, y);
            if (id != BoardState.NO_BAR) return id;
        }
        return BoardState.NO_BAR;
    }

    /// <summary>The nearest bar in row y whose leftmost cell lies right of column x, or <see cref="BoardState.NO_BAR"/>.</summary>
    public static int RightNeighbour(BoardView board, int x, int y)
    {
        for (int i = x + 1; i < board.Columns; i++)
        {
            int id = board.BarAt(i, y);
            if (id != BoardState.NO_BAR) return id;
        }
        return BoardState.NO_BAR;
    }

    /// <summary>
    /// The columns a bar's leftmost cell can be dragged to: from the end of its left neighbour (or 0) to
    /// the start of its right neighbour less its length (or the last column it fits in).
    /// </summary>
    public static void DragRange(BoardView board, int bar, out int lo, out int hi)
    {
        var b = board.Bar(bar);
        int left = LeftNeighbour(board, b.column, b.row);
        int right = RightNeighbour(board, b.column, b.row);
        lo = left != BoardState.NO_BAR ? board.Bar(left).column + board.Bar(left).length : 0;
        hi = right != BoardState.NO_BAR ? board.Bar(right).column - b.length : board.Columns - b.length;
    }

    public static bool CanMoveTo(BoardView board, int bar, int column)
    {
        if (!board.IsBar(bar) || board.BarAt(board.Bar(bar).column, board.Bar(bar).row) != bar) return false;
        DragRange(board, bar, out int lo, out int hi);
        return column >= lo && column <= hi;
    }

    /// <summary>The release: the bar and its cells go to <paramref name="column"/> of their row, which must be in the bar's drag range.</summary>
    public static void MoveBar(BoardState board, int bar, int column)
    {
        if (!CanMoveTo(board.View, bar, column)) throw new ArgumentException($"column {column} is out of reach of the {board.Bar(bar)}");
        var b = board.Bar(bar);
        if (column != b.column) MoveCells(board, bar, b.column, b.row, column, b.row);
    }

    /// <summary>True when some row is partly filled, so some bar could slide.</summary>
    public static bool AnyBarCanSlide(BoardView board)
    {
        for (int y = 0; y < board.Rows; y++)
        {
            int sum = 0;
            for (int x = 0; x < board.Columns; x++)
            {
                int id = board.BarAt(x, y);
                if (id != BoardState.NO_BAR) sum += board.Bar(id).length;
            }
            if (sum != 0 && sum != board.Columns) return true;
        }
        return false;
    }

    /// <summary>
    /// Where the idle hint points: the highest, then leftmost, occupied cell with a free cell beside it,
    /// the left side before the right. False when every row is full or empty.
    /// </summary>
    public static bool FindHint(BoardView board, out int x, out int y, out int direction)
    {
        for (y = board.Rows - 1; y >= 0; y--)
        {
            for (x = 0; x < board.Columns; x++)
            {
                if (board.NumberAt(x, y) == 0) continue;
                if (x > 0 && board.NumberAt(x - 1, y) == 0) direction = -1;
                else if (x < board.Columns - 1 && board.NumberAt(x + 1, y) == 0) direction = 1;
                else continue;
                return true;
            }
        }
        x = y = direction = 0;
        return false;
    }
}
