using System.Globalization;
using System.Text;
using Slidefall.Game.Board;

namespace Slidefall.Game.DevTools;

/// <summary>
/// A plain copy of the board's state that a move can be tried on: which cell holds which number, where
/// each bar is registered (its leftmost cell), its length and whether it was just pressed or just fell.
/// It plays the rules that follow a release (gravity passes and merge passes until the board is still)
/// with no scene, no timing and no randomness. Levels, targets and new rows are left out.
/// Buffers are sized once and reused, so trying many moves allocates nothing.
/// </summary>
public sealed class BoardModel
{
    public const int MAX_NUMBER = 4096;

    int _columns;
    int _rows;
    int _capacityColumns;
    int _capacityRows;

    // [x * rows + y]: the cell's number (0 = empty); the length of the bar registered there (0 = none); its isClick.
    int[] _number = Array.Empty<int>();
    int[] _length = Array.Empty<int>();
    bool[] _clicked = Array.Empty<bool>();

    // Merge pass scratch: visited cells, merging cells, the groups' cells in visit order.
    bool[] _visited = Array.Empty<bool>();
    bool[] _marked = Array.Empty<bool>();
    int[] _groupCells = Array.Empty<int>();
    int[] _groupStart = Array.Empty<int>();
    int[] _landing = Array.Empty<int>();
    int[] _sum = Array.Empty<int>();

    public BoardModel(int columns, int rows) => Resize(columns, rows);

    public int Columns => _columns;

    public int Rows => _rows;

    public void Resize(int columns, int rows)
    {
        if (columns < 1 || rows < 1) throw new ArgumentOutOfRangeException(nameof(columns), "a board has at least one cell");
        if (columns > _capacityColumns || rows > _capacityRows)
        {
            _capacityColumns = Math.Max(columns, _capacityColumns);
            _capacityRows = Math.Max(rows, _capacityRows);
            int cells = _capacityColumns * _capacityRows;
            _number = new int[cells];
            _length = new int[cells];
            _clicked = new bool[cells];
            _visited = new bool[cells];
            _marked = new bool[cells];
            _groupCells = new int[cells];
            _groupStart = new int[cells + 1];
            _landing = new int[cells];
            _sum = new int[cells];
        }
        _columns = columns;
        _rows = rows;
        Array.Clear(_number, 0, columns * rows);
        Array.Clear(_length, 0, columns * rows);
        Array.Clear(_clicked, 0, columns * rows);
    }

    int At(int x, int y) => x * _rows + y;

    public bool OnBoard(int x, int y) => x >= 0 && x < _columns && y >= 0 && y < _rows;

    /// <summary>The number of the cell at (x, y); 0 when empty.</summary>
    public int NumberAt(int x, int y) => _number[At(x, y)];

    /// <summary>The length of the bar whose leftmost cell is (x, y); 0 when none is registered there.</summary>
    public int LengthAt(int x, int y) => _length[At(x, y)];

    public bool ClickedAt(int x, int y) => _clicked[At(x, y)];

    /// <summary>Puts a bar with these numbers on row y from column x; the cells must be free.</summary>
    public void AddBar(int x, int y, ReadOnlySpan<int> numbers, bool clicked = false)
    {
        if (numbers.Length == 0 || !OnBoard(x, y) || x + numbers.Length > _columns)
            throw new ArgumentException($"a bar of {numbers.Length} at ({x}, {y}) does not fit on the board");
        for (int i = 0; i < numbers.Length; i++)
        {
            if (_number[At(x + i, y)] != 0) throw new ArgumentException($"cell ({x + i}, {y}) is taken");
            if (numbers[i] <= 0) throw new ArgumentException("cell numbers are positive");
        }
        for (int i = 0; i < numbers.Length; i++) _number[At(x + i, y)] = numbers[i];
        _length[At(x, y)] = numbers.Length;
        _clicked[At(x, y)] = clicked;
    }

    public void CopyFrom(BoardModel other)
    {
        Resize(other._columns, other._rows);
        int cells = _columns * _rows;
        Array.Copy(other._number, _number, cells);
        Array.Copy(other._length, _length, cells);
        Array.Copy(other._clicked, _clicked, cells);
    }

