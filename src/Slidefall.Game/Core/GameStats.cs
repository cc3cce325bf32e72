namespace Slidefall.Game.Core;

/// <summary>Counters of one run of the program, for summaries and soak runs.</summary>
public sealed class GameStats
{
    /// <summary>Rows that rose from below, start-up rows included.</summary>
    public int rowsRaised;

    /// <summary>Releases that moved a bar to another column.</summary>
    public int moves;

    /// <summary>Merge groups completed.</summary>
    public int merges;

    /// <summary>Settle steps run.</summary>
    public int settleSteps;

    /// <summary>The highest number the board of the game in play has held, dealt or made by a merge; the scores start it again with each game.</summary>
    public int highestThisGame;
}
