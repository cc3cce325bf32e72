/*
 * Plays seeded games to their loss with the real program, one process per game on a shared data
 * folder, and reads back the scores.json they leave. The order matters: two games fill the table,
 * the file is then cut short, and a third game must set it aside and start a new one. What the
 * table should hold is taken from each run's printed summary, so no score is written into the
 * test.
 */
using System.Text.Json;
using Slidefall.Game.Core;

namespace Slidefall.Tests.Desktop;

/// <summary>The table of best games kept by the real program between runs, and a damaged one kept aside.</summary>
public sealed class ScoresProgramTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "sf-scores-" + Guid.NewGuid().ToString("N"));

    public ScoresProgramTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    string ScoresFile => Path.Combine(_dir, "scores.json");

    (JsonElement summary, string log) Play(int seed)
    {
        var run = DesktopProcess.Run(new[] { "--headless", "--autoplay", "--autoplay-counts", "--seed", seed.ToString(), "--data-dir", _dir }, window: false, timeoutSeconds: 120);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        // The clone does not depend on the parsed document, so summaries can be kept and compared
        // after later runs. The error stream is returned as the log.
        return (JsonDocument.Parse(Assert.Single(run.Output.Trim().Split('\n'))).RootElement.Clone(), run.Errors);
    }

    ScoreTable Stored()
    {
        var table = new ScoreTable();
        // Read fills the table it is given and returns null when the bytes were good, so a damaged
        // file fails here before any entry is compared.
        Assert.Null(ScoresFormat.Read(File.ReadAllBytes(ScoresFile), table, out _));
        return table;
    }

    [DesktopBinaryFact]
    public void EveryLostGameIsKeptBetweenRunsAndADamagedFileIsKeptAsideWithoutLosingTheBest()
    {
        var (two, _) = Play(2);
        var (three, _) = Play(3);
        var table = Stored();
        // Best first, each with the game's level and merges as its run's summary told them.
        var games = new[] { two, three }.OrderByDescending(g => g.GetProperty("score").GetInt32()).ToArray();
        Assert.Equal(2, table.Count);
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(games[i].GetProperty("score").GetInt32(), table[i].score);
            Assert.Equal(games[i].GetProperty("level").GetInt32(), table[i].level);
            Assert.Equal(games[i].GetProperty("merges").GetInt32(), table[i].merges);
            // Ended just now, in local time.
            Assert.InRange((DateTimeOffset.Now - table[i].ended).TotalMinutes, -0.1, 5);
            Assert.Equal(DateTimeOffset.Now.Offset, table[i].ended.Offset);
        }
        // Taken from the later run, whose best already covers the game before it.
        int best = three.GetProperty("best").GetInt32();
        Assert.Equal(best, table.BestScore);

        // Broken off inside a string, as a write that stopped halfway would leave it.
        File.WriteAllText(ScoresFile, "{\"version\":1,\"scores\":[{\"ended\":\"2026-12");
        var (four, log) = Play(4);
        Assert.Single(log.Split('\n'), line => line.Contains("scores unreadable") && line.Contains("kept aside"));
        Assert.True(File.Exists(ScoresFile + ".unreadable"));
        var after = Stored();
        // The new table starts empty: it holds the game just lost and none of the two set aside
        // with the damaged file.
        Assert.Equal(1, after.Count);
        Assert.Equal(four.GetProperty("score").GetInt32(), after[0].score);
        // The best score lives in the preferences, which the damaged table never touched.
        Assert.Equal(Math.Max(best, after[0].score), four.GetProperty("best").GetInt32());
    }
}
