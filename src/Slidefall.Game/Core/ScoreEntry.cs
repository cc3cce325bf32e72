using System.Globalization;

namespace Slidefall.Game.Core;

/// <summary>
/// One game in the table of best games: when it ended (local time), its score, the level it reached, its
/// merges, the id of its record when the game was recorded (<see cref="Replays.GameId"/>), and the day of its
/// daily board when it was one. Two entries are the same game when all but the id, the undo and the day agree:
/// a copy of the game that keeps none of them may have written it.
/// </summary>
public readonly record struct ScoreEntry
{
    /// <summary>The local time the game ended, with the offset it had then; shown as its date.</summary>
    public readonly DateTimeOffset ended;
    public readonly int score;

    /// <summary>The level reached, from 1.</summary>
    public readonly int level;
    public readonly int merges;

    /// <summary>The game's id, which finds its record (<see cref="Replays.FinishedRecords"/>); null for a game that was not recorded.</summary>
    public readonly string? gameId;

    /// <summary>A move of the game was taken back: shown as a game "with undo".</summary>
    public readonly bool withUndo;

    /// <summary>The day whose daily board the game was played on; null for any other game.</summary>
    public readonly DateOnly? daily;

    /// <param name="ended">Kept to the whole second, as the scores file writes it.</param>
    public ScoreEntry(DateTimeOffset ended, int score, int level, int merges, string? gameId = null, bool withUndo = false, DateOnly? daily = null)
    {
        this.withUndo = withUndo;
        this.daily = daily;
        this.ended = new DateTimeOffset(ended.Ticks - ended.Ticks % TimeSpan.TicksPerSecond, ended.Offset);
        this.score = score;
        this.level = level;
        this.merges = merges;
        this.gameId = gameId;
    }

    /// <summary>The local date of the game's end, as the table shows it: 2026-12-24.</summary>
    public string DateText => ended.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public bool Equals(ScoreEntry other) => ended == other.ended && score == other.score && level == other.level && merges == other.merges;

    public override int GetHashCode() => HashCode.Combine(ended, score, level, merges);

    /// <summary>Negative when this entry ranks above <paramref name="other"/>: the higher score first, of equal ones the older.</summary>
    public int RankAgainst(in ScoreEntry other)
    {
        if (score != other.score) return other.score.CompareTo(score);
        int byTime = ended.UtcTicks.CompareTo(other.ended.UtcTicks);
        if (byTime != 0) return byTime;
        if (level != other.level) return other.level.CompareTo(level);
        return other.merges.CompareTo(merges);
    }
}
