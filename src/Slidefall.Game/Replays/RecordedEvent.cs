using Slidefall.Game.Board;

namespace Slidefall.Game.Replays;

/// <summary>What a recorded event is: a press, a release, numbers a computer player drew from the game's generator, or a move taken back.</summary>
public enum RecordedKind : byte
{
    Press,
    Release,
    Drawn,
    Undo,
}

/// <summary>
/// One event of a recorded game, at <see cref="ticks"/> of game time since the game began (60 000 a
/// second). A press or a release names its bar by where its leftmost cell stood; a release also says the
/// column it put the bar at and carries the board's check as it stood (<see cref="BoardCheck"/>).
/// </summary>
public readonly struct RecordedEvent
{
    public readonly RecordedKind kind;
    public readonly long ticks;
    public readonly int column;
    public readonly int row;
    public readonly int toColumn;
    public readonly MoveInput input;

    /// <summary>For <see cref="RecordedKind.Drawn"/>: how many numbers were drawn.</summary>
    public readonly int drawn;

    /// <summary>For <see cref="RecordedKind.Release"/>: the board's check before the move.</summary>
    public readonly int boardCheck;

    RecordedEvent(RecordedKind kind, long ticks, int column, int row, int toColumn, MoveInput input, int drawn, int boardCheck)
    {
        this.kind = kind;
        this.ticks = ticks;
        this.column = column;
        this.row = row;
        this.toColumn = toColumn;
        this.input = input;
        this.drawn = drawn;
        this.boardCheck = boardCheck;
    }

    public static RecordedEvent Press(long ticks, int column, int row, MoveInput input) => new(RecordedKind.Press, ticks, column, row, column, input, 0, 0);

    public static RecordedEvent Release(long ticks, int column, int row, int toColumn, MoveInput input, int boardCheck) =>
        new(RecordedKind.Release, ticks, column, row, toColumn, input, 0, boardCheck);

    public static RecordedEvent Drawn(long ticks, int count) => new(RecordedKind.Drawn, ticks, 0, 0, 0, MoveInput.Mouse, count, 0);

    /// <summary>The last move was taken back (undo): the game stands as it did at the rest before it.</summary>
    public static RecordedEvent Undo(long ticks) => new(RecordedKind.Undo, ticks, 0, 0, 0, MoveInput.Mouse, 0, 0);

    /// <summary>A release that put its bar in another column: a move, as the score panel counts them.</summary>
    public bool IsMove => kind == RecordedKind.Release && toColumn != column;
}
