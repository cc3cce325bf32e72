/*
 * Checks the score table at three levels: the order and identity of entries in ScoreTable, the
 * JSON that ScoresFormat writes, reads and merges, and whole games that end and enter the table.
 * Entries made by Game differ by their minutes after one fixed moment, and Scores turns a table
 * into short text for comparison. Whole-game tests hand a GameHarness an in-memory document and
 * later read that document back, so they see what was stored and not just what the game holds. The
 * test with two copies of the game uses real files in a temporary folder that the constructor
 * makes and Dispose removes.
 */
using System.Text;
using Slidefall.Engine;
using Slidefall.Game.Core;

namespace Slidefall.Tests.Game;

/// <summary>The table of the ten best games: its order, its file, and the games that go into it.</summary>
public sealed class ScoresTests : IDisposable
{
    /// <summary>
    /// The common origin for test entries. A fixed moment with a fixed offset keeps the results
    /// independent of the machine's clock and time zone.
    /// </summary>
    static readonly DateTimeOffset _noon = new(2026, 12, 24, 12, 0, 0, TimeSpan.FromHours(1));

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets a folder of its own
    /// and cases cannot meet in one file.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "slidefall-scores-" + Guid.NewGuid().ToString("N"));

    public ScoresTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A folder that cannot be deleted at this moment must not turn a passed test into a failed
        // one, so an IOException is ignored.
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Two calls with the same arguments give the same game as far as the table is concerned; a
    /// different minute is enough to make it another one.
    /// </summary>
    static ScoreEntry Game(int score, int minutes = 0, int level = 1, int merges = 0) => new(_noon.AddMinutes(minutes), score, level, merges);

    /// <summary>
    /// Writes each entry as score@minutes in table order, so a game of 900 that ended two minutes
    /// after the origin reads "900@2". The minutes show which of several equal scores was kept.
    /// </summary>
    static string Scores(ScoreTable table)
    {
        var parts = new List<string>();
        for (int i = 0; i < table.Count; i++) parts.Add(table[i].score + "@" + (table[i].ended - _noon).TotalMinutes);
        return string.Join(" ", parts);
    }

    [Theory]
    [InlineData("500 900 700", "900@2 700@3 500@1")]
    // Equal scores: the older game first, whichever was added first.
    [InlineData("700 700 700", "700@1 700@2 700@3")]
    [InlineData("100 200 300 400 500 600 700 800 900 1000 50", "1000@10 900@9 800@8 700@7 600@6 500@5 400@4 300@3 200@2 100@1")]
    [InlineData("100 200 300 400 500 600 700 800 900 1000 150", "1000@10 900@9 800@8 700@7 600@6 500@5 400@4 300@3 200@2 150@11")]
    public void TheTableKeepsTheTenBestByScoreAndOfEqualOnesTheOlder(string added, string kept)
    {
        // The minute is the position in the list plus one, and adding runs backwards. In the third
        // case 50@11 goes in first and is pushed out when 100@1 arrives as the eleventh game; in
        // the fourth 150@11 goes in first and 100@1, coming last, finds no place.
        var scores = added.Split(' ');
        var table = new ScoreTable();
        // Added out of time order: the later games first.
        for (int i = scores.Length - 1; i >= 0; i--) table.Add(Game(int.Parse(scores[i]), i + 1));
        Assert.Equal(kept, Scores(table));
    }

    [Fact]
    public void AGameIsKeptOnceAndTheRankOfOneTooLowToEnterIsMinusOne()
    {
        var table = new ScoreTable();
        // Each score beats all before it, so each game enters at rank 0.
        for (int i = 0; i < ScoreTable.KEPT; i++) Assert.Equal(0, table.Add(Game(1000 + i, i)));
        // The scores now run from 1009 down to 1000, which puts 1006 at rank 3. Adding it again
        // returns the rank it already has and takes no second place.
        Assert.Equal(3, table.Add(Game(1006, 6)));
        Assert.Equal(ScoreTable.KEPT, table.Count);
        // The table is full and its lowest score is 1000, so 999 does not enter, and RankOf gives
        // the same -1 for it.
        Assert.Equal(-1, table.Add(Game(999, 20)));
        Assert.Equal(-1, table.RankOf(Game(999, 20)));
        Assert.Equal(1009, table.BestScore);
    }

