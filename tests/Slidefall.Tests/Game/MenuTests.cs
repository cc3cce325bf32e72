/*
 * Drives the menu, the panels opened from it and the keyboard shortcuts through simulated keys and
 * pointer presses, then reads which panel is open, which button has the focus and whether the game
 * is paused. Opening a panel from the menu hides the menu, and closing that panel brings it back
 * with the focus where it was. Pausing follows the panels with a short delay, so tests run a frame
 * or two between a key and a check of the pause state. Starting a new game asks for confirmation
 * only when a game is under way, and the later tests follow what that does to scores, reports and
 * the stored game.
 */
using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Core;
using Slidefall.Game.Presentation;
using Slidefall.Tests.Audio;

namespace Slidefall.Tests.Game;

/// <summary>The menu, its panels and the shortcuts, from the keyboard and from the mouse.</summary>
public class MenuTests
{
    /// <summary>
    /// Six columns, top row first, with brackets joining neighbouring cells into one bar. Tests
    /// that need a game under way must make a move on it themselves, since a board laid out like
    /// this counts as not yet played.
    /// </summary>
    static readonly string[] _board = { ". [4 2] . . 16", "8 [32 16] . 64 128", "[2 4 8] [16 2 4]" };

    static UIButton Button(UIPanel panel, string name) => panel.GameObject.FindChild(name)!.GetComponent<UIButton>()!;

    /// <summary>
    /// The corner button is looked up by name beside the score display, under the same parent, so
    /// renaming or moving it in the scene breaks the tests here.
    /// </summary>
    static UIButton MenuButton(GameHarness game) => game.UI.pointUi!.Transform.Parent!.GameObject.FindChild("menuBtn")!.GetComponent<UIButton>()!;

    /// <summary>
    /// Null when nothing has the focus, so comparing with a button name then fails without an
    /// exception.
    /// </summary>
    static string? Focused(GameHarness game) => game.Scene.panels.Focused?.GameObject.name;

    static GameObject PausedPanel(GameHarness game) => game.Scene.FindFirstObjectOfType<PauseOverlay>()!.panel!;

    /// <summary>
    /// While the menu is open, game time, the idle counter and the running routines must all stand
    /// still even though frames go on. The separate pause panel stays hidden, because the menu has
    /// its own look.
    /// </summary>
    [Fact]
    public void EscOpensTheMenuWhichFreezesTheGameUnderItsOwnLookAndEscClosesIt()
    {
        using var game = GameHarness.Ready(_board);
        game.Seconds(3);
        game.Keys("Escape");
        Assert.True(game.Menu.IsOpen(game.Menu.menuPanel));
        Assert.Equal("resumeBtn", Focused(game));
        // The menu is open at once, but the pause is only in force a frame later; the base values
        // are read after that frame, or the last running frame would count as a change.
        game.Frames(1);
        Assert.True(game.Scene.pause.Has(PauseReason.Menu));
        double time = game.Time;
        float idle = game.Board.handTime;
        int routines = game.Scene.RoutineCount;

        // Long enough for the idle hand to have appeared if its timer were still running.
        game.Seconds(20);
        Assert.Equal(time, game.Time);
        Assert.Equal(idle, game.Board.handTime);
        Assert.False(game.Board.isShowingHand);
        Assert.Equal(routines, game.Scene.RoutineCount);
        Assert.False(PausedPanel(game).ActiveInHierarchy);

        game.Keys("Escape");
        Assert.False(game.Menu.IsOpen(game.Menu.menuPanel));
        game.Frames(2);
        Assert.False(game.Scene.pause.IsPaused);
        Assert.True(game.Time > time);
    }

