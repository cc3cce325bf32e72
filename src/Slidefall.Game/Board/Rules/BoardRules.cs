namespace Slidefall.Game.Board;

/// <summary>
/// The rules of the board, each written once, as functions of a <see cref="BoardState"/>: the fall, the
/// merge and its value, the rise of a dealt row, the row break, the target cell, a bar's drag range and
/// release, whether any bar can slide, the hint's place and the invariants. The board in play, the
/// autoplayer's trial boards and the checks all use them. None of them allocates: the buffers they fill
/// (<see cref="FallList"/>, <see cref="MergeGroups"/>, <see cref="DealtRow"/>, <see cref="RaisedRow"/>)
/// are made once and grow with the board. Animations and timing belong to the board's controller.
/// </summary>
public static partial class BoardRules
{
    /// <summary>The largest number a cell can carry; merges stop there.</summary>
    public const int MAX_NUMBER = 4096;

    public static bool IsCellNumber(int number) => number >= 2 && number <= MAX_NUMBER && (number & (number - 1)) == 0;
}
