/*
 * Plays whole games through GameHarness and compares the statistics with the test's own count,
 * then checks StatisticsFormat, FileSharedDocument and the panel on made-up games. Played makes
 * such a game from one number, and FourGames and DamagedFiles build on it, so the expected texts
 * and totals can be worked out by hand. StatisticsFormat.Read fills the PlayerStatistics passed to
 * it and returns null when it finds no damage, otherwise a line naming the problem. Writes to a
 * file finish in their own time, so WaitForWrites has to come before the file is read or the other
 * copy writes.
 */
using System.Text;
using Slidefall.Engine;
using Slidefall.Game.Core;
using Slidefall.Game.Replays;

namespace Slidefall.Tests.Game;

/// <summary>The player's statistics: what they count over real games, their file, two copies and a damaged file.</summary>
public sealed class StatisticsTests : IDisposable
{
    static readonly DateTime _start = new(2027, 1, 1, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the Guid gives each its own folder
    /// and no test meets another's statistics.txt.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "slidefall-statistics-" + Guid.NewGuid().ToString("N"));

    public StatisticsTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// What the test itself saw of one game, taken from the board, the clock and the running totals
    /// rather than from the statistics it is compared with.
    /// </summary>
    sealed record Counted(int Score, int Level, int Highest, int Merges, long Seconds, bool Lost, DateOnly? Daily);

    [Fact]
    public void FiftyGamesCountAsAGameByGameCountOfThemSays()
    {
        // The harness reads this local through the closure, so moving it on further down moves the
        // game's date too.
        var now = _start;
        using var game = new GameHarness(7, configure: setup => setup.utcNow = () => now);
        var player = Replays.Replays.AddPlayer(game);
        // The computer plays here for the player: these games are to be counted.
        game.Game.computerPlays = false;
        var counted = new List<Counted>();
        int highest = 0;
        int mergesAtStart = game.Game.stats.merges;
        double startedAt = game.Time;
        double? endedAt = null;
        // A new game given from the loss stands in it until its first rows have settled.
        bool wasFailed = false;
        bool daily = false;
        int movesAtStart = 0;
        for (int frame = 0; counted.Count < 50 && frame < 20_000_000; frame++)
        {
            // One frame at a time, so that neither the frame of the loss nor a number that stands
            // on the board only briefly is missed.
            game.Frames(1);
            var view = game.Board.View;
            for (int x = 0; x < view.Columns; x++)
                for (int y = 0; y < view.Rows; y++) highest = Math.Max(highest, view.NumberAt(x, y));
            // The game ends with the rise that loses it, a moment before its panel shows.
            bool failed = game.Game.Process == GameProcess.Failed;
            if (failed && !wasFailed) endedAt = game.Time;
            wasFailed = failed;
            bool lost = game.UI.failedUi!.ActiveSelf;
            int i = counted.Count;
            // Every seventh game is given up for the next once it has a few moves, at rest.
            bool giveUp = i % 7 == 3 && player.movesMade - movesAtStart >= 3 && Replays.Replays.AtRest(game);
            if (!lost && !giveUp) continue;
            // A lost game ends at the losing rise noted in endedAt, a given-up one at the present
            // time. Rounding to whole ticks removes the floating-point error before the integer
            // division drops the part second: 90.9 s counts as 90.
            long ticks = (long)Math.Round(((endedAt ?? game.Time) - startedAt) * GameClock.TICKS_PER_SECOND);
            endedAt = null;
            counted.Add(new Counted(game.Levels.Score, game.Game.state.levelIndex + 1, highest, game.Game.stats.merges - mergesAtStart,
                ticks / GameClock.TICKS_PER_SECOND, lost, daily ? game.Game.GameDaily : null));
            // Two games a day, the first of them the day's board, day after day but for one.
            if (i % 2 == 1) now = now.AddDays(1);
            // Without this step the two games of one day would start at the same instant, as
            // nothing else moves the date's clock within a day.
            now = now.AddMinutes(3);
            // The flag is for the next game: after game 1 the date is 2 January and game 2 is that
            // day's board. After game 21 it stays false, so 12 January has no daily board and the
            // streak breaks there.
            daily = i % 2 == 1 && i != 21;
            if (daily) game.Game.StartDailyGame();
            else game.Game.NewGame();
            // The merge and move totals are read as differences from here on, so each game's share
            // starts at zero whatever came before it.
            highest = 0;
            mergesAtStart = game.Game.stats.merges;
            startedAt = game.Time;
            movesAtStart = player.movesMade;
        }
        // Fails if the loop ran into its frame limit, before the sums below could mislead.
        Assert.Equal(50, counted.Count);
        // At least one game must have been given up, or the test would say nothing of games that
        // end without a loss.
        Assert.Contains(counted, c => !c.Lost);

        var s = game.Scene.FindFirstObjectOfType<StatisticsManager>()!.Statistics;
        var scores = counted.Select(c => c.Score).OrderBy(v => v).ToArray();
        Assert.Equal(50, s.GamesPlayed);
        Assert.Equal(0, s.GamesWithUndo);
        // Compared in order and not just as a sum: LastGames has to give the games in the order
        // they were played.
        Assert.Equal(counted.Select(c => c.Seconds), s.LastGames().Select(g => g.seconds));
        Assert.Equal(counted.Sum(c => c.Seconds), s.SecondsPlayed);
        Assert.Equal(counted.Sum(c => (long)c.Merges), s.Merges);
        // A half goes away from zero, so a mean of 2.5 is 3; the default of Math.Round would give
        // 2.
        Assert.Equal((long)Math.Round(scores.Average(v => (double)v), MidpointRounding.AwayFromZero), s.MeanScore);
        // With 50 sorted scores the median lies between indexes 24 and 25, and the integer
        // division drops a half: 101 and 104 give 102.
        Assert.Equal(((long)scores[24] + scores[25]) / 2, s.MedianScore);
        Assert.Equal(scores.Max(), s.BestScore);
        Assert.Equal(counted.Max(c => c.Level), s.HighestLevel);
        Assert.Equal(counted.Max(c => c.Highest), s.HighestNumber);
        Assert.Equal(counted.Select(c => c.Score), s.LastGames().Select(g => g.score));
        Assert.Equal(counted.Select(c => c.Daily), s.LastGames().Select(g => g.dailyDate));
        // Daily boards lost day after day, but for the gap where none was played.
        var days = counted.Where(c => c.Lost && c.Daily != null).Select(c => c.Daily!.Value).Distinct().OrderBy(d => d).ToList();
        // The days are distinct and ascending, so one pass is enough: 2, 3 and 5 January give runs
        // of 1, 2 and 1, the longest being 2. A daily board that was given up is not among them
        // and breaks a run just as an unplayed day does.
        int longest = 0, run = 0;
        for (int d = 0; d < days.Count; d++)
        {
            run = d > 0 && days[d - 1].AddDays(1) == days[d] ? run + 1 : 1;
            longest = Math.Max(longest, run);
        }
        var today = DateOnly.FromDateTime(now);
        int current = 0;
        // A streak that reaches yesterday still stands while today's board is not yet lost. If
        // neither day is there, the loop stops at once and the current streak is 0.
        var end = days.Contains(today) ? today : today.AddDays(-1);
        while (days.Contains(end.AddDays(-current))) current++;
        Assert.True(longest >= 3, "the games should make a streak worth counting");
        Assert.Equal((current, longest), s.DailyStreaks(today));

        // What was counted is in the file, and reads back as the same.
        var back = new PlayerStatistics();
        Assert.Null(StatisticsFormat.Read(game.Scene.platform.statistics.Read(), back, out _));
        // Compares game by game, so a field lost on the way to the file or back shows here.
        Assert.Equal(s.Games, back.Games);
    }

    [Fact]
    public void TheComputersGamesAndWatchedOnesAreNeverCounted()
    {
        var statistics = new InMemorySharedDocument();
        // The game is closed before the writes are counted, so a write made while closing would be
        // caught as well.
        using (var game = new GameHarness(3, statistics: statistics))
        {
            // Unlike in the test of fifty games, computerPlays is left as it is here, which makes
            // this the computer's game.
            Replays.Replays.AddPlayer(game);
            Assert.True(game.RunUntil(() => game.UI.failedUi!.ActiveSelf, 3_000_000));
            game.Frames(2);
            Assert.Equal(0, game.Scene.FindFirstObjectOfType<StatisticsManager>()!.Counted);
        }
        Assert.Equal(0, statistics.Writes);
        var (record, _) = Replays.Replays.Record(2, moves: 5);
        using var watched = Replays.Replays.Watch(Replays.Replays.Read(record));
        Assert.Equal(0, watched.Scene.FindFirstObjectOfType<StatisticsManager>()!.Counted);
    }

    /// <summary>
    /// Everything but the score, the day and the daily mark follows from n, and n is also the id's
    /// last part, so a different n makes a different game. Played(1, 900) starts at 09:01 and ends
    /// at 09:06 under the id 20270101-090100-00000001. Each n divisible by 5 is a game with undo,
    /// and every game made here is a lost one.
    /// </summary>
    static PlayedGame Played(int n, int score, bool daily = false, int days = 0) =>
        new(GameId.New(_start.AddDays(days).AddMinutes(n), (uint)n), _start.AddDays(days).AddMinutes(n + 5), score, 1 + n % 3, 64 << (n % 4), 10 + n, 5 + n, 60 + n, true,
            daily ? DateOnly.FromDateTime(_start.AddDays(days)) : null, n % 5 == 0);

    /// <summary>
    /// Game 0 is the only one with undo and game 2 the only daily one; the expected text and the
    /// damaged files lean on both.
    /// </summary>
    static PlayerStatistics FourGames()
    {
        var statistics = new PlayerStatistics();
        for (int i = 0; i < 4; i++) statistics.Add(Played(i, 100 * i, daily: i == 2));
        return statistics;
    }

    [Fact]
    public void TheFileReadsBackAsWrittenAndANewerOneIsToldApart()
    {
        var statistics = FourGames();
        var file = StatisticsFormat.Write(statistics);
        string text = Encoding.ASCII.GetString(file);
        Assert.StartsWith("Slidefall statistics 1\nreset -\nearlier 0 0 0 0 0 0 0 0 -\ngame 20270101-090000-00000000 2027-01-01T09:05:00Z 0 1 64 10 5 60 lost - undo\n", text);
        // Game 2's ending: its daily date, then a dash for no undo.
        Assert.Contains(" 2027-01-01 -\n", text);
        Assert.EndsWith("\nend\n", text);
        var back = new PlayerStatistics();
        Assert.Null(StatisticsFormat.Read(file, back, out bool newer));
        Assert.False(newer);
        Assert.Equal(statistics.Games, back.Games);

        var fromNewer = new PlayerStatistics();
        // A newer version is no damage: Read returns null as for a sound file, and only the out
        // flag tells the two apart.
        Assert.Null(StatisticsFormat.Read("Slidefall statistics 2\nwhatever\n"u8, fromNewer, out newer));
        Assert.True(newer);
        // Nothing is merged with a newer file; the caller gets null instead of a document.
        Assert.Null(StatisticsFormat.merge.Merge("Slidefall statistics 2\n"u8.ToArray(), file, out _));
    }

    // A sound file of four games, damaged: what the reader says of it, and how many games still read.
    public static TheoryData<string, int, string> DamagedFiles()
    {
        string text = Encoding.ASCII.GetString(StatisticsFormat.Write(FourGames()));
        var lines = text.Split('\n');
        return new()
        {
            { "line 4", 3, text.Replace(" lost - undo", " lost - maybe") },
            { "cut short", 4, text[..^4] },
            { "line 5", 3, text.Replace("game 20270101-090100", "game ../../etc/passwd") },
            { "out of order", 4, string.Join('\n', lines[0], lines[1], lines[2], lines[4], lines[3], lines[5], lines[6], "end", "") },
            { "follows", 4, text + "more\n" },
            { "empty", 0, "" },
            { "plain text", 0, "Slidefall statistics 1\n\u00ff" },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileSaysWhereAndGivesEveryGameThatReads(string problem, int games, string damaged)
    {
        var read = new PlayerStatistics();
        Assert.Contains(problem, StatisticsFormat.Read(Encoding.Latin1.GetBytes(damaged), read, out _) ?? "read as sound: " + damaged);
        Assert.Equal(games, read.GamesPlayed);
    }

    [Fact]
    public void ADamagedFileIsKeptAsideWithOneLineAndWhatReadIsWrittenBack()
    {
        string path = Path.Combine(_folder, "statistics.txt");
        var good = new PlayerStatistics();
        good.Add(Played(1, 900));
        good.Add(Played(2, 300));
        // The replacement both adds a line that can't be read and takes away the end mark, while
        // the two good games before it stay whole.
        File.WriteAllText(path, Encoding.ASCII.GetString(StatisticsFormat.Write(good)).Replace("end\n", "game broken\n"));
        var log = new GameLog { writeToStandardError = false };
        using var document = new FileSharedDocument(path, "statistics", log, TimeSpan.Zero);
        using (var game = new GameHarness(1, statistics: document))
        {
            game.Frames(1);
            // The repaired file is written in the background after the game has loaded, so the
            // checks on the disk have to wait for it.
            Assert.True(document.WaitForWrites(TimeSpan.FromSeconds(20)));
            var s = game.Scene.FindFirstObjectOfType<StatisticsManager>()!.Statistics;
            Assert.Equal(2, s.GamesPlayed);
            Assert.Equal(900, s.BestScore);
        }
        Assert.Single(log.Lines, l => l.Contains("statistics unreadable", StringComparison.Ordinal));
        // The damaged text is kept beside the file, while the path itself holds a sound file
        // again, as the read below shows.
        Assert.True(File.Exists(path + ".unreadable"));
        var back = new PlayerStatistics();
        Assert.Null(StatisticsFormat.Read(File.ReadAllBytes(path), back, out _));
        Assert.Equal(good.Games, back.Games);
    }

    [Fact]
    public void TwoCopiesMergeTheirGamesAndAResetInOneReachesTheOther()
    {
        string path = Path.Combine(_folder, "statistics.txt");
        var log = new GameLog { writeToStandardError = false };
        // Two documents on one path stand for two running copies of the game; each merges what it
        // writes with what the other left there.
        using var first = new FileSharedDocument(path, "statistics", log) { Merge = StatisticsFormat.merge };
        using var second = new FileSharedDocument(path, "statistics", log) { Merge = StatisticsFormat.merge };
        var mine = new PlayerStatistics();
        var theirs = new PlayerStatistics();
        for (int i = 0; i < 5; i++) mine.Add(Played(i, 100 + i));
        for (int i = 10; i < 13; i++) theirs.Add(Played(i, 200 + i, days: 1));
        // The same game, ended again later in the other copy (a loss taken back and played on): its last end counts.
        theirs.Add(new PlayedGame(mine.Games[0].id, _start.AddDays(2), 5000, 3, 512, 40, 30, 600, true, null, true));

        first.Write(StatisticsFormat.Write(mine));
        Assert.True(first.WaitForWrites(TimeSpan.FromSeconds(20)));
        second.Write(StatisticsFormat.Write(theirs));
        Assert.True(second.WaitForWrites(TimeSpan.FromSeconds(20)));
        // The first copy still knows only its own five games, with the shared one at its old end.
        // Writing them again must neither drop the second copy's games nor bring the old end back.
        first.Write(StatisticsFormat.Write(mine));
        Assert.True(first.WaitForWrites(TimeSpan.FromSeconds(20)));

        var file = new PlayerStatistics();
        Assert.Null(StatisticsFormat.Read(File.ReadAllBytes(path), file, out _));
        // Five games and four, one of them shared, make eight. The shared game counts with its
        // later end's 5000, and undo marks it and game 10.
        Assert.Equal(8, file.GamesPlayed);
        Assert.Equal(5000, file.BestScore);
        Assert.Equal(2, file.GamesWithUndo);

        // Reset in the second copy: the first's games from before it are gone from the file for good.
        theirs.Reset(_start.AddDays(3));
        second.Write(StatisticsFormat.Write(theirs));
        Assert.True(second.WaitForWrites(TimeSpan.FromSeconds(20)));
        // The first copy hasn't heard of the reset and still holds its five old games. This one,
        // played a day after the reset, is the only one that may remain.
        mine.Add(Played(30, 777, days: 4));
        first.Write(StatisticsFormat.Write(mine));
        Assert.True(first.WaitForWrites(TimeSpan.FromSeconds(20)));
        var after = new PlayerStatistics();
        Assert.Null(StatisticsFormat.Read(File.ReadAllBytes(path), after, out _));
        Assert.Equal(new[] { 777 }, after.Games.Select(g => g.score));
        Assert.Equal(_start.AddDays(3), after.ResetUtc);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void PastTheGamesKeptOneByOneTheOldestFoldIntoTotalsThatStillCount()
    {
        var statistics = new PlayerStatistics();
        int total = PlayerStatistics.KEPT_GAMES + 25;
        for (int i = 0; i < total; i++) statistics.Add(Played(i, i));
        Assert.Equal(total, statistics.GamesPlayed);
        Assert.Equal(PlayerStatistics.KEPT_GAMES, statistics.Games.Count);
        // The scores rise with n, so the 25 oldest games folded away are also those with the
        // lowest scores, 0 to 24.
        Assert.Equal(25, statistics.Earlier.games);
        Assert.Equal(total - 1, statistics.BestScore);
        // The scores 0 to total - 1 add up to total * (total - 1) / 2, and adding total / 2 before
        // dividing rounds to the nearest. With a total of 10 that is (45 + 5) / 10 = 5 for a mean
        // of 4.5.
        Assert.Equal(((long)total * (total - 1) / 2 + total / 2) / total, statistics.MeanScore);
        // A folded game coming back from another copy is not counted again.
        statistics.Add(Played(3, 3));
        Assert.Equal(total, statistics.GamesPlayed);
        var back = new PlayerStatistics();
        Assert.Null(StatisticsFormat.Read(StatisticsFormat.Write(statistics), back, out _));
        // The folded totals have a line of their own in the file, so the count stays whole after
        // reading back.
        Assert.Equal(statistics.Earlier, back.Earlier);
        Assert.Equal(total, back.GamesPlayed);
    }

    [Fact]
    public void TheStatisticsPanelOpensFromTheMenuAndTheScoresAndResetsAfterAsking()
    {
        var statistics = new InMemorySharedDocument();
        var seed = new PlayerStatistics();
        for (int i = 0; i < 12; i++) seed.Add(Played(i, 1000 * (i % 5), daily: i % 3 == 0, days: i));
        // Stored before the harness is made, so the game finds these twelve games when it starts.
        statistics.Write(StatisticsFormat.Write(seed));
        using var game = GameHarness.Ready(new GameHarness(1, statistics: statistics, configure: setup => setup.utcNow = () => _start.AddDays(30)));
        var menu = game.Menu;
        menu.OpenMenu();
        game.Frames(1);
        game.Click(menu.menuPanel!.GameObject.FindChild("panel")!.FindChild("statisticsBtn")!.GetComponent<UIButton>()!);
        Assert.True(menu.IsOpen(menu.statisticsPanel));
        var view = menu.statisticsView!;
        // The value's text goes on after the count, so only its first word is compared.
        Assert.Equal("12", view.gamesValue!.text.Split(' ')[0]);
        Assert.Equal(12, view.ChartedGames);
        Assert.Equal("4,000", view.bestValue!.text);
        // Escape leads back to the panel the statistics were opened from, here the menu.
        game.Keys("Escape");
        game.Frames(1);
        Assert.True(menu.IsOpen(menu.menuPanel));

        menu.OpenScores();
        game.Frames(1);
        game.Click(menu.scoresPanel!.GameObject.FindChild("panel")!.FindChild("statisticsBtn")!.GetComponent<UIButton>()!);
        Assert.True(menu.IsOpen(menu.statisticsPanel));
        game.Click(menu.statisticsPanel!.GameObject.FindChild("panel")!.FindChild("resetBtn")!.GetComponent<UIButton>()!);
        Assert.True(menu.IsOpen(menu.resetStatisticsPanel));
        // Keep them: nothing is forgotten.
        game.Keys("Enter");
        game.Frames(1);
        Assert.True(menu.IsOpen(menu.statisticsPanel));
        Assert.Equal(12, game.Scene.FindFirstObjectOfType<StatisticsManager>()!.Statistics.GamesPlayed);
        // The same way again, now with the confirm button, so it is the answer and not the
        // question that clears the games.
        game.Click(menu.statisticsPanel!.GameObject.FindChild("panel")!.FindChild("resetBtn")!.GetComponent<UIButton>()!);
        game.Click(menu.resetStatisticsPanel!.GameObject.FindChild("panel")!.FindChild("confirmBtn")!.GetComponent<UIButton>()!);
        game.Frames(1);
        Assert.True(menu.IsOpen(menu.statisticsPanel));
        // The view fetched at the start is read again: the panel has to show the reset without
        // being opened anew.
        Assert.Equal("0", view.gamesValue.text);
        Assert.Equal(0, view.ChartedGames);
        Assert.Equal(0, game.Scene.FindFirstObjectOfType<StatisticsManager>()!.Statistics.GamesPlayed);
    }
}
