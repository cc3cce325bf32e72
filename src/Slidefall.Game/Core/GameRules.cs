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
}
