namespace Slidefall.Game.Board;

/// <summary>
/// One bar of a <see cref="BoardState"/>: the column of its leftmost cell, its row, its length, its colour
/// (an index into the bar materials) and whether it was just pressed or just fell, which draws merges to it.
/// A length of 0 marks a free slot.
/// </summary>
public struct BoardBar : IEquatable<BoardBar>
{
    public int column;
    public int row;
    public int length;
    public int colour;
    public bool justMoved;

    public BoardBar(int column, int row, int length, int colour, bool justMoved = false)
    {
        this.column = column;
        this.row = row;
        this.length = length;
        this.colour = colour;
        this.justMoved = justMoved;
    }

    public readonly bool IsLive => length > 0;

    /// <summary>The last column the bar covers.</summary>
    public readonly int LastColumn => column + length - 1;

    public readonly bool Equals(BoardBar other) =>
        column == other.column && row == other.row && length == other.length && colour == other.colour && justMoved == other.justMoved;

    public override readonly bool Equals(object? obj) => obj is BoardBar other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(column, row, length, colour, justMoved);

    public static bool operator ==(BoardBar a, BoardBar b) => a.Equals(b);

    public static bool operator !=(BoardBar a, BoardBar b) => !a.Equals(b);

    public override readonly string ToString() => $"bar at ({column}, {row}), length {length}, colour {colour}{(justMoved ? ", just moved" : "")}";
}