    [Fact]
    public void TheFileIsVersionedJsonWithTheLocalEndOfEachGameAndReadsBackTheSame()
    {
        var table = new ScoreTable();
        // The 250 milliseconds are not written to the file, yet the entry read back must equal
        // this one: a fraction of a second may not tell two games apart.
        table.Add(new ScoreEntry(new DateTimeOffset(2026, 12, 24, 18, 3, 11, 250, TimeSpan.FromHours(1)), 5120, 2, 37));
        table.Add(new ScoreEntry(new DateTimeOffset(2026, 3, 1, 9, 0, 0, TimeSpan.FromHours(-5)), 64, 1, 1, "20260301-135502-0a1b2c3d"));
        var file = ScoresFormat.Write(table);
        // Compared as exact text, which fixes the order of the fields and the lack of spaces, and
        // shows that the game field is left out when an entry has no id.
        Assert.Equal(
            "{\"version\":1,\"scores\":[{\"ended\":\"2026-12-24T18:03:11+01:00\",\"score\":5120,\"level\":2,\"merges\":37}," +
            "{\"ended\":\"2026-03-01T09:00:00-05:00\",\"score\":64,\"level\":1,\"merges\":1,\"game\":\"20260301-135502-0a1b2c3d\"}]}",
            Encoding.UTF8.GetString(file));
        var back = new ScoreTable();
        Assert.Null(ScoresFormat.Read(file, back, out bool newer));
        Assert.False(newer);
        Assert.Equal(table[0], back[0]);
        Assert.Equal(table[1], back[1]);
        // Equality of entries ignores the id, so the comparisons above would pass even if ids were
        // lost; they need checks of their own.
        Assert.Null(back[0].gameId);
        Assert.Equal("20260301-135502-0a1b2c3d", back[1].gameId);
        Assert.Equal("2026-12-24", back[0].DateText);
    }

    // Three games as a file holds them: a daily board's, one with undo, and one that a copy of the game
    // knowing neither mark wrote.
    const string MARKED_FILE = "{\"version\":1,\"scores\":[" +
        "{\"ended\":\"2027-01-01T21:10:00+01:00\",\"score\":9000,\"level\":3,\"merges\":80,\"game\":\"20270101-195000-0000000a\",\"daily\":\"2027-01-01\"}," +
        "{\"ended\":\"2026-12-31T10:00:00+01:00\",\"score\":5000,\"level\":2,\"merges\":50,\"undo\":true}," +
        "{\"ended\":\"2026-12-24T18:03:11+01:00\",\"score\":64,\"level\":1,\"merges\":1}]}";

    [Fact]
    public void ADailyBoardsGameKeepsItsDayInTheFileAndAnOlderFileReadsItsGamesAsOrdinaryOnes()
    {
        var table = new ScoreTable();
        Assert.Null(ScoresFormat.Read(Encoding.UTF8.GetBytes(MARKED_FILE), table, out _));
        Assert.Equal(new DateOnly?[] { new DateOnly(2027, 1, 1), null, null }, new[] { table[0].daily, table[1].daily, table[2].daily });
        // Written back exactly as it was read.
        Assert.Equal(MARKED_FILE, Encoding.UTF8.GetString(ScoresFormat.Write(table)));

        // The same game from a copy that keeps no day is still the one game, and keeps its day.
        var unmarked = new ScoreEntry(table[0].ended, 9000, 3, 80);
        // The entry without a day counts as the game already at rank 0, so nothing is added and
        // the known day is not wiped out.
        Assert.Equal(0, table.Add(unmarked));
        Assert.Equal(3, table.Count);
        Assert.Equal(new DateOnly(2027, 1, 1), table[0].daily);
        var other = new ScoreTable();
        other.Add(unmarked);
        // The other direction: here the entry without a day is in the table first and has to take
        // the day over from its twin.
        other.AddAll(table);
        Assert.Equal(new DateOnly(2027, 1, 1), other[0].daily);
    }

