namespace Slidefall.Game.Board;

/// <summary>A new row as it was dealt: its bars from the left, each with its column, colour and numbers.</summary>
public sealed class DealtRow
{
    int[] _columns = new int[8];
    int[] _colours = new int[8];
    int[] _starts = new int[9];
    int[] _numbers = new int[32];

    public int Count { get; private set; }

    /// <summary>Colours the deal took from the cycle, a bar that was drawn but did not fit included.</summary>
    public int ColoursTaken { get; internal set; }

    public int Column(int i) => _columns[i];

    public int Length(int i) => _starts[i + 1] - _starts[i];

    public int Colour(int i) => _colours[i];

    public ReadOnlySpan<int> Numbers(int i) => _numbers.AsSpan(_starts[i], Length(i));

    /// <summary>The highest number dealt in the row, or <paramref name="atLeast"/> when higher.</summary>
    public int Highest(int atLeast)
    {
        int highest = atLeast;
        for (int b = 0; b < Count; b++)
            foreach (int number in Numbers(b)) highest = Math.Max(highest, number);
        return highest;
    }

    public void Clear()
    {
        Count = 0;
        ColoursTaken = 0;
    }

    /// <summary>Adds a bar; returns the room for its numbers, left to right.</summary>
    public Span<int> Add(int column, int length, int colour)
    {
        if (Count + 1 >= _starts.Length)
        {
            Array.Resize(ref _columns, _columns.Length * 2);
            Array.Resize(ref _colours, _colours.Length * 2);
            Array.Resize(ref _starts, _starts.Length * 2);
        }
        int start = _starts[Count];
        if (start + length > _numbers.Length) Array.Resize(ref _numbers, Math.Max(_numbers.Length * 2, start + length));
        _columns[Count] = column;
        _colours[Count] = colour;
        _starts[Count + 1] = start + length;
        Count++;
        return _numbers.AsSpan(start, length);
    }
}
