using System.Numerics;
using System.Text;
using Slidefall.Engine;
using Slidefall.Game.Core;
using Slidefall.Game.Presentation;
using Slidefall.Game.Replays;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Replays;

public class WatchTests
{
    // Recorded before any test's own game is made: making a scene resets the one in play.
    static readonly Lazy<byte[]> _otherGameLazy = new(() => Replays.Record(2).record);

    /// <summary>
    /// The test framework builds a new instance for each test, so this initialiser runs before the
    /// test body makes its harness. That forces the recording early enough; the static Lazy keeps
    /// it to one recording for the class.
    /// </summary>
    readonly byte[] _otherGame = _otherGameLazy.Value;

    static bool AtRest(GameHarness game) => Replays.AtRest(game);

    static string TakeNow(GameHarness game) => Replays.TakeNow(game);

    internal sealed class Player : IDisposable
    {
        public readonly InMemorySaveSlot slot = new();
        public readonly MemoryPreferences preferences = new();
        public readonly GameHarness game;

        /// <summary>
        /// Autoplays until at least the given number of moves is made and the board is at rest.
        /// With 0 moves it stops at the first rest.
        /// </summary>
        public Player(int seed, int moves)
        {
            game = new GameHarness(seed, preferences, savedGame: slot);
            game.Scene.platform.saveSlot = slot;
            var player = Replays.AddPlayer(game);
            // The move count alone is not enough: it can be reached while the board is still
            // settling, and the tests need a game that can be compared and interrupted at once.
            Assert.True(game.RunUntil(() => player.movesMade >= moves && AtRest(game), 200_000));
            // The autoplayer stays in the scene, so it is switched off to keep the position where
            // it is until the test acts.
            player.Enabled = false;
        }

        public void Dispose() => game.Dispose();
    }

    [Fact]
    public void WatchingAPastedReplayTouchesNothingOfThePlayersAndGivesTheirGameBackAsItWas()
    {
        using var p = new Player(14, 10);
        var game = p.game;
        string before = TakeNow(game);
        int best = p.preferences.GetInt(LevelManager.HIGHEST_SCORE_KEY);
        int bestWrites = p.preferences.WriteCount;
        int stores = p.slot.Stores;
        int reports = game.analytics.reports.Count;
        var id = game.Game.recorder!.GameId;

        game.Scene.input.Paste(ReplayShare.ToText(_otherGame));
        game.Frames(1);
        var watch = game.Game.watch!;
        Assert.True(watch.IsWatching);
        Assert.True(game.Board.PlaysRecording);
        // The player's pointer moves nothing on the watched board.
        var bar = game.Board.BlockAt(0, 0) ?? game.Board.BlockAt(1, 0) ?? game.Board.BlockAt(2, 0);
        Assert.False(game.Board.Press(bar!));

        Assert.True(game.RunUntil(() => watch.Driver!.IsDone, 3_000_000));
        Assert.True(watch.Driver!.Matched, watch.Driver.Problem);
        Assert.Equal(Replays.Read(_otherGame).Outcome.score, game.Levels.Score);
        // Its score passed the player's best on the screen only, and its end says no "New best!": the best shown is the player's.
        Assert.True(game.Levels.Score > best);
        Assert.True(game.RunUntil(() => game.UI.failedUi!.ActiveInHierarchy, 20_000));
        Assert.False(game.UI.newBestCaption!.GameObject.ActiveInHierarchy);
        Assert.True(game.UI.failedBestCaption!.GameObject.ActiveInHierarchy);
        Assert.Equal(best, game.UI.bestScoreText!.Value);
        Assert.Equal(best, p.preferences.GetInt(LevelManager.HIGHEST_SCORE_KEY));
        Assert.Equal(bestWrites, p.preferences.WriteCount);
        Assert.Equal(stores, p.slot.Stores);
        Assert.Equal(reports, game.analytics.reports.Count);
        Assert.Empty(p.slot.ListBeside(FinishedRecords.FOLDER));

        watch.Leave();
        Assert.False(watch.IsWatching);
        Assert.Equal(before, TakeNow(game));
        Assert.Equal(GameProcess.Gaming, game.Game.Process);
        Assert.Equal(best, game.Levels.BestScore);
        Assert.Equal(id, game.Game.recorder.GameId);

        // It plays on where it stood, recorded and kept as before: its record, played back, is one game.
        var player = Replays.AddPlayer(game);
        Assert.True(game.RunUntil(() => player.movesMade >= 5 && AtRest(game), 200_000));
        Assert.True(p.slot.Stores > stores);
        var record = game.Game.recorder.AtLastRest()!;
        Assert.Equal(15, record.Outcome.moves);
        using var replay = Replays.Watch(record);
        Assert.True(replay.Game.watch!.Driver!.Matched, replay.Game.watch.Driver.Problem);
        Assert.Equal(game.Levels.Score, replay.Levels.Score);
    }

