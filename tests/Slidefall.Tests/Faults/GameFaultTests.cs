/*
 * Plays the real game scene under an autoplayer while something around it fails: a damaged or
 * outside-edited preferences file, a path that cannot be written, an analytics sink that throws, a
 * screen capture that fails, a window of impossible size. Most tests build a PlayedGame on a
 * preferences path in a temporary folder, play to a score, then compare the best in memory with
 * the JSON on disk. Managers are reached through static instances, so a test disposes one game
 * before it builds the next. File checks wait for pending writes or for the game's disposal first.
 * The last two tests use GameHarness and no preferences file.
 */
using System.Numerics;
using System.Text.Json;
using Slidefall.Engine;
using Slidefall.Game.Content;
using Slidefall.Game.Core;
using Slidefall.Game.DevTools;
using Slidefall.Game.Presentation;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Faults;

/// <summary>The real game on a real preferences file (and other faults a player can cause): it never crashes and never loses the best score.</summary>
public class GameFaultTests
{
    /// <summary>
    /// The hand-written JSON in these tests spells this key out as highestScore, so they hold only
    /// while the constant has that value.
    /// </summary>
    const string KEY = LevelManager.HIGHEST_SCORE_KEY;

    /// <summary>The game scene with an autoplayer, on preferences read from <paramref name="path"/>.</summary>
    sealed class PlayedGame : IDisposable
    {
        /// <summary>
        /// Lines are kept off standard error and read back from the log itself, which lets the
        /// tests count how often a fault was reported.
        /// </summary>
        public readonly GameLog log = new() { writeToStandardError = false };
        public readonly Slidefall.Tests.Engine.ManualClock clock = new();
        public readonly FilePreferences preferences;
        public readonly HeadlessHost host;
        public readonly Autoplayer player;

        public PlayedGame(string path, int seed = 11, IAnalytics? analytics = null)
        {
            preferences = new FilePreferences(path, log, new[] { KEY }, clock);
            host = new HeadlessHost(seed, preferences, log);
            // Set inside the scene callback and read right after Load, so it relies on Load having
            // run the callback before it returns.
            Autoplayer? made = null;
            host.Load(scene =>
            {
                // A test that passes no analytics gets the sink that stands for none, so only a
                // test that asks for a failing sink has one.
                GameScene.Build(scene, new GameSetup { analytics = analytics ?? NullAnalytics.instance });
                made = new GameObject("Autoplayer", scene).AddComponent<Autoplayer>();
            });
            player = made!;
        }

        /// <summary>
        /// Looked up through the static instance on each use, so it is meaningful only while this
        /// game is the one alive.
        /// </summary>
        public LevelManager Levels => LevelManager.Instance;

        /// <summary>Plays until the score reaches <paramref name="score"/>, calling <paramref name="afterFrame"/> after each frame.</summary>
        public void PlayTo(int score, Action? afterFrame = null, int maxFrames = 100000)
        {
            // A score already reached runs no frame at all. The frame limit turns a game that
            // stops scoring into a failed assertion instead of an endless loop.
            for (int i = 0; i < maxFrames && Levels.Score < score; i++)
            {
                Frame();
                afterFrame?.Invoke();
            }
            Assert.True(Levels.Score >= score, $"score {Levels.Score} after {maxFrames} frames");
        }

        /// <summary>One frame, the store's clock keeping pace with the game's.</summary>
        public void Frame()
        {
            // Frames run directly on the host leave the store's clock where it was. Tests use that
            // difference to tell a save made because time passed from one made because of an
            // event.
            host.RunFrame();
            clock.AdvanceSeconds(HeadlessHost.FRAME_SECONDS);
        }

        /// <summary>
        /// Tests that read the file after the using block count on the best having reached the disk
        /// by the time this returns.
        /// </summary>
        public void Dispose() => host.Dispose();
    }

