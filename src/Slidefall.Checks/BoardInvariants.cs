using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Core;
using Slidefall.Game.DevTools;

namespace Slidefall.Checks;

/// <summary>
/// Checks the board's grids against the rules every other rule relies on: both grids have sizeX columns
/// of sizeY entries; each registered bar's cells stand, in order, at its columns of its row and nowhere
/// else; every cell belongs to a live bar registered at its leftmost cell; bars never overlap; every
/// number is a power of two from 2 to 4096; input is closed while a settle step is pending. Valid
/// whenever no merge is half-way (<see cref="BoardController.IsMerging"/>). After a lost rise the bars'
/// rows lag one behind the grids, so rows are only compared while the game is not lost.
/// An instance reuses its buffers; the static helpers make a fresh one.
/// </summary>
public sealed class BoardInvariants
{
    const float REST_TOLERANCE = 1e-3f;

    readonly HashSet<BlockController> _seen = new(ReferenceEqualityComparer.Instance);
    readonly List<BlockController?> _claims = new();

    /// <summary>Every violation found on <paramref name="board"/>, described in words.</summary>
    public static List<string> Violations(BoardController board)
    {
        var found = new List<string>();
        new BoardInvariants().Check(board, found);
        return found;
    }

    /// <summary>The first violation found on <paramref name="board"/>, or null when it is sound.</summary>
    public static string? FirstViolation(BoardController board)
    {
        var found = Violations(board);
        return found.Count > 0 ? found[0] : null;
    }

    /// <summary>Appends every violation to <paramref name="into"/>; returns how many were found.</summary>
    public int Check(BoardController board, List<string> into)
    {
        int before = into.Count;
        var game = GameManager.Instance;
        bool lost = game.gameProcess == GameProcess.Failed;

        if (board.PendingSettleSteps > 1) into.Add($"{board.PendingSettleSteps} settle steps are pending at once");
        if (board.IsSettlePending && game.gameProcess == GameProcess.Gaming) into.Add("input is open while a settle step is pending");

        int columns = board.sizeX, rows = board.sizeY;
        if (!Shaped(board._boardData, columns, rows, "cell", into) | !Shaped(board._allBlockCons, columns, rows, "bar", into))
            return into.Count - before;

        _seen.Clear();
        _claims.Clear();
        for (int i = 0; i < columns * rows; i++) _claims.Add(null);

        for (int x = 0; x < columns; x++)
        {
            for (int y = 0; y < rows; y++)
            {
                var bar = board._allBlockCons[x][y];
                if (bar == null) continue;
                if (!bar.IsAlive())
                {
                    into.Add($"{Bar(x, y)} is destroyed but still registered");
                    continue;
                }
                if (!bar.GameObject.ActiveInHierarchy) into.Add($"{Bar(x, y)} is hidden but still registered");
                if (!_seen.Add(bar)) into.Add($"{Bar(x, y)} is registered at more than one place");
                if (!ReferenceEquals(bar.boardCon, board)) into.Add($"{Bar(x, y)} belongs to another board");
                if (bar._x != x) into.Add($"{Bar(x, y)} thinks its column is {bar._x}");
                if (!lost && bar._y != y) into.Add($"{Bar(x, y)} thinks its row is {bar._y}");
                if (bar.length != bar.baseBlockCons.Count)
                    into.Add($"{Bar(x, y)} has length {bar.length} but {bar.baseBlockCons.Count} cells");
                for (int i = 0; i < bar.baseBlockCons.Count; i++)
                {
                    int cx = x + i;
                    if (cx >= columns)
                    {
                        into.Add($"{Bar(x, y)} runs off the board at column {cx}");
                        break;
                    }
                    var other = _claims[cx * rows + y];
                    if (other != null) into.Add($"{Bar(x, y)} overlaps the bar at ({other._x}, {y}) in column {cx}");
                    else _claims[cx * rows + y] = bar;
                    var cell = bar.baseBlockCons[i];
                    if (!ReferenceEquals(board._boardData[cx][y], cell))
                        into.Add($"cell {i} of the {Bar(x, y)} is not in the grid at ({cx}, {y})");
                    if (!ReferenceEquals(cell.parent, bar) || cell.index != i)
                        into.Add($"cell {i} of the {Bar(x, y)} names another owner or place");
                }
            }
        }

        for (int x = 0; x < columns; x++)
        {
            for (int y = 0; y < rows; y++)
            {
                var cell = board._boardData[x][y];
                if (cell == null) continue;
                if (!IsPowerOfTwoInRange(cell.number)) into.Add($"cell ({x}, {y}) holds {cell.number}");
                var owner = cell.parent;
                if (!owner.IsAlive())
                {
                    into.Add($"cell ({x}, {y}) belongs to no live bar");
                    continue;
                }
                int left = x - cell.index;
                if (left < 0 || !ReferenceEquals(board._allBlockCons[left][y], owner))
                    into.Add($"cell ({x}, {y}) belongs to a bar that is not registered at its leftmost cell ({left}, {y})");
            }
        }
        return into.Count - before;
    }

    /// <summary>
    /// While input is open and no merge is half-way, every bar that is not being dragged stands exactly on
    /// its cell: the scene has caught up with the grids. Appends violations; returns how many.
    /// </summary>
    public static int CheckAtRest(BoardController board, List<string> into)
    {
        int before = into.Count;
        var manager = BlockManager.Instance;
        for (int x = 0; x < board._allBlockCons.Count; x++)
        {
            var column = board._allBlockCons[x];
            for (int y = 0; y < column.Count; y++)
            {
                var bar = column[y];
                if (!bar.IsAlive() || bar!.IsDragging) continue;
                var want = manager.BoardPosition(x, y, 0f);
                var have = bar.Transform.Position;
                if (Vector2.Distance(new Vector2(have.X, have.Y), new Vector2(want.X, want.Y)) > REST_TOLERANCE)
                    into.Add($"bar at ({x}, {y}) rests at ({have.X:0.###}, {have.Y:0.###}) instead of ({want.X:0.###}, {want.Y:0.###})");
            }
        }
        return into.Count - before;
    }

    static string Bar(int x, int y) => $"bar at ({x}, {y})";

    public static bool IsPowerOfTwoInRange(int number) =>
        number >= 2 && number <= BoardModel.MAX_NUMBER && (number & (number - 1)) == 0;

    static bool Shaped<T>(List<List<T?>> grid, int columns, int rows, string what, List<string> into) where T : class
    {
        bool ok = true;
        if (grid.Count != columns)
        {
            into.Add($"the {what} grid has {grid.Count} columns, not {columns}");
            ok = false;
        }
        for (int x = 0; x < grid.Count; x++)
        {
            if (grid[x].Count == rows) continue;
            into.Add($"column {x} of the {what} grid has {grid[x].Count} rows, not {rows}");
            ok = false;
        }
        return ok;
    }
}