    // The lowest the board's frame reaches on the screen, front faces included, in reference pixels from the foot.
    static float FrameFoot(GameHarness game)
    {
        var board = game.Board;
        float half = Slidefall.Game.Content.GameContent.WALL_THICKNESS * 0.5f;
        float y = board.downWall!.Position.Y - half;
        float foot = float.MaxValue;
        foreach (float x in new[] { board.leftWall!.Position.X - half, board.rightWall!.Position.X + half })
            foreach (float z in new[] { -0.45f, 0.45f })
                foot = MathF.Min(foot, game.ScreenOf(new Vector3(x, y, z)).Y);
        return foot;
    }

    [Theory]
    [InlineData(367, 653, true)]
    [InlineData(1200, 700, true)]
    [InlineData(270, 900, false)]   // a tall window has room under the board already
    public void TheBoardIsFramedAboveTheReplayStripWhileItShowsAndAsBeforeOnceTheWatchEnds(int width, int height, bool stripTakesBoardsRoom)
    {
        using var game = new GameHarness(14, screenWidth: width, screenHeight: height);
        Assert.True(game.Settle());
        var camera = game.Scene.MainCamera!.Transform;
        var before = camera.LocalPosition;
        var screen = game.Scene.platform.ReferenceSize;
        var banner = game.Scene.Components.OfType<ReplayBanner>().Single();
        var strip = banner.strip!.GetComponent<UIImage>()!;
        Assert.Equal(stripTakesBoardsRoom, FrameFoot(game) < strip.ComputeRect(screen).Max.Y);

        game.Scene.input.Paste(ReplayShare.ToText(_otherGame));
        game.Frames(1);
        Assert.True(game.Game.watch!.IsWatching);
        Assert.True(strip.GameObject.ActiveInHierarchy);
        var stripTop = strip.ComputeRect(screen).Max.Y;
        Assert.True(FrameFoot(game) >= stripTop, $"the frame's foot at {FrameFoot(game):0} is under the strip's top at {stripTop:0}");
        // Still the heading's room above it: the board is only moved up and made smaller.
        Assert.InRange(game.ScreenOf(new Vector3(game.Board.leftWall!.Position.X, game.Board.upWall!.Position.Y, -0.45f)).Y, 0f, screen.Y - CameraManager.HEADING_HEIGHT);

        game.Game.watch.Leave();
        game.Frames(1);
        Assert.False(strip.GameObject.ActiveInHierarchy);
        Near.Equal(before, camera.LocalPosition);
    }

    // The colour of every bar on the board, slot by slot: what a watch must show as the game was played.
    static string BarColours(GameHarness game)
    {
        var board = game.Board.View;
        var colours = new StringBuilder();
        for (int id = 0; id < board.BarSlots; id++)
            if (board.IsBar(id)) colours.Append(id).Append(':').Append(board.Bar(id).colour).Append(' ');
        return colours.ToString();
    }

