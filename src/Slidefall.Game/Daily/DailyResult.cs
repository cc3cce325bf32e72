using System.Globalization;

namespace Slidefall.Game.Daily;

/// <summary>
/// A daily game's result in one short line, to share: the day, the score, the level reached and the moves,
/// and nothing of the board, so it spoils the day's board for nobody:
/// <code>Slidefall daily 2027-01-01 · 45,692 · level 6 · 106 moves</code>
/// "Copy result" puts it on the clipboard with the game's replay text on the line after it; such a pair
/// pasted back is watched as the replay alone (<see cref="Replays.ReplayShare.TryRead"/>).
/// </summary>
public static class DailyResult
{
    public const string PREFIX = "Slidefall daily ";

    // In English wherever it is pasted: the day, the score, the level and the moves.
    const string FORMAT = PREFIX + "{0} \u00b7 {1} \u00b7 level {2} \u00b7 {3}";
    const string ONE_MOVE = "1 move";
    const string MOVES = "{0} moves";

    /// <summary>The result line of a daily game of <paramref name="day"/>'s board.</summary>
    public static string Line(DateOnly day, int score, int level, int moves) =>
        string.Format(CultureInfo.InvariantCulture, FORMAT, day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), score.ToString("N0", CultureInfo.InvariantCulture),
            level, moves == 1 ? ONE_MOVE : string.Format(CultureInfo.InvariantCulture, MOVES, moves));

    /// <summary>The result line and, on the line after it, the replay text: what "Copy result" puts on the clipboard.</summary>
    public static string WithReplay(string line, string replayText) => line + "\n" + replayText;

    /// <summary><paramref name="text"/> without the result line it begins with, if it begins with one; else as it is.</summary>
    public static string WithoutLine(string text)
    {
        var trimmed = text.AsSpan().TrimStart();
        if (!trimmed.StartsWith(PREFIX, StringComparison.Ordinal)) return text;
        int end = trimmed.IndexOf('\n');
        return end < 0 ? "" : trimmed[(end + 1)..].ToString();
    }
}
