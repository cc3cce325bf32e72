namespace Slidefall.Game.Replays;

/// <summary>
/// A game that has ended, as a scores table keeps it: its id (which finds its record:
/// <see cref="FinishedRecords.Find"/>), when it began (UTC), its score, level (from 1), merges and moves,
/// the day whose board it was if it was the daily one, and whether its record was kept (a game played on
/// from a saved game of an older version has none).
/// </summary>
public readonly struct FinishedGame
{
    public readonly string id;
    public readonly DateTime startedUtc;
    public readonly int score;
    public readonly int level;
    public readonly int merges;
    public readonly int moves;
    public readonly DateOnly? dailyDate;
    public readonly bool recorded;

    public FinishedGame(string id, DateTime startedUtc, int score, int level, int merges, int moves, DateOnly? dailyDate, bool recorded)
    {
        this.id = id;
        this.startedUtc = startedUtc;
        this.score = score;
        this.level = level;
        this.merges = merges;
        this.moves = moves;
        this.dailyDate = dailyDate;
        this.recorded = recorded;
    }
}