    [Fact]
    public void ALaterGameOfARunWatchedShowsTheColoursItWasPlayedIn()
    {
        // The first game deals colours from the cycle; the next one must not carry on where it stopped.
        using var p = new Player(14, 6);
        var game = p.game;
        game.Game.NewGame();
        var player = Replays.AddPlayer(game);
        Assert.True(game.RunUntil(() => player.movesMade >= 6 && AtRest(game), 200_000));
        player.Enabled = false;
        string played = BarColours(game);
        var record = game.Game.recorder!.AtLastRest()!;

        var watch = game.Game.watch!;
        Assert.True(watch.Watch(record));
        Assert.True(game.RunUntil(() => watch.Driver!.IsDone, 3_000_000));
        Assert.True(watch.Driver!.Matched, watch.Driver.Problem);
        Assert.Equal(played, BarColours(game));

        // And in a run of its own, as a shared replay is watched.
        using var replay = Replays.Watch(record);
        Assert.Equal(played, BarColours(replay));
    }

    [Theory]
    [InlineData("hello")]
    [InlineData("slidefall-replay:!!!")]
    [InlineData("Slidefall replay 1\nrules 1\n")]
    public void PastingWhatIsNotAReplaySaysSoAndLeavesTheGameAlone(string pasted)
    {
        using var p = new Player(3, 3);
        var game = p.game;
        string before = TakeNow(game);
        game.Scene.input.Paste(pasted);
        game.Frames(2);
        var watch = game.Game.watch!;
        Assert.False(watch.IsWatching);
        // The log has why; the player reads one sentence.
        Assert.StartsWith("this is not a replay that can be watched: ", watch.Message);
        Assert.Equal("The pasted text is not a replay.", Toast.Instance.Shown);
        Assert.Equal(before, TakeNow(game));
        Assert.False(game.Board.PlaysRecording);
    }

    // What a bad paste says, in the player's language, and where: once, and clear of the heading's level, best and score.
    [Theory]
    [InlineData("en", 367, 653, "The pasted text is not a replay.")]
    [InlineData("nl", 367, 653, "De geplakte tekst is geen replay.")]
    [InlineData("nl", 270, 900, "De geplakte tekst is geen replay.")]
    [InlineData("de", 1200, 700, "Der eingefügte Text ist kein Replay.")]
    public void ABadPasteIsToldOnceInASentenceUnderTheHeading(string code, int width, int height, string told)
    {
        using var game = new GameHarness(3, screenWidth: width, screenHeight: height, configure: setup =>
        {
            setup.languages = Slidefall.Tests.Language.LanguageSettingTests.shipped;
            setup.systemLanguage = Slidefall.Game.Language.GameLanguage.ByCode(code)!;
        });
        Assert.True(game.Settle());
        game.Scene.input.Paste("Slidefall replay 1\nrules 1\n");
        game.Frames(2);
        var toast = Toast.Instance;
        Assert.Equal(told, toast.Shown);
        Assert.True(toast.plate!.ActiveInHierarchy);
        var screen = game.Scene.platform.ReferenceSize;
        var plate = toast.plate.GetComponent<UIImage>()!.ComputeRect(screen);
        // Just under the heading's score row (the reference y runs up from the screen's foot), wholly on the screen.
        var scoreRow = game.UI.gamePointText!.ComputeRect(screen);
        Assert.InRange(plate.Max.Y, scoreRow.Min.Y - 20f, scoreRow.Min.Y);
        Assert.True(plate.Min.X >= 0f && plate.Max.X <= screen.X);
        // Nothing the heading says lies under it: not the level, the best, the score, nor a corner button's label.
        var elements = new List<CanvasElement>();
        game.Scene.FindAll(elements);
        int beside = 0;
        foreach (var element in elements)
        {
            if (element is not (UIText or UINumberText) || !element.GameObject.ActiveInHierarchy || element.Transform.IsChildOf(toast.plate.Transform)) continue;
            if (element is UIText { text.Length: 0 }) continue;
            var r = element.ComputeRect(screen);
            if (r.Max.Y < plate.Min.Y) continue;
            beside++;
            Assert.False(r.Min.X < plate.Max.X && plate.Min.X < r.Max.X && r.Min.Y < plate.Max.Y && plate.Min.Y < r.Max.Y, $"the message covers {element.GameObject.name}");
        }
        Assert.True(beside >= 5, "the heading's texts were not found");
        // Said once: one paste, one line, no second toast on the next frames.
        game.Frames(30);
        Assert.Equal(told, toast.Shown);
        Assert.DoesNotContain('\n', toast.Shown!);
    }

