using System.Runtime.CompilerServices;

namespace Slidefall.Game.Board;

/// <summary>
/// The board as plain data: its size, each cell's number (0 for an empty cell) and the bar that owns the
/// cell, and the bars themselves (<see cref="BoardBar"/>), addressed by a slot id. Column x runs from 0
/// (left), row y from 0 (bottom). A bar is registered at its leftmost cell: <see cref="BarAt"/> finds it
/// only there. It copies and compares as a whole, so a move can be tried on a copy, and every rule of the
/// board (<see cref="BoardRules"/>) reads and writes this type only. Buffers grow with the board and are
/// reused otherwise.
/// </summary>
public sealed class BoardState
{
    public const int NO_BAR = -1;

    int _columns;
    int _rows;
    // Cell (x, y) lives at x * _stride + y; _stride is the rows the buffers have room for.
    int _stride;
    int _columnRoom;
    int[] _numbers = Array.Empty<int>();
    int[] _owners = Array.Empty<int>();
    BoardBar[] _bars = Array.Empty<BoardBar>();
    // Slots from here up are all free.
    int _barSlots;

    public BoardState(int columns, int rows) => Reset(columns, rows);

    public int Columns => _columns;

    public int Rows => _rows;

    /// <summary>Bar ids run from 0 to this, less one; some of them may be free slots.</summary>
    public int BarSlots => _barSlots;

    /// <summary>This state, read only.</summary>
    public BoardView View => new(this);

    public bool Contains(int x, int y) => x >= 0 && x < _columns && y >= 0 && y < _rows;

    int Cell(int x, int y) => x * _stride + y;

    /// <summary>The number of cell (x, y); 0 when it is empty.</summary>
    public int NumberAt(int x, int y) => _numbers[Cell(x, y)];

    /// <summary>The bar that owns cell (x, y), or <see cref="NO_BAR"/>.</summary>
    public int OwnerAt(int x, int y) => _owners[Cell(x, y)];

    /// <summary>The bar whose leftmost cell is (x, y), or <see cref="NO_BAR"/>.</summary>
    // The rules ask it of every cell they look at: inlined, it costs the two reads it makes.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int BarAt(int x, int y)
    {
        int id = _owners[Cell(x, y)];
        if (id == NO_BAR) return NO_BAR;
        ref readonly var bar = ref _bars[id];
        return bar.column == x && bar.row == y ? id : NO_BAR;
    }

    public bool IsBar(int id) => id >= 0 && id < _barSlots && _bars[id].length > 0;

    public BoardBar Bar(int id) => _bars[id];

    /// <summary>An empty board of the given size.</summary>
    public void Reset(int columns, int rows)
    {
        if (columns < 1 || rows < 1) throw new ArgumentOutOfRangeException(nameof(columns), $"a board of {columns} × {rows} has no cell");
        if (columns > _columnRoom || rows > _stride)
        {
            _columnRoom = Math.Max(columns, _columnRoom);
            _stride = Math.Max(rows, _stride);
            _numbers = new int[_columnRoom * _stride];
            _owners = new int[_columnRoom * _stride];
        }
        _columns = columns;
        _rows = rows;
        Array.Clear(_numbers);
        Array.Fill(_owners, NO_BAR);
        Array.Clear(_bars, 0, _barSlots);
        _barSlots = 0;
    }

    /// <summary>Grows the board to <paramref name="columns"/> × <paramref name="rows"/>: new columns on the right, new rows on top, all empty.</summary>
    public void Grow(int columns, int rows)
    {
        if (columns < _columns || rows < _rows) throw new ArgumentOutOfRangeException(nameof(columns), "a board never shrinks");
        if (columns > _columnRoom || rows > _stride) MakeRoom(columns, rows);
        else
        {
            for (int x = 0; x < columns; x++)
            {
                for (int y = x < _columns ? _rows : 0; y < rows; y++) SetCell(x, y, 0, NO_BAR);
            }
        }
        _columns = columns;
        _rows = rows;
    }

