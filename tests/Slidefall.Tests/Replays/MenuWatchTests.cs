using Slidefall.Desktop;
using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Core;
using Slidefall.Game.Presentation;
using Slidefall.Game.Replays;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Replays;

/// <summary>Replays from the menu's side: Watch on the scores, the pause menu over a watch, Copy replay, keyboard moves.</summary>
public class MenuWatchTests
{
    // Recorded before any test's own game is made: making a scene resets the one in play.
    static readonly Lazy<byte[]> _otherGameLazy = new(() => Replays.Record(2).record);

    /// <summary>
    /// Reading the Lazy in an instance field is what forces that order: xUnit builds a new instance
    /// of the class for each test case before its body runs, and only the first one pays for the
    /// recording.
    /// </summary>
    readonly byte[] _otherGame = _otherGameLazy.Value;

    /// <summary>
    /// The ! marks check nothing at run time: a null panel or child ends the test here in a
    /// NullReferenceException, while a child without a button is handed on as null.
    /// </summary>
    static UIButton MenuItem(GameHarness game, string name) => game.Menu.menuPanel!.GameObject.FindChild(name)!.GetComponent<UIButton>()!;

    static UIButton? Focused(GameHarness game) => game.Scene.panels.Focused;

    // Up from where the focus is until it reaches the button: the way a player gets there from the keyboard.
    static void FocusByKeys(GameHarness game, UIButton button)
    {
        // The limit of 24 presses makes a button that the focus never reaches fail the assertion
        // below instead of looping for good.
        for (int i = 0; i < 24 && !ReferenceEquals(Focused(game), button); i++) game.Keys("Up");
        Assert.Same(button, Focused(game));
    }

    /// <summary>A player's game with its saved game and scores: <paramref name="lost"/> games lost first, then <paramref name="moves"/> moves into the next.</summary>
    sealed class Player : IDisposable
    {
        /// <summary>
        /// The stores are made here and handed to the game, so a test can read what was stored, and
        /// how often, without asking the game.
        /// </summary>
        public readonly InMemorySaveSlot slot = new();
        public readonly InMemorySharedDocument scores = new();
        public readonly MemoryPreferences preferences = new();
        public readonly GameHarness game;
        /// <summary>
        /// Id and score of each lost game in the order of play, taken while its failure panel is
        /// still up, before the retry starts another score.
        /// </summary>
        public readonly List<(string id, int score)> lostGames = new();

        /// <summary>
        /// Returns with the board at rest and the autoplayer off. A wait that runs out fails the
        /// test here, before its own checks begin.
        /// </summary>
        public Player(int seed, int moves, int lost = 0, Action<InMemorySharedDocument>? scoresBefore = null)
        {
            // Has to run before the harness is made, so that the scores it writes are already in
            // the document when the game is given it.
            scoresBefore?.Invoke(scores);
            game = new GameHarness(seed, preferences, savedGame: slot, scores: scores);
            var player = Replays.AddPlayer(game);
            // The loop below relies on the autoplayer's own retry to close the failure panel
            // within a limit of 600, so the delay is kept short.
            player.retryDelay = 0.2f;
            while (lostGames.Count < lost)
            {
                // Each pass waits for the panel to show, notes the game, then waits for the panel
                // to go. Without the second wait the same loss would be noted again on the next
                // pass.
                Assert.True(game.RunUntil(() => game.UI.failedUi!.ActiveSelf, 3_000_000));
                lostGames.Add((game.Game.recorder!.LastFinishedId!, game.Levels.Score));
                Assert.True(game.RunUntil(() => !game.UI.failedUi!.ActiveSelf, 600));
            }
            // Moves are counted from here, so those made in the lost games don't count: with 80
            // made so far and moves at 3, the wait is for 83.
            int made = player.movesMade;
            Assert.True(game.RunUntil(() => player.movesMade - made >= moves && Replays.AtRest(game), 200_000));
            // An autoplayer left on would go on moving bars and change the state that the tests
            // compare before and after.
            player.Enabled = false;
        }

