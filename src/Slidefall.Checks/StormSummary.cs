/*
 * Adds up the outcome of storm scenes, one Add call per scene, and prints the result as a headline
 * with indented report lines. Exceptions, violations, wedges, games played and level-ups are
 * computed from the stored games on each read, while event, frame, input-change and retry counts
 * are running sums taken from the storm and its probe. Adding the same scene twice would therefore
 * count it twice in both.
 */
namespace Slidefall.Checks;

public sealed class StormSummary
{
    public readonly List<SoakGame> games = new();
    public int events;

    /// <summary>Events after which the scene stops; 0 plays its games to the end.</summary>
    public int maxEvents;

    /// <summary>Frames with input open while a bar not on the board (flying to the target, say) was still alive.</summary>
    public int openFramesWithLooseBar;
    public readonly SortedDictionary<string, int> byPhase = new(StringComparer.Ordinal);
    public int framesCompared;
    public int inputChanges;
    public int retries;
    public readonly List<string> reports = new();

    public int Exceptions => games.Count(g => g.exception != null);
    public int Violations => games.Sum(g => g.violations);
    public int Wedges => games.Sum(g => g.wedges);
    public int GamesPlayed => games.Sum(g => g.gamesPlayed);
    public int LevelUps => games.Sum(g => g.levelUps);
    /// <summary>
    /// A change made by input while it was closed spoils the run just as an exception does; retries
    /// and level-ups have no say.
    /// </summary>
    public bool Clean => Exceptions == 0 && Violations == 0 && Wedges == 0 && inputChanges == 0;

    internal void Add(SoakGame game, StormStats storm, InputProbe probe)
    {
        games.Add(game);
        events += storm.events;
        // A phase seen for the first time starts from 0: 5 events here and 3 in the next scene
        // give 8.
        foreach (var pair in storm.byPhase) byPhase[pair.Key] = (byPhase.TryGetValue(pair.Key, out int n) ? n : 0) + pair.Value;
        framesCompared += probe.framesCompared;
        inputChanges += probe.differences;
        retries += probe.retriesSeen;
        // The three sources share one cap across scenes, filled in order: probe reports, game
        // reports, then the exception. Once it is full further texts are dropped, but the counts
        // still include them.
        for (int i = 0; i < probe.reports.Count && reports.Count < InputProbe.KEPT_REPORTS; i++) reports.Add($"seed {game.seed}: {probe.reports[i]}");
        for (int i = 0; i < game.reports.Count && reports.Count < InputProbe.KEPT_REPORTS; i++) reports.Add($"seed {game.seed}: {game.reports[i]}");
        if (game.exception != null && reports.Count < InputProbe.KEPT_REPORTS) reports.Add($"seed {game.seed}: {game.exception}");
    }

    public override string ToString()
    {
        var text = FormattableString.Invariant(
            $"storm: {games.Count} scenes, {GamesPlayed} games lost, events tried {events} ({string.Join(", ", byPhase.Select(p => p.Key + " " + p.Value))}), frames with input closed compared {framesCompared}, changes made by input while closed {inputChanges}, exceptions {Exceptions}, invariant violations {Violations}, wedged cascades {Wedges}, level-ups {LevelUps}");
        for (int i = 0; i < reports.Count; i++) text += Environment.NewLine + "    " + reports[i];
        return text;
    }
}
