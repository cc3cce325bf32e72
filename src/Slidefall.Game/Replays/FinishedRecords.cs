using System.Globalization;
using Slidefall.Engine;

namespace Slidefall.Game.Replays;

/// <summary>
/// The records of finished games, one file each beside the saved game: "replays/ID.replay", by game id
/// (<see cref="GameId"/>). Kept to a bound: after each new one, a record stays when it is one of the
/// <see cref="KEEP_NEWEST"/> newest, one of the <see cref="KEEP_BEST"/> highest scores, or the best game of
/// a day the daily table still holds; the rest are removed. Files are written by the saved game's slot, off
/// the frame thread.
/// </summary>
public sealed class FinishedRecords
{
    public const string FOLDER = "replays";
    public const string EXTENSION = ".replay";
    public const int KEEP_NEWEST = 100;
    public const int KEEP_BEST = 10;

    readonly ISaveSlot _slot;
    // What is known of the records kept: looked at once, at the first game finished, then kept up to date.
    List<(string id, int score)>? _kept;

    public FinishedRecords(ISaveSlot slot) => _slot = slot;

    /// <summary>The bytes of finished game <paramref name="id"/>'s record, or null when there is none (or the id is not one).</summary>
    public byte[]? Find(string id) => GameId.IsValid(id) ? _slot.ReadBeside(GameId.RecordFile(id)) : null;

    /// <summary>Keeps the record of a finished game, then removes what falls outside the bound; the ids in <paramref name="alsoKeep"/> stay.</summary>
    public void Keep(string id, int score, ReadOnlySpan<byte> record, IReadOnlyCollection<string> alsoKeep)
    {
        _kept ??= LookAtKept();
        _slot.StoreBeside(GameId.RecordFile(id), record);
        _kept.RemoveAll(k => k.id == id);
        _kept.Add((id, score));
        Prune(_kept, alsoKeep, out var removed);
        foreach (var gone in removed) _slot.DeleteBeside(GameId.RecordFile(gone));
    }

    /// <summary>The ids of the records there are now, as the folder holds them with this run's stores and deletions: which games can be watched.</summary>
    public HashSet<string> IdsOnHand()
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in _slot.ListBeside(FOLDER))
        {
            string file = name[(FOLDER.Length + 1)..];
            if (file.EndsWith(EXTENSION, StringComparison.Ordinal)) ids.Add(file[..^EXTENSION.Length]);
        }
        return ids;
    }

    /// <summary>The ids of the records kept, oldest first.</summary>
    public IReadOnlyList<string> Ids()
    {
        _kept ??= LookAtKept();
        var ids = new List<string>(_kept.Count);
        foreach (var k in _kept) ids.Add(k.id);
        ids.Sort(StringComparer.Ordinal);
        return ids;
    }

    /// <summary>
    /// Which of <paramref name="kept"/> go: all but the newest, the best and those in <paramref name="alsoKeep"/>.
    /// Ids begin with their start time, so their order is their age.
    /// </summary>
    public static void Prune(List<(string id, int score)> kept, IReadOnlyCollection<string> alsoKeep, out List<string> removed)
    {
        removed = new List<string>();
        if (kept.Count <= KEEP_NEWEST) return;
        var stays = new HashSet<string>(StringComparer.Ordinal);
        var byAge = new List<(string id, int score)>(kept);
        byAge.Sort((a, b) => string.CompareOrdinal(b.id, a.id));
        for (int i = 0; i < byAge.Count && i < KEEP_NEWEST; i++) stays.Add(byAge[i].id);
        var byScore = new List<(string id, int score)>(kept);
        byScore.Sort((a, b) => b.score != a.score ? b.score.CompareTo(a.score) : string.CompareOrdinal(a.id, b.id));
        for (int i = 0; i < byScore.Count && i < KEEP_BEST; i++) stays.Add(byScore[i].id);
        foreach (var id in alsoKeep) stays.Add(id);
        for (int i = kept.Count - 1; i >= 0; i--)
        {
            if (stays.Contains(kept[i].id)) continue;
            removed.Add(kept[i].id);
            kept.RemoveAt(i);
        }
    }

    // The score of each record kept, read from its outcome line; a file that is not a record of ours scores 0 and goes first.
    List<(string id, int score)> LookAtKept()
    {
        var kept = new List<(string id, int score)>();
        foreach (var name in _slot.ListBeside(FOLDER))
        {
            string file = name[(FOLDER.Length + 1)..];
            if (!file.EndsWith(EXTENSION, StringComparison.Ordinal)) continue;
            string id = file[..^EXTENSION.Length];
            if (!GameId.IsValid(id)) continue;
            kept.Add((id, ScoreIn(_slot.ReadBeside(name))));
        }
        return kept;
    }

    static int ScoreIn(byte[]? record)
    {
        if (record == null) return 0;
        int at = record.AsSpan().IndexOf("\noutcome "u8);
        if (at < 0) return 0;
        var rest = record.AsSpan(at + 9);
        int end = rest.IndexOf((byte)'\n');
        if (end < 0) return 0;
        var words = System.Text.Encoding.ASCII.GetString(rest[..end]).Split(' ');
        return words.Length == 6 && int.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out int score) ? score : 0;
    }
}
