/*
 * Checks that a replay which doesn't match its record stops and says where. A real game is
 * recorded once, and each case changes words in its text through With, seals it again through Edit
 * and reads it with ReplayText. The record must read without a problem, so that the difference is
 * met in the play. Replays.Watch then plays it, and the driver's Problem is compared with the
 * expected words.
 */
using System.Text;
using Slidefall.Game.Replays;

namespace Slidefall.Tests.Replays;

public class DivergenceTests
{
    /// <summary>
    /// Recorded at first use and shared by the cases. Lines splits it anew each time, so no case
    /// can change another's text.
    /// </summary>
    static readonly Lazy<string> _recorded = new(() => Encoding.ASCII.GetString(Replays.Record(9, 12).record));

    static string[] Lines => _recorded.Value.Split('\n');

    static string Edit(Func<string[], string[]> change) => ReplayTextTests.Sealed(string.Join('\n', change(Lines)));

    /// <summary>
    /// Counts from zero, while messages count moves from one: press 2 is the third, hence "move 3".
    /// The space after the key keeps longer words from matching, and asking for a line that isn't
    /// there throws.
    /// </summary>
    static int Nth(string[] lines, string key, int n) => Enumerable.Range(0, lines.Length).Where(i => lines[i].StartsWith(key + " ", StringComparison.Ordinal)).ElementAt(n);

    /// <summary>
    /// Changes one line in a copy, so the array passed in stays as it was. Word 0 is the key of the
    /// line.
    /// </summary>
    static string[] With(string[] lines, int at, Func<string[], string[]> words)
    {
        var copy = (string[])lines.Clone();
        copy[at] = string.Join(' ', words(copy[at].Split(' ')));
        return copy;
    }

    // A record that reads but does not match the game it plays: the replay stops at the first thing that
    // differs, saying what, and at which move.
    public static TheoryData<string, Func<string[], string[]>, string> WentAnotherWay => new()
    {
        { "another seed", l => With(l, Nth(l, "seed", 0), w => new[] { w[0], "10" }), "move 1:" },
        { "a press where no bar begins", l => With(l, Nth(l, "press", 2), w => new[] { w[0], w[1], w[2], "40", w[4] }), "move 3: no bar begins at column" },
        { "a release out of its bar's reach", l => With(l, Nth(l, "release", 4), w => new[] { w[0], w[1], w[2], w[3], "63", w[5], w[6] }), "move 5: the bar at column" },
        { "a move to another column", l => With(l, Nth(l, "release", 3), w => new[] { w[0], w[1], w[2], w[3], w[2], w[5], w[6] }), "move 4:" },
        { "another score at its end", l => With(l, Nth(l, "outcome", 0), w => new[] { w[0], w[1], w[2], (int.Parse(w[3]) + 4).ToString(), w[4], w[5], w[6] }), "its record says" },
    };

    [Theory]
    [MemberData(nameof(WentAnotherWay))]
    public void AReplayThatGoesAnotherWayStopsSayingWhereAndWhy(string kind, Func<string[], string[]> change, string said)
    {
        var record = new ReplayRecord();
        string text = Edit(change);
        if (!ReplayText.Read(Encoding.ASCII.GetBytes(text), record, out string problem))
        {
            // A move made a non-move changes the count the outcome checks: say so by the moves line.
            Assert.Contains("moves", problem);
            text = Edit(l =>
            {
                // Needed when a release is put back on its own column: it no longer counts as a
                // move, so word 5 of the outcome is one too high and is lowered to match.
                var changed = change(l);
                int outcome = Nth(changed, "outcome", 0);
                return With(changed, outcome, w => new[] { w[0], w[1], w[2], w[3], w[4], (int.Parse(w[5]) - 1).ToString(), w[6] });
            });
            Assert.True(ReplayText.Read(Encoding.ASCII.GetBytes(text), record, out problem), problem);
        }
        using var replay = Replays.Watch(record);
        var driver = replay.Game.watch!.Driver!;
        Assert.False(driver.Matched, kind);
        Assert.True(driver.Problem!.Contains(said, StringComparison.Ordinal), $"{kind}: {driver.Problem}");
        Assert.DoesNotContain('\n', driver.Problem);
        // It stopped there: nothing after it was played.
        Assert.True(driver.EventsPlayed < record.Count || said == "its record says", $"{kind}: {driver.EventsPlayed} of {record.Count} played");
    }

    [Fact]
    public void AGameThatDoesNotEndWhenItsRecordSaysStopsAMinuteLater()
    {
        // The last move taken away: the game rests where the record says it was lost.
        var (bytes, _) = Replays.Record(19);
        var lines = Encoding.ASCII.GetString(bytes).Split('\n');
        // The line before the last release is its press. Both are left out below, since a press
        // alone would be half a move.
        int last = Array.FindLastIndex(lines, l => l.StartsWith("release ", StringComparison.Ordinal));
        var words = lines[Array.FindIndex(lines, l => l.StartsWith("outcome ", StringComparison.Ordinal))].Split(' ');
        // The reader checks this count against the moves in the text, so it must go down with the
        // move taken away.
        words[5] = (int.Parse(words[5]) - 1).ToString();
        lines[Array.FindIndex(lines, l => l.StartsWith("outcome ", StringComparison.Ordinal))] = string.Join(' ', words);
        var kept = lines.Where((_, i) => i != last && i != last - 1).ToArray();
        var record = new ReplayRecord();
        Assert.True(ReplayText.Read(Encoding.ASCII.GetBytes(ReplayTextTests.Sealed(string.Join('\n', kept))), record, out string problem), problem);
        using var replay = Replays.Watch(record);
        Assert.Contains("had not been lost", replay.Game.watch!.Driver!.Problem);
    }
}
