namespace Slidefall.Game.Board;

// What every rule relies on, and a check of it.
public static partial class BoardRules
{
    /// <summary>
    /// Checks what every rule relies on: each bar stands on the board and owns exactly its cells, in its
    /// row from its leftmost column on, and is registered at its leftmost cell; bars never overlap; every
    /// occupied cell belongs to a live bar; every number is a power of two from 2 to 4096. Valid whenever
    /// no merge is half-way. Appends each violation, in words, to <paramref name="into"/> (only a broken
    /// board makes text); returns how many were found.
    /// </summary>
    public static int FindViolations(BoardView board, List<string> into)
    {
        int before = into.Count;
        for (int id = 0; id < board.BarSlots; id++)
        {
            if (!board.IsBar(id)) continue;
            var bar = board.Bar(id);
            if (bar.row < 0 || bar.row >= board.Rows || bar.column < 0 || bar.column >= board.Columns)
            {
                into.Add($"the {Place(bar)} stands off the board");
                continue;
            }
            for (int i = 0; i < bar.length; i++)
            {
                int cx = bar.column + i;
                if (cx >= board.Columns)
                {
                    into.Add($"the {Place(bar)} runs off the board at column {cx}");
                    break;
                }
                int owner = board.OwnerAt(cx, bar.row);
                if (owner == id) continue;
                if (owner != BoardState.NO_BAR && board.IsBar(owner))
                    into.Add($"the {Place(bar)} overlaps the {Place(board.Bar(owner))} in column {cx}");
                else into.Add($"cell {i} of the {Place(bar)} is not in the grid at ({cx}, {bar.row})");
            }
        }

        for (int x = 0; x < board.Columns; x++)
        {
            for (int y = 0; y < board.Rows; y++)
            {
                int number = board.NumberAt(x, y), owner = board.OwnerAt(x, y);
                if (number != 0 && !IsCellNumber(number)) into.Add($"cell ({x}, {y}) holds {number}");
                if (owner == BoardState.NO_BAR)
                {
                    if (number != 0) into.Add($"cell ({x}, {y}) holds {number} but belongs to no live bar");
                    continue;
                }
                if (!board.IsBar(owner))
                {
                    into.Add($"cell ({x}, {y}) belongs to no live bar");
                    continue;
                }
                var bar = board.Bar(owner);
                if (number == 0) into.Add($"cell ({x}, {y}) of the {Place(bar)} is empty");
                if (y != bar.row || x < bar.column || x > bar.LastColumn)
                    into.Add($"the {Place(bar)} stands at more than one place: it also owns cell ({x}, {y})");
                else if (board.OwnerAt(bar.column, bar.row) != owner)
                    into.Add($"cell ({x}, {y}) belongs to a bar that is not registered at its leftmost cell ({bar.column}, {bar.row})");
            }
        }
        return into.Count - before;
    }

    static string Place(BoardBar bar) => $"bar at ({bar.column}, {bar.row})";
}
