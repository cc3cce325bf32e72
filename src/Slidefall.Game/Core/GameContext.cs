using Slidefall.Engine;

namespace Slidefall.Game.Core;

/// <summary>
/// One game being played and where what it leaves goes: its state, whether input is open or the game is
/// over, its counters, the rests it can take back, where its reports go, where its best score is kept,
/// and its own game time. The scene plays one context at a time (<see cref="GameManager.Context"/>): the
/// player's, or a watched record's, which has a context of its own whose reports go nowhere and whose best
/// lives in memory. The player's saved game, record, scores and statistics serve the player's context
/// alone, so a watch reaches nothing of the player's.
/// </summary>
public sealed class GameContext
{
    public readonly GameState state = new();
    public GameProcess process = GameProcess.Animation;
    public readonly GameStats stats = new();
    /// <summary>The rests of this game that can be taken back.</summary>
    public readonly UndoHistory undo = new();
    public IAnalytics analytics = NullAnalytics.instance;
    /// <summary>The seed the game was dealt from, and the day whose board it is, or null for any other game.</summary>
    public int seed;
    public DateOnly? daily;
    /// <summary>Where the best score is kept; null for the scene's preferences.</summary>
    public IPreferences? bestStore;

    // The level that holds this game's board while another context is in play: hidden, and untouched.
    internal GameObject? levelAside;

    long _ticksAway;
    long _awaySince = -1;

    /// <summary>Game time this context has been in play by scene time <paramref name="sceneTicks"/>: the time another context played is not its own.</summary>
    public long TicksAt(long sceneTicks) => (_awaySince >= 0 ? _awaySince : sceneTicks) - _ticksAway;

    internal void WentOut(long sceneTicks)
    {
        if (_awaySince < 0) _awaySince = sceneTicks;
    }

    internal void CameIn(long sceneTicks)
    {
        if (_awaySince >= 0) _ticksAway += sceneTicks - _awaySince;
        _awaySince = -1;
    }
}
