using System.Globalization;
using Slidefall.Engine;

namespace Slidefall.Game.Core;

/// <summary>
/// The statistics file: plain ASCII lines, a key and its values separated by single spaces, in this order:
/// <code>
/// Slidefall statistics 1                   the format's version
/// reset 2027-01-02T08:00:00Z               when they were last reset (UTC), or "reset -"
/// earlier 0 0 0 0 0 0 0 0 -                the games folded away: games, seconds, merges, sum of scores,
///                                          best score, highest level, highest number, games with undo,
///                                          the id of the last one folded (or -)
/// game 20270101-120000-3fa9c2d1 2027-01-01T12:30:00Z 45692 6 1024 312 106 1834 lost 2027-01-01 -
///                                          id, ended (UTC), score, level, highest number, merges, moves,
///                                          seconds, lost or given-up, the daily board's day or -, undo or -
/// …                                        one line a game, ids rising
/// end
/// </code>
/// Written exactly so; read leniently, since a file may have been cut short or edited: every game that
/// can be read is kept, and anything odd about the file is told so that it can be kept aside. A file of a
/// newer version is not read, and not written over. As the merge of two copies' files it keeps the games
/// of both (<see cref="PlayerStatistics.AddAll"/>).
/// </summary>
public sealed class StatisticsFormat : IDocumentMerge
{
    public const int VERSION = 1;
    public const string HEADER = "Slidefall statistics";

    /// <summary>The same merge for every store; it keeps no state.</summary>
    public static readonly StatisticsFormat merge = new();

    const string TIME = "yyyy-MM-dd'T'HH:mm:ss'Z'";
    const string DATE = "yyyy-MM-dd";
    const int MAX_LEVEL = 1_000_000;

    /// <summary>The file for <paramref name="statistics"/>.</summary>
    public static byte[] Write(PlayerStatistics statistics)
    {
        var w = new AsciiLineBuilder(256 + statistics.Games.Count * 96);
        w.Text("Slidefall statistics "u8).Number(VERSION).End();
        w.Text("reset "u8);
        if (statistics.ResetUtc is DateTime reset) w.Formatted(reset, TIME, 20);
        else w.Text("-"u8);
        w.End();
        var e = statistics.Earlier;
        w.Text("earlier "u8).Number(e.games).Text(" "u8).Number(e.seconds).Text(" "u8).Number(e.merges).Text(" "u8).Number(e.scoreSum)
            .Text(" "u8).Number(e.best).Text(" "u8).Number(e.level).Text(" "u8).Number(e.highest).Text(" "u8).Number(e.withUndo).Text(" "u8);
        if (e.through != null) w.Ascii(e.through);
        else w.Text("-"u8);
        w.End();
        foreach (var g in statistics.Games)
        {
            w.Text("game "u8).Ascii(g.id).Text(" "u8).Formatted(g.endedUtc, TIME, 20).Text(" "u8).Number(g.score).Text(" "u8).Number(g.level)
                .Text(" "u8).Number(g.highest).Text(" "u8).Number(g.merges).Text(" "u8).Number(g.moves).Text(" "u8).Number(g.seconds)
                .Text(g.lost ? " lost "u8 : " given-up "u8);
            if (g.dailyDate is DateOnly day) w.Formatted(day, DATE, 10);
            else w.Text("-"u8);
            w.Text(g.withUndo ? " undo"u8 : " -"u8).End();
        }
        w.Text("end"u8).End();
        return w.Written.ToArray();
    }

