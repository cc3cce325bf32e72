using System.Globalization;

namespace Slidefall.Checks;

/// <summary>Events a storm tried, by the phase the game was in.</summary>
public sealed class StormStats
{
    public const double OPEN_RATE = 0.3;
    public const double CLOSED_RATE = 0.7;
    public const double LOOSE_RATE = 0.6;
    public const int GAMES_PER_SCENE = 3;

    public int events;

    /// <summary>Events after which the scene stops; 0 plays its games to the end.</summary>
    public int maxEvents;

    /// <summary>Frames with input open while a bar not on the board (flying to the target, say) was still alive.</summary>
    public int openFramesWithLooseBar;
    public readonly SortedDictionary<string, int> byPhase = new(StringComparer.Ordinal);
    internal int lastRows;
    internal double riseAt = double.NegativeInfinity;
    internal int lastLevel;
    internal double levelUpAt = double.NegativeInfinity;

    /// <summary>Notes, after each frame, when a row last rose and the level last rose.</summary>
    public void Track(double now, int rowsRaised, int levelIndex)
    {
        if (rowsRaised != lastRows) riseAt = now;
        if (levelIndex > lastLevel) levelUpAt = now;
        lastRows = rowsRaised;
        lastLevel = levelIndex;
    }

    public void Count(string phase)
    {
        events++;
        byPhase[phase] = byPhase.TryGetValue(phase, out int n) ? n + 1 : 1;
    }

    public override string ToString() =>
        $"loose-bar open frames {openFramesWithLooseBar}, events {events} ({string.Join(", ", byPhase.Select(p => p.Key + " " + p.Value.ToString(CultureInfo.InvariantCulture)))})";
}
