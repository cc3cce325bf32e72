namespace Slidefall.Game.Board;

// The board settling on its own, as a trial board plays it: no timing, no new rows, no level-ups.
public static partial class BoardRules
{
    /// <summary>
    /// Falls and merges until nothing falls and nothing merges, as the settle cascade does them: a fall
    /// pass when anything can fall, else a merge pass, after which no bar counts as just moved. Returns
    /// the merge groups completed; <paramref name="score"/> is what they scored.
    /// </summary>
    public static int Settle(BoardState board, SettleBuffers buffers, out int score)
    {
        score = 0;
        int merges = 0;
        while (true)
        {
            if (Fall(board, buffers.falls)) continue;
            int groups = Merge(board, buffers.merges, ref score);
            board.ClearJustMoved();
            if (groups == 0) return merges;
            merges += groups;
        }
    }
}
