namespace Slidefall.Game.Board;

/// <summary>A press or a release the board took: the bar's leftmost cell where it stood, the column it was released at, and the input that made it.</summary>
public readonly struct BarMove
{
    public readonly int column;
    public readonly int row;

    /// <summary>Where a release puts the bar's leftmost cell; a press's own column.</summary>
    public readonly int toColumn;
    public readonly MoveInput input;

    public BarMove(int column, int row, int toColumn, MoveInput input)
    {
        this.column = column;
        this.row = row;
        this.toColumn = toColumn;
        this.input = input;
    }
}

/// <summary>Hears a press or a release the board took.</summary>
public delegate void BarMoveHandler(BoardController board, in BarMove move);
