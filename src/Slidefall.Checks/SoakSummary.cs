/*
 * Gathers the results of soak games in one list and works out its figures from that list on each
 * read. Nothing is cached, so a game added later shows in the next reading, and ToString walks the
 * list many times.
 */
namespace Slidefall.Checks;

public sealed class SoakSummary
{
    public readonly List<SoakGame> games = new();

    public int Exceptions => games.Count(g => g.exception != null);
    public int Violations => games.Sum(g => g.violations);
    public int Wedges => games.Sum(g => g.wedges);
    public int Mismatches => games.Sum(g => g.mismatches);
    public int Unfinished => games.Count(g => !g.finished);
    /// <summary>
    /// Max throws on an empty sequence of ints, so a run without games reports 0.
    /// </summary>
    public int BestScore => games.Count == 0 ? 0 : games.Max(g => g.score);
    public double MedianScore => Median(games.Select(g => (double)g.score));
    public double MedianLevel => Median(games.Select(g => (double)g.level));
    public int HighestLevel => games.Count == 0 ? 0 : games.Max(g => g.level);
    /// <summary>
    /// True for an empty list as well, since All has nothing to reject.
    /// </summary>
    public bool Clean => games.All(g => g.Clean);

    /// <summary>"level: games" for every level reached.</summary>
    public string LevelsReached() => string.Join(", ", games.GroupBy(g => g.level).OrderBy(g => g.Key).Select(g => $"{g.Key}: {g.Count()}"));

    internal static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        if (sorted.Length == 0) return 0;
        // With 10, 20, 30, 40, mid is 2 and the result is (20 + 30) / 2 = 25; with three values
        // mid is 1, the middle one.
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    public override string ToString() => FormattableString.Invariant(
        $"soak: {games.Count} games, exceptions {Exceptions}, invariant violations {Violations}, wedged cascades {Wedges}, wrong predictions {Mismatches}, unfinished {Unfinished}; median score {MedianScore:0}, best score {BestScore}; median level {MedianLevel:0.#}, highest level {HighestLevel}; levels reached (level: games) {LevelsReached()}; moves {games.Sum(g => g.moves)}, merges {games.Sum(g => g.merges)}");
}