    /// <summary>
    /// Makes room, ahead of need, for a board of <paramref name="columns"/> × <paramref name="rows"/> with
    /// <paramref name="barSlots"/> bar slots, so that growing to it and filling it take nothing new. The
    /// board itself stays as it is.
    /// </summary>
    public void Reserve(int columns, int rows, int barSlots)
    {
        if (columns > _columnRoom || rows > _stride) MakeRoom(columns, rows);
        EnsureBarRoom(barSlots);
    }

    // New buffers with room for at least columns × rows, the cells there are now kept and the rest empty.
    void MakeRoom(int columns, int rows)
    {
        int stride = Math.Max(rows, _stride), room = Math.Max(columns, _columnRoom);
        var numbers = new int[room * stride];
        var owners = new int[room * stride];
        Array.Fill(owners, NO_BAR);
        for (int x = 0; x < _columns; x++)
        {
            Array.Copy(_numbers, x * _stride, numbers, x * stride, _rows);
            Array.Copy(_owners, x * _stride, owners, x * stride, _rows);
        }
        _numbers = numbers;
        _owners = owners;
        _stride = stride;
        _columnRoom = room;
    }

    /// <summary>Puts a new bar with these numbers on row <paramref name="row"/> from <paramref name="column"/>; its cells must be free. Returns its id.</summary>
    public int AddBar(int column, int row, ReadOnlySpan<int> numbers, int colour, bool justMoved = false)
    {
        if (numbers.Length == 0 || !Contains(column, row) || column + numbers.Length > _columns)
            throw new ArgumentException($"a bar of {numbers.Length} at ({column}, {row}) does not fit on the board");
        for (int i = 0; i < numbers.Length; i++)
        {
            if (_owners[Cell(column + i, row)] != NO_BAR || _numbers[Cell(column + i, row)] != 0)
                throw new ArgumentException($"cell ({column + i}, {row}) is taken");
            if (numbers[i] <= 0) throw new ArgumentException("cell numbers are positive");
        }
        int id = NewBar(new BoardBar(column, row, numbers.Length, colour, justMoved));
        for (int i = 0; i < numbers.Length; i++) SetCell(column + i, row, numbers[i], id);
        return id;
    }

    /// <summary>Takes a bar off the board: the cells it owns become empty and its slot free.</summary>
    public void RemoveBar(int id)
    {
        var bar = _bars[id];
        for (int c = bar.column; c < bar.column + bar.length; c++)
        {
            if (c < 0 || c >= _columns || bar.row < 0 || bar.row >= _rows || _owners[Cell(c, bar.row)] != id) continue;
            SetCell(c, bar.row, 0, NO_BAR);
        }
        FreeBar(id);
    }

    /// <summary>Writes one cell as it is given: the rules keep cells and bars in step, a loader or a check may not.</summary>
    public void SetCell(int x, int y, int number, int owner)
    {
        int at = Cell(x, y);
        _numbers[at] = number;
        _owners[at] = owner;
    }

    /// <summary>Writes one bar slot as it is given, growing the slots when needed.</summary>
    public void SetBar(int id, BoardBar bar)
    {
        if (id < 0) throw new ArgumentOutOfRangeException(nameof(id));
        EnsureBarRoom(id + 1);
        _bars[id] = bar;
        if (id >= _barSlots && bar.IsLive) _barSlots = id + 1;
    }

    /// <summary>A new bar in the first free slot; its cells are the caller's to write.</summary>
    public int NewBar(BoardBar bar)
    {
        int id = 0;
        while (id < _barSlots && _bars[id].length > 0) id++;
        EnsureBarRoom(id + 1);
        _bars[id] = bar;
        if (id == _barSlots) _barSlots++;
        return id;
    }

    /// <summary>Frees a bar's slot; its cells are left as they are.</summary>
    public void FreeBar(int id)
    {
        _bars[id] = default;
        while (_barSlots > 0 && _bars[_barSlots - 1].length == 0) _barSlots--;
    }