    /// <summary>
    /// Each of the eight buttons is tried by key and by mouse, which gives 16 cases. A new menu
    /// button needs its name here and a case in the switch below, otherwise only the general checks
    /// at the end apply to it.
    /// </summary>
    public static TheoryData<string, bool> Items()
    {
        var data = new TheoryData<string, bool>();
        foreach (var item in new[] { "resumeBtn", "newGameBtn", "dailyBtn", "scoresBtn", "copyReplayBtn", "helpBtn", "settingsBtn", "quitBtn" })
        {
            data.Add(item, true);
            data.Add(item, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Items))]
    public void EveryMenuItemWorksFromTheKeyboardAndFromTheMouse(string item, bool byKeyboard)
    {
        using var game = GameHarness.Ready(_board);
        var menu = game.Menu;
        var panel = menu.menuPanel!;
        var board = game.Board;
        if (byKeyboard)
        {
            game.Keys("Escape");
            // Steps down until the button has the focus, with a limit of 12 so that a button that
            // cannot be reached ends in a failed check and not in an endless loop.
            for (int i = 0; i < 12 && Focused(game) != item; i++) game.Keys("Down");
            Assert.Equal(item, Focused(game));
            game.Keys("Enter");
        }
        else
        {
            game.Click(MenuButton(game));
            Assert.True(panel.IsOpen);
            game.Click(Button(panel, item));
        }

        switch (item)
        {
            case "resumeBtn":
                Assert.False(panel.IsOpen);
                break;
            case "newGameBtn":
                // Nothing was played yet: no question, a fresh board at once.
                Assert.False(panel.IsOpen);
                Assert.False(menu.IsOpen(menu.confirmPanel));
                // A new game replaces the board object itself, so comparing references with the
                // board taken at the start shows the restart.
                Assert.NotSame(board, game.Board);
                break;
            case "dailyBtn":
                // Nothing was played yet: the day's board at once.
                Assert.False(panel.IsOpen);
                Assert.False(menu.IsOpen(menu.confirmPanel));
                Assert.NotSame(board, game.Board);
                // A daily game remembers the day it belongs to, which is what sets it apart from
                // an ordinary new game here.
                Assert.Equal(game.Game.Today, game.Game.GameDaily);
                break;
            case "scoresBtn":
                Assert.True(menu.IsOpen(menu.scoresPanel));
                break;
            case "copyReplayBtn":
                // The game as it stood at rest, and a line that says so over the menu, which stays.
                Assert.True(panel.IsOpen);
                Assert.StartsWith(Slidefall.Game.Replays.ReplayShare.PREFIX, game.Scene.platform.clipboard.GetText());
                Assert.Equal(MenuManager.replayCopied, Toast.Instance.Shown);
                break;
            case "helpBtn":
                Assert.True(menu.IsOpen(menu.helpPanel));
                break;
            case "settingsBtn":
                Assert.True(game.UI.settingUi!.ActiveSelf);
                break;
            case "quitBtn":
                Assert.True(game.Scene.platform.QuitRequested);
                break;
        }
        // Checked for every item, so that no other button can ask the host to quit by accident.
        Assert.Equal(item == "quitBtn", game.Scene.platform.QuitRequested);
        // Quitting leaves the menu up for the last frame the host draws.
        Assert.Equal(item is "scoresBtn" or "copyReplayBtn" or "helpBtn" or "settingsBtn" or "quitBtn", game.Scene.panels.OpenCount > 0);
    }

