/*
 * Holds the game's random generator to the numbers System.Random gives for the same seed, and
 * checks that its position can be saved, restored and skipped ahead. Most tests run two generators
 * in step and compare a long series of draws, because one draw too many or too few shifts all that
 * follow.
 */
using Slidefall.Engine;

namespace Slidefall.Tests.Engine;

public class GameRandomTests
{
    // Seeds from 0 up must deal exactly the games System.Random dealt, across every kind of range the game asks for.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(161803398)]
    [InlineData(161803399)]
    [InlineData(int.MaxValue)]
    public void SeedsFromZeroUpDrawWhatSystemRandomDraws(int seed)
    {
        var ours = new GameRandom(seed);
        var system = new Random(seed);
        (int min, int max)[] ranges = { (0, 2), (0, 13), (0, 6), (-5, 5), (0, int.MaxValue), (int.MinValue, int.MaxValue), (-1_000_000_000, 2_000_000_000) };
        for (int i = 0; i < 20_000; i++)
        {
            // Seven ranges in turn, the last two spanning more than an int can hold. Both
            // generators draw in the same order, and the fraction drawn once per round shows that
            // the two kinds of draw mix correctly.
            var (min, max) = ranges[i % ranges.Length];
            Assert.Equal(system.Next(min, max), ours.Range(min, max));
            if (i % 7 == 0) Assert.Equal((float)system.NextDouble(), ours.Value());
        }
    }

    [Theory]
    [InlineData(5, 0)]
    [InlineData(5, 1)]
    [InlineData(5, 54)]
    [InlineData(5, 55)]
    [InlineData(5, 56)]
    [InlineData(5, 1000)]
    [InlineData(-7, 0)]
    [InlineData(-7, 333)]
    public void AStatePutBackDrawsOnExactlyWhereItWasTaken(int seed, int drawsBefore)
    {
        var first = new GameRandom(seed);
        for (int i = 0; i < drawsBefore; i++) first.Range(0, 100);
        var state = new RandomState();
        first.SaveState(state);

        // Another seed and one draw make sure that agreement can come only from the restored
        // state. The sign is kept because negative seeds draw differently, as the wide range in
        // the last test shows.
        var second = new GameRandom(seed == 5 ? 99 : -99);
        second.Range(0, 10);
        Assert.True(second.RestoreState(state));
        for (int i = 0; i < 500; i++) Assert.Equal(first.Range(0, 1 << 20), second.Range(0, 1 << 20));
        Assert.Equal(first.Value(), second.Value());
    }

    /// <summary>
    /// The last two rows have a next between the refused 0 and 56, so there it is the pairing with
    /// nextLagged that has to be rejected.
    /// </summary>
    [Theory]
    [InlineData(0, 22)]
    [InlineData(56, 22)]
    [InlineData(-1, 20)]
    [InlineData(1, 21)]
    [InlineData(35, 55)]
    public void AStateNoGeneratorCouldBeInIsRefusedAndTheGeneratorGoesOnAsItWas(int next, int nextLagged)
    {
        var random = new GameRandom(4);
        var twin = new GameRandom(4);
        var state = new RandomState();
        random.SaveState(state);
        state.next = next;
        state.nextLagged = nextLagged;
        Assert.NotNull(state.Problem());
        Assert.False(random.RestoreState(state));
        // The twin was never saved or restored, so matching it shows that neither SaveState nor
        // the refused restore moved the generator.
        for (int i = 0; i < 100; i++) Assert.Equal(twin.Range(0, 1000), random.Range(0, 1000));
    }

    [Fact]
    public void PositionsAroundTheTableBelongTogether()
    {
        var random = new GameRandom(8);
        var state = new RandomState();
        // Every position the generator reaches is one a state may be in.
        for (int i = 0; i < 120; i++)
        {
            // The same state object is filled again for each position, so after the loop it holds
            // the last one saved.
            random.SaveState(state);
            Assert.Null(state.Problem());
            random.Range(0, 3);
        }
        Assert.True(state.next is >= 1 and <= RandomState.TABLE_LENGTH);
    }

    // A replay draws, without using them, the numbers a computer player drew from the game's generator, and so
    // deals what the game dealt after them.
    [Theory]
    [InlineData(12, 0)]
    [InlineData(12, 57)]
    [InlineData(-3, 9)]
    public void SkippingDrawsWhatTheDrawsItStandsForWouldHave(int seed, int drawn)
    {
        var played = new GameRandom(seed);
        var replayed = new GameRandom(seed);
        Assert.Equal(seed, played.Seed);
        // The range varies from 2 to 10 values, yet each call counts as one draw; Skip therefore
        // needs only the count and not the ranges.
        for (int i = 0; i < drawn; i++) played.Range(0, 2 + i % 9);
        Assert.Equal(drawn, played.Draws);
        replayed.Skip(drawn);
        Assert.Equal(played.Draws, replayed.Draws);
        for (int i = 0; i < 100; i++) Assert.Equal(played.Range(0, 1000), replayed.Range(0, 1000));
        // A range wider than an int takes two numbers, and the count says so.
        long before = played.Draws;
        played.Range(int.MinValue, int.MaxValue);
        // A generator with a negative seed needs only one number even for the full range, so the
        // cost of a wide draw depends on the sign of the seed.
        Assert.Equal(seed < 0 ? before + 1 : before + 2, played.Draws);
        // Reseeding starts the count again from zero, so Seed and Draws together keep describing
        // the position.
        played.Reseed(7);
        Assert.Equal(0, played.Draws);
        Assert.Equal(7, played.Seed);
    }
}