    [Fact]
    public void TheScoresPanelMarksTheDailyBoardsGamesAfterTheirDateAndSaysWhatTheMarkMeans()
    {
        // Filled before the harness is built, so that the game starts with these three games
        // already stored.
        var scores = new InMemorySharedDocument();
        scores.Write(Encoding.UTF8.GetBytes(MARKED_FILE));
        using var game = new GameHarness(7, scores: scores);
        Assert.True(game.Settle());
        game.Menu.OpenScores();
        game.Frames(2);
        var view = game.Menu.scoresView!;
        Assert.Equal(new[] { "2027-01-01", "2026-12-31", "2026-12-24" }, view.rows.Take(3).Select(r => r.date!.text));
        Assert.Equal(new[] { true, false, false }, view.rows.Take(3).Select(r => r.dailyMark!.GameObject.ActiveSelf));
        Assert.Equal("\u2022", view.rows[0].dailyMark!.text);
        // The star marks the game played with undo, as the note checked below explains to the
        // player.
        Assert.Equal(new[] { "9000", "5000*", "64" }, view.rows.Take(3).Select(r => r.score!.text));
        Assert.True(view.dailyNote!.GameObject.ActiveInHierarchy);
        Assert.Equal("\u2022 daily board", view.dailyNote.text);
        Assert.True(view.undoNote!.GameObject.ActiveInHierarchy);
        // Side by side, the two notes do not meet.
        var screen = game.Scene.platform.ReferenceSize;
        // Compares the right edge of the one note with the left edge of the other, and allows half
        // a unit for rounding.
        Assert.True(view.undoNote.ComputeRect(screen).Max.X <= view.dailyNote.ComputeRect(screen).Min.X + 0.5f);

        // A table of ordinary games has no note of the mark.
        var plain = new ScoreTable();
        plain.Add(Game(700));
        // The same view is filled a second time, so marks and notes switched on for the earlier
        // table have to be switched off again. The -1 is the rank of a game that is not in the
        // table.
        view.Show(plain, -1);
        Assert.False(view.rows[0].dailyMark!.GameObject.ActiveSelf);
        Assert.False(view.dailyNote.GameObject.ActiveSelf);
        Assert.False(view.undoNote.GameObject.ActiveSelf);
    }

    [Fact]
    public void AGameKeepsTheIdOfItsRecordWhicheverTableHadIt()
    {
        var withId = new ScoreEntry(_noon, 700, 2, 9, "20261224-104500-00c0ffee");
        var withoutId = new ScoreEntry(_noon, 700, 2, 9);
        // A copy of the game that knows no ids wrote it without one: still the same game.
        Assert.Equal(withId, withoutId);
        // Both orders matter: an id already in the table must survive an entry without one, and an
        // entry without one must gain the id when its twin arrives later.
        foreach (var (first, second) in new[] { (withId, withoutId), (withoutId, withId) })
        {
            var table = new ScoreTable();
            table.Add(first);
            table.Add(second);
            Assert.Equal(1, table.Count);
            Assert.Equal("20261224-104500-00c0ffee", table[0].gameId);
        }
    }

    /// <summary>
    /// One sound game, spliced into odd files below to show that damage around it does not cost it
    /// its place.
    /// </summary>
    const string GOOD = "{\"ended\":\"2026-12-24T18:03:11+01:00\",\"score\":5120,\"level\":2,\"merges\":37}";