    [Fact]
    public void APanelOpenedFromTheMenuTakesItsPlaceAndGivesItBackWithTheFocusWhereItWas()
    {
        using var game = GameHarness.Ready(_board);
        var menu = game.Menu;
        // Eight Downs lead from resumeBtn, focused on opening, to settingsBtn. The count depends
        // on the order of the menu's buttons, so adding or moving one above settings changes it.
        game.KeysOneByOne("Escape Down Down Down Down Down Down Down Down");
        Assert.Equal("settingsBtn", Focused(game));
        game.Keys("Enter");
        Assert.True(game.UI.settingUi!.ActiveSelf);
        Assert.False(menu.menuPanel!.IsOpen);
        // The menu is closed while settings is open, yet the menu's pause reason must hold without
        // a gap, or the game would run on behind the panel.
        game.Frames(1);
        Assert.True(game.Scene.pause.Has(PauseReason.Menu));

        // The settings panel is closed by a press beside it: the menu comes back, and stays paused.
        game.host.Press(new Vector2(20f, 20f));
        game.Frames(1);
        game.host.Release(new Vector2(20f, 20f));
        game.Frames(1);
        Assert.False(game.UI.settingUi.ActiveSelf);
        Assert.True(menu.menuPanel.IsOpen);
        Assert.Equal("settingsBtn", Focused(game));
        Assert.True(game.Scene.pause.Has(PauseReason.Menu));

        // Up from settingsBtn reaches helpBtn. The first Esc then closes the help and restores the
        // menu with helpBtn focused, and the second closes the menu itself.
        game.KeysOneByOne("Up Enter");
        Assert.True(menu.IsOpen(menu.helpPanel));
        game.Keys("Escape");
        Assert.Equal("helpBtn", Focused(game));
        game.Keys("Escape");
        Assert.Equal(0, game.Scene.panels.OpenCount);
        game.Frames(1);
        Assert.False(game.Scene.pause.IsPaused);
    }

    /// <summary>
    /// Opens settings directly, not through the menu, so closing it leads back to the game and
    /// there is no menu to restore.
    /// </summary>
    [Fact]
    public void TheSettingsPanelsOwnButtonsAreReachedByKeysAndEscOrAPressBesideItClosesIt()
    {
        using var game = GameHarness.Ready(_board);
        var settings = new SettingsPanel(game);
        settings.Open();
        Assert.True(game.UI.settingUi!.ActiveSelf);
        // The sound switch is static state, so the test compares with the value found and does not
        // assume it starts on.
        bool soundWas = Slidefall.Game.Audio.AudioManager.SoundOn;
        // If the button is not reached within six steps, Enter lands on another one and the sound
        // check fails.
        for (int i = 0; i < 6 && Focused(game) != settings.Sound.GameObject.name; i++) game.Keys("Down");
        game.Keys("Enter");
        Assert.NotEqual(soundWas, Slidefall.Game.Audio.AudioManager.SoundOn);
        game.Keys("Escape");
        Assert.False(game.UI.settingUi.ActiveSelf);

        settings.Open();
        // The press alone closes the panel; no release is needed.
        game.host.Press(new Vector2(20f, 20f));
        game.Frames(1);
        Assert.False(game.UI.settingUi.ActiveSelf);
    }

    /// <summary>
    /// F1 toggles the help when pressed over the board. Over the menu it takes the menu's place,
    /// and closing it there returns to the menu and not to the game.
    /// </summary>
    [Fact]
    public void F1OpensHowToPlayAndClosesItAndOverTheMenuGivesTheMenuBack()
    {
        using var game = GameHarness.Ready(_board);
        var menu = game.Menu;
        game.Keys("F1");
        Assert.True(menu.IsOpen(menu.helpPanel));
        game.Keys("F1");
        Assert.False(menu.IsOpen(menu.helpPanel));

        game.Keys("Escape");
        game.Keys("F1");
        Assert.True(menu.IsOpen(menu.helpPanel));
        Assert.False(menu.menuPanel!.IsOpen);
        // Its Close button, pressed with Enter.
        Assert.Equal("closeBtn", Focused(game));
        game.Keys("Enter");
        Assert.True(menu.menuPanel.IsOpen);
    }

