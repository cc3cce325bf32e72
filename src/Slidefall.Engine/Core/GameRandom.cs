namespace Slidefall.Engine;

/// <summary>
/// A seeded random generator: seeded runs repeat exactly; every seed deals its own game. It draws on its
/// <see cref="state"/>, plain data that can be written out and read back, so a game saved and resumed draws
/// what the uninterrupted game would have drawn.
/// </summary>
public sealed class GameRandom
{
    // Seeds from 0 up: Knuth's subtractive generator, seeded and drawn exactly as System.Random(seed) is,
    // so those seeds deal the games they always dealt.
    const int TABLE = RandomState.TABLE_LENGTH;
    const int LAG = RandomState.LAG;

    public GameRandom(int seed) => Reseed(seed);

    /// <summary>
    /// Everything the generator is, as plain data: every draw changes it, and nothing else is kept. Negative
    /// seeds use SplitMix64 over all 32 bits of the seed, since the subtractive seeding uses the seed's
    /// magnitude and -7 would deal seed 7's game.
    /// </summary>
    public readonly RandomState state = new();

    /// <summary>A generator on a seed of its own, drawn from the system's.</summary>
    public GameRandom() : this(Random.Shared.Next()) { }

    /// <summary>The seed the generator was made or last reseeded with.</summary>
    public int Seed { get; private set; }

    /// <summary>
    /// Numbers drawn since the generator was made or last reseeded: one for each draw of a range up to
    /// int.MaxValue wide or of a float, two for a wider range. A state put back keeps counting on.
    /// </summary>
    public long Draws { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        Draws = 0;
        state.splitMix = seed < 0;
        if (state.splitMix)
        {
            state.splitMixState = unchecked((ulong)(long)seed * 0x9E3779B97F4A7C15UL);
            return;
        }
        SeedTable(seed);
    }

    /// <summary>A uniform integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        long range = (long)maxExclusive - minInclusive;
        if (state.splitMix) return (int)(minInclusive + (long)Math.BigMul(NextSplitMix(), (ulong)range, out _));
        return range <= int.MaxValue
            ? (int)(Sample() * range) + minInclusive
            : (int)((long)(SampleForLargeRange() * range) + minInclusive);
    }

    /// <summary>A uniform float in [0, 1).</summary>
    public float Value() => (float)NextDouble();

    /// <summary>A uniform float in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>Draws <paramref name="count"/> numbers and drops them, as that many draws of ranges up to int.MaxValue wide would.</summary>
    public void Skip(int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (state.splitMix) NextSplitMix();
            else InternalSample();
        }
    }

    double NextDouble() => state.splitMix ? (NextSplitMix() >> 11) * (1.0 / (1UL << 53)) : Sample();

    /// <summary>Copies the whole state of the generator into <paramref name="into"/>; allocates nothing.</summary>
    public void SaveState(RandomState into) => into.CopyFrom(state);

    /// <summary>Puts back a state from <see cref="SaveState"/>; false, with the generator unchanged, when <paramref name="saved"/> is not one it could be in.</summary>
    public bool RestoreState(RandomState saved)
    {
        if (saved.Problem() != null) return false;
        state.CopyFrom(saved);
        return true;
    }

    /// <summary>Draws on from where <paramref name="other"/> stands (its state copied; the seed and draw count stay this generator's).</summary>
    public void CopyFrom(GameRandom other) => state.CopyFrom(other.state);

    void SeedTable(int seed)
    {
        // Seeded on the 1-based table of the subtractive generator's description; the state keeps entries 1 to 55.
        Span<int> table = stackalloc int[TABLE + 1];
        int subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = 161803398 - subtraction;
        table[TABLE] = mj;
        int mk = 1;
        int ii = 0;
        for (int i = 1; i < TABLE; i++)
        {
            ii += LAG;
            if (ii >= TABLE) ii -= TABLE;
            table[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += int.MaxValue;
            mj = table[ii];
        }
        for (int k = 1; k < 5; k++)
        {
            for (int i = 1; i < TABLE + 1; i++)
            {
                int n = i + 30;
                if (n >= TABLE) n -= TABLE;
                table[i] -= table[1 + n];
                if (table[i] < 0) table[i] += int.MaxValue;
            }
        }
        table[1..].CopyTo(state.table);
        state.next = 0;
        state.nextLagged = LAG;
    }

    int InternalSample()
    {
        Draws++;
        var now = state;
        var table = now.table;
        int next = now.next + 1;
        if (next > TABLE) next = 1;
        int lagged = now.nextLagged + 1;
        if (lagged > TABLE) lagged = 1;
        int value = table[next - 1] - table[lagged - 1];
        if (value == int.MaxValue) value--;
        if (value < 0) value += int.MaxValue;
        table[next - 1] = value;
        now.next = next;
        now.nextLagged = lagged;
        return value;
    }

    double Sample() => InternalSample() * (1.0 / int.MaxValue);

    // A double sample has too few values to cover a range wider than an int; two draws make one.
    double SampleForLargeRange()
    {
        int result = InternalSample();
        if (InternalSample() % 2 == 0) result = -result;
        double d = result;
        d += int.MaxValue - 1;
        d /= 2u * int.MaxValue - 1;
        return d;
    }

    ulong NextSplitMix()
    {
        Draws++;
        unchecked
        {
            ulong z = state.splitMixState += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }
}