    [Theory]
    [InlineData("", "empty", 0)]
    [InlineData("{\"version\":1,\"scores\":[" + GOOD, "cut short", 1)]
    [InlineData("[1,2]", "JSON object", 0)]
    [InlineData("garbage", "cut short", 0)]
    [InlineData("{\"scores\":[" + GOOD + "]}", "no version", 1)]
    [InlineData("{\"version\":\"1\",\"scores\":[" + GOOD + "]}", "version", 1)]
    [InlineData("{\"version\":1,\"scores\":[{\"ended\":\"yesterday\",\"score\":1,\"level\":1,\"merges\":0}," + GOOD + "]}", "game 1 is damaged", 1)]
    [InlineData("{\"version\":1,\"scores\":[{\"ended\":\"2026-12-24T18:03:11+01:00\",\"score\":-5,\"level\":1,\"merges\":0}]}", "damaged", 0)]
    [InlineData("{\"version\":1,\"scores\":[{\"ended\":\"2026-12-24T18:03:11+01:00\",\"score\":5,\"level\":0,\"merges\":0}]}", "damaged", 0)]
    [InlineData("{\"version\":1,\"scores\":[{\"ended\":\"2026-12-24T18:03:11+01:00\",\"score\":5.5,\"level\":1,\"merges\":0}]}", "damaged", 0)]
    [InlineData("{\"version\":1,\"scores\":[{\"score\":5,\"level\":1,\"merges\":0}]}", "damaged", 0)]
    [InlineData("{\"version\":1,\"scores\":7}", "not a list", 0)]
    // A damaged id costs the game its way to its record, not its place.
    [InlineData("{\"version\":1,\"scores\":[{\"ended\":\"2026-12-24T18:03:11+01:00\",\"score\":5,\"level\":1,\"merges\":0,\"game\":\"../../etc/passwd\"}]}", "the id of game 1 is damaged", 1)]
    [InlineData("{\"version\":1,\"scores\":[{\"ended\":\"2026-12-24T18:03:11+01:00\",\"score\":5,\"level\":1,\"merges\":0,\"game\":7}]}", "the id of game 1 is damaged", 1)]
    // So does a damaged daily board's day: the game stays, unmarked.
    [InlineData("{\"version\":1,\"scores\":[{\"ended\":\"2026-12-24T18:03:11+01:00\",\"score\":5,\"level\":1,\"merges\":0,\"daily\":\"24 Dec\"}]}", "the daily board's day of game 1 is damaged", 1)]
    [InlineData("{\"version\":1,\"scores\":[{\"ended\":\"2026-12-24T18:03:11+01:00\",\"score\":5,\"level\":1,\"merges\":0,\"daily\":true}]}", "the daily board's day of game 1 is damaged", 1)]
    [InlineData("{\"version\":1,\"scores\":[" + GOOD + "]} {}", "follows", 1)]
    public void AnOddFileGivesEveryGameThatCanBeReadAndSaysWhatIsOdd(string text, string problem, int games)
    {
        // Read fills the table as far as it can and returns a description of what is odd, or null
        // for a sound file. With "yesterday" as the end of the first game, that game is skipped
        // and reading goes on to the sound one, which gives one game. The expected text needs only
        // to be part of the description.
        var table = new ScoreTable();
        var odd = ScoresFormat.Read(Encoding.UTF8.GetBytes(text), table, out bool newer);
        Assert.False(newer);
        Assert.NotNull(odd);
        Assert.Contains(problem, odd);
        Assert.Equal(games, table.Count);
    }

    [Fact]
    public void AFileOfMoreThanTenGamesKeepsTheBestTenAndOneOfANewerVersionIsNotRead()
    {
        var games = new List<string>();
        // The entries share their end, level and merges; the scores 100 to 111 alone make them
        // twelve different games.
        for (int i = 0; i < 12; i++) games.Add(GOOD.Replace("5120", (100 + i).ToString()));
        var table = new ScoreTable();
        Assert.Contains("more than 10", ScoresFormat.Read(Encoding.UTF8.GetBytes("{\"version\":1,\"scores\":[" + string.Join(",", games) + "]}"), table, out _));
        // The two lowest, 100 and 101, are dropped.
        Assert.Equal(10, table.Count);
        Assert.Equal(111, table.BestScore);

        // A newer version is not damage: Read returns null as for a sound file, so only the flag
        // tells a caller that the empty table does not mean an empty file.
        var newer = new ScoreTable();
        Assert.Null(ScoresFormat.Read(Encoding.UTF8.GetBytes("{\"version\":2,\"scores\":[" + GOOD + "],\"other\":{}}"), newer, out bool isNewer));
        Assert.True(isNewer);
        Assert.Equal(0, newer.Count);
        // Merging follows the same rule: no merged bytes come back, and no problem is reported
        // either.
        Assert.Null(ScoresFormat.merge.Merge(Encoding.UTF8.GetBytes("{\"version\":2}"), ScoresFormat.Write(table), out var problem));
        Assert.Null(problem);
    }