    [Fact]
    public void HowToPlayShowsAtTheFirstStartOnlyWithTheGameWaitingBehindIt()
    {
        // Both harnesses share this store, so the second start sees what the first one wrote. The
        // first is disposed before the second is created, as when the game is closed and started
        // again.
        var store = new MemoryPreferences();
        using (var first = new GameHarness(1, store, helpAtFirstStart: true))
        {
            // After 120 frames no row has risen, which shows that the opening of the game waits
            // for the help to be closed. Enter then closes it and the board can settle.
            first.Frames(120);
            Assert.True(first.Menu.IsOpen(first.Menu.helpPanel));
            Assert.Equal(0, first.Game.stats.rowsRaised);
            first.Keys("Enter");
            Assert.True(first.Settle());
            Assert.Equal(1, store.GetInt(MenuManager.HELP_SHOWN_KEY));
        }
        using var second = new GameHarness(1, store, helpAtFirstStart: true);
        second.Frames(2);
        Assert.Equal(0, second.Scene.panels.OpenCount);
    }

    /// <summary>
    /// The same two corner buttons are pressed under two kinds of panel that react differently.
    /// Settings closes on a press beside it, leaving no panel open, while the game over panel stays
    /// and the count remains 1. In neither case may the press reach the button beneath.
    /// </summary>
    [Theory]
    [InlineData("settings")]
    [InlineData("game over")]
    public void TheCornerButtonsLieDimmedAndInertUnderAnOpenPanel(string under)
    {
        using var game = GameHarness.Ready();
        var settings = new SettingsPanel(game);
        if (under == "game over") game.UI.ShowFailedUi(0);
        foreach (var corner in new[] { MenuButton(game), settings.OpenButton })
        {
            // A press beside the settings panel closes it: it is opened again for each.
            if (under == "settings") settings.Open();
            game.Frames(1);
            var at = corner.ComputeRect(game.Scene.platform.ReferenceSize).center;
            // Moves the pointer over the button without pressing, so hovering is tested apart from
            // the click.
            game.host.Drag(at);
            game.Frames(1);
            Assert.NotSame(corner, game.Scene.input.HoveredButton);
            game.host.Press(at);
            game.Frames(1);
            game.host.Release(at);
            game.Frames(2);
            Assert.False(game.Menu.menuPanel!.IsOpen, $"{corner.GameObject.name} opened the menu over {under}");
            Assert.Equal(under == "settings" ? 0 : 1, game.Scene.panels.OpenCount);
        }
    }

    [Fact]
    public void TheMenuOverAGameThatIsOverOffersNoResume()
    {
        using var game = new GameHarness(3);
        // The autoplayer plays the seeded game to a real loss, then is switched off so that it
        // makes no moves while the menu is tested.
        var player = new GameObject("Autoplayer", game.Scene).AddComponent<Slidefall.Game.DevTools.Autoplayer>();
        player.retryDelay = -1f;
        Assert.True(game.RunUntil(() => game.UI.failedUi!.ActiveSelf, 3_000_000));
        player.Enabled = false;
        var menu = game.Menu;

        game.Keys("Escape");
        Assert.True(menu.menuPanel!.IsOpen);
        Assert.False(menu.resumeButton!.GameObject.ActiveInHierarchy);
        // With the resume button hidden, the focus starts on the next one. Twelve Downs then check
        // that moving through the menu never lands on the hidden button.
        Assert.Equal("newGameBtn", Focused(game));
        for (int i = 0; i < 12; i++)
        {
            game.Keys("Down");
            Assert.NotEqual("resumeBtn", Focused(game));
        }
        game.Keys("Escape");
        Assert.False(menu.menuPanel.IsOpen);
        Assert.True(game.UI.failedUi!.ActiveSelf);

        // The next game's menu has it again, the ring on it.
        game.Click(game.UI.failedBtn!);
        // The new board first plays its opening animation; the menu is opened only once the game
        // accepts input again.
        Assert.True(game.RunUntil(() => game.Game.Process == GameProcess.Gaming));
        game.Keys("Escape");
        Assert.True(menu.resumeButton.GameObject.ActiveInHierarchy);
        Assert.Equal("resumeBtn", Focused(game));
    }

