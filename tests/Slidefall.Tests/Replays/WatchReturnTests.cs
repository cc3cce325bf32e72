using Slidefall.Desktop;
using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Core;
using Slidefall.Game.Replays;
using Slidefall.Tests.Faults;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Replays;

/// <summary>
/// Back from a watch: to where it was opened from (the game in play, the menu, the scores panel or the
/// Game Over panel), the player's game as it was and every file of theirs as it was, however the watch ended.
/// </summary>
public class WatchReturnTests
{
    // Recorded before any test's own game is made: making a scene resets the one in play.
    static readonly Lazy<byte[]> _lostLazy = new(() => Replays.Record(2).record);
    static readonly Lazy<byte[]> _midGameLazy = new(() => Replays.Record(5, moves: 12).record);

    readonly byte[] _lost = _lostLazy.Value;
    readonly byte[] _midGame = _midGameLazy.Value;

    static readonly TimeSpan _writeWait = TimeSpan.FromSeconds(20);

    /// <summary>A player's game on real files in a folder of its own: preferences, saved game, records, scores, statistics, analytics.</summary>
    sealed class PlayerOnFiles : IDisposable
    {
        readonly TempFolder _folder = new();
        readonly GameLog _log = new() { writeToStandardError = false };
        readonly FilePreferences _preferences;
        readonly FileSaveSlot _slot;
        readonly FileSharedDocument _scores;
        readonly FileSharedDocument _statistics;
        readonly JsonLinesAnalytics _analytics;
        public readonly GameHarness game;

        public PlayerOnFiles(int seed, int moves, bool lose)
        {
            _preferences = new FilePreferences(_folder.File("preferences.json"), _log, new[] { LevelManager.HIGHEST_SCORE_KEY });
            _slot = new FileSaveSlot(_folder.File("saved-game.dat"), _log);
            _scores = new FileSharedDocument(_folder.File("scores.json"), "scores", _log);
            _statistics = new FileSharedDocument(_folder.File("statistics.txt"), "statistics", _log);
            _analytics = new JsonLinesAnalytics(_folder.File("analytics.jsonl"), _log);
            game = new GameHarness(seed, _preferences, savedGame: _slot, scores: _scores, statistics: _statistics, configure: setup => setup.analytics = _analytics);
            var player = Replays.AddPlayer(game);
            // The player's own game: its end is counted in the statistics too.
            game.Game.computerPlays = false;
            if (lose) Assert.True(game.RunUntil(() => game.UI.failedUi!.ActiveSelf, 3_000_000));
            else Assert.True(game.RunUntil(() => player.movesMade >= moves && Replays.AtRest(game), 200_000));
            player.Enabled = false;
        }

        /// <summary>Every file in the folder, by name, as it stands once everything asked for is written.</summary>
        public SortedDictionary<string, byte[]> Files()
        {
            game.Scene.platform.Suspend(_preferences);
            Assert.True(_preferences.WaitForWrites(_writeWait));
            Assert.True(_slot.WaitForWrites(_writeWait));
            Assert.True(_scores.WaitForWrites(_writeWait));
            Assert.True(_statistics.WaitForWrites(_writeWait));
            Assert.True(_analytics.File.WaitForWrites(_writeWait));
            var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
            foreach (var path in Directory.EnumerateFiles(_folder.Path, "*", SearchOption.AllDirectories))
                if (!path.EndsWith(".lock", StringComparison.Ordinal)) files[Path.GetRelativePath(_folder.Path, path)] = File.ReadAllBytes(path);
            return files;
        }

        public void Dispose()
        {
            game.Dispose();
            _analytics.Dispose();
            _slot.Dispose();
            _scores.Dispose();
            _statistics.Dispose();
            _preferences.Dispose();
            _folder.Dispose();
        }
    }

    static GameState TakeNow(GameHarness game)
    {
        var state = new GameState();
        state.TakeFrom(game.Board);
        return state;
    }