    /// <summary>Copies the real board as its grids describe it.</summary>
    public void CopyFrom(BoardController board)
    {
        int columns = board._boardData.Count;
        int rows = columns > 0 ? board._boardData[0].Count : 0;
        Resize(columns, rows);
        for (int x = 0; x < columns; x++)
        {
            for (int y = 0; y < rows; y++)
            {
                var cell = board._boardData[x][y];
                if (cell != null) _number[At(x, y)] = cell.number;
                var bar = board._allBlockCons[x][y];
                if (bar == null) continue;
                _length[At(x, y)] = bar.length;
                _clicked[At(x, y)] = bar.isClick;
            }
        }
    }

    /// <summary>The leftmost column of the bar covering (x, y), or −1 when the cell is free.</summary>
    public int BarStartAt(int x, int y)
    {
        if (_number[At(x, y)] == 0) return -1;
        for (int s = x; s >= 0; s--)
        {
            int length = _length[At(s, y)];
            if (length > 0) return s + length > x ? s : -1;
        }
        return -1;
    }

    /// <summary>
    /// The columns the bar registered at (x, y) can be dragged to: from the end of its left neighbour (or 0)
    /// to the start of its right neighbour less its length (or the last column that fits).
    /// </summary>
    public void DragRange(int x, int y, out int lo, out int hi)
    {
        int length = _length[At(x, y)];
        lo = 0;
        for (int s = x - 1; s >= 0; s--)
        {
            int l = _length[At(s, y)];
            if (l == 0) continue;
            lo = s + l;
            break;
        }
        hi = _columns - length;
        for (int s = x + 1; s < _columns; s++)
        {
            if (_length[At(s, y)] == 0) continue;
            hi = s - length;
            break;
        }
    }

    /// <summary>Moves the bar registered at (x, y) to column <paramref name="toX"/> of its row, as a release does, and marks it pressed.</summary>
    public void MoveBar(int x, int y, int toX)
    {
        int length = _length[At(x, y)];
        if (length == 0) throw new ArgumentException($"no bar is registered at ({x}, {y})");
        DragRange(x, y, out int lo, out int hi);
        if (toX < lo || toX > hi) throw new ArgumentException($"column {toX} is out of the bar's reach {lo}..{hi}");
        Span<int> numbers = stackalloc int[length];
        for (int i = 0; i < length; i++)
        {
            numbers[i] = _number[At(x + i, y)];
            _number[At(x + i, y)] = 0;
        }
        _length[At(x, y)] = 0;
        _clicked[At(x, y)] = false;
        for (int i = 0; i < length; i++) _number[At(toX + i, y)] = numbers[i];
        _length[At(toX, y)] = length;
        _clicked[At(toX, y)] = true;
    }

    /// <summary>Plays gravity and merge passes until nothing falls and nothing merges; returns the merge groups completed.</summary>
    public int Settle(out int score)
    {
        score = 0;
        int merges = 0;
        while (true)
        {
            if (FallPass(out _)) continue;
            int groups = MergePass(ref score);
            ClearClicks();
            if (groups == 0) return merges;
            merges += groups;
        }
    }

    public int Settle() => Settle(out _);

    /// <summary>
    /// One gravity pass, bottom row up, left to right: each bar drops while no cell of the row below lies
    /// under any of its cells. A bar that fell counts as just fallen. Returns whether anything fell.
    /// </summary>
    public bool FallPass(out int longestFall)
    {
        longestFall = 0;
        bool fell = false;
        for (int y = 1; y < _rows; y++)
        {
            for (int x = 0; x < _columns; x++)
            {
                int length = _length[At(x, y)];
                if (length == 0) continue;
                int j = 0;
                for (int k = y - 1; k >= 0 && RowFree(k, x, length); k--) j++;
                if (j == 0) continue;
                if (j > longestFall) longestFall = j;
                int to = y - j;
                _length[At(x, to)] = length;
                _clicked[At(x, to)] = true;
                _length[At(x, y)] = 0;
                _clicked[At(x, y)] = false;
                for (int c = x; c < x + length; c++)
                {
                    _number[At(c, to)] = _number[At(c, y)];
                    _number[At(c, y)] = 0;
                }
                fell = true;
            }
        }
        return fell;
    }

