namespace Slidefall.Game.Core;

/// <summary>What a saved game is checked against: the game it is to play on.</summary>
public readonly struct SavedGameLimits
{
    /// <summary>The size of a new board, before any growth.</summary>
    public readonly int columns;
    public readonly int rows;

    /// <summary>How far a board can grow.</summary>
    public readonly int maxGrowth;

    /// <summary>Bar colours there are.</summary>
    public readonly int colours;

    /// <summary>The longest bar there is.</summary>
    public readonly int longestBar;

    /// <summary>The targets by level index; past the end the last one repeats.</summary>
    public readonly int[] levelTargets;

    public SavedGameLimits(int columns, int rows, int maxGrowth, int colours, int longestBar, int[] levelTargets)
    {
        this.columns = columns;
        this.rows = rows;
        this.maxGrowth = maxGrowth;
        this.colours = colours;
        this.longestBar = longestBar;
        this.levelTargets = levelTargets;
    }
}
