namespace Slidefall.Game.Daily;

/// <summary>The best game of one day's board: the day, its score, the level it reached (from 1), and the id of its record.</summary>
public readonly record struct DailyBest(DateOnly Day, int Score, int Level, string GameId);
