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

    /// <summary>The subtractive generator's table; any int may stand in it.</summary>
    public readonly int[] table = new int[TABLE_LENGTH];

    /// <summary>The table entry drawn last (1 to 55), or 0 before the first draw.</summary>
    public int next;

    /// <summary>The entry subtracted with it: always <see cref="LAG"/> entries ahead, around the table.</summary>
    public int nextLagged;

    /// <summary>Why no generator could be in this state, or null when one could.</summary>
    public string? Problem()
    {
        if (splitMix) return null;
        if (next == 0) return nextLagged == LAG ? null : "the generator's positions do not belong together";
        if (next < 1 || next > TABLE_LENGTH) return "the generator's position is off its table";
        return nextLagged == (next - 1 + LAG) % TABLE_LENGTH + 1 ? null : "the generator's positions do not belong together";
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
