namespace Slidefall.Game.Board;

// The merge: which cells merge, where they land, the value they make, and the bars they leave behind.
public static partial class BoardRules
{
    /// <summary>k cells of v give v·2^(k−1), never more than 4096 (even two 4096s give 4096).</summary>
    public static int MergedValue(int number, int count)
    {
        long sum = number;
        for (int i = 1; i < count && sum < MAX_NUMBER; i++) sum *= 2;
        return (int)Math.Min(sum, MAX_NUMBER);
    }

    /// <summary>
    /// Finds every group of two or more orthogonally touching cells with the same number, whichever bars
    /// they belong to (two equal cells of one bar merge too). The board is scanned bottom row up, left to
    /// right; from each cell not yet visited a depth-first fill tries left, below, right and above. A
    /// group lands on the first of its cells, in visit order, whose bar just moved, else on its first
    /// cell. Changes nothing on the board; returns the number of groups.
    /// </summary>
    public static int FindMergeGroups(BoardState board, MergeGroups groups)
    {
        groups.Prepare(board);
        for (int y = 0; y < board.Rows; y++)
        {
            for (int x = 0; x < board.Columns; x++)
            {
                int number = board.NumberAt(x, y);
                if (number == 0 || groups.visited[groups.Cell(x, y)]) continue;
                int start = groups.cellCount;
                FillGroup(board, groups, number, x, y);
                int count = groups.cellCount - start;
                if (count < 2)
                {
                    groups.cellCount = start;
                    continue;
                }
                int g = groups.Count++;
                groups.groupStart[g] = start;
                groups.groupStart[g + 1] = groups.cellCount;
                groups.numbers[g] = number;
                groups.sums[g] = MergedValue(number, count);
                groups.landing[g] = 0;
                for (int i = 0; i < count; i++)
                {
                    int owner = groups.cellOwners[start + i];
                    if (owner != BoardState.NO_BAR && board.Bar(owner).justMoved)
                    {
                        groups.landing[g] = i;
                        break;
                    }
                }
                for (int i = 0; i < count; i++) groups.inGroup[groups.cells[start + i]] = true;
            }
        }
        return groups.Count;
    }

    static void FillGroup(BoardState board, MergeGroups groups, int number, int x, int y)
    {
        int at = groups.Cell(x, y);
        if (groups.visited[at]) return;
        groups.visited[at] = true;
        groups.cells[groups.cellCount] = at;
        groups.cellOwners[groups.cellCount] = board.OwnerAt(x, y);
        groups.cellCount++;
        TryNeighbour(board, groups, number, x - 1, y);
        TryNeighbour(board, groups, number, x, y - 1);
        TryNeighbour(board, groups, number, x + 1, y);
        TryNeighbour(board, groups, number, x, y + 1);
    }

    static void TryNeighbour(BoardState board, MergeGroups groups, int number, int x, int y)
    {
        if (board.Contains(x, y) && board.NumberAt(x, y) == number) FillGroup(board, groups, number, x, y);
    }

    /// <summary>
    /// The first half of the merge, made at once: every bar that owns a merging cell is split, once, and
    /// each run of its cells that does not merge becomes a bar of its own in the owner's colour, in its
    /// place, keeping its numbers. The merging cells stay with their old bars until their group completes,
    /// and a split bar whose leftmost cell merges stays registered there until then.
    /// </summary>
    public static void BeginMerge(BoardState board, MergeGroups groups)
    {
        for (int c = 0; c < groups.cellCount; c++)
        {
            int owner = groups.cellOwners[c];
            if (owner == BoardState.NO_BAR || groups.split[owner]) continue;
            groups.split[owner] = true;
            groups.owners[groups.OwnerCount++] = owner;
            SplitOwner(board, groups, owner);
        }
    }

    static void SplitOwner(BoardState board, MergeGroups groups, int owner)
    {
        var bar = board.Bar(owner);
        int i = 0;
        while (i < bar.length)
        {
            if (groups.inGroup[groups.Cell(bar.column + i, bar.row)])
            {
                i++;
                continue;
            }
            int start = i;
            while (i < bar.length && !groups.inGroup[groups.Cell(bar.column + i, bar.row)]) i++;
            int remnant = board.NewBar(new BoardBar(bar.column + start, bar.row, i - start, bar.colour));
            for (int c = bar.column + start; c < bar.column + i; c++) board.SetCell(c, bar.row, board.NumberAt(c, bar.row), remnant);
            groups.remnants[groups.RemnantCount++] = remnant;
        }
    }

    /// <summary>
    /// Completes one group: its cells empty, and a one-cell bar carrying the merged value stands on the
    /// landing cell in the colour of the bar that owned it. Returns the new bar.
    /// </summary>
    public static int CompleteMergeGroup(BoardState board, MergeGroups groups, int group)
    {
        int m = groups.LandingX(group), n = groups.LandingY(group);
        int landingOwner = board.OwnerAt(m, n);
        int colour = landingOwner != BoardState.NO_BAR ? board.Bar(landingOwner).colour : 0;
        for (int i = 0; i < groups.CellCount(group); i++) board.SetCell(groups.CellX(group, i), groups.CellY(group, i), 0, BoardState.NO_BAR);
        int merged = board.NewBar(new BoardBar(m, n, 1, colour));
        board.SetCell(m, n, groups.Sum(group), merged);
        return merged;
    }

    /// <summary>The end of the merge, after every group completed: the split bars are gone.</summary>
    public static void EndMerge(BoardState board, MergeGroups groups)
    {
        for (int i = 0; i < groups.OwnerCount; i++) board.FreeBar(groups.owners[i]);
    }

    /// <summary>A whole merge pass at once, as a trial board plays it; returns the groups and adds their values to <paramref name="score"/>.</summary>
    public static int Merge(BoardState board, MergeGroups groups, ref int score)
    {
        int count = FindMergeGroups(board, groups);
        if (count == 0) return 0;
        BeginMerge(board, groups);
        for (int g = 0; g < count; g++)
        {
            CompleteMergeGroup(board, groups, g);
            score = Core.GameRules.AddToScore(score, groups.Sum(g));
        }
        EndMerge(board, groups);
        return count;
    }
}
