/*
 * Covers the daily board from its date to its table of bests. The UTC date gives a seed, the seed
 * gives the rows, and the game carries its day through retries, saves, replays and scores. Tests
 * run real games on GameHarness with a fixed clock and mostly let an automatic player make the
 * moves, waiting with RunUntil for the state they need. An InMemorySaveSlot shared by several
 * harnesses stands for closing and reopening the game. The later tests write the DailyBests table
 * by hand and check how it is read, trimmed and shown in the daily view.
 */
using System.Text;
using Slidefall.Engine;
using Slidefall.Game.Core;
using Slidefall.Game.Daily;
using Slidefall.Game.Language;
using Slidefall.Game.Presentation;
using Slidefall.Game.Replays;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Daily;

public class DailyTests
{
    static readonly DateTime _morning = new(2027, 1, 5, 9, 30, 0, DateTimeKind.Utc);
    /// <summary>
    /// Has to stay the UTC date of _morning, because the tests compare what the clock gives with
    /// this value.
    /// </summary>
    static readonly DateOnly _day = new(2027, 1, 5);

    /// <summary>
    /// Rows, score and level are compared only at such a moment: the game is in play and the board
    /// has stopped moving.
    /// </summary>
    static bool AtRest(GameHarness game) => game.Game.Process == GameProcess.Gaming && game.Board.IsAtRest;

    /// <summary>
    /// The moment is fixed once per harness, so the day cannot change during a game. Passing the
    /// same slot to a later call lets that game find what an earlier one saved. The seed 77 matters
    /// only when daily is false, as the day's game takes its seed from the date.
    /// </summary>
    static GameHarness Daily(ISaveSlot? slot = null, DateTime? now = null, bool daily = true) =>
        new(77, savedGame: slot, configure: setup =>
        {
            setup.daily = daily;
            var at = now ?? _morning;
            setup.utcNow = () => at;
        });

    // A fixed function of the date: these seeds are what it gives on any machine, worked out apart from the game.
    [Theory]
    [InlineData(2027, 1, 5, 2114401534)]
    [InlineData(2026, 12, 24, 1690715641)]
    [InlineData(2000, 2, 29, 412762419)]
    [InlineData(2031, 6, 30, 717680212)]
    public void TheDaysSeedIsAFixedFunctionOfTheDate(int year, int month, int day, int seed) =>
        Assert.Equal(seed, DailyBoard.SeedFor(new DateOnly(year, month, day)));

    /// <summary>
    /// The offset has to be taken off before the date is read: 01:30 at +02:00 is 23:30 UTC on the
    /// day before, and 20:00 at -05:00 is 01:00 UTC on the day after.
    /// </summary>
    [Theory]
    [InlineData("2027-01-05T23:59:59Z", "2027-01-05")]
    [InlineData("2027-01-06T00:00:00Z", "2027-01-06")]
    [InlineData("2027-01-06T01:30:00+02:00", "2027-01-05")]
    [InlineData("2027-01-05T20:00:00-05:00", "2027-01-06")]
    public void TheDayIsTheDayInUtc(string at, string day) =>
        Assert.Equal(DateOnly.Parse(day), DailyBoard.Today(DateTimeOffset.Parse(at).UtcDateTime));

    [Fact]
    public void TheDaysGameDealsTheDaysSeedsRowsAndItsRetryPlaysTheDayAgain()
    {
        string[] rows;
        // An ordinary game given the day's seed supplies the expected rows. It is closed before
        // the daily game is built, so only one harness is alive at a time.
        using (var seeded = new GameHarness(DailyBoard.SeedFor(_day)))
        {
            Assert.True(seeded.Settle());
            rows = BoardFixture.Describe(seeded.Board);
        }
        using var game = Daily();
        Assert.True(game.Settle());
        // The daily game was handed seed 77, so equal rows show that the day's seed took its
        // place.
        Assert.Equal(rows, BoardFixture.Describe(game.Board));
        Assert.Equal(_day, game.Game.GameDaily);
        Assert.Equal(_day, game.Game.recorder!.Record.dailyDate);

        var player = Replays.Replays.AddPlayer(game);
        player.retryDelay = 0.5f;
        Assert.True(game.RunUntil(() => player.retries == 1, 3_000_000));
        // The retry is counted before the new game is open to moves, so the test waits for play
        // before it reads the seed and the day.
        Assert.True(game.RunUntil(() => game.Game.Process == GameProcess.Gaming, 600));
        Assert.Equal(DailyBoard.SeedFor(_day), game.Game.GameSeed);
        Assert.Equal(_day, game.Game.GameDaily);
    }

