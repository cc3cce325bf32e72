using Slidefall.Engine;

namespace Slidefall.Tests.Engine;

/// <summary>What the test behaviours saw, in order. Emptied whenever a fresh world starts.</summary>
internal static class Journal
{
    static readonly List<string> _lines = new();

    static Journal() => StaticState.Register(_lines.Clear);

    public static IReadOnlyList<string> Lines => _lines;

    public static void Add(string line) => _lines.Add(line);

    /// <summary>The lines that start with <paramref name="prefix"/>, in order.</summary>
    public static List<string> Starting(string prefix)
    {
        var found = new List<string>();
        foreach (var line in _lines)
            if (line.StartsWith(prefix, StringComparison.Ordinal)) found.Add(line);
        return found;
    }

    /// <summary>The lines without per-frame update noise.</summary>
    public static List<string> LifeCycle()
    {
        var found = new List<string>();
        foreach (var line in _lines)
            if (!line.Contains(".Update", StringComparison.Ordinal) && !line.Contains(".FixedUpdate", StringComparison.Ordinal)) found.Add(line);
        return found;
    }

    public static int Count(string line)
    {
        int n = 0;
        foreach (var l in _lines)
            if (l == line) n++;
        return n;
    }
}