        public void Dispose() => game.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WatchOnTheScoresPlaysTheGameAndBackGivesThePlayersGameAsItWas(bool byKeyboard)
    {
        // A game from a copy of the game that kept no records: it shows no Watch.
        var older = new ScoreTable();
        older.Add(new ScoreEntry(new DateTimeOffset(2026, 12, 1, 10, 0, 0, TimeSpan.Zero), 50, 1, 3));
        using var p = new Player(19, 3, lost: 1, scoresBefore: s => s.Write(ScoresFormat.Write(older)));
        var game = p.game;
        var (id, score) = p.lostGames[0];
        string before = Replays.TakeNow(game);
        string playing = game.Game.recorder!.GameId;
        int stores = p.slot.Stores;

        game.Keys("Escape");
        if (byKeyboard)
        {
            FocusByKeys(game, MenuItem(game, "scoresBtn"));
            game.Keys("Enter");
        }
        else game.Click(MenuItem(game, "scoresBtn"));
        Assert.True(game.Menu.IsOpen(game.Menu.scoresPanel));
        var rows = game.Menu.scoresView!.rows;
        Assert.Equal(score.ToString(), rows[0].score!.text);
        Assert.True(rows[0].watch!.GameObject.ActiveInHierarchy);
        Assert.Equal("50", rows[1].score!.text);
        Assert.False(rows[1].watch!.GameObject.ActiveSelf);

        if (byKeyboard)
        {
            FocusByKeys(game, rows[0].watch!);
            game.Keys("Enter");
        }
        else game.Click(rows[0].watch!);
        var watch = game.Game.watch!;
        Assert.Equal(0, game.Scene.panels.OpenCount);
        Assert.True(watch.IsWatching);
        Assert.Equal(id, watch.Watching!.gameId);
        game.Keys("Digit4");
        Assert.Equal(4, watch.Speed);
        Assert.True(game.RunUntil(() => watch.Driver!.IsDone, 1_000_000));
        Assert.True(watch.Driver!.Matched, watch.Driver.Problem);
        Assert.Equal(score, game.Levels.Score);

        // The watched game was lost: its failure panel's button goes back, as the strip's does, and so does Backspace.
        Assert.True(game.UI.failedUi!.ActiveSelf);
        Assert.Equal("Back", game.UI.failedBtn!.GameObject.FindChild("label")!.GetComponent<UIText>()!.text);
        if (byKeyboard) game.Keys("Backspace");
        else game.Click(game.UI.failedBtn);
        Assert.False(watch.IsWatching);
        Assert.Equal("Retry", game.UI.failedBtn.GameObject.FindChild("label")!.GetComponent<UIText>()!.text);
        // Back where Watch was chosen: the scores panel, opened from the menu, over the player's game.
        Assert.True(game.Menu.IsOpen(game.Menu.scoresPanel));
        Assert.False(game.UI.failedUi.ActiveSelf);
        Assert.Equal(before, Replays.TakeNow(game));
        Assert.Equal(playing, game.Game.recorder.GameId);
        Assert.Equal(GameProcess.Gaming, game.Game.Process);
        // The watch left no trace: no store of the watched game, no entry for it.
        Assert.Equal(stores, p.slot.Stores);
        Assert.Equal(2, game.Scores.Table.Count);
    }

    /// <summary>
    /// Each name is both the child looked up in the menu and the case taken in the test's switch,
    /// so a name added here needs a case there, or nothing is checked after the button is pressed.
    /// </summary>
    public static TheoryData<string> WatchMenuItems => new() { "resumeBtn", "newGameBtn", "dailyBtn", "quitBtn" };