    // A paste comes over whatever panel is up: a replay is watched and the panels close; anything else is said and they stay.
    [Theory]
    [InlineData("menu", true)]
    [InlineData("menu", false)]
    [InlineData("scores", true)]
    [InlineData("help", false)]
    public void PastingOverAPanelWatchesAReplayAndClosesItOrSaysWhyNot(string panel, bool replay)
    {
        using var p = new Player(3, 3);
        var game = p.game;
        var menu = game.Menu;
        if (panel == "menu") menu.OpenMenu();
        else if (panel == "scores") menu.OpenScores();
        else menu.OpenHelp();
        game.Frames(2);
        Assert.True(game.Scene.pause.IsPaused);
        game.Scene.input.Paste(replay ? ReplayShare.ToText(_otherGame) : "a shopping list");
        game.Frames(1);
        var watch = game.Game.watch!;
        Assert.Equal(replay, watch.IsWatching);
        Assert.Equal(replay ? 0 : 1, game.Scene.panels.OpenCount);
        if (!replay) Assert.Equal("The pasted text is not a replay.", Toast.Instance.Shown);
        game.Frames(2);
        Assert.Equal(!replay, game.Scene.pause.IsPaused);
    }

    [Fact]
    public void AWatchAskedForDuringAMoveBeginsWhenTheBoardComesToRest()
    {
        using var p = new Player(7, 4);
        var game = p.game;
        var player = Replays.AddPlayer(game);
        Assert.True(game.RunUntil(() => game.Game.Process == GameProcess.Animation, 2000));
        var watch = game.Game.watch!;
        int moves = game.Game.stats.moves;
        // Pasted: the player is told why their board goes on for a moment.
        game.Menu.WatchPasted(ReplayShare.ToText(_otherGame));
        Assert.True(watch.IsPending);
        Assert.Equal(Slidefall.Game.Presentation.MenuManager.watchWaits, Slidefall.Game.Presentation.Toast.Instance.Shown);
        player.Enabled = false;
        Assert.False(watch.IsWatching);
        Assert.True(game.RunUntil(() => watch.IsWatching, 2000));
        // The move had settled: what was kept aside is the game after it.
        watch.Leave();
        Assert.Equal(moves, game.Game.recorder!.AtLastRest()!.Outcome.moves);
        Assert.True(AtRest(game));
    }

    [Fact]
    public void WatchOnAFinishedGamePlaysItsKeptRecordAndAGameWithoutOneSaysSo()
    {
        using var p = new Player(19, 0);
        var game = p.game;
        var player = Replays.AddPlayer(game);
        Assert.True(game.RunUntil(() => game.UI.failedUi!.ActiveSelf, 3_000_000));
        string id = game.Game.recorder!.LastFinishedId!;
        int score = game.Levels.Score;
        player.Enabled = false;
        var watch = game.Game.watch!;
        Assert.False(watch.WatchGame("20200101-000000-00000000"));
        Assert.Equal("the replay of this game is not kept", watch.Message);
        Assert.True(watch.WatchGame(id));
        Assert.True(game.RunUntil(() => watch.Driver!.IsDone, 3_000_000));
        Assert.True(watch.Driver!.Matched, watch.Driver.Problem);
        Assert.Equal(score, game.Levels.Score);
        // The game was over before the watch: back is its Game Over panel, and Retry there a new game.
        watch.Leave();
        Assert.Equal(GameProcess.Failed, game.Game.Process);
        Assert.True(game.UI.failedUi!.ActiveSelf);
        Assert.Equal(id, game.Game.recorder.LastFinishedId);
        game.UI.FailedBtnClick();
        Assert.True(game.RunUntil(() => game.Game.Process == GameProcess.Gaming, 600));
        Assert.Equal(0, game.Game.state.levelIndex);
        Assert.NotEqual(id, game.Game.recorder.GameId);
        Assert.True(game.Game.recorder.IsRecording);
    }

