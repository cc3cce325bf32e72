namespace Slidefall.Game.Daily;

/// <summary>
/// The day's board: every player gets the same rows on the same day (UTC). Its seed is a fixed function of
/// the date alone, the same on every machine and in every version: the date written as the number yyyymmdd
/// (2027-01-05 is 20270105) goes through SplitMix64's finaliser (add 0x9E3779B97F4A7C15; then z ^= z >> 30,
/// z *= 0xBF58476D1CE4E5B9, z ^= z >> 27, z *= 0x94D049BB133111EB, z ^= z >> 31), and the seed is the top 31
/// bits of the result, from 0 to int.MaxValue.
/// </summary>
public static class DailyBoard
{
    public static int SeedFor(DateOnly day)
    {
        unchecked
        {
            ulong z = (ulong)(day.Year * 10000 + day.Month * 100 + day.Day) + 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            z ^= z >> 31;
            return (int)(z >> 33);
        }
    }

    /// <summary>The day it is in UTC at <paramref name="utcNow"/>.</summary>
    public static DateOnly Today(DateTime utcNow) => DateOnly.FromDateTime(utcNow.Kind == DateTimeKind.Local ? utcNow.ToUniversalTime() : utcNow);
}
