using Slidefall.Engine;
using Slidefall.Game.Replays;

namespace Slidefall.Tests.Replays;

public class FinishedRecordsTests
{
    static string Id(int n) => GameId.New(new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddMinutes(n), (uint)n);

    static byte[] Record(int score) => System.Text.Encoding.ASCII.GetBytes($"Slidefall replay 1\nrules 1\noutcome lost 1 {score} 1 0 0\nend 0\n");

    [Fact]
    public void TheNewestTheBestAndTheDaysBestsAreKeptAndTheRestGo()
    {
        var slot = new InMemorySaveSlot();
        // A record of another kind in the folder is left to the bound like any old one.
        slot.StoreBeside("replays/notes.txt", "not a record"u8);
        var records = new FinishedRecords(slot);
        const int GAMES = FinishedRecords.KEEP_NEWEST + 40;
        // Game n scores n, but every tenth of the first forty scores a million and more.
        int Score(int n) => n < 40 && n % 10 == 0 ? 1_000_000 + n : n;
        string daily = Id(5);
        for (int n = 0; n < GAMES; n++) records.Keep(Id(n), Score(n), Record(Score(n)), new[] { daily });

        var kept = records.Ids();
        Assert.Equal(FinishedRecords.KEEP_NEWEST + 4 + 1, kept.Count);
        for (int n = 40; n < GAMES; n++) Assert.Contains(Id(n), kept);
        foreach (int n in new[] { 0, 10, 20, 30 }) Assert.Contains(Id(n), kept);
        Assert.Contains(daily, kept);
        Assert.DoesNotContain(Id(1), kept);
        Assert.Null(records.Find(Id(1)));
        Assert.Equal(kept.Select(id => "replays/" + id + ".replay").Append("replays/notes.txt").Order(StringComparer.Ordinal), slot.ListBeside("replays"));

        // A new run looks at what the folder holds, scores and all.
        var next = new FinishedRecords(slot);
        next.Keep(Id(GAMES), 1, Record(1), Array.Empty<string>());
        var keptNext = next.Ids();
        Assert.DoesNotContain(Id(40), keptNext);
        Assert.Contains(Id(10), keptNext);
        Assert.DoesNotContain(daily, keptNext);
        Assert.Null(next.Find("../../escape"));
    }
}
