using Slidefall.Game.Audio;
using Slidefall.Game.Core;

namespace Slidefall.Game.Content;

/// <summary>What the host hands the game's scene.</summary>
public sealed class GameSetup
{
    public IAnalytics analytics = NullAnalytics.instance;

    /// <summary>The developer keys: P screenshot, W reload, S extra row. Off in normal play.</summary>
    public bool devTools;

    /// <summary>The way to the platform's vibrator; none by default (the desktop's launch nudges the view instead).</summary>
    public IVibratorBridge vibrator = NullVibratorBridge.instance;

    /// <summary>
    /// Play on the unfinished game in the platform's saved-game slot at start, and keep the game there as
    /// it goes on. Off unless asked for, so that tests, soaks and storms never read or write a saved game.
    /// </summary>
    public bool resume;

    /// <summary>Show How to play at the game's first start: a player's window, not a test, a demo or a scripted run.</summary>
    public bool helpAtFirstStart;
}
