using Slidefall.Engine;
using Slidefall.Game.Core;
using Slidefall.Game.Daily;

namespace Slidefall.Desktop;

/// <summary>
/// The player's preferences as a game the computer plays sees them: every setting is the player's, and the
/// best score shows the player's, but a best the computer reaches stays in memory for its run.
/// </summary>
public sealed class DemoPreferences : IPreferences
{
    readonly IPreferences _player;
    int? _demoBest;

    public DemoPreferences(IPreferences player) => _player = player;

    public int GetInt(string key, int defaultValue = 0)
    {
        if (key != LevelManager.HIGHEST_SCORE_KEY || _demoBest is not int best) return _player.GetInt(key, defaultValue);
        return Math.Max(best, _player.GetInt(key, defaultValue));
    }

    public void SetInt(string key, int value)
    {
        if (key == LevelManager.HIGHEST_SCORE_KEY) _demoBest = value;
        else _player.SetInt(key, value);
    }

    public bool HasKey(string key) => (key == LevelManager.HIGHEST_SCORE_KEY && _demoBest != null) || _player.HasKey(key);

    public void Flush() => _player.Flush();

    public void RequestSave() => _player.RequestSave();
}

/// <summary>
/// The saved-game slot as a game the computer plays uses it: the game and its records as the player's, but
/// the daily table (each day's best) in memory for its run, read from the player's.
/// </summary>
public sealed class DemoSaveSlot : ISaveSlot
{
    readonly ISaveSlot _player;
    byte[]? _dailyBests;
    bool _dailyBestsRead;

    public DemoSaveSlot(ISaveSlot player) => _player = player;

    public bool IsOwned => _player.IsOwned;

    public byte[]? ReadBytes() => _player.ReadBytes();

    public string? ReadText() => _player.ReadText();

    public void Store(ReadOnlySpan<byte> snapshot) => _player.Store(snapshot);

    public void Store(string snapshot) => _player.Store(snapshot);

    public void Store(ReadOnlySpan<byte> snapshot, string name, ReadOnlySpan<byte> with)
    {
        if (name != DailyBests.FILE) _player.Store(snapshot, name, with);
        else
        {
            _player.Store(snapshot);
            StoreBeside(name, with);
        }
    }

    public void Delete() => _player.Delete();

    public void RequestSave() => _player.RequestSave();

    public void SetAside(string reason) => _player.SetAside(reason);

    public byte[]? ReadBeside(string name)
    {
        if (name != DailyBests.FILE) return _player.ReadBeside(name);
        if (!_dailyBestsRead)
        {
            _dailyBests = _player.ReadBeside(name);
            _dailyBestsRead = true;
        }
        return _dailyBests;
    }

    public void StoreBeside(string name, ReadOnlySpan<byte> contents)
    {
        if (name != DailyBests.FILE) _player.StoreBeside(name, contents);
        else
        {
            _dailyBests = contents.ToArray();
            _dailyBestsRead = true;
        }
    }

    public void DeleteBeside(string name)
    {
        if (name != DailyBests.FILE) _player.DeleteBeside(name);
        else
        {
            _dailyBests = null;
            _dailyBestsRead = true;
        }
    }

    public IReadOnlyList<string> ListBeside(string folder) => _player.ListBeside(folder);

    public void SetAsideBeside(string name, string reason)
    {
        if (name != DailyBests.FILE) _player.SetAsideBeside(name, reason);
        else DeleteBeside(name);
    }
}