    [Theory]
    [MemberData(nameof(WatchMenuItems))]
    public void ThePauseMenuWorksDuringAWatchAndNeverKeepsTheWatchedGameAsThePlayers(string item)
    {
        using var p = new Player(3, 5);
        var game = p.game;
        string before = Replays.TakeNow(game);
        string savedBefore = System.Text.Encoding.ASCII.GetString(p.slot.ReadBytes()!);
        string playersId = game.Game.recorder!.GameId;
        int playersScore = game.Levels.Score;
        int best = p.preferences.GetInt(LevelManager.HIGHEST_SCORE_KEY);
        int stores = p.slot.Stores;
        var watch = game.Game.watch!;
        Assert.True(watch.WatchText(ReplayShare.ToText(_otherGame)));
        var driver = watch.Driver!;
        Assert.True(game.RunUntil(() => driver.MovesPlayed >= 3, 100_000));

        // Esc pauses the watch where it stands.
        game.Keys("Escape");
        Assert.True(game.Menu.IsOpen(game.Menu.menuPanel));
        game.Frames(1);
        long ticks = game.Scene.clock.Ticks;
        int events = driver.EventsPlayed;
        game.Frames(300);
        Assert.Equal(ticks, game.Scene.clock.Ticks);
        Assert.Equal(events, driver.EventsPlayed);
        // The player's game stands aside behind it, under way: giving it up asks first.
        Assert.True(game.Scores.GameUnderWay);

        FocusByKeys(game, MenuItem(game, item));
        game.Keys("Enter");
        switch (item)
        {
            case "resumeBtn":
                Assert.True(game.RunUntil(() => driver.IsDone, 3_000_000));
                Assert.True(driver.Matched, driver.Problem);
                Assert.Equal(Replays.Read(_otherGame).Outcome.score, game.Levels.Score);
                Assert.Equal(stores, p.slot.Stores);
                break;
            case "newGameBtn":
            case "dailyBtn":
                Assert.True(game.Menu.IsOpen(game.Menu.confirmPanel));
                Assert.Equal(item == "dailyBtn" ? "Daily game?" : "New game?", game.Menu.confirmTitle!.text);
                game.KeysOneByOne("Up Enter");
                Assert.False(watch.IsWatching);
                Assert.False(game.Board.PlaysRecording);
                Assert.Equal(item == "dailyBtn" ? game.Game.Today : null, game.Game.GameDaily);
                Assert.NotEqual(playersId, game.Game.recorder.GameId);
                // The game given up is the player's, with its record; the watched one is no one's.
                var entry = game.Scores.LastEntry!.Value;
                Assert.Equal(playersScore, entry.score);
                Assert.Equal(playersId, entry.gameId);
                Assert.NotNull(game.Game.recorder.Finished.Find(playersId));
                Assert.True(game.Settle());
                Assert.True(game.RunUntil(() => Replays.AtRest(game), 600));
                Assert.Equal(game.Game.recorder.GameId, Replays.Read(p.slot.ReadBeside(GameRecorder.IN_PROGRESS_FILE)!).gameId);
                break;
            case "quitBtn":
                Assert.True(game.Scene.platform.QuitRequested);
                // What the host does at the end: the game is put away and the files written.
                game.Scene.platform.Suspend(game.Scene.preferences);
                Assert.Equal(stores, p.slot.Stores);
                Assert.Equal(savedBefore, System.Text.Encoding.ASCII.GetString(p.slot.ReadBytes()!));
                Assert.Equal(playersId, Replays.Read(p.slot.ReadBeside(GameRecorder.IN_PROGRESS_FILE)!).gameId);
                Assert.Equal(best, p.preferences.GetInt(LevelManager.HIGHEST_SCORE_KEY));
                Assert.Equal(0, game.Scores.Table.Count);
                break;
        }
        if (item == "resumeBtn")
        {
            watch.Leave();
            Assert.Equal(before, Replays.TakeNow(game));
        }
    }

    [Fact]
    public void CtrlNGivesUpAGameUnderWayForANewRecordAndTheScoresCanWatchTheOneGivenUp()
    {
        using var p = new Player(6, 4);
        var game = p.game;
        string givenUp = game.Game.recorder!.GameId;
        int score = game.Levels.Score;
        game.Keys("Ctrl+N");
        Assert.True(game.Menu.IsOpen(game.Menu.confirmPanel));
        game.KeysOneByOne("Up Enter");
        Assert.NotEqual(givenUp, game.Game.recorder.GameId);
        Assert.True(game.Game.recorder.IsRecording);
        Assert.True(game.Settle());

        game.Menu.OpenScores();
        var row = game.Menu.scoresView!.rows[0];
        Assert.Equal(score.ToString(), row.score!.text);
        Assert.Equal(givenUp, row.gameId);
        game.Click(row.watch!);
        var watch = game.Game.watch!;
        Assert.True(game.RunUntil(() => watch.IsWatching, 600));
        Assert.True(game.RunUntil(() => watch.Driver!.IsDone, 1_000_000));
        // It was kept as it stood at its last rest, its fourth move settled.
        Assert.True(watch.Driver!.Matched, watch.Driver.Problem);
        Assert.Equal(OutcomeKind.AtRest, watch.Watching!.Outcome.kind);
        Assert.Equal(4, watch.Watching.Outcome.moves);
        Assert.Equal(score, game.Levels.Score);
    }

