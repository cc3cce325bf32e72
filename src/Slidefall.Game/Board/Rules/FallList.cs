namespace Slidefall.Game.Board;

/// <summary>The falls of one gravity pass, in the order they happened: which bar fell how many rows.</summary>
public sealed class FallList
{
    int[] _bars = new int[16];
    int[] _rows = new int[16];

    public int Count { get; private set; }

    /// <summary>The longest fall of the pass, in rows; 0 when nothing fell.</summary>
    public int Longest { get; private set; }

    public int BarAt(int i) => _bars[i];

    public int RowsAt(int i) => _rows[i];

    /// <summary>Makes room, ahead of need, for passes in which this many bars fall.</summary>
    public void Reserve(int bars)
    {
        if (_bars.Length >= bars) return;
        Array.Resize(ref _bars, bars);
        Array.Resize(ref _rows, bars);
    }

    public void Clear()
    {
        Count = 0;
        Longest = 0;
    }

    internal void Add(int bar, int rows)
    {
        if (Count == _bars.Length)
        {
            Array.Resize(ref _bars, Count * 2);
            Array.Resize(ref _rows, Count * 2);
        }
        _bars[Count] = bar;
        _rows[Count] = rows;
        Count++;
        if (rows > Longest) Longest = rows;
    }
}
