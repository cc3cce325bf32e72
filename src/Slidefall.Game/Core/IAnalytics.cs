namespace Slidefall.Game.Core;

/// <summary>
/// Where the game's start and end reports go. Reports are fire-and-forget: an implementation must never
/// block the frame or throw into the game.
/// </summary>
public interface IAnalytics
{
    /// <param name="level">The level number as text, "1" for the first level.</param>
    void GameStarted(string level);

    void GameFinished(bool isCompleted, float score, string level);
}
