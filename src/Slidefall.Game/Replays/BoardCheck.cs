using Slidefall.Game.Board;

namespace Slidefall.Game.Replays;

/// <summary>
/// A 16-bit check of a board: its size, every cell's number, where each bar begins, and which bars count as
/// just moved. A recorded release carries it, so a replay that has gone another way is caught at the move
/// where it parted, not only at the end.
/// </summary>
public static class BoardCheck
{
    public static int Of(BoardView board)
    {
        // FNV-1a over the cells, folded to 16 bits.
        uint hash = 2166136261;
        hash = Mix(hash, board.Columns);
        hash = Mix(hash, board.Rows);
        for (int x = 0; x < board.Columns; x++)
        {
            for (int y = 0; y < board.Rows; y++)
            {
                hash = Mix(hash, board.NumberAt(x, y));
                int bar = board.BarAt(x, y);
                hash = Mix(hash, bar == BoardState.NO_BAR ? 0 : board.Bar(bar).justMoved ? 2 : 1);
            }
        }
        return (int)((hash >> 16) ^ (hash & 0xFFFF));
    }

    static uint Mix(uint hash, int value)
    {
        unchecked
        {
            for (int i = 0; i < 4; i++)
            {
                hash ^= (byte)(value >> (8 * i));
                hash *= 16777619;
            }
            return hash;
        }
    }
}
