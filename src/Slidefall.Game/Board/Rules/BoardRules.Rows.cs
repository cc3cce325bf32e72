using Slidefall.Engine;

namespace Slidefall.Game.Board;

// New rows: how one is dealt, and how it rises into the board.
public static partial class BoardRules
{
    /// <summary>
    /// Deals a random row <paramref name="columns"/> wide, left to right: before each bar a free cell half
    /// of the time, then a bar of random length up to what is left and the longest bar there is; a bar that
    /// does not fit with its free cell ends the row. Each bar takes the next colour of the cycle (a bar that
    /// did not fit too), and its numbers from <paramref name="numberTable"/>, never equal side by side.
    /// The random draws come in this order: the free cell, the length, the numbers, bar after bar.
    /// </summary>
    public static void DealRow(GameRandom random, int columns, int longestBar, int[] numberTable, ref int nextColour, int colourCount, DealtRow into)
    {
        into.Clear();
        int r = columns;
        while (r >= 1)
        {
            int g = random.Range(0, 2);
            int n = DrawBarLength(random, r, longestBar);
            int colour = nextColour;
            nextColour = nextColour + 1 >= colourCount ? 0 : nextColour + 1;
            into.ColoursTaken++;
            if (r - n - g < 0) break;
            DrawCellNumbers(random, numberTable, into.Add(columns - r + g, n, colour));
            r = r - n - g;
        }
    }

    /// <summary>A bar length drawn uniformly from 1 to the smaller of <paramref name="room"/> and <paramref name="longestBar"/> (at least 1).</summary>
    public static int DrawBarLength(GameRandom random, int room, int longestBar) => random.Range(0, Math.Clamp(room, 1, longestBar)) + 1;

    /// <summary>Numbers for a new bar's cells from the table, each drawn with its share of the entries; neighbours never equal.</summary>
    public static void DrawCellNumbers(GameRandom random, int[] numberTable, Span<int> into)
    {
        for (int i = 0; i < into.Length; i++)
        {
            int number = numberTable[random.Range(0, numberTable.Length)];
            while (i > 0 && number == into[i - 1]) number = numberTable[random.Range(0, numberTable.Length)];
            into[i] = number;
        }
    }

    /// <summary>
    /// Raises <paramref name="row"/> from below: every bar goes up one row and the new row's bars fill row 0.
    /// A bar already in the top row leaves the board, and the rise is lost.
    /// </summary>
    public static void RaiseRow(BoardState board, DealtRow row, RaisedRow raised)
    {
        raised.Clear();
        int top = board.Rows - 1;
        for (int x = 0; x < board.Columns; x++)
        {
            int id = board.BarAt(x, top);
            if (id == BoardState.NO_BAR) continue;
            raised.AddPushedOff(id);
            raised.Lost = true;
        }
        for (int id = 0; id < board.BarSlots; id++)
        {
            var bar = board.Bar(id);
            if (bar.IsLive && bar.row != top) board.PlaceBar(id, bar.column, bar.row + 1);
        }
        for (int x = 0; x < board.Columns; x++)
        {
            for (int y = top; y >= 1; y--) board.SetCell(x, y, board.NumberAt(x, y - 1), board.OwnerAt(x, y - 1));
            board.SetCell(x, 0, 0, BoardState.NO_BAR);
        }
        for (int i = 0; i < raised.PushedOffCount; i++) board.FreeBar(raised.PushedOff(i));
        for (int i = 0; i < row.Count; i++) raised.AddAdded(board.AddBar(row.Column(i), 0, row.Numbers(i), row.Colour(i)));
    }
}