    // New Year's Day's board merges a target in its opening rows: a start that may level up shows it at once.
    static readonly DateTime _newYear = new(2027, 1, 1, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// One comparable text for a start. A levelIndex of 0 with no score gives "level 1 score 0 "
    /// and then the rows joined by slashes.
    /// </summary>
    static string Start(GameHarness game) => $"level {game.Game.state.levelIndex + 1} score {game.Levels.Score} " + string.Join("/", BoardFixture.Describe(game.Board));

    [Fact]
    public void TheDaysBoardStartsAsAtLaunchFromTheMenuAndOnRetry()
    {
        string atLaunch;
        using (var launched = Daily(now: _newYear))
        {
            Assert.True(launched.Settle());
            atLaunch = Start(launched);
        }
        // The opening rows merge a target, so a start that was free to level up would not stay at
        // level 1. The trailing space keeps level 10 and above from matching.
        Assert.StartsWith("level 1 ", atLaunch);

        // From the menu, after a game whose moves cleared the first-game flag.
        using var game = new GameHarness(12, configure: setup => setup.utcNow = () => _newYear);
        var player = Replays.Replays.AddPlayer(game);
        Assert.True(game.RunUntil(() => player.movesMade >= 3 && AtRest(game), 200_000));
        // A precondition for what follows: if the flag were still set, starting from the menu
        // would not show that the day's game begins as at launch in spite of it.
        Assert.False(game.Game.state.firstGame);
        // Stopped first, or the player could move on the day's board before its start is compared.
        player.Enabled = false;
        Assert.True(game.Game.StartDailyGame());
        // The day is part of the condition, so the old board lying at rest cannot satisfy it.
        Assert.True(game.RunUntil(() => AtRest(game) && game.Game.GameDaily != null, 3000));
        Assert.Equal(atLaunch, Start(game));

        // By Retry, after the day's game was played and lost.
        player.Enabled = true;
        player.retryDelay = 0.5f;
        Assert.True(game.RunUntil(() =>
        {
            // Let go once the retry has closed the panel, before the new board opens to moves.
            bool retried = player.retries == 1 && !game.UI.failedUi!.ActiveSelf;
            if (retried) player.Enabled = false;
            return retried;
        }, 3_000_000));
        Assert.True(game.RunUntil(() => AtRest(game), 3000));
        Assert.Equal(atLaunch, Start(game));
    }

    /// <summary>
    /// The counterpart of the test above: a plain new game does not get the flag back, and its
    /// record carries the cleared flag as well.
    /// </summary>
    [Fact]
    public void AnyOtherGameKeepsTheFirstGameFlagClearedOncePerRun()
    {
        using var game = new GameHarness(12);
        var player = Replays.Replays.AddPlayer(game);
        Assert.True(game.RunUntil(() => player.movesMade >= 3 && AtRest(game), 200_000));
        player.Enabled = false;
        game.Game.NewGame();
        Assert.True(game.RunUntil(() => AtRest(game), 3000));
        Assert.False(game.Game.state.firstGame);
        Assert.Equal(0, game.Game.recorder!.Record.firstGame ? 1 : 0);
    }

    [Fact]
    public void TheScorePanelMarksADaysBoardWithItsDayAndItsBest()
    {
        var slot = new InMemorySaveSlot();
        // A table line holds the day, the score, the level and the game's id. It is stored before
        // the game starts, so the panel must show 4321 without a move having been played.
        slot.StoreBeside(DailyBests.FILE, Encoding.ASCII.GetBytes(DailyBests.HEADER + "\n2027-01-05 4321 3 20270105-080000-0000000a\nend\n"));
        using var game = Daily(slot);
        Assert.True(game.Settle());
        game.Frames(1);
        var ui = game.UI;
        Assert.True(ui.dailyCaption!.GameObject.ActiveInHierarchy);
        Assert.Equal("Daily \u00b7 5 Jan", ui.dailyCaption.text);
        Assert.Equal("4321", ui.dailyBestText!.Text);

        // Any other game shows no mark.
        game.Game.NewGame();
        game.Frames(2);
        Assert.False(ui.dailyCaption.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The numbers are month then day, so 3, 5 is the fifth of March. The rows differ in where the
    /// day stands and in how the month is written.
    /// </summary>
    [Theory]
    [InlineData("de", 3, 5, "Täglich · 5. Mär")]
    [InlineData("nl", 3, 5, "Dagelijks · 5 mrt")]
    [InlineData("ja", 12, 31, "デイリー · 12月31日")]
    [InlineData("ru", 5, 9, "По дням · 9 мая")]
    public void TheDaysMarkIsInThePlayersLanguageAndFollowsAChangeOfIt(string code, int month, int day, string expected)
    {
        var slot = new InMemorySaveSlot();
        using var game = new GameHarness(77, savedGame: slot, configure: setup =>
        {
            setup.daily = true;
            var at = new DateTime(2027, month, day, 8, 0, 0, DateTimeKind.Utc);
            setup.utcNow = () => at;
            setup.languages = Language.LanguageSettingTests.shipped;
        });
        Assert.True(game.Settle());
        game.Frames(1);
        var ui = game.UI;
        LanguageManager.Instance.Choose(GameLanguage.ByCode(code));
        game.Frames(1);
        Assert.Equal(expected, ui.dailyCaption!.text);
        LanguageManager.Instance.Choose(GameLanguage.English);
        game.Frames(1);
        // The month names are one text split at its spaces, and the list counts from 0, so month
        // 12 takes the name at index 11.
        Assert.Equal("Daily · " + day + " " + UIManager.monthShortNames.Split(' ')[month - 1], ui.dailyCaption.text);
    }

    [Fact]
    public void EveryCatalogueNamesTwelveMonthsAndAListThatIsNotFallsBackToEnglish()
    {
        foreach (var language in GameLanguage.shipped)
        {
            var file = Language.LanguageSettingTests.shipped.Find(language.Code);
            // A language that has no catalogue file is passed over, as there is no month list to
            // check.
            if (file == null) continue;
            Assert.True(file.Entries.TryGetValue(UIManager.monthShortNames, out var months), language.Code);
            Assert.Equal(12, months!.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length);
        }
        var texts = new TextCatalogue();
        // This catalogue gives only two months. August would be the eighth name, so the caption
        // must take the English month rather than fail on the short list.
        var po = PoFile.Parse("msgid \"\"\nmsgstr \"\"\n\"Language: de\\n\"\n\nmsgid \"" + UIManager.monthShortNames + "\"\nmsgstr \"Jan Feb\"\n");
        texts.Use("de", "German", po, new GameLog { writeToStandardError = false });
        Assert.Equal("Daily · 9 Aug", UIManager.DailyCaption(texts, new DateOnly(2027, 8, 9)));
    }

    [Fact]
    public void ADaysBoardLostGoesIntoTheScoresWithItsDayAndAnyOtherGameWithout()
    {
        using var game = Daily();
        Assert.True(game.Settle());
        // Lose gives the moment of the loss, and the game runs a little past it so that the score
        // has been entered when it is read.
        game.RunTo(game.Lose() + 0.2);
        Assert.Equal(_day, game.Scores.LastEntry!.Value.daily);
        Assert.Contains("\"daily\":\"2027-01-05\"", Encoding.UTF8.GetString(game.Scene.platform.scores.Read()!));

        game.Game.NewGame();
        Assert.True(game.Settle());
        game.Levels.Score = 5;
        game.RunTo(game.Lose() + 0.2);
        // A null day also proves that this is a new entry, since the one before it carried the
        // fifth.
        Assert.Null(game.Scores.LastEntry!.Value.daily);
    }

    [Fact]
    public void TheDayHasItsOwnBestWhichOnlyRises()
    {
        var slot = new InMemorySaveSlot();
        using var game = Daily(slot);
        var player = Replays.Replays.AddPlayer(game);
        player.retryDelay = 0.5f;
        int firstScore = 0, firstLevel = 0;
        string? firstId = null;
        Assert.True(game.RunUntil(() =>
        {
            // The first result has to be taken here, while the lost panel is up, because the
            // player retries half a second later and the score starts over. The null check makes
            // this happen once, so a later loss cannot overwrite it.
            if (firstId == null && game.UI.failedUi!.ActiveSelf)
            {
                firstScore = game.Levels.Score;
                firstLevel = game.Game.state.levelIndex + 1;
                firstId = game.Game.recorder!.LastFinishedId;
            }
            return player.retries == 1 && player.movesMade > 0 && game.Levels.Score > 0 && AtRest(game);
        }, 3_000_000));
        var bests = game.Game.recorder!.DailyBests;
        var first = new DailyBest(_day, firstScore, firstLevel, firstId!);
        Assert.Equal(first, bests.BestOf(_day));
        // The same rows again, not yet as far: the day's best stays the first game's.
        Assert.True(game.Levels.Score < firstScore);
        Assert.Equal(first, bests.BestOf(_day));
        // The best score of all games is apart from it.
        Assert.Equal(firstScore, game.Levels.BestScore);
        var table = Encoding.ASCII.GetString(slot.ReadBeside(DailyBests.FILE)!);
        // The whole file is compared: a header, one line per day and a closing "end".
        Assert.Equal($"Slidefall daily bests 1\n2027-01-05 {firstScore} {firstLevel} {firstId}\nend\n", table);
        // The record of the day's best game is kept, to watch from the daily view.
        Assert.NotNull(game.Game.recorder.Finished.Find(firstId!));
    }

    /// <summary>
    /// Four games share one slot in turn. Each is closed before the next opens, so whatever carries
    /// over must have come through the save.
    /// </summary>
    [Fact]
    public void AnUnfinishedDailyGameIsPlayedOnLikeAnyOtherAndTheDailyFlagTakesItBack()
    {
        var slot = new InMemorySaveSlot();
        using (var game = Daily(slot))
        {
            var player = Replays.Replays.AddPlayer(game);
            // The game is left at rest with moves made and no loss, so there is an unfinished game
            // for the next harness to pick up.
            Assert.True(game.RunUntil(() => player.movesMade >= 6 && AtRest(game), 200_000));
        }
        // Played on without the flag, the next day: still the fifth's game, and its best is the fifth's.
        int score;
        using (var next = Daily(slot, _morning.AddDays(1), daily: false))
        {
            // The clock now says the sixth and the daily flag is off, so the day and the seed can
            // only come from the saved game.
            Assert.Equal(_day, next.Game.GameDaily);
            Assert.Equal(DailyBoard.SeedFor(_day), next.Game.GameSeed);
            var player = Replays.Replays.AddPlayer(next);
            Assert.True(next.RunUntil(() => player.movesMade >= 4 && AtRest(next), 200_000));
            score = next.Levels.Score;
            // No game has been lost here, yet the table already holds the current score: the day's
            // best rises during play, not just at the end.
            Assert.Equal(score, next.Game.recorder!.DailyBests.BestOf(_day)!.Value.Score);
        }
        // Asked for the fifth's board on the fifth: that is the game played on.
        using (var same = Daily(slot))
        {
            // An equal score shows that the saved game was taken up again. A fresh start on the
            // fifth's board would have lost the moves made.
            Assert.Equal(score, same.Levels.Score);
            Assert.Equal(_day, same.Game.GameDaily);
        }
        // Asked for the sixth's: the fifth's game is given up for it, as a new game gives it up.
        using var sixth = Daily(slot, _morning.AddDays(1));
        Assert.Equal(new DateOnly(2027, 1, 6), sixth.Game.GameDaily);
        Assert.Equal(DailyBoard.SeedFor(new DateOnly(2027, 1, 6)), sixth.Game.GameSeed);
        Assert.True(sixth.Settle());
        // Level one again, so nothing of the fifth's progress came along.
        Assert.Equal(0, sixth.Game.state.levelIndex);
    }

    [Fact]
    public void StartingTheDaysBoardGivesUpTheGameInProgress()
    {
        var slot = new InMemorySaveSlot();
        using var game = new GameHarness(12, savedGame: slot, configure: setup => setup.utcNow = () => _morning);
        var player = Replays.Replays.AddPlayer(game);
        Assert.True(game.RunUntil(() => player.movesMade >= 5 && AtRest(game), 200_000));
        player.Enabled = false;
        // Makes sure there is a saved game to give up, or the null checks below would pass without
        // proving anything.
        Assert.NotNull(slot.ReadBytes());
        Assert.True(game.Game.StartDailyGame());
        // One unfinished game at a time: the one given up is gone with its record.
        Assert.Null(slot.ReadBytes());
        Assert.Null(slot.ReadBeside(GameRecorder.IN_PROGRESS_FILE));
        Assert.Equal(_day, game.Game.GameDaily);
        // The new game's save is looked for only once its board has come to rest.
        Assert.True(game.RunUntil(() => AtRest(game), 600));
        // And the day's game takes its place.
        Assert.NotNull(slot.ReadBytes());
        Assert.Equal(_day, Replays.Replays.Read(slot.ReadBeside(GameRecorder.IN_PROGRESS_FILE)!).dailyDate);
        // Asked again while it is in play: nothing changes.
        string id = game.Game.recorder!.GameId;
        Assert.True(game.Game.StartDailyGame());
        // The call also returns true when the day's game is already in play, so the unchanged id
        // is what proves that no new game was begun.
        Assert.Equal(id, game.Game.recorder.GameId);
    }

    [Fact]
    public void TheTableKeepsTheLastThirtyDaysAndEveryLineItCanRead()
    {
        var slot = new InMemorySaveSlot();
        var bests = new DailyBests(slot);
        var today = new DateOnly(2027, 3, 1);
        // Thirty days are counted with today among them, so 29 days back, 31 January, is the
        // oldest day accepted. One day earlier is refused even with a higher score.
        Assert.True(bests.Raise(today.AddDays(-29), 500, 3, "20270131-080000-0000000a", today));
        Assert.False(bests.Raise(today.AddDays(-30), 900, 4, "20270130-080000-0000000b", today));
        Assert.True(bests.Raise(today, 100, 1, "20270301-080000-0000000c", today));
        // An equal score does not replace the best. The earlier game keeps its place until one
        // goes higher, as 120 does on the next call.
        Assert.False(bests.Raise(today, 100, 1, "20270301-090000-0000000d", today));
        Assert.True(bests.Raise(today, 120, 2, "20270301-100000-0000000e", today));
        Assert.Equal(new[] { new DailyBest(today, 120, 2, "20270301-100000-0000000e"), new DailyBest(today.AddDays(-29), 500, 3, "20270131-080000-0000000a") },
            bests.LastDays(today));
        // Days are also filtered on reading: seen from 10 April the window opens on 12 March,
        // after both stored days.
        Assert.Empty(bests.LastDays(today.AddDays(40)));
        // A day later the oldest falls off when the table is next written.
        Assert.True(bests.Raise(today.AddDays(1), 10, 1, "20270302-000000-0000000f", today.AddDays(1)));
        Assert.Null(bests.BestOf(today.AddDays(-29)));

        // A damaged table gives what it can and is kept aside.
        slot.StoreBeside(DailyBests.FILE, Encoding.ASCII.GetBytes(
            "Slidefall daily bests 1\n2027-03-01 120 2 20270301-100000-0000000e\n2027-03-02 ten 1 20270302-000000-0000000f\n2027-03-02 10 1 ../../../etc\n"));
        var read = new DailyBests(slot);
        Assert.Equal(120, read.BestOf(today)!.Value.Score);
        // Both lines for 2 March are unreadable, one for its score and one for its id, so the day
        // has no best. The closing "end" is missing as well, yet the good line for 1 March is
        // still used.
        Assert.Null(read.BestOf(today.AddDays(1)));
        Assert.Equal(new[] { DailyBests.FILE }, slot.setAside);
    }

    /// <summary>
    /// The same two lines in both orders, so neither keeping the first nor keeping the last would
    /// pass.
    /// </summary>
    [Theory]
    [InlineData("2027-03-01 120 2 20270301-100000-0000000e", "2027-03-01 90 1 20270301-090000-0000000d")]
    [InlineData("2027-03-01 90 1 20270301-090000-0000000d", "2027-03-01 120 2 20270301-100000-0000000e")]
    public void ATableThatGivesADayTwiceKeepsTheBetterAndSaysSoInOneLine(string first, string second)
    {
        // A real folder is needed because the message comes from a FileSaveSlot with its log. The
        // random name keeps runs from meeting in the same folder.
        string folder = Path.Combine(Path.GetTempPath(), "sf-daily-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, DailyBests.FILE), DailyBests.HEADER + "\n" + first + "\n" + second + "\nend\n");
            var log = new GameLog { writeToStandardError = false };
            using var slot = new FileSaveSlot(Path.Combine(folder, "saved-game.dat"), log);
            var read = new DailyBests(slot);
            Assert.Equal(new DailyBest(new DateOnly(2027, 3, 1), 120, 2, "20270301-100000-0000000e"), read.BestOf(new DateOnly(2027, 3, 1)));
            var line = Assert.Single(log.Lines);
            Assert.Contains("its line 3 gives 2027-03-01 a second best; the better one is kept", line);
        }
        finally
        {
            // The slot is declared inside the try block, so it has been disposed by the time the
            // folder is deleted, also when a check fails.
            Directory.Delete(folder, true);
        }
    }

    // The table as the player's folder holds it: twelve days of the last thirty, one older, and a damaged line.
    static string StoredTable()
    {
        // This day lies 46 days back and has the highest score of the table, so it would stand out
        // if old days were not left out.
        var lines = new List<string> { DailyBests.HEADER, "2026-11-20 99999 9 20261120-080000-00000001" };
        for (int i = 1; i <= 12; i++)
        {
            // Every second day going back: i = 1 gives 3 January with 1000 at level 1, and i = 12
            // gives 12 December with 12000 at level 12.
            var day = _day.AddDays(-2 * i);
            lines.Add($"{day:yyyy-MM-dd} {1000 * i} {i} {day:yyyyMMdd}-080000-{i:x8}");
        }
        // The score is not a number, so this line has to be skipped while the rest of the table is
        // still read.
        lines.Add("2027-01-04 lots 3 20270104-080000-0000000f");
        lines.Add("end");
        return string.Join("\n", lines) + "\n";
    }

    [Fact]
    public void TheDailyViewListsTheLastDaysTodayFirstFromTheStoredTableAPageAtATime()
    {
        var slot = new InMemorySaveSlot();
        slot.StoreBeside(DailyBests.FILE, Encoding.ASCII.GetBytes(StoredTable()));
        // The record of one day's best is kept: that day shows Watch.
        var (kept, _) = Replays.Replays.Record(19);
        // Must equal the id StoredTable writes for i = 2, the first of January, because the view
        // finds a day's record through the id in its table line.
        string keptId = $"{_day.AddDays(-4):yyyyMMdd}-080000-{2:x8}";
        slot.StoreBeside(GameId.RecordFile(keptId), kept);
        // Not a daily game, so today has no best and its row can be seen in the state before play.
        using var game = Daily(slot, daily: false);
        Assert.True(game.Settle());

        game.Keys("Escape");
        game.Click(game.Menu.menuPanel!.GameObject.FindChild("scoresBtn")!.GetComponent<Slidefall.Engine.UIButton>()!);
        Assert.False(game.Menu.ShowsDaily);
        // The tab by the keyboard: up from Close, round past the rows, to it.
        for (int i = 0; i < 20 && !ReferenceEquals(game.Scene.panels.Focused, game.Menu.dailyTab); i++) game.Keys("Up");
        game.Keys("Enter");
        Assert.True(game.Menu.ShowsDaily);
        var view = game.Menu.dailyView!;
        // Joins a row's texts with bars and ends with "watch" only if that button is shown. A
        // hidden row gives "-", so leftover texts in it are not compared.
        string Row(int i) => view.rows[i].root!.ActiveSelf
            ? $"{view.rows[i].rank!.text}|{view.rows[i].date!.text}|{view.rows[i].score!.text}|{view.rows[i].level!.text}|{(view.rows[i].watch!.GameObject.ActiveSelf ? "watch" : "")}"
            : "-";

        // Today, not played yet, marked; then the days with a best, newest first; the damaged line and the old day not at all.
        Assert.Equal("Today|2027-01-05|not yet||", Row(0));
        Assert.True(view.rows[0].plate!.GameObject.ActiveSelf);
        Assert.Equal("|2027-01-03|1000|1|", Row(1));
        Assert.Equal("|2027-01-01|2000|2|watch", Row(2));
        Assert.False(view.rows[1].plate!.GameObject.ActiveSelf);
        // The tenth and last row of the page: today takes one row and nine bests follow, so i = 9,
        // eighteen days back, ends it. The other three go to the second page.
        Assert.Equal("|2026-12-18|9000|9|", Row(9));
        Assert.False(view.newerButton!.GameObject.ActiveSelf);
        Assert.True(view.olderButton!.GameObject.ActiveSelf);
        // The damaged table was kept aside, its readable lines kept.
        Assert.Equal(new[] { DailyBests.FILE }, slot.setAside);

        game.Click(view.olderButton);
        Assert.Equal(1, view.Page);
        // The fourth row was in use on the first page and must be hidden here, not left with its
        // old texts.
        Assert.Equal(new[] { "|2026-12-16|10000|10|", "|2026-12-14|11000|11|", "|2026-12-12|12000|12|", "-" }, new[] { Row(0), Row(1), Row(2), Row(3) });
        Assert.True(view.newerButton.GameObject.ActiveSelf);
        Assert.False(view.olderButton.GameObject.ActiveSelf);
        game.Click(view.newerButton);
        Assert.Equal(0, view.Page);

        // Watch on a day plays that day's kept game; the scores close.
        game.Click(view.rows[2].watch!);
        Assert.Equal(0, game.Scene.panels.OpenCount);
        Assert.True(game.Game.watch!.IsWatching);
        // Compared with the id inside the record, not with the id it was stored under.
        Assert.Equal(Replays.Replays.Read(kept).gameId, game.Game.watch.Watching!.gameId);
    }

    [Fact]
    public void TheDailyViewMarksTodaysBestOnceItIsPlayed()
    {
        var slot = new InMemorySaveSlot();
        using var game = Daily(slot);
        var player = Replays.Replays.AddPlayer(game);
        Assert.True(game.RunUntil(() => player.movesMade >= 3 && AtRest(game), 200_000));
        // Stopped so that the score and level cannot change between the drawing of the view and
        // the comparison.
        player.Enabled = false;
        game.Menu.OpenScores();
        game.Click(game.Menu.dailyTab!);
        var row = game.Menu.dailyView!.rows[0];
        // The game is still in play, so today's row shows the best reached so far. It replaces the
        // "not yet" of a day without a game.
        Assert.Equal(new[] { "Today", "2027-01-05", game.Levels.Score.ToString(), (game.Game.state.levelIndex + 1).ToString() },
            new[] { row.rank!.text, row.date!.text, row.score!.text, row.level!.text });
        // With an empty slot no other day has a best, and days that were not played get no row;
        // only today is listed regardless.
        Assert.False(game.Menu.dailyView.rows[1].root!.ActiveSelf);
        // And the best games' tab by the mouse.
        game.Click(game.Menu.bestTab!);
        Assert.False(game.Menu.ShowsDaily);
    }
}