    bool RowFree(int k, int x, int length)
    {
        for (int c = x; c < x + length; c++)
            if (_number[At(c, k)] != 0) return false;
        return true;
    }

    /// <summary>
    /// One merge pass: every group of two or more touching equal cells (found bottom row up, left to right,
    /// by a depth-first fill left, below, right, above) becomes one cell of v·2^(k−1), at most 4096, on the
    /// first of its cells whose bar was pressed or just fell, else on its first cell. Bars that lose cells
    /// leave their other runs of cells behind as bars of their own. Returns the groups; adds their sums to <paramref name="score"/>.
    /// </summary>
    public int MergePass(ref int score)
    {
        int cells = _columns * _rows;
        Array.Clear(_visited, 0, cells);
        Array.Clear(_marked, 0, cells);
        int groups = 0;
        int used = 0;
        for (int y = 0; y < _rows; y++)
        {
            for (int x = 0; x < _columns; x++)
            {
                int number = _number[At(x, y)];
                if (number == 0 || _visited[At(x, y)]) continue;
                int start = used;
                Fill(number, x, y, ref used);
                int count = used - start;
                if (count < 2)
                {
                    used = start;
                    continue;
                }
                _groupStart[groups] = start;
                _sum[groups] = MergedValue(number, count);
                _landing[groups] = _groupCells[start];
                for (int i = start; i < used; i++)
                {
                    int cell = _groupCells[i];
                    int owner = BarStartAt(cell / _rows, cell % _rows);
                    if (owner >= 0 && _clicked[At(owner, cell % _rows)])
                    {
                        _landing[groups] = cell;
                        break;
                    }
                }
                groups++;
            }
        }
        if (groups == 0) return 0;
        _groupStart[groups] = used;

        // Split every bar that loses a cell: its unmerged runs stay as bars; merged cells leave the grid.
        for (int y = 0; y < _rows; y++)
        {
            for (int x = 0; x < _columns; x++)
            {
                int length = _length[At(x, y)];
                if (length == 0) continue;
                bool touched = false;
                for (int c = x; c < x + length; c++) touched |= _marked[At(c, y)];
                if (!touched) continue;
                _length[At(x, y)] = 0;
                _clicked[At(x, y)] = false;
                int run = -1;
                for (int c = x; c <= x + length; c++)
                {
                    bool free = c < x + length && !_marked[At(c, y)];
                    if (free && run < 0) run = c;
                    if (free || run < 0) continue;
                    _length[At(run, y)] = c - run;
                    _clicked[At(run, y)] = false;
                    run = -1;
                }
                for (int c = x; c < x + length; c++)
                    if (_marked[At(c, y)]) _number[At(c, y)] = 0;
                x += length - 1;
            }
        }
        for (int g = 0; g < groups; g++)
        {
            int landing = _landing[g];
            _number[landing] = _sum[g];
            _length[landing] = 1;
            _clicked[landing] = false;
            score += _sum[g];
        }
        return groups;
    }

    /// <summary>k cells of v merge into v·2^(k−1), capped at 4096.</summary>
    public static int MergedValue(int number, int count)
    {
        long sum = number;
        for (int i = 1; i < count && sum < MAX_NUMBER; i++) sum *= 2;
        return (int)Math.Min(sum, MAX_NUMBER);
    }

    // Same order as the board's own fill: the cell, then left, below, right and above.
    void Fill(int number, int x, int y, ref int used)
    {
        int at = At(x, y);
        if (_visited[at]) return;
        _visited[at] = true;
        _groupCells[used++] = at;
        TryFill(number, at, x - 1, y, ref used);
        TryFill(number, at, x, y - 1, ref used);
        TryFill(number, at, x + 1, y, ref used);
        TryFill(number, at, x, y + 1, ref used);
    }

    void TryFill(int number, int from, int x, int y, ref int used)
    {
        if (!OnBoard(x, y) || _number[At(x, y)] != number) return;
        _marked[from] = true;
        _marked[At(x, y)] = true;
        Fill(number, x, y, ref used);
    }

    public void ClearClicks() => Array.Clear(_clicked, 0, _columns * _rows);