    [Fact]
    public void ARunStartedToWatchPlaysTheRecordAgainWhenItEnds()
    {
        var record = Replays.Read(_otherGame);
        using var replay = Replays.Watch(record);
        var watch = replay.Game.watch!;
        // A run started to watch has no player's game behind it, hence neither a saved game nor a
        // recorder.
        Assert.Null(replay.Game.savedGame);
        Assert.Null(replay.Game.recorder);
        // The shared record was played to its loss, so the fail panel's button is there to click.
        // The click starts the same record over, which is why the driver is no longer done.
        replay.Click(replay.UI.failedBtn!);
        Assert.True(watch.IsWatching);
        Assert.False(watch.Driver!.IsDone);
        Assert.True(replay.RunUntil(() => watch.Driver.IsDone, 3_000_000));
        Assert.True(watch.Driver.Matched, watch.Driver.Problem);
    }

    [Fact]
    public void ThereIsNothingToCopyBeforeTheFirstRowsHaveSettled()
    {
        // After 30 frames the board has not yet come to rest, so there is no state to copy and the
        // clipboard stays empty. The same call succeeds after the first rest.
        using var game = new GameHarness(5);
        game.Frames(30);
        Assert.False(game.Game.recorder!.CopyReplay());
        Assert.Null(game.Scene.platform.clipboard.GetText());
        Assert.True(game.RunUntil(() => AtRest(game)));
        Assert.True(game.Game.recorder.CopyReplay());
    }

    [Fact]
    public void CopyReplayPutsTheGameAsItStoodAtRestOnTheClipboard()
    {
        using var p = new Player(5, 8);
        var game = p.game;
        // A move under way is not in it: the copy is the game at its last rest.
        var player = Replays.AddPlayer(game);
        Assert.True(game.RunUntil(() => game.Game.Process == GameProcess.Animation, 2000));
        Assert.True(game.Game.recorder!.CopyReplay());
        string copied = game.Scene.platform.clipboard.GetText()!;
        Assert.True(ReplayShare.TryRead(copied, out var bytes, out string problem), problem);
        var record = Replays.Read(bytes);
        Assert.Equal(8, record.Outcome.moves);
        Assert.Equal(OutcomeKind.AtRest, record.Outcome.kind);
        player.Enabled = false;
        using var replay = Replays.Watch(record);
        Assert.True(replay.Game.watch!.Driver!.Matched, replay.Game.watch.Driver.Problem);
    }

    [Fact]
    public void AWatchStandsStillWhileTheGameIsPausedAndGoesOnAsRecorded()
    {
        var record = Replays.Read(_otherGame);
        using var game = new GameHarness(1, configure: setup =>
        {
            setup.watch = record;
            setup.watchSpeed = 2;
        });
        // A function and not a stored value, so each use reads the driver the watch has at that
        // moment.
        var driver = () => game.Game.watch!.Driver!;
        Assert.True(game.RunUntil(() => driver().MovesPlayed >= 3, 100_000));
        game.Scene.pause.Pause(PauseReason.FocusLost);
        game.Frames(1);
        // Clock and event count are read one frame into the pause and must be unchanged 600 frames
        // later. Matching at the end then shows that the pause did not disturb the playback.
        long ticks = game.Scene.clock.Ticks;
        int events = driver().EventsPlayed;
        game.Frames(600);
        Assert.Equal(ticks, game.Scene.clock.Ticks);
        Assert.Equal(events, driver().EventsPlayed);
        game.Scene.pause.Resume(PauseReason.FocusLost);
        Assert.True(game.RunUntil(() => driver().IsDone, 3_000_000));
        Assert.True(driver().Matched, driver().Problem);
    }
}