    // The sound and vibration switches are stored from the first frame, before any best exists.
    static int StoredBest(string path) => JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(path))!.GetValueOrDefault(KEY);

    /// <summary>
    /// Counts the reports about the preferences file only, by their prefix, so other lines in the
    /// log do not disturb the expected number.
    /// </summary>
    static int PreferenceLines(GameLog log) => log.Lines.Count(l => l.StartsWith("preferences", StringComparison.Ordinal));

    [Fact]
    public void AnUnreadableFileGivesTheBestItStillHoldsAndIsKeptAside()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        // The JSON breaks off inside its second key, so it cannot be parsed as a whole, yet the
        // best of 88000 before the break is complete.
        File.WriteAllText(path, "{\"highestScore\": 88000, \"Sou");
        int best;
        using (var game = new PlayedGame(path))
        {
            Assert.Equal("88000", UIManager.Instance.highPointText!.Text);
            game.PlayTo(500);
            // Taken while the game is alive, for the comparison after disposal. Playing to about
            // 500 stays far below 88000, so the best must be the recovered one.
            best = game.Levels.BestScore;
            Assert.Equal(88000, best);
            Assert.Equal("{\"highestScore\": 88000, \"Sou", File.ReadAllText(game.preferences.SetAsidePath!));
            Assert.Equal(1, PreferenceLines(game.log));
        }
        // Reading the best back also proves that the file is whole JSON again, since the parse
        // would throw on the broken text.
        Assert.Equal(best, StoredBest(path));
    }

    [Fact]
    public void AFileThatLowersTheBestInTheMiddleOfAGameLowersNothing()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        using var game = new PlayedGame(path);
        game.PlayTo(3000);
        game.preferences.WaitForWrites(Slidefall.Tests.Engine.PreferencesTests.writeWait);
        // Another copy (or a hand) writes a lower best, twice and as text.
        File.WriteAllText(path, "{\"highestScore\": 10, \"highestScore\": \"20\"}");
        // Playing one point past the old best forces a new best, so there is something to save
        // over the lowered file.
        int before = game.Levels.BestScore;
        game.PlayTo(before + 1);
        game.preferences.RequestSave();
        game.preferences.WaitForWrites(Slidefall.Tests.Engine.PreferencesTests.writeWait);
        Assert.True(StoredBest(path) >= before);
        Assert.Equal(game.Levels.BestScore, StoredBest(path));
        // The file with the doubled key is set aside once, although more than one save may have
        // met it.
        Assert.Single(Directory.GetFiles(folder.Path, "*.unreadable*"));
    }

    [Fact]
    public void TheBestIsWrittenAtOnceWhenTheGameIsLost()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        using var game = new PlayedGame(path);
        var panel = UIManager.Instance.failedUi!;
        // The store's clock stands still: only the loss itself can bring the last best to the disk.
        Assert.True(game.host.RunUntil(() => panel.ActiveSelf, 400_000));
        // The write may still be under way when the panel appears, so the file is read only after
        // waiting for it.
        game.preferences.WaitForWrites(Slidefall.Tests.Engine.PreferencesTests.writeWait);
        Assert.Equal(game.Levels.BestScore, StoredBest(path));
        // A file without the key reads as 0, so the equality above would also hold for a game that
        // never scored. This rules that out.
        Assert.True(game.Levels.BestScore > 0);
    }

    [Fact]
    public void AGameThatCannotSaveKeepsItsBestInMemory()
    {
        using var folder = new TempFolder();
        // A plain file stands where the path needs a folder, so the preferences file can be
        // neither found nor created beneath it.
        string blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "");
        using var game = new PlayedGame(Path.Combine(blocker, "Slidefall", "prefs.json"));
        game.PlayTo(20000);
        Assert.Equal(game.Levels.Score, game.Levels.BestScore);
        // However many saves fail on the way to 20000, the log gets a single line about them.
        Assert.Equal(1, PreferenceLines(game.log));
        Assert.True(game.player.movesMade > 5);
    }

    [Fact]
    public void ALowerScoreNeverReplacesAHigherBest()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        File.WriteAllText(path, "{\"highestScore\": 50000}");
        using (var game = new PlayedGame(path))
        {
            Assert.Equal("50000", UIManager.Instance.highPointText!.Text);
            // Checked after each frame and not just at the end, so even a brief overwrite by a
            // lower score is caught.
            game.PlayTo(3000, () => Assert.Equal(50000, StoredBest(path)));
            UIManager.Instance.FailedBtnClick();
            game.host.RunFrames(5);
            Assert.Equal(50000, StoredBest(path));
        }
        // A fresh store reads the file, which shows that the value holds without anything the
        // played game kept in memory.
        Assert.Equal(50000, new FilePreferences(path).GetInt(KEY));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.unreadable*"));
    }

    [Fact]
    public void TheFileOnDiskFollowsTheBestWithinASecondAndSurvivesARestart()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        int best, seconds;
        using (var game = new PlayedGame(path))
        {
            // Wherever the game is stopped, the file holds a whole best that never goes back and is at most
            // a second of play behind.
            int onDisk = 0;
            // Holds the bests of the latest 120 frames. The 121st entry pushes out the first, so
            // Peek gives the best as it stood 119 frames before the current one, and the file may
            // not be older than that.
            var behind = new Queue<int>();
            game.PlayTo(4000, () =>
            {
                behind.Enqueue(game.Levels.BestScore);
                if (behind.Count > 2 * 60) behind.Dequeue();
                game.preferences.WaitForWrites(Slidefall.Tests.Engine.PreferencesTests.writeWait);
                // Before the first write there is no file to judge, so those frames are passed
                // over; the write count below makes sure that one came.
                if (!File.Exists(path)) return;
                int now = StoredBest(path);
                Assert.True(now >= onDisk, $"the file went back from {onDisk} to {now}");
                Assert.True(now >= behind.Peek(), $"the file holds {now}, the best two seconds ago was {behind.Peek()}");
                onDisk = now;
            });
            best = game.Levels.BestScore;
            seconds = (int)game.host.Time;
            // Writes are bounded by play time, not by how often the best rises: a game of 40.7
            // seconds counts as 40 and may write at most 42 times.
            Assert.InRange(game.preferences.WritesDone, 1, seconds + 2);
        }
        Assert.Equal(best, StoredBest(path));
        // Another seed gives a different game, so the equal best can only have come from the file.
        using var again = new PlayedGame(path, seed: 12);
        Assert.Equal(best, again.Levels.BestScore);
        Assert.Equal(best.ToString(System.Globalization.CultureInfo.InvariantCulture), UIManager.Instance.highPointText!.Text);
    }

    /// <summary>
    /// Counts each report before throwing, so the test can tell that the game kept calling a sink
    /// that had already failed.
    /// </summary>
    sealed class BrokenAnalytics : IAnalytics
    {
        public int calls;

        public void GameStarted(string level)
        {
            calls++;
            throw new IOException("analytics file cannot be written");
        }

        public void GameFinished(bool isCompleted, float score, string level)
        {
            calls++;
            throw new IOException("analytics file cannot be written");
        }
    }

    [Fact]
    public void AnAnalyticsSinkThatFailsIsLoggedOnceAndTheGameGoesOn()
    {
        using var folder = new TempFolder();
        var analytics = new BrokenAnalytics();
        using var game = new PlayedGame(folder.File("prefs.json"), analytics: analytics);
        // Level-ups send reports too.
        game.PlayTo(12000);
        Assert.True(GameManager.Instance.state.levelIndex >= 1);
        // Three or more failed reports against one log line show that repeats are silenced while
        // the reports themselves go on.
        Assert.True(analytics.calls >= 3, $"{analytics.calls} reports");
        Assert.Single(game.log.Lines, l => l.StartsWith("analytics", StringComparison.Ordinal));
    }

    [Fact]
    public void AScreenCaptureThatCannotBeWrittenIsOneLogLine()
    {
        using var game = new GameHarness(13);
        game.Scene.platform.captureHandler = path => throw new UnauthorizedAccessException("read-only");
        game.Scene.platform.CaptureScreenshot("/nowhere/shot.png");
        game.Frames(1);
        // With no handler at all the capture must end in the same log line as with one that
        // throws.
        game.Scene.platform.captureHandler = null;
        game.Scene.platform.CaptureScreenshot("/nowhere/shot2.png");
        game.Frames(1);
        // Audio lines are left out because they have nothing to do with captures; whatever else
        // was logged would fail the comparison.
        Assert.Equal(new[] { "screen capture not written: /nowhere/shot.png", "screen capture not written: /nowhere/shot2.png" },
            game.host.LogLines.Where(l => !l.StartsWith("AudioManager:", StringComparison.Ordinal)));
        Assert.True(game.Settle());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(320, 20000)]
    [InlineData(20000, 320)]
    public void ExtremeAndChangingScreensNeverBreakTheGame(int width, int height)
    {
        using var game = new GameHarness(14, null, width, height);
        var player = new GameObject("Autoplayer", game.Scene).AddComponent<Autoplayer>();
        // The seed comes from the starting size, so each case replays its own resizes: 320 by
        // 20000 gives 29920, and 20000 by 320 gives 620320.
        var random = new Random(width * 31 + height);
        var all = new List<Transform>();
        for (int frame = 0; frame < 3000; frame++)
        {
            // A window being resized by hand: a new size every few frames, now and then none at all.
            if (frame % 7 == 0)
            {
                // Width and height are drawn apart, so one may be 0 while the other is not.
                // Otherwise each lies between 1 and 3999.
                game.Scene.platform.screenWidth = random.Next(10) == 0 ? 0 : random.Next(1, 4000);
                game.Scene.platform.screenHeight = random.Next(10) == 0 ? 0 : random.Next(1, 4000);
            }
            game.Frames(1);
        }
        // The player is stopped and two more frames run before counting, so no new move starts
        // while its count is compared with the game's.
        player.Enabled = false;
        game.Frames(2);
        Assert.True(player.movesMade >= 5, $"{player.movesMade} moves");
        // Every move the player aimed at another column got there, whatever the screen.
        Assert.Equal(player.movesMade, game.Game.stats.moves);
        var camera = game.Scene.MainCamera!;
        Assert.True(float.IsFinite(camera.fieldOfView));
        // A division by a zero width or height would show up as NaN or infinity, so each live
        // component's position and scale is checked for both.
        foreach (var c in game.Scene.Components)
        {
            if (c.IsDestroyed) continue;
            var t = c.Transform;
            Assert.True(Finite(t.Position) && Finite(t.LocalScale), $"{c.GameObject.name} at {t.Position}, scale {t.LocalScale}");
        }
        var screen = game.ScreenOf(game.Board.Transform.Position);
        Assert.True(float.IsFinite(screen.X) && float.IsFinite(screen.Y));
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
