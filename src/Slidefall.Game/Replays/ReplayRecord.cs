using Slidefall.Game.Core;

namespace Slidefall.Game.Replays;

/// <summary>
/// One game as it was played, as plain data: its id, when it began (UTC, to the second), its seed, the
/// first-game flag it began with, the day it was the daily board of (if it was), the version of the rules it
/// was played under, its events in order (<see cref="RecordedEvent"/>), and how it ended
/// (<see cref="Outcome"/>). The seed and the events decide the whole game. Events go into a buffer that
/// doubles when full, so recording allocates nothing per move once it has grown.
/// </summary>
public sealed class ReplayRecord
{
    RecordedEvent[] _events;

    /// <param name="capacity">Events it holds before its buffer first grows.</param>
    public ReplayRecord(int capacity = 256) => _events = new RecordedEvent[Math.Max(1, capacity)];

    public string gameId = "";
    public DateTime startedUtc;
    public int seed;
    public bool firstGame;
    public DateOnly? dailyDate;
    public int rulesVersion = GameRules.VERSION;
    public ReplayOutcome Outcome { get; set; }

    /// <summary>For the record of the game in progress: the check of the saved game it was stored with (<see cref="ReplayText.Check"/>); 0 for none.</summary>
    public ulong savedGameCheck;

    public int Count { get; private set; }

    /// <summary>A move of the game was taken back (an undo event): the watch plays it, the check at the rules' speed does not.</summary>
    public bool TakesMovesBack
    {
        get
        {
            for (int i = 0; i < Count; i++)
                if (this[i].kind == RecordedKind.Undo) return true;
            return false;
        }
    }

    public ref readonly RecordedEvent this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _events[index];
        }
    }

    public void Add(in RecordedEvent e)
    {
        if (Count == _events.Length) Array.Resize(ref _events, _events.Length * 2);
        _events[Count++] = e;
    }

    /// <summary>Gives back room past <paramref name="capacity"/> events that a long game once needed, keeping the events held.</summary>
    public void LetGoOfRoom(int capacity)
    {
        if (_events.Length <= capacity || Count > capacity) return;
        var smaller = new RecordedEvent[capacity];
        Array.Copy(_events, smaller, Count);
        _events = smaller;
    }

    /// <summary>Drops every event after the first <paramref name="count"/>.</summary>
    public void Truncate(int count) => Count = Math.Clamp(count, 0, Count);

    /// <summary>Begins a new game's record; the event buffer is kept.</summary>
    public void Begin(string id, DateTime started, int gameSeed, bool first, DateOnly? daily)
    {
        gameId = id;
        startedUtc = started;
        seed = gameSeed;
        firstGame = first;
        dailyDate = daily;
        rulesVersion = GameRules.VERSION;
        Outcome = default;
        savedGameCheck = 0;
        Count = 0;
    }

    /// <summary>Releases that moved a bar to another column.</summary>
    public int Moves
    {
        get
        {
            int moves = 0;
            for (int i = 0; i < Count; i++)
                if (_events[i].IsMove) moves++;
            return moves;
        }
    }

    public void CopyFrom(ReplayRecord other)
    {
        Begin(other.gameId, other.startedUtc, other.seed, other.firstGame, other.dailyDate);
        rulesVersion = other.rulesVersion;
        Outcome = other.Outcome;
        savedGameCheck = other.savedGameCheck;
        for (int i = 0; i < other.Count; i++) Add(other._events[i]);
    }
}
