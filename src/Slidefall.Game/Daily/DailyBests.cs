using System.Globalization;
using System.Text;
using Slidefall.Engine;

namespace Slidefall.Game.Daily;

/// <summary>
/// The best score of each day's board, for the last <see cref="DAYS_KEPT"/> days, with the id of the game
/// that made it: a small table beside the saved game, "daily-bests.txt". Plain ASCII lines:
/// <code>
/// Slidefall daily bests 1
/// 2027-01-05 12345 20270105-102203-3fa9c2d1     the day, its best score, the game that made it
/// …                                             one line a day, days rising
/// end
/// </code>
/// A best only rises. A table that is damaged gives every line it can read, and the file is kept aside
/// with one log line; the next write replaces it.
/// </summary>
public sealed class DailyBests
{
    public const string FILE = "daily-bests.txt";
    public const string HEADER = "Slidefall daily bests 1";
    public const int DAYS_KEPT = 30;

    readonly ISaveSlot _slot;
    readonly SortedDictionary<DateOnly, (int score, string gameId)> _days = new();
    bool _loaded;

    public DailyBests(ISaveSlot slot) => _slot = slot;

    /// <summary>The best of <paramref name="day"/>, or null when it has none.</summary>
    public (int score, string gameId)? BestOf(DateOnly day)
    {
        Load();
        return _days.TryGetValue(day, out var best) ? best : null;
    }

    /// <summary>The days from <paramref name="today"/> back over <paramref name="days"/> days (at most <see cref="DAYS_KEPT"/>) that have a best, newest first.</summary>
    public List<(DateOnly day, int score, string gameId)> LastDays(DateOnly today, int days = DAYS_KEPT)
    {
        Load();
        var list = new List<(DateOnly, int, string)>();
        var from = today.AddDays(1 - Math.Clamp(days, 1, DAYS_KEPT));
        foreach (var (day, best) in _days)
            if (day >= from && day <= today) list.Add((day, best.score, best.gameId));
        list.Reverse();
        return list;
    }

    /// <summary>The ids of the games the table names.</summary>
    public List<string> GameIds()
    {
        Load();
        var ids = new List<string>();
        foreach (var best in _days.Values) ids.Add(best.gameId);
        return ids;
    }

    /// <summary>
    /// Raises <paramref name="day"/>'s best to <paramref name="score"/> when it is higher, days older than
    /// <see cref="DAYS_KEPT"/> before <paramref name="today"/> fall off, and the table is stored. False when nothing changed.
    /// </summary>
    public bool Raise(DateOnly day, int score, string gameId, DateOnly today)
    {
        Load();
        if (day <= today.AddDays(-DAYS_KEPT)) return false;
        if (_days.TryGetValue(day, out var best) && best.score >= score) return false;
        _days[day] = (score, gameId);
        var old = new List<DateOnly>();
        foreach (var d in _days.Keys)
            if (d <= today.AddDays(-DAYS_KEPT)) old.Add(d);
        foreach (var d in old) _days.Remove(d);
        _slot.StoreBeside(FILE, Encoding.ASCII.GetBytes(Write()));
        return true;
    }

    string Write()
    {
        var text = new StringBuilder(HEADER).Append('\n');
        foreach (var (day, best) in _days)
            text.Append(day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)).Append(' ').Append(best.score.ToString(CultureInfo.InvariantCulture))
                .Append(' ').Append(best.gameId).Append('\n');
        return text.Append("end\n").ToString();
    }

    void Load()
    {
        if (_loaded) return;
        _loaded = true;
        var bytes = _slot.ReadBeside(FILE);
        if (bytes == null) return;
        if (!Read(bytes, _days, out string? problem)) _slot.SetAsideBeside(FILE, problem!);
    }

    /// <summary>Every line of <paramref name="bytes"/> that reads, into <paramref name="into"/> (the higher score where a day comes twice); false with the first problem when any did not.</summary>
    public static bool Read(byte[] bytes, SortedDictionary<DateOnly, (int score, string gameId)> into, out string? problem)
    {
        problem = null;
        string text;
        try
        {
            text = new ASCIIEncoding().GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            problem = "it is not text";
            return false;
        }
        var lines = text.Split('\n');
        if (lines[0] != HEADER) problem = "it is not a table of daily bests of this version";
        bool ended = false;
        for (int i = 1; i < lines.Length; i++)
        {
            string line = lines[i];
            if (ended)
            {
                if (line.Length > 0) problem ??= "something follows its end";
                continue;
            }
            if (line == "end")
            {
                ended = true;
                continue;
            }
            var words = line.Split(' ');
            if (words.Length != 3 || !DateOnly.TryParseExact(words[0], "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
                || !int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out int score) || !Replays.GameId.IsValid(words[2]))
            {
                problem ??= $"its line {i + 1} is damaged";
                continue;
            }
            if (!into.TryGetValue(day, out var best) || best.score < score) into[day] = (score, words[2]);
        }
        if (!ended) problem ??= "it is cut short";
        return problem == null;
    }
}
