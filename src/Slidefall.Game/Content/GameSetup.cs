using Slidefall.Game.Core;

namespace Slidefall.Game.Content;

/// <summary>What the host hands the game's scene.</summary>
public sealed class GameSetup
{
    public IAnalytics analytics = NullAnalytics.instance;
}
