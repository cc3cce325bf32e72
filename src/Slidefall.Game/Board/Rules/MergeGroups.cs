namespace Slidefall.Game.Board;

/// <summary>
/// What one merge pass found and did: the groups of touching equal cells in the order they were found,
/// each with its cells in the order the fill visited them, its number, its merged value and its landing
/// cell; the bars it split, and the remnants it left. Also the pass's scratch
/// marks. Reused from pass to pass; it grows with the board.
/// </summary>
public sealed class MergeGroups
{
    int _rows;

    // Scratch, per cell (x * rows + y): visited by a fill; part of a group. Per bar slot: split already.
    internal bool[] visited = Array.Empty<bool>();
    internal bool[] inGroup = Array.Empty<bool>();
    internal bool[] split = Array.Empty<bool>();

    // The groups: cells[groupStart[g] .. groupStart[g + 1]) in visit order, with the bar owning each.
    internal int[] cells = Array.Empty<int>();
    internal int[] cellOwners = Array.Empty<int>();
    internal int[] groupStart = new int[1];
    internal int[] numbers = Array.Empty<int>();
    internal int[] sums = Array.Empty<int>();
    internal int[] landing = Array.Empty<int>();
    internal int cellCount;

    // Bars split, in the order they were split, and the remnants they left, in the order they were made.
    internal int[] owners = Array.Empty<int>();
    internal int[] remnants = Array.Empty<int>();

    public int Count { get; internal set; }

    /// <summary>Bars that lost cells to the pass, in the order they were split.</summary>
    public int OwnerCount { get; internal set; }

    /// <summary>Bars made of the cells that did not merge, in the order they were made.</summary>
    public int RemnantCount { get; internal set; }

    public int CellCount(int group) => groupStart[group + 1] - groupStart[group];

    public int CellX(int group, int i) => cells[groupStart[group] + i] / _rows;

    public int CellY(int group, int i) => cells[groupStart[group] + i] % _rows;

    /// <summary>The bar that owned the cell when the pass began.</summary>
    public int CellOwner(int group, int i) => cellOwners[groupStart[group] + i];

    /// <summary>The index, in the group's cells, of its landing cell.</summary>
    public int LandingIndex(int group) => landing[group];

    public int LandingX(int group) => CellX(group, landing[group]);

    public int LandingY(int group) => CellY(group, landing[group]);

    /// <summary>The number the group's cells carry.</summary>
    public int Number(int group) => numbers[group];

    /// <summary>The merged value, also what the group scores.</summary>
    public int Sum(int group) => sums[group];

    public int Owner(int i) => owners[i];

    public int Remnant(int i) => remnants[i];

    internal int Cell(int x, int y) => x * _rows + y;

    /// <summary>Makes room, ahead of need, for passes over boards of up to <paramref name="cellsOnBoard"/> cells and <paramref name="barSlots"/> bar slots.</summary>
    public void Reserve(int cellsOnBoard, int barSlots)
    {
        MakeRoom(cellsOnBoard);
        if (split.Length < barSlots) split = new bool[barSlots];
    }

    void MakeRoom(int cellsOnBoard)
    {
        if (visited.Length < cellsOnBoard)
        {
            visited = new bool[cellsOnBoard];
            inGroup = new bool[cellsOnBoard];
            cells = new int[cellsOnBoard];
            cellOwners = new int[cellsOnBoard];
            groupStart = new int[cellsOnBoard + 1];
            numbers = new int[cellsOnBoard];
            sums = new int[cellsOnBoard];
            landing = new int[cellsOnBoard];
            owners = new int[cellsOnBoard];
            remnants = new int[cellsOnBoard];
        }
    }

    internal void Prepare(BoardState board)
    {
        _rows = board.Rows;
        int cellsOnBoard = board.Columns * board.Rows;
        MakeRoom(cellsOnBoard);
        Array.Clear(visited, 0, cellsOnBoard);
        Array.Clear(inGroup, 0, cellsOnBoard);
        if (split.Length < board.BarSlots) split = new bool[Math.Max(board.BarSlots, split.Length * 2)];
        Array.Clear(split);
        Count = 0;
        cellCount = 0;
        OwnerCount = 0;
        RemnantCount = 0;
    }
}