    [Fact]
    public void CtrlNAsksFirstWhenAGameIsUnderWayAndKeepPlayingChangesNothing()
    {
        using var game = GameHarness.Ready(_board);
        // The 64 in column 4 of the middle row slides into the gap at column 3. This one move is
        // what makes the game count as under way.
        BoardFixture.Move(game, 4, 1, -1f);
        Assert.True(game.Settle());
        // The board is noted as text once settled, so that any change made by the refused restart
        // would show in the comparison.
        var board = BoardFixture.Describe(game.Board);
        Assert.True(game.Scores.GameUnderWay);

        game.Keys("Ctrl+N");
        var menu = game.Menu;
        Assert.True(menu.IsOpen(menu.confirmPanel));
        // The ring starts on the safe answer: one Enter keeps the game.
        Assert.Equal("keepBtn", Focused(game));
        game.KeysOneByOne("Enter");
        Assert.False(menu.IsOpen(menu.confirmPanel));
        game.Frames(2);
        Assert.Equal(board, BoardFixture.Describe(game.Board));
        Assert.False(game.Scene.pause.IsPaused);

        // From the menu the question covers the menu, and Esc goes back to it.
        game.KeysOneByOne("Escape Down Down Enter");
        Assert.True(menu.IsOpen(menu.confirmPanel));
        game.Keys("Escape");
        Assert.True(menu.menuPanel!.IsOpen);
    }

    /// <summary>
    /// Follows an abandoned game through everything that keeps a record of it: the stored game is
    /// dropped, the best score and the score list keep the result, and the reports show only a new
    /// start with no finished line, so it does not count as a loss.
    /// </summary>
    [Fact]
    public void ANewGameEndsTheGameInPlayWithoutALossKeepsItInTheScoresAndDiscardsTheSavedGame()
    {
        var slot = new InMemorySaveSlot();
        var store = new MemoryPreferences();
        // A best score of 50 is there beforehand, so the later check covers both outcomes: it
        // stays if the game scored less and is replaced if it scored more.
        store.SetInt(LevelManager.HIGHEST_SCORE_KEY, 50);
        // The clock stands still, which allows the score entry to be compared whole, date
        // included.
        using var game = new GameHarness(7, store, savedGame: slot, clock: new FixedClock(new DateTimeOffset(2026, 12, 24, 18, 3, 11, TimeSpan.FromHours(1))));
        GameHarness.Ready(game, ". . [4 2] 8", "8 [32 16] . 64 128", "[2 4 8] [16 2 4]");
        BoardFixture.Move(game, 2, 2, -1f);
        Assert.True(game.Settle());
        Assert.True(game.RunUntil(() => game.Board.IsAtRest, 600));
        // The game is stored once the board is at rest; these frames give that time to happen
        // before the slot is read.
        game.Frames(2);
        Assert.NotNull(slot.ReadText());
        // Read now, because the new game resets score and level to zero. The level is the index
        // plus one, as the score list counts from 1.
        int score = game.Levels.Score, merges = game.Scores.MergesThisGame, level = game.Game.state.levelIndex + 1;
        Assert.True(score > 0 && merges > 0);
        var oldBoard = game.Board;
        game.analytics.reports.Clear();

        game.Keys("Ctrl+N");
        // The focus starts on the button that keeps the game, so Up moves to the other answer
        // before Enter confirms it.
        game.KeysOneByOne("Up Enter");
        Assert.Equal(0, game.Scene.panels.OpenCount);
        Assert.NotSame(oldBoard, game.Board);
        Assert.Equal(GameProcess.Animation, game.Game.Process);
        Assert.Null(slot.ReadText());
        Assert.Equal(new[] { "started 1" }, game.analytics.reports);
        Assert.Equal(0, game.Levels.Score);
        Assert.Equal(0, game.Game.state.levelIndex);
        Assert.Equal(Math.Max(50, score), game.Levels.BestScore);
        Assert.Equal(new ScoreEntry(new DateTimeOffset(2026, 12, 24, 18, 3, 11, TimeSpan.FromHours(1)), score, level, merges), game.Scores.LastEntry);
        // Ranks count from 0, so the only entry in the list is the first.
        Assert.Equal(0, game.Scores.LastRank);

        Assert.True(game.Settle());
        Assert.Equal(GameProcess.Gaming, game.Game.Process);
        Assert.False(game.UI.failedUi!.ActiveSelf);
        Assert.False(game.Scores.GameUnderWay);
        // Stored again at the new game's first rest.
        Assert.True(game.RunUntil(() => slot.ReadText() != null, 600));
    }