    static void SameFiles(SortedDictionary<string, byte[]> before, SortedDictionary<string, byte[]> after)
    {
        Assert.Equal(before.Keys, after.Keys);
        foreach (var (name, bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(after[name]), name + " changed");
    }

    public static TheoryData<string, string> Cases => new()
    {
        { "game", "lost" },
        { "game", "midGame" },
        { "game", "cutShort" },
        { "menu", "cutShort" },
        { "scores", "lost" },
        { "scores", "midGame" },
        { "gameOver", "lost" },
        { "gameOver", "midGame" },
        { "gameOver", "cutShort" },
        { "gameOverScores", "lost" },
    };

    // origin: what was on screen when the replay was pasted, or (gameOverScores) the scores panel opened
    // from the menu over Game Over, whose Watch plays the game just lost. end: the record played to its
    // loss, to its end in the middle of a game, or left after a few moves.
    [Theory]
    [MemberData(nameof(Cases))]
    public void BackFromAWatchIsWhereItWasOpenedWithThePlayersGameAndFilesAsTheyWere(string origin, string end)
    {
        bool over = origin.StartsWith("gameOver", StringComparison.Ordinal);
        using var p = new PlayerOnFiles(over ? 19 : 14, 10, lose: over);
        var game = p.game;
        var menu = game.Menu;
        if (origin == "menu") menu.OpenMenu();
        if (origin is "scores" or "gameOverScores")
        {
            menu.OpenMenu();
            menu.OpenScores();
        }
        game.Frames(2);
        var board = game.Board;
        var before = TakeNow(game);
        var process = game.Game.gameProcess;
        var files = p.Files();
        int best = game.Levels.BestScore;
        int stored = game.Game.savedGame!.GamesStored;
        bool newBest = game.UI.newBestCaption!.GameObject.ActiveSelf;
        string playersId = game.Game.recorder!.GameId;
        if (over) Assert.True(newBest, "the player's first game passes the best of 0");

        var record = end == "midGame" ? _midGame : _lost;
        if (origin == "gameOverScores")
        {
            record = game.Game.recorder.Finished.Find(game.Game.recorder.LastFinishedId!)!;
            game.Click(menu.scoresView!.rows[0].watch!);
        }
        else game.Scene.input.Paste(ReplayShare.ToText(record));
        game.Frames(1);
        var watch = game.Game.watch!;
        Assert.True(watch.IsWatching);
        Assert.Equal(0, game.Scene.panels.OpenCount);
        Assert.NotSame(board, game.Board);
        watch.SetSpeed(4);
        var driver = watch.Driver!;
        if (end == "cutShort") Assert.True(game.RunUntil(() => driver.MovesPlayed >= 4, 200_000));
        else
        {
            Assert.True(game.RunUntil(() => driver.IsDone, 3_000_000));
            Assert.True(driver.Matched, driver.Problem);
            Assert.Equal(Replays.Read(record).Outcome.score, game.Levels.Score);
        }
        // The watched game's loss has its own panel, whose button goes back; else the strip's key.
        if (end == "lost")
        {
            Assert.True(game.RunUntil(() => game.UI.failedUi!.ActiveSelf, 600));
            game.Click(game.UI.failedBtn!);
        }
        else game.Keys("Backspace");

        Assert.False(watch.IsWatching);
        Assert.Same(board, game.Board);
        Assert.Null(TakeNow(game).DifferenceFrom(before));
        Assert.Equal(process, game.Game.gameProcess);
        Assert.Equal(before.score, game.Levels.Score);
        Assert.Equal(best, game.Levels.BestScore);
        Assert.Equal(playersId, game.Game.recorder.GameId);
        Assert.Equal(stored, game.Game.savedGame.GamesStored);
        SameFiles(files, p.Files());
        switch (origin)
        {
            case "game":
                Assert.Equal(0, game.Scene.panels.OpenCount);
                break;
            case "menu":
                Assert.True(menu.IsOpen(menu.menuPanel));
                Assert.Equal(1, game.Scene.panels.OpenCount);
                break;
            case "scores":
                // The scores panel, opened from the menu: closing it gives the menu back.
                Assert.True(menu.IsOpen(menu.scoresPanel));
                game.Keys("Escape");
                game.Frames(1);
                Assert.True(menu.IsOpen(menu.menuPanel));
                break;
            case "gameOverScores":
                // The scores over the menu over Game Over: the menu, when the scores close, offers no Resume.
                Assert.True(menu.IsOpen(menu.scoresPanel));
                game.Keys("Escape");
                game.Frames(1);
                Assert.True(menu.IsOpen(menu.menuPanel));
                Assert.False(menu.resumeButton!.GameObject.ActiveSelf);
                Assert.True(game.UI.failedUi!.ActiveSelf);
                Assert.Equal(before.score, game.UI.scoreText!.Value);
                break;
            case "gameOver":
                Assert.True(game.UI.failedUi!.ActiveSelf);
                Assert.Equal(before.score, game.UI.scoreText!.Value);
                Assert.Equal(newBest, game.UI.newBestCaption.GameObject.ActiveSelf);
                Assert.Equal("Retry", game.UI.failedBtn!.GameObject.FindChild("label")!.GetComponent<UIText>()!.text);
                // Retry there starts the next game, as it would have before the watch.
                game.Click(game.UI.failedBtn);
                Assert.True(game.RunUntil(() => Replays.AtRest(game), 600));
                Assert.Equal(0, game.Game.state.levelIndex);
                Assert.NotEqual(playersId, game.Game.recorder.GameId);
                break;
        }
        if (!over)
        {
            // The player's game plays on where it stood, kept and recorded as before.
            menu.CloseAll();
            var player = Replays.AddPlayer(game);
            Assert.True(game.RunUntil(() => player.movesMade >= 2 && Replays.AtRest(game), 200_000));
            Assert.True(game.Game.savedGame.GamesStored > stored);
            var played = game.Game.recorder.AtLastRest()!;
            using var replay = Replays.Watch(played);
            Assert.True(replay.Game.watch!.Driver!.Matched, replay.Game.watch.Driver.Problem);
        }
    }

    [Fact]
    public void ANewGameChosenDuringAWatchOpenedOnTheMenuIsPlayedWithNoPanelOpenAgain()
    {
        using var p = new PlayerOnFiles(14, 6, lose: false);
        var game = p.game;
        var menu = game.Menu;
        string playersId = game.Game.recorder!.GameId;
        menu.OpenMenu();
        game.Frames(2);
        game.Scene.input.Paste(ReplayShare.ToText(_lost));
        game.Frames(1);
        Assert.True(game.Game.watch!.IsWatching);
        game.Keys("Escape");
        menu.AskNewGame();
        Assert.True(menu.IsOpen(menu.confirmPanel));
        menu.ConfirmGivingUp();
        Assert.False(game.Game.watch.IsWatching);
        Assert.Equal(0, game.Scene.panels.OpenCount);
        Assert.True(game.Settle());
        Assert.True(game.RunUntil(() => Replays.AtRest(game), 600));
        Assert.Equal(0, game.Scene.panels.OpenCount);
        // The game given up is the player's.
        Assert.Equal(playersId, game.Scores.LastEntry!.Value.gameId);
        Assert.NotEqual(playersId, game.Game.recorder.GameId);
    }
}
