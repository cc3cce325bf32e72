namespace Slidefall.Game.Core;

/// <summary>
/// One game the player played, as the statistics keep it: its id (<see cref="Replays.GameId"/>), when it
/// ended (UTC, to the second), its score, the level it reached (from 1), the highest number its board held
/// (dealt or made by a merge), its merges and moves, the game time it took in whole seconds, whether it was lost (else it was given
/// up for another game), the day whose board it was when it was the daily one, and whether a move of it was
/// taken back.
/// </summary>
public readonly record struct PlayedGame
{
    public readonly string id;
    public readonly DateTime endedUtc;
    public readonly int score;
    public readonly int level;
    public readonly int highest;
    public readonly int merges;
    public readonly int moves;
    public readonly long seconds;
    public readonly bool lost;
    public readonly DateOnly? dailyDate;
    public readonly bool withUndo;

    public PlayedGame(string id, DateTime endedUtc, int score, int level, int highest, int merges, int moves, long seconds, bool lost, DateOnly? dailyDate, bool withUndo)
    {
        this.id = id;
        this.endedUtc = new DateTime(endedUtc.Ticks - endedUtc.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);
        this.score = score;
        this.level = level;
        this.highest = highest;
        this.merges = merges;
        this.moves = moves;
        this.seconds = seconds;
        this.lost = lost;
        this.dailyDate = dailyDate;
        this.withUndo = withUndo;
    }
}
