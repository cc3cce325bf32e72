namespace Slidefall.Engine;

/// <summary>
/// Everything a <see cref="GameRandom"/> is at one moment, as plain data: copied out by
/// <see cref="GameRandom.SaveState"/>, put back by <see cref="GameRandom.RestoreState"/>. Seeds from 0 up
/// use the subtractive generator (<see cref="table"/> and its two positions), negative seeds SplitMix64
/// (<see cref="splitMixState"/>).
/// </summary>
public sealed class RandomState
{
    /// <summary>Entries of the subtractive generator's table.</summary>
    public const int TABLE_LENGTH = 55;

    // The lagged position runs this far ahead of the other, around the table.
    internal const int LAG = 21;

    public bool splitMix;
    public ulong splitMixState;

    /// <summary>The subtractive generator's table: numbers from 0 up to int.MaxValue, not included.</summary>
    public readonly int[] table = new int[TABLE_LENGTH];

    /// <summary>The table entry drawn last (1 to 55), or 0 before the first draw.</summary>
    public int next;

    /// <summary>The entry subtracted with it: always <see cref="LAG"/> entries ahead, around the table.</summary>
    public int nextLagged;

    /// <summary>
    /// Why no generator could be in this state, or null when one could: its positions belong together, and
    /// its table holds only numbers it makes (0 up to int.MaxValue, not included), not all of them zero,
    /// the one table it would never leave, dealing the same forever.
    /// </summary>
    public string? Problem()
    {
        if (splitMix) return null;
        if (next == 0 && nextLagged != LAG) return "the generator's positions do not belong together";
        if (next < 0 || next > TABLE_LENGTH) return "the generator's position is off its table";
        if (next != 0 && nextLagged != (next - 1 + LAG) % TABLE_LENGTH + 1) return "the generator's positions do not belong together";
        bool allZero = true;
        foreach (int entry in table)
        {
            if (entry < 0 || entry == int.MaxValue) return "the generator's table holds a number it never makes";
            if (entry != 0) allZero = false;
        }
        return allZero ? "the generator's table is all zeros, which it would never leave" : null;
    }

    public void CopyFrom(RandomState other)
    {
        splitMix = other.splitMix;
        splitMixState = other.splitMixState;
        next = other.next;
        nextLagged = other.nextLagged;
        other.table.AsSpan().CopyTo(table);
    }

    public bool SameAs(RandomState other) =>
        splitMix == other.splitMix && (splitMix
            ? splitMixState == other.splitMixState
            : next == other.next && nextLagged == other.nextLagged && table.AsSpan().SequenceEqual(other.table));
}
