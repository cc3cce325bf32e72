/*
 * Drives the developer keys through the game harness: a test queues a key on the host, and the
 * next frame acts on it. F12 takes a screenshot into a folder beside the data path, S raises a row
 * and W reloads the board. Results are read from the files on disk, the log lines and the game's
 * own counters. Each test settles the board first, so the start-up cascade can't be mistaken for
 * the key's effect.
 */
using Slidefall.Engine;
using Slidefall.Game.Core;

namespace Slidefall.Tests.Game;

public sealed class DevToolsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives each its own folder and
    /// parallel runs can't mix their files.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "slidefall-devtools-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The row tests never create the folder, and Delete would throw on a missing one.
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    [Fact]
    public void ScreenshotKeyFreezesTimeAndCountsShotsPerScreenSize()
    {
        using var game = new GameHarness(devTools: true, dataPath: _root + "/Assets");
        game.Scene.platform.captureHandler = path =>
        {
            File.WriteAllBytes(path, new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' });
            return true;
        };
        game.Settle();

        game.host.Key(Key.F12);
        game.Frames(1);
        // Time stands still from the first shot, yet the second F12 must still be handled.
        Assert.Equal(0f, game.Scene.clock.TimeScale);
        game.host.Key(Key.F12);
        game.Frames(1);

        string folder = _root + "/Slidefall_Screenshot/1080x1920";
        var files = Directory.GetFiles(folder);
        Assert.Equal(2, files.Length);
        Assert.All(files, f => Assert.Matches(@"^1080x1920_[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}\.png$", Path.GetFileName(f)));
        var lines = game.host.LogLines.Where(l => l.StartsWith("***截图成功:", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        // The logged number is the running count for this screen size: 1, then 2.
        Assert.EndsWith("  |***存放路径" + folder + "  |***该尺寸数量1", lines[0]);
        Assert.EndsWith("  |***该尺寸数量2", lines[1]);
    }

    [Fact]
    public void ScreenshotIntoAnUnwritableFolderIsLoggedNotThrown()
    {
        Directory.CreateDirectory(_root);
        // A file where the screenshot folder's parent should be: no folder can be made there.
        File.WriteAllText(_root + "/Slidefall_Screenshot", "in the way");
        using var game = new GameHarness(devTools: true, dataPath: _root + "/Assets");
        game.Settle();
        game.host.Key(Key.F12);
        game.Frames(1);
        Assert.Contains(game.host.LogLines, l => l.StartsWith("screenshot folder unavailable", StringComparison.Ordinal));
    }

    [Fact]
    public void RaiseKeyAddsARowAndKeepsInputClosedUntilTheBoardSettles()
    {
        using var game = new GameHarness(devTools: true);
        game.Settle();
        int rows = game.Game.stats.rowsRaised;
        game.host.Key(Key.S);
        game.Frames(1);
        Assert.Equal(rows + 1, game.Game.stats.rowsRaised);
        Assert.Equal(GameProcess.Animation, game.Game.Process);
        Assert.True(game.Settle());
    }

    [Fact]
    public void RaiseKeyAfterAReloadActsOnTheNewBoard()
    {
        using var game = new GameHarness(devTools: true);
        game.Settle();
        game.host.Key(Key.S);
        game.Frames(1);
        game.Settle();
        game.host.Key(Key.W);
        game.Frames(1);
        var board = game.Board;
        game.Settle();
        // Read after the reloaded board has settled, so its start-up rows aren't counted as the
        // key's.
        int rows = game.Game.stats.rowsRaised;
        game.host.Key(Key.S);
        game.Frames(1);
        Assert.Equal(rows + 1, game.Game.stats.rowsRaised);
        Assert.Same(board, game.Board);
        Assert.False(game.Scene.log.Contains("Exception"));
    }
}