    [Fact]
    public void ALostGameGoesIntoTheTableOnceWithItsDateScoreLevelAndMergesAndThePanelMarksIt()
    {
        var scores = new InMemorySharedDocument();
        var earlier = new ScoreTable();
        // One score far above 700 and one far below, so the lost game has to land between them at
        // rank 1.
        earlier.Add(Game(1_000_000, -600, 9, 400));
        earlier.Add(Game(10, -700));
        scores.Write(ScoresFormat.Write(earlier));
        // The clock stands still, so the end time of the entry can be compared exactly.
        var clock = new FixedClock(new DateTimeOffset(2026, 12, 25, 0, 30, 5, TimeSpan.FromHours(-3)));
        using var game = new GameHarness(7, scores: scores, clock: clock);
        GameHarness.Ready(game);
        game.Levels.Score = 700;
        // Lose returns the moment of the loss; the extra 0.2 seconds take the game past the tenth
        // of a second after which the failure panel appears.
        game.RunTo(game.Lose() + 0.2);

        var entry = game.Scores.LastEntry!.Value;
        Assert.Equal(new ScoreEntry(clock.GetLocalNow(), 700, 1, game.Game.stats.merges), entry);
        Assert.Equal("2026-12-25", entry.DateText);
        // Ranks count from 0, while the panel shows them from 1: rank 1 is the row that reads
        // "2.".
        Assert.Equal(1, game.Scores.LastRank);
        var view = game.UI.failedScores!;
        Assert.Equal(1, view.Marked);
        Assert.True(view.rows[1].plate!.GameObject.ActiveSelf);
        Assert.False(view.rows[0].plate!.GameObject.ActiveSelf);
        Assert.Equal(new[] { "2.", "2026-12-25", "700", "1", entry.merges.ToString() },
            new[] { view.rows[1].rank!.text, view.rows[1].date!.text, view.rows[1].score!.text, view.rows[1].level!.text, view.rows[1].merges!.text });
        // Three games fill rows 0 to 2, so the fourth row must be hidden.
        Assert.False(view.rows[3].root!.ActiveSelf);

        // The panel shown again, the window put away: still one game.
        game.UI.ShowFailedUi(700);
        game.Scene.platform.Suspend(game.Scene.preferences);
        var stored = new ScoreTable();
        Assert.Null(ScoresFormat.Read(scores.Read(), stored, out _));
        Assert.Equal(3, stored.Count);
        Assert.Equal(entry, stored[1]);
    }

    [Fact]
    public void ARetryPutsTheLostGameIntoTheTableAndNothingForTheNewBoardStandingInItsLoss()
    {
        var scores = new InMemorySharedDocument();
        using var game = new GameHarness(7, scores: scores);
        GameHarness.Ready(game);
        game.Levels.Score = 700;
        game.RunTo(game.Lose() + 0.2);
        // Read before the retry is clicked, because the recorder moves on to the new game's id
        // afterwards.
        string? lostId = game.Game.recorder!.RecordedGameId;
        game.Click(game.UI.failedBtn!);
        // The new board's first rows rise while the loss is still on the state; the window may close meanwhile.
        Assert.Equal(GameProcess.Failed, game.Game.Process);
        // These frames and the suspend fall while the state still says Failed. Code that looked
        // only at the state would take the new board for a second lost game.
        game.Frames(5);
        game.Scene.platform.Suspend(game.Scene.preferences);
        Assert.True(game.Settle());
        game.Frames(60);
        var stored = new ScoreTable();
        Assert.Null(ScoresFormat.Read(scores.Read(), stored, out _));
        // Exactly one entry, carrying the score and the id of the lost game, shows that the new
        // board added nothing.
        Assert.Equal(1, stored.Count);
        Assert.Equal(700, stored[0].score);
        Assert.Equal(lostId, stored[0].gameId);
        // And the new game is a game of its own, with a record of its own.
        Assert.NotEqual(lostId, game.Game.recorder.RecordedGameId);
        Assert.Equal(lostId, game.Game.recorder.LastFinishedId);
    }

