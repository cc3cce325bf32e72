namespace Slidefall.Game.Board;

// The fall.
public static partial class BoardRules
{
    /// <summary>
    /// One gravity pass. Rows are taken bottom up, and in a row bars from the left: each bar drops as long
    /// as nothing lies under any of its cells, and is then counted as just moved. A bar lands on bars that
    /// fell before it in the same pass, so one pass settles the whole board; a long bar held under any one
    /// cell stays up. Returns whether anything fell; <paramref name="falls"/> says who fell how far.
    /// </summary>
    public static bool Fall(BoardState board, FallList falls)
    {
        falls.Clear();
        for (int y = 1; y < board.Rows; y++)
        {
            for (int x = 0; x < board.Columns; x++)
            {
                int id = board.BarAt(x, y);
                if (id == BoardState.NO_BAR) continue;
                int length = board.Bar(id).length;
                int rows = 0;
                while (rows < y && RowFreeUnder(board, y - rows - 1, x, length)) rows++;
                if (rows == 0) continue;
                MoveCells(board, id, x, y, x, y - rows);
                board.SetJustMoved(id, true);
                falls.Add(id, rows);
            }
        }
        return falls.Count > 0;
    }

    static bool RowFreeUnder(BoardState board, int row, int x, int length)
    {
        for (int c = x; c < x + length; c++)
            if (board.OwnerAt(c, row) != BoardState.NO_BAR) return false;
        return true;
    }

    // Moves a bar and its cells; the cells it lands on must be free.
    static void MoveCells(BoardState board, int id, int fromX, int fromY, int toX, int toY)
    {
        int length = board.Bar(id).length;
        Span<int> numbers = stackalloc int[length];
        for (int i = 0; i < length; i++)
        {
            numbers[i] = board.NumberAt(fromX + i, fromY);
            board.SetCell(fromX + i, fromY, 0, BoardState.NO_BAR);
        }
        for (int i = 0; i < length; i++) board.SetCell(toX + i, toY, numbers[i], id);
        board.PlaceBar(id, toX, toY);
    }
}
