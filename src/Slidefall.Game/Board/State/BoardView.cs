namespace Slidefall.Game.Board;

/// <summary>
/// A board state that can be read and copied but not written: how tools, checks and tests look at the
/// board in play. It reads the live state, so what it shows changes as the board plays on.
/// </summary>
public readonly struct BoardView
{
    readonly BoardState _state;

    internal BoardView(BoardState state) => _state = state;

    public int Columns => _state.Columns;

    public int Rows => _state.Rows;

    /// <inheritdoc cref="BoardState.BarSlots"/>
    public int BarSlots => _state.BarSlots;

    public bool Contains(int x, int y) => _state.Contains(x, y);

    /// <inheritdoc cref="BoardState.NumberAt"/>
    public int NumberAt(int x, int y) => _state.NumberAt(x, y);

    /// <inheritdoc cref="BoardState.OwnerAt"/>
    public int OwnerAt(int x, int y) => _state.OwnerAt(x, y);

    /// <inheritdoc cref="BoardState.BarAt"/>
    public int BarAt(int x, int y) => _state.BarAt(x, y);

    public bool IsBar(int id) => _state.IsBar(id);

    public BoardBar Bar(int id) => _state.Bar(id);

    /// <summary>Copies the whole state into <paramref name="into"/>.</summary>
    public void CopyTo(BoardState into) => into.CopyFrom(_state);

    /// <inheritdoc cref="BoardState.SameBoard"/>
    public bool SameBoard(BoardState other) => _state.SameBoard(other);

    /// <inheritdoc cref="BoardState.FirstDifference"/>
    public bool FirstDifference(BoardState other, out int x, out int y) => _state.FirstDifference(other, out x, out y);

    /// <inheritdoc cref="BoardState.SameRows"/>
    public bool SameRows(BoardState other, int fromRow, int otherFromRow, int count) => _state.SameRows(other, fromRow, otherFromRow, count);
}
