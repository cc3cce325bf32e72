using System.Globalization;
using System.Text;
using Slidefall.Engine;

namespace Slidefall.Game.Daily;

/// <summary>
/// The best score of each day's board, for the last <see cref="DAYS_KEPT"/> days, with the id of the game
/// that made it: a small table beside the saved game, "daily-bests.txt". Plain ASCII lines:
/// <code>
/// Slidefall daily bests 1
/// 2027-01-05 12345 4 20270105-102203-3fa9c2d1   the day, its best score, the level it reached, the game that made it
/// …                                             one line a day, days rising
/// end
/// </code>
/// A best only rises. A table that is damaged gives every line it can read (of a day given twice, the
/// better), and the file is kept aside with one log line; the next write replaces it.
/// </summary>
public sealed class DailyBests
{
    public const string FILE = "daily-bests.txt";
    public const string HEADER = "Slidefall daily bests 1";
    public const int DAYS_KEPT = 30;

    readonly ISaveSlot _slot;
    readonly SortedDictionary<DateOnly, DailyBest> _days = new();
    bool _loaded;

    public DailyBests(ISaveSlot slot) => _slot = slot;

    /// <summary>The best of <paramref name="day"/>, or null when it has none.</summary>
    public DailyBest? BestOf(DateOnly day)
    {
        Load();
        return _days.TryGetValue(day, out var best) ? best : null;
    }

    /// <summary>The days from <paramref name="today"/> back over <paramref name="days"/> days (at most <see cref="DAYS_KEPT"/>) that have a best, newest first.</summary>
    public List<DailyBest> LastDays(DateOnly today, int days = DAYS_KEPT)
    {
        Load();
        var list = new List<DailyBest>();
        var from = today.AddDays(1 - Math.Clamp(days, 1, DAYS_KEPT));
        foreach (var best in _days.Values)
            if (best.Day >= from && best.Day <= today) list.Add(best);
        list.Reverse();
        return list;
    }

    /// <summary>The ids of the games the table names.</summary>
    public List<string> GameIds()
    {
        Load();
        var ids = new List<string>();
        foreach (var best in _days.Values) ids.Add(best.GameId);
        return ids;
    }

    /// <summary>
    /// Raises <paramref name="day"/>'s best to <paramref name="score"/> (at <paramref name="level"/>, from 1)
    /// when it is higher, days older than <see cref="DAYS_KEPT"/> before <paramref name="today"/> fall off,
    /// and the table is stored. False when nothing changed.
    /// </summary>
    public bool Raise(DateOnly day, int score, int level, string gameId, DateOnly today)
    {
        Load();
        if (day <= today.AddDays(-DAYS_KEPT)) return false;
        if (_days.TryGetValue(day, out var best) && best.Score >= score) return false;
        _days[day] = new DailyBest(day, score, level, gameId);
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
        foreach (var best in _days.Values)
            text.Append(best.Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)).Append(' ').Append(best.Score.ToString(CultureInfo.InvariantCulture))
                .Append(' ').Append(best.Level.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(best.GameId).Append('\n');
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
    public static bool Read(byte[] bytes, SortedDictionary<DateOnly, DailyBest> into, out string? problem)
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
            if (words.Length != 4 || !DateOnly.TryParseExact(words[0], "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
                || !int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out int score)
                || !int.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < 1 || !Replays.GameId.IsValid(words[3]))
            {
                problem ??= $"its line {i + 1} is damaged";
                continue;
            }
            if (into.TryGetValue(day, out var best))
            {
                // No table of ours holds a day twice: the better line is kept, and the file is told as odd.
                problem ??= $"its line {i + 1} gives {words[0]} a second best; the better one is kept";
                if (best.Score >= score) continue;
            }
            into[day] = new DailyBest(day, score, level, words[3]);
        }
        if (!ended) problem ??= "it is cut short";
        return problem == null;
    }
}
