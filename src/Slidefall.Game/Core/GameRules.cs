namespace Slidefall.Game.Core;

/// <summary>The version of the game's rules, as recorded games know it.</summary>
public static class GameRules
{
    /// <summary>
    /// Goes up by one with every change that makes the same seed and the same moves play out otherwise
    /// (the rules, the deals, the timings the cascade waits on, the content they read): a game recorded
    /// under another version is not played back.
    /// </summary>
    public const int VERSION = 1;

    /// <summary>
    /// The score stops here: thousands of times what the longest games reach, and far below where a whole
    /// number overflows, so no saved or played game ever shows a negative score.
    /// </summary>
    public const int MAX_SCORE = 1_000_000_000;

    /// <summary><paramref name="score"/> with <paramref name="points"/> added, in checked arithmetic, no higher than <see cref="MAX_SCORE"/>.</summary>
    public static int AddToScore(int score, int points) => (int)Math.Min(MAX_SCORE, checked((long)score + points));
}