    [Fact]
    public void CopyReplayOnTheMenuPutsTextThatTheReplayFlagPlaysToTheSameEnd()
    {
        string text;
        int score;
        using (var p = new Player(5, 6))
        {
            var game = p.game;
            score = game.Levels.Score;
            game.Keys("Escape");
            game.Click(MenuItem(game, "copyReplayBtn"));
            Assert.Equal(MenuManager.replayCopied, Toast.Instance.Shown);
            // The menu stays for the player to go on from.
            Assert.True(game.Menu.IsOpen(game.Menu.menuPanel));
            text = game.Scene.platform.clipboard.GetText()!;
        }
        string dir = Path.Combine(Path.GetTempPath(), "sf-copied-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            int code = Program.Run(new[] { "--headless", "--replay", text, "--data-dir", dir }, GameLaunch.Choose, output, errors);
            Assert.True(code == 0, errors.ToString());
            var summary = System.Text.Json.JsonDocument.Parse(output.ToString()).RootElement;
            Assert.Equal(score, summary.GetProperty("score").GetInt32());
            Assert.Equal(6, summary.GetProperty("moves").GetInt32());
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void CopyReplayWithNothingToCopySaysSoAndLeavesTheClipboardAlone()
    {
        using var game = new GameHarness(5);
        game.Frames(10);
        game.Scene.platform.clipboard.SetText("what the player had");
        game.Keys("Escape");
        game.Click(MenuItem(game, "copyReplayBtn"));
        Assert.Equal(MenuManager.nothingToCopy, Toast.Instance.Shown);
        Assert.Equal("what the player had", game.Scene.platform.clipboard.GetText());
        // The line goes by itself, even under the menu.
        game.Seconds(Toast.SECONDS + 0.1);
        Assert.Null(Toast.Instance.Shown);
    }

    // The keyboard's moves go through the same press and release as the mouse's, said to be the keyboard's.
    [Fact]
    public void KeyboardMovesAreRecordedAsTheKeyboardsAndPlayBackTheSame()
    {
        using var game = GameHarness.Ready(new GameHarness(11));
        int mouseMoves = 0;
        for (int move = 0; move < 6; move++)
        {
            if (move == 3)
            {
                // One by the mouse among them.
                var (bar, to) = AnyMove(game.Board);
                // Move takes a distance in columns and not a target: from column 2 to column 5 it
                // is 3, and to the left it is negative.
                BoardFixture.Move(game, bar.X, bar.Y, to - bar.X);
                mouseMoves++;
            }
            else
            {
                // The keys choose only bars that can slide.
                game.Keys("Down");
                var chosen = game.Keyboard.Chosen!;
                Assert.True(game.Board.DragRange(chosen, out _, out int hi));
                // hi is the furthest column the bar can reach, so a bar with no room to the right
                // has to have some to the left.
                game.Keys(hi > chosen.X ? "Right" : "Left");
                game.Keys("Enter");
            }
            // The next move has to start from a settled board, and the record read after the loop
            // reaches only to the last rest.
            Assert.True(game.RunUntil(() => Replays.AtRest(game), 2000));
        }
        var record = game.Game.recorder!.AtLastRest()!;
        int keyboard = 0, mouse = 0;
        for (int i = 0; i < record.Count; i++)
        {
            var e = record[i];
            // Drawn events aren't moves of the player's, so they are left out of both counts.
            if (e.kind == RecordedKind.Drawn) continue;
            if (e.input == MoveInput.Keyboard) keyboard++;
            else mouse++;
        }
        // A press and a release a move.
        Assert.Equal(2 * (6 - mouseMoves), keyboard);
        // One move of the six is the mouse's, which makes 10 events by the keyboard and 2 by the
        // mouse.
        Assert.Equal(2 * mouseMoves, mouse);
        Assert.Equal(6, record.Outcome.moves);
        var text = new ReplayText.Writer().Write(record).ToArray();
        Assert.Contains(" keyboard", System.Text.Encoding.ASCII.GetString(text));

        // The replay is read back from the written text, so the keyboard's mark has to survive the
        // writing as well.
        using var replay = Replays.Watch(Replays.Read(text));
        Assert.True(replay.Game.watch!.Driver!.Matched, replay.Game.watch.Driver.Problem);
        Assert.Equal(game.Levels.Score, replay.Levels.Score);
    }

    // A bar that can go somewhere else, and where.
    static (BlockController bar, int to) AnyMove(BoardController board)
    {
        for (int y = board.SizeY - 1; y >= 0; y--)
        {
            for (int x = 0; x < board.SizeX; x++)
            {
                var bar = board.BlockAt(x, y);
                // lo == hi means that the bar has only the column it is in. Otherwise the right
                // end is preferred: at x 1 with a range of 0 to 3 it gives 3, and at x 3 it gives
                // 0.
                if (bar == null || !board.DragRange(bar, out int lo, out int hi) || lo == hi) continue;
                return (bar, hi > x ? hi : lo);
            }
        }
        throw new InvalidOperationException("no bar can move");
    }
}
