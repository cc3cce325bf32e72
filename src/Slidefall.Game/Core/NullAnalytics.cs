/*
 * Lets GameManager report without a null check, as its default sink.
 */
namespace Slidefall.Game.Core;

/// <summary>Reports that go nowhere.</summary>
public sealed class NullAnalytics : IAnalytics
{
    /// <summary>
    /// Shareable, as it holds no state.
    /// </summary>
    public static readonly NullAnalytics instance = new();

    public void GameStarted(string level) { }

    public void GameFinished(bool isCompleted, float score, string level) { }
}