    [Fact]
    public void TheMergesOfAGamePlayedOnFromTheSavedGameCountFromItsStart()
    {
        // The slot and the preferences are handed to both harnesses, which makes the second one a
        // restart of the same installation.
        var slot = new InMemorySaveSlot();
        var store = new MemoryPreferences();
        int mergesBefore;
        using (var first = new GameHarness(7, store, savedGame: slot))
        {
            GameHarness.Ready(first, ". . [4 2] 8", "8 [32 16] . 64 128", "[2 4 8] [16 2 4]");
            BoardFixture.Move(first, 2, 2, -1f);
            Assert.True(first.Settle());
            Assert.True(first.RunUntil(() => first.Board.IsAtRest, 600));
            first.Frames(2);
            mergesBefore = first.Scores.MergesThisGame;
            // With no merges before the restart, the checks on the carried count would pass
            // without proving anything.
            Assert.True(mergesBefore > 0);
            // The count is stored beside the saved game, since the statistics of a new run start
            // again from zero.
            Assert.Equal(mergesBefore, store.GetInt(ScoresManager.SAVED_GAME_MERGES_KEY));
        }
        using var second = new GameHarness(8, store, savedGame: slot);
        second.Frames(1);
        Assert.Equal(0, second.Game.stats.merges);
        Assert.Equal(mergesBefore, second.Scores.MergesThisGame);
        Assert.True(second.Scores.GameUnderWay);
        second.RunTo(second.Lose() + 0.2);
        // The entry adds both runs: 3 merges before the restart and 2 after it would be entered as
        // 5.
        Assert.Equal(mergesBefore + second.Game.stats.merges, second.Scores.LastEntry!.Value.merges);
    }

    [Fact]
    public void ADamagedScoresDocumentIsKeptAsideItsReadableGamesAreWrittenBackAndItsBestRaisesALostBest()
    {
        // The list is never closed and its second game is damaged, but the first, with 9000, can
        // still be read.
        var scores = new InMemorySharedDocument(Encoding.UTF8.GetBytes("{\"version\":1,\"scores\":[" + GOOD.Replace("5120", "9000") + ",{\"score\":\"x\"}"));
        var store = new MemoryPreferences();
        // Lower than the 9000 in the file, as if the stored best score had been lost.
        store.SetInt(LevelManager.HIGHEST_SCORE_KEY, 300);
        using var game = new GameHarness(1, store, scores: scores);
        game.Frames(1);
        // The damaged document is put aside once, and one write then replaces it with the games
        // that could be read.
        Assert.Equal(1, scores.SetAsides);
        Assert.Equal(1, scores.Writes);
        var back = new ScoreTable();
        Assert.Null(ScoresFormat.Read(scores.Read(), back, out _));
        Assert.Equal(9000, back.BestScore);
        Assert.Equal(9000, game.Levels.BestScore);
        Assert.Equal(1, game.Scores.Table.Count);
    }

    [Fact]
    public void TwoCopiesOfTheGameMergeTheirTablesInTheFileAndNeitherLosesABetterGame()
    {
        string path = Path.Combine(_folder, "scores.json");
        var log = new GameLog { writeToStandardError = false };
        // Both documents point to the same path, and each has a merge function, without which a
        // later write would replace the other's games.
        using var first = new FileSharedDocument(path, "scores", log) { Merge = ScoresFormat.merge };
        using var second = new FileSharedDocument(path, "scores", log) { Merge = ScoresFormat.merge };
        var mine = new ScoreTable();
        var theirs = new ScoreTable();
        // This copy holds 100 to 800 at minutes 0 to 7; the other holds 150, 300, 450, 600 and 750
        // at minutes 30 to 34. The scores 300 and 600 occur in both but are different games.
        for (int i = 0; i < 8; i++) mine.Add(Game(100 * (i + 1), i));
        for (int i = 0; i < 5; i++) theirs.Add(Game(150 * (i + 1), 30 + i));

        first.Write(ScoresFormat.Write(mine));
        // Waiting after each write fixes the order in which the two copies reach the file;
        // otherwise the test would not know which one merges into which.
        Assert.True(first.WaitForWrites(TimeSpan.FromSeconds(20)));
        second.Write(ScoresFormat.Write(theirs));
        Assert.True(second.WaitForWrites(TimeSpan.FromSeconds(20)));
        // The first copy, still knowing only its own, writes again: the other's games stay.
        mine.Add(Game(50, 50));
        first.Write(ScoresFormat.Write(mine));
        Assert.True(first.WaitForWrites(TimeSpan.FromSeconds(20)));

        var file = new ScoreTable();
        Assert.Null(ScoresFormat.Read(File.ReadAllBytes(path), file, out _));
        // Of the fourteen games, 200, 150, 100 and 50 fall out. For 600 and 300 the older game
        // stands first: minute 5 before 33, and 2 before 31.
        Assert.Equal("800@7 750@34 700@6 600@5 600@33 500@4 450@32 400@3 300@2 300@31", Scores(file));
        // Merging with another copy is normal work, so it must leave nothing in the log.
        Assert.Empty(log.Lines);
    }
}
