using System.Globalization;
using System.Text;

namespace Slidefall.Game.Board;

/// <summary>
/// A board written as text, one line per row, top row first. Per column: "." is an empty cell, a number a
/// one-cell bar, "[2 4 8]" a bar over consecutive columns. While a merge is half-way a cell that no bar
/// registered over it covers shows as "?n", and a bar's cell that is already empty as "_".
/// </summary>
public static class BoardText
{
    public static string[] Describe(BoardView board)
    {
        var lines = new string[board.Rows];
        var line = new StringBuilder();
        for (int y = board.Rows - 1; y >= 0; y--)
        {
            line.Clear();
            int x = 0;
            while (x < board.Columns)
            {
                if (line.Length > 0) line.Append(' ');
                int id = board.BarAt(x, y);
                if (id == BoardState.NO_BAR)
                {
                    int loose = board.NumberAt(x, y);
                    line.Append(loose == 0 ? "." : "?" + Digits(loose));
                    x++;
                    continue;
                }
                int length = board.Bar(id).length;
                if (length > 1) line.Append('[');
                for (int i = 0; i < length; i++)
                {
                    if (i > 0) line.Append(' ');
                    int number = x + i < board.Columns ? board.NumberAt(x + i, y) : 0;
                    line.Append(number == 0 ? "_" : Digits(number));
                }
                if (length > 1) line.Append(']');
                x += length;
            }
            lines[board.Rows - 1 - y] = line.ToString();
        }
        return lines;
    }

    /// <summary>The rows of <see cref="Describe"/> from the highest that holds a cell down to the bottom row.</summary>
    public static string[] DescribeUsed(BoardView board)
    {
        var all = Describe(board);
        int first = 0;
        while (first < all.Length - 1 && IsEmptyRow(all[first])) first++;
        return all[first..];
    }

    /// <summary>The used rows on one line, " / " between rows.</summary>
    public static string Summary(BoardView board) => string.Join(" / ", DescribeUsed(board));

    static bool IsEmptyRow(string line)
    {
        foreach (char c in line)
            if (c != ' ' && c != '.') return false;
        return true;
    }

    static string Digits(int number) => number.ToString(CultureInfo.InvariantCulture);
}
