namespace Slidefall.Checks;

/// <summary>The figures of one soak or storm scene.</summary>
public sealed class SoakGame
{
    public int seed;
    public int score;
    public int best;
    public int level;
    public int moves;
    public int gameMoves;
    public int merges;
    public int rows;
    public double gameSeconds;
    /// <summary>The run ended as planned: the game was lost (a storm: its games were played or its events spent).</summary>
    public bool finished;
    public int gamesPlayed;
    public int levelUps;
    public int stepChecks;
    public int violations;
    public int wedges;
    public int predictionsChecked;
    public int mismatches;
    public int stuck;
    public string? exception;
    public readonly List<string> reports = new();

    /// <summary>No exception, violation, wedge, wrong prediction or stuck board, and the run finished.</summary>
    public bool Clean => exception == null && violations == 0 && wedges == 0 && mismatches == 0 && stuck == 0 && finished;

    public override string ToString()
    {
        var line = FormattableString.Invariant(
            $"seed {seed}: score {score}, level {level}, level-ups {levelUps}, moves {moves}, merges {merges}, rows {rows}, {gameSeconds:0} s, checks {stepChecks}, violations {violations}, wedges {wedges}, predictions {predictionsChecked}/{mismatches} wrong");
        if (!finished) line += ", UNFINISHED";
        if (stuck > 0) line += $", stuck {stuck}";
        if (exception != null) line += ", exception " + exception;
        for (int i = 0; i < reports.Count && i < 3; i++) line += Environment.NewLine + "    " + reports[i];
        return line;
    }
}
