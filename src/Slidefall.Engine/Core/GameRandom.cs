namespace Slidefall.Engine;

/// <summary>The scene's one shared random generator. Seeded runs repeat exactly; every seed deals its own game.</summary>
public sealed class GameRandom
{
    Random _random;

    public GameRandom(int seed) => _random = For(seed);

    public GameRandom() => _random = new Random();

    public void Reseed(int seed) => _random = For(seed);

    /// <summary>A uniform integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A uniform float in [0, 1).</summary>
    public float Value() => (float)_random.NextDouble();

    /// <summary>A uniform float in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * Value();

    // System.Random seeds from the seed's magnitude, so -7 would deal seed 7's game: negative seeds get a
    // generator of their own, and the games of seeds 0 and up stay as they always were.
    static Random For(int seed) => seed >= 0 ? new Random(seed) : new SplitMixRandom(seed);

    /// <summary>SplitMix64, seeded with all 32 bits of the seed.</summary>
    sealed class SplitMixRandom : Random
    {
        ulong _state;

        public SplitMixRandom(int seed) : base(0) => _state = unchecked((ulong)(long)seed * 0x9E3779B97F4A7C15UL);

        ulong NextBits()
        {
            unchecked
            {
                ulong z = _state += 0x9E3779B97F4A7C15UL;
                z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
                z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
                return z ^ (z >> 31);
            }
        }

        public override int Next() => (int)(NextBits() >> 33);

        public override int Next(int maxValue) => Next(0, maxValue);

        // Lemire's multiply-high: uniform enough for any range an int holds.
        public override int Next(int minValue, int maxValue)
        {
            if (maxValue <= minValue) return minValue;
            ulong range = (ulong)((long)maxValue - minValue);
            return (int)(minValue + (long)Math.BigMul(NextBits(), range, out _));
        }

        public override double NextDouble() => (NextBits() >> 11) * (1.0 / (1UL << 53));

        protected override double Sample() => NextDouble();
    }
}
