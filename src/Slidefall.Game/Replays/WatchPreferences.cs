using Slidefall.Engine;
using Slidefall.Game.Core;

namespace Slidefall.Game.Replays;

/// <summary>
/// Where a watched game keeps its best score (<see cref="GameContext.bestStore"/>): it starts as the
/// player's and then lives in memory only, so a watched game's score never becomes the player's best.
/// Any other key is read and written through to the player's preferences.
/// </summary>
public sealed class WatchPreferences : IPreferences
{
    readonly IPreferences _player;
    int? _best;

    public WatchPreferences(IPreferences player) => _player = player;

    /// <summary>The player's own preferences, which this stands in front of.</summary>
    public IPreferences Player => _player;

    static bool IsBest(string key) => key == LevelManager.HIGHEST_SCORE_KEY;

    public int GetInt(string key, int defaultValue = 0) => IsBest(key) && _best is int best ? best : _player.GetInt(key, defaultValue);

    public void SetInt(string key, int value)
    {
        if (IsBest(key)) _best = value;
        else _player.SetInt(key, value);
    }

    public bool HasKey(string key) => (IsBest(key) && _best != null) || _player.HasKey(key);

    public void Flush() => _player.Flush();

    public void RequestSave() => _player.RequestSave();
}