    /// <summary>Moves a bar's record; its cells are the caller's to move.</summary>
    public void PlaceBar(int id, int column, int row)
    {
        _bars[id].column = column;
        _bars[id].row = row;
    }

    public void SetJustMoved(int id, bool value) => _bars[id].justMoved = value;

    /// <summary>No bar counts as just pressed or just fallen any more.</summary>
    public void ClearJustMoved()
    {
        for (int id = 0; id < _barSlots; id++) _bars[id].justMoved = false;
    }

    void EnsureBarRoom(int slots)
    {
        if (slots <= _bars.Length) return;
        Array.Resize(ref _bars, Math.Max(slots, Math.Max(16, _bars.Length * 2)));
    }

    public void CopyFrom(BoardState other)
    {
        if (ReferenceEquals(other, this)) return;
        int cells = other._columns * other._stride;
        if (_numbers.Length < cells)
        {
            _numbers = new int[cells];
            _owners = new int[cells];
        }
        _stride = other._stride;
        _columnRoom = _numbers.Length / _stride;
        _columns = other._columns;
        _rows = other._rows;
        Array.Copy(other._numbers, _numbers, cells);
        Array.Copy(other._owners, _owners, cells);
        EnsureBarRoom(other._barSlots);
        Array.Clear(_bars, 0, _barSlots);
        Array.Copy(other._bars, _bars, other._barSlots);
        _barSlots = other._barSlots;
    }

    /// <summary>
    /// True when both boards have the same size, the same numbers and, cell by cell, owners with the same
    /// place, length, colour and flag. Which slot a bar sits in does not count.
    /// </summary>
    public bool SameBoard(BoardState other) =>
        _columns == other._columns && _rows == other._rows && FirstDifference(other, out _, out _) == false;

    /// <summary>The first cell, column by column from the left and bottom up, where the two boards differ; false when none does.</summary>
    public bool FirstDifference(BoardState other, out int x, out int y)
    {
        int columns = Math.Max(_columns, other._columns), rows = Math.Max(_rows, other._rows);
        for (x = 0; x < columns; x++)
        {
            for (y = 0; y < rows; y++)
            {
                bool inside = Contains(x, y), otherInside = other.Contains(x, y);
                if (inside != otherInside) return true;
                if (!inside) continue;
                if (NumberAt(x, y) != other.NumberAt(x, y)) return true;
                int a = OwnerAt(x, y), b = other.OwnerAt(x, y);
                if ((a == NO_BAR) != (b == NO_BAR)) return true;
                if (a != NO_BAR && _bars[a] != other._bars[b]) return true;
            }
        }
        x = y = -1;
        return false;
    }

    /// <summary>
    /// True when <paramref name="count"/> rows of this board from <paramref name="fromRow"/> hold the same
    /// numbers and bars (by where they are registered and their length) as <paramref name="other"/>'s rows
    /// from <paramref name="otherFromRow"/>. Rows outside a board count as empty; the widths must agree.
    /// </summary>
    public bool SameRows(BoardState other, int fromRow, int otherFromRow, int count)
    {
        if (_columns != other._columns) return false;
        for (int r = 0; r < count; r++)
        {
            int y = fromRow + r, oy = otherFromRow + r;
            for (int x = 0; x < _columns; x++)
            {
                int number = Contains(x, y) ? NumberAt(x, y) : 0;
                int otherNumber = other.Contains(x, oy) ? other.NumberAt(x, oy) : 0;
                if (number != otherNumber || RegisteredLength(x, y) != other.RegisteredLength(x, oy)) return false;
            }
        }
        return true;
    }

    int RegisteredLength(int x, int y)
    {
        if (!Contains(x, y)) return 0;
        int id = BarAt(x, y);
        return id == NO_BAR ? 0 : _bars[id].length;
    }
}