    /// <summary>
    /// Adds what <paramref name="file"/> holds to <paramref name="into"/>; null when the file is a plain
    /// statistics file, else what is odd about it (what could be read is added all the same).
    /// <paramref name="newer"/> when it is of a newer version, which adds nothing and is not odd.
    /// </summary>
    public static string? Read(ReadOnlySpan<byte> file, PlayerStatistics into, out bool newer)
    {
        newer = false;
        if (file.IsEmpty) return "the file is empty";
        foreach (byte b in file)
            if (b >= 128 || (b < 32 && b != '\n')) return "it is not plain text";
        var lines = System.Text.Encoding.ASCII.GetString(file).Split('\n');
        if (!lines[0].StartsWith(HEADER + " ", StringComparison.Ordinal)) return "it is not a statistics file";
        if (!Whole(lines[0][(HEADER.Length + 1)..], out int version)) return "its version is damaged";
        if (version > VERSION)
        {
            newer = true;
            return null;
        }
        if (version != VERSION) return "its version is unknown";

        var read = new PlayerStatistics();
        string? odd = null;
        int at = 1;
        if (at < lines.Length && lines[at].StartsWith("reset ", StringComparison.Ordinal))
        {
            string when = lines[at][6..];
            if (when != "-")
            {
                if (TryTime(when, out var reset)) read.SetReset(reset);
                else odd ??= "its reset line is damaged";
            }
            at++;
        }
        else odd ??= "it has no reset line";
        if (at < lines.Length && lines[at].StartsWith("earlier ", StringComparison.Ordinal))
        {
            if (TryEarlier(lines[at].Split(' '), out var earlier)) read.SetEarlier(earlier);
            else odd ??= "its earlier line is damaged";
            at++;
        }
        else odd ??= "it has no earlier line";
        bool ended = false;
        string? lastId = null;
        for (; at < lines.Length; at++)
        {
            string line = lines[at];
            if (ended)
            {
                if (line.Length > 0) odd ??= "something follows its end";
                continue;
            }
            if (line == "end")
            {
                ended = true;
                continue;
            }
            // The break that ends the last line.
            if (line.Length == 0 && at == lines.Length - 1) continue;
            if (!TryGame(line.Split(' '), out var game))
            {
                odd ??= "its line " + (at + 1).ToString(CultureInfo.InvariantCulture) + " is damaged";
                continue;
            }
            if (lastId != null && string.CompareOrdinal(game.id, lastId) <= 0) odd ??= "its games are out of order";
            lastId = game.id;
            read.Add(game);
        }
        if (!ended) odd ??= "it is cut short";
        into.AddAll(read);
        return odd;
    }

    static bool TryEarlier(string[] w, out EarlierSummary earlier)
    {
        earlier = default;
        if (w.Length != 10 || !Whole(w[1], out int games) || !Long(w[2], out long seconds) || !Long(w[3], out long merges) || !Long(w[4], out long sum)
            || !Whole(w[5], out int best) || !Whole(w[6], out int level) || !Whole(w[7], out int highest) || !Whole(w[8], out int undo) || undo > games)
            return false;
        string? through = w[9] == "-" ? null : w[9];
        if (through != null && !Replays.GameId.IsValid(through)) return false;
        if ((games == 0) != (through == null)) return false;
        earlier = new EarlierSummary(games, seconds, merges, sum, best, level, highest, undo, through);
        return true;
    }

    static bool TryGame(string[] w, out PlayedGame game)
    {
        game = default;
        if (w.Length != 12 || w[0] != "game" || !Replays.GameId.IsValid(w[1]) || !TryTime(w[2], out var ended) || !Whole(w[3], out int score)
            || !Whole(w[4], out int level) || level < 1 || level > MAX_LEVEL || !Whole(w[5], out int highest) || !Whole(w[6], out int merges)
            || !Whole(w[7], out int moves) || !Long(w[8], out long seconds) || w[9] is not ("lost" or "given-up") || w[11] is not ("undo" or "-"))
            return false;
        DateOnly? daily = null;
        if (w[10] != "-")
        {
            if (!DateOnly.TryParseExact(w[10], DATE, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)) return false;
            daily = day;
        }
        game = new PlayedGame(w[1], ended, score, level, highest, merges, moves, seconds, w[9] == "lost", daily, w[11] == "undo");
        return true;
    }

    static bool TryTime(string text, out DateTime utc) =>
        DateTime.TryParseExact(text, TIME, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out utc);

    static bool Whole(string text, out int value) => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    static bool Long(string text, out long value) => long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    /// <summary>The games of both files; null leaves a file of a newer version alone.</summary>
    public byte[]? Merge(byte[]? stored, byte[] ours, out string? storedProblem)
    {
        storedProblem = null;
        var statistics = new PlayerStatistics();
        if (stored != null)
        {
            storedProblem = Read(stored, statistics, out bool newer);
            if (newer) return null;
        }
        Read(ours, statistics, out _);
        return Write(statistics);
    }
}