    /// <summary>True when both boards hold the same numbers and bars, ignoring which bars were pressed.</summary>
    public bool SameBoard(BoardModel other) => SameRows(other, 0, 0, _rows) && _columns == other._columns && _rows == other._rows;

    /// <summary>
    /// True when <paramref name="count"/> rows of this board from <paramref name="fromRow"/> hold the same
    /// numbers and bars as <paramref name="other"/>'s rows from <paramref name="otherFromRow"/> (same width required).
    /// </summary>
    public bool SameRows(BoardModel other, int fromRow, int otherFromRow, int count)
    {
        if (_columns != other._columns) return false;
        for (int r = 0; r < count; r++)
        {
            int y = fromRow + r, oy = otherFromRow + r;
            bool inside = y >= 0 && y < _rows, otherInside = oy >= 0 && oy < other._rows;
            for (int x = 0; x < _columns; x++)
            {
                int number = inside ? _number[At(x, y)] : 0;
                int length = inside ? _length[At(x, y)] : 0;
                int otherNumber = otherInside ? other._number[other.At(x, oy)] : 0;
                int otherLength = otherInside ? other._length[other.At(x, oy)] : 0;
                if (number != otherNumber || length != otherLength) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Lays a board out from text, top row first. Per column: "." is a free cell, a number a one-cell bar,
    /// "[2 4 8]" a bar over consecutive columns; a trailing "*" marks the bar as pressed. Missing rows are free.
    /// </summary>
    public static BoardModel Parse(int columns, int rows, params string[] lines)
    {
        if (lines.Length > rows) throw new ArgumentException("more lines than rows");
        var model = new BoardModel(columns, rows);
        Span<int> numbers = stackalloc int[columns];
        for (int r = 0; r < lines.Length; r++)
        {
            string line = lines[r];
            int y = lines.Length - 1 - r;
            int x = 0, i = 0;
            while (i < line.Length)
            {
                char c = line[i];
                if (char.IsWhiteSpace(c)) { i++; continue; }
                if (c == '.') { x++; i++; continue; }
                int count = 0;
                if (c == '[')
                {
                    int close = line.IndexOf(']', i);
                    if (close < 0) throw new ArgumentException($"unclosed bar in \"{line}\"");
                    foreach (var part in line[(i + 1)..close].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                        numbers[count++] = int.Parse(part, CultureInfo.InvariantCulture);
                    i = close + 1;
                }
                else
                {
                    int end = i;
                    while (end < line.Length && char.IsDigit(line[end])) end++;
                    if (end == i) throw new ArgumentException($"unexpected '{c}' in \"{line}\"");
                    numbers[count++] = int.Parse(line[i..end], CultureInfo.InvariantCulture);
                    i = end;
                }
                bool clicked = i < line.Length && line[i] == '*';
                if (clicked) i++;
                model.AddBar(x, y, numbers[..count], clicked);
                x += count;
            }
        }
        return model;
    }

    /// <summary>The board in the notation of <see cref="Parse"/>, top row first, without the pressed marks.</summary>
    public string[] Describe()
    {
        var lines = new string[_rows];
        var line = new StringBuilder();
        for (int y = _rows - 1; y >= 0; y--)
        {
            line.Clear();
            int x = 0;
            while (x < _columns)
            {
                if (line.Length > 0) line.Append(' ');
                int length = _length[At(x, y)];
                if (length == 0)
                {
                    line.Append(_number[At(x, y)] == 0 ? "." : "?");
                    x++;
                    continue;
                }
                if (length > 1) line.Append('[');
                for (int i = 0; i < length && x + i < _columns; i++)
                {
                    if (i > 0) line.Append(' ');
                    line.Append(_number[At(x + i, y)].ToString(CultureInfo.InvariantCulture));
                }
                if (length > 1) line.Append(']');
                x += length;
            }
            lines[_rows - 1 - y] = line.ToString();
        }
        return lines;
    }

    /// <summary>The rows of <see cref="Describe"/> from the highest that holds a cell down, one per line.</summary>
    public override string ToString()
    {
        var all = Describe();
        int first = 0;
        while (first < all.Length - 1 && all[first].Replace(" ", "", StringComparison.Ordinal).Trim('.').Length == 0) first++;
        return string.Join(" / ", all[first..]);
    }
}
