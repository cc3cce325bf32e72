namespace Slidefall.Game.Core;

/// <summary>
/// The ten best games, best first: by score, and of equal scores the one that ended first. A game is
/// kept once however often it is added, so two tables merge by adding one's games to the other; the id
/// of its record stays with it whichever table had it.
/// </summary>
public sealed class ScoreTable
{
    public const int KEPT = 10;

    readonly List<ScoreEntry> _entries = new(KEPT + 1);

    public int Count => _entries.Count;

    public ScoreEntry this[int rank] => _entries[rank];

    /// <summary>The best score in the table; 0 when it is empty.</summary>
    public int BestScore => _entries.Count > 0 ? _entries[0].score : 0;

    /// <summary>Where <paramref name="entry"/> stands (0 is the best), or −1 when it is not in the table.</summary>
    public int RankOf(in ScoreEntry entry)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i] == entry) return i;
        return -1;
    }

    int RankOfGame(string? gameId)
    {
        if (gameId == null) return -1;
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].gameId == gameId) return i;
        return -1;
    }

    /// <summary>Puts <paramref name="entry"/> in its place; its rank, or −1 when it is not among the ten best.</summary>
    public int Add(in ScoreEntry entry)
    {
        int known = RankOf(entry);
        if (known >= 0)
        {
            _entries[known] = WithMarksOf(_entries[known], entry);
            return known;
        }
        // One game, one place: a game whose loss was taken back and that ended again keeps its better end.
        int same = RankOfGame(entry.gameId);
        if (same >= 0)
        {
            var kept = _entries[same];
            if (kept.RankAgainst(entry) <= 0)
            {
                _entries[same] = WithMarksOf(kept, entry);
                return same;
            }
            _entries.RemoveAt(same);
        }
        int at = 0;
        while (at < _entries.Count && _entries[at].RankAgainst(entry) <= 0) at++;
        if (at >= KEPT) return -1;
        _entries.Insert(at, entry);
        if (_entries.Count > KEPT) _entries.RemoveAt(KEPT);
        return at;
    }

    // The same game's entry, with what the other copy of it knows more: its id, its undo, its day.
    static ScoreEntry WithMarksOf(in ScoreEntry kept, in ScoreEntry other) =>
        new(kept.ended, kept.score, kept.level, kept.merges, kept.gameId ?? other.gameId, kept.withUndo || other.withUndo, kept.daily ?? other.daily);

    /// <summary>Adds every game of <paramref name="other"/>: nothing better than what either table held is lost.</summary>
    public void AddAll(ScoreTable other)
    {
        for (int i = 0; i < other.Count; i++) Add(other[i]);
    }

    public void Clear() => _entries.Clear();
}
