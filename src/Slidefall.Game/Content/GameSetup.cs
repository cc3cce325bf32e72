using Slidefall.Game.Audio;
using Slidefall.Game.Core;

namespace Slidefall.Game.Content;

/// <summary>What the host hands the game's scene.</summary>
public sealed class GameSetup
{
    public IAnalytics analytics = NullAnalytics.instance;

    /// <summary>The developer keys: F12 screenshot, W reload, S extra row. Off in normal play.</summary>
    public bool devTools;

    /// <summary>The way to the platform's vibrator; none by default (the desktop's launch nudges the view instead).</summary>
    public IVibratorBridge vibrator = NullVibratorBridge.instance;

    /// <summary>
    /// Play on the unfinished game in the platform's saved-game slot at start, and keep the game there as
    /// it goes on. Off unless asked for, so that tests, soaks and storms never read or write a saved game.
    /// </summary>
    public bool resume;

    /// <summary>Start the day's board (<c>--daily</c>): the saved game when it is that day's, else a new one in its place.</summary>
    public bool daily;

    /// <summary>A recorded game to watch from the first frame (<c>--replay</c>): such a run keeps no saved game and records nothing.</summary>
    public Replays.ReplayRecord? watch;

    /// <summary>Times its own speed a watched game plays at: 1, 2 or 4.</summary>
    public int watchSpeed = 1;

    /// <summary>Record every game played; off for a throwaway run that keeps nothing (the window's warm-up).</summary>
    public bool records = true;

    /// <summary>The time now, UTC; the system's when null.</summary>
    public Func<DateTime>? utcNow;

    /// <summary>The catalogues of the languages shipped; none leaves every text in English.</summary>
    public Language.LanguageShelf languages = Language.LanguageShelf.empty;

    /// <summary>The language the system asks for, shown unless the Language setting names another.</summary>
    public Language.GameLanguage systemLanguage = Language.GameLanguage.English;

    /// <summary>Show How to play at the game's first start: a player's window, not a test, a demo or a scripted run.</summary>
    public bool helpAtFirstStart;
}