    /// <summary>
    /// The two situations in which there is nothing to lose by restarting, so no question appears.
    /// The unplayed board also leaves no entry in the scores.
    /// </summary>
    [Fact]
    public void CtrlNOnAFreshBoardOrAfterALossStartsAtOnce()
    {
        using var game = GameHarness.Ready(_board);
        var fresh = game.Board;
        game.Keys("Ctrl+N");
        Assert.Equal(0, game.Scene.panels.OpenCount);
        Assert.NotSame(fresh, game.Board);
        Assert.Null(game.Scores.LastEntry);

        Assert.True(game.Settle());
        game.RunUntil(() => game.Popups().Count == 0, 130);
        // Lose returns the time of the loss; the panel is checked 0.2 after it, once it has
        // appeared.
        game.RunTo(game.Lose() + 0.2);
        Assert.True(game.UI.failedUi!.ActiveSelf);
        var lost = game.Board;
        game.analytics.reports.Clear();
        game.Keys("Ctrl+N");
        Assert.NotSame(lost, game.Board);
        Assert.False(game.UI.failedUi.ActiveSelf);
        Assert.Equal(new[] { "started 1" }, game.analytics.reports);
    }

    /// <summary>
    /// Unlike the menu, the failure panel does not pause the game, and neither Esc nor a press
    /// beside it closes it. Esc opens and closes the menu over it, and only its own button, here
    /// through Enter, starts the next game.
    /// </summary>
    [Fact]
    public void TheFailurePanelIsAnsweredFromTheKeyboardAndEscOpensTheMenuOverIt()
    {
        using var game = GameHarness.Ready(_board);
        game.RunTo(game.Lose() + 0.2);
        var panel = game.UI.failedUi!;
        Assert.True(panel.ActiveSelf);
        Assert.Equal("failedBtnImg", Focused(game));
        Assert.False(game.Scene.pause.IsPaused);

        game.Keys("Escape");
        Assert.True(game.Menu.menuPanel!.IsOpen);
        game.Keys("Escape");
        Assert.False(game.Menu.menuPanel.IsOpen);
        Assert.True(panel.ActiveSelf);
        // A press beside it leaves it up.
        game.host.Press(new Vector2(20f, 20f));
        game.Frames(1);
        game.host.Release(new Vector2(20f, 20f));
        game.Frames(1);
        Assert.True(panel.ActiveSelf);

        game.analytics.reports.Clear();
        game.Keys("Enter");
        Assert.False(panel.ActiveSelf);
        Assert.Equal(new[] { "started 1" }, game.analytics.reports);
    }

    [Fact]
    public void CtrlQAsksTheHostToEndWithTheGameStored()
    {
        var slot = new InMemorySaveSlot();
        using var game = new GameHarness(3, savedGame: slot);
        Assert.True(game.Settle());
        // Waits until the game has been stored for the first time, so the check after Ctrl+Q shows
        // that quitting leaves the stored game in place.
        Assert.True(game.RunUntil(() => slot.ReadText() != null, 600));
        Assert.False(game.Scene.platform.QuitRequested);
        game.Keys("Ctrl+Q");
        Assert.True(game.Scene.platform.QuitRequested);
        Assert.NotNull(slot.ReadText());
        // Q alone is no shortcut.
        using var other = GameHarness.Ready(_board);
        other.Keys("Q");
        Assert.False(other.Scene.platform.QuitRequested);
    }
}
