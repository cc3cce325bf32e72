/*
 * Checks the two wrappers that stand between a computer-played game and the player's stores, using
 * in-memory stores in place of real ones. Each test writes through the wrapper, then reads both
 * the wrapper and the wrapped store, since only the pair shows whether a value was passed on or
 * held back. The highest score and the daily table are held back; the other keys and files tried
 * here reach the player.
 */
using System.Text;
using Slidefall.Desktop;
using Slidefall.Engine;
using Slidefall.Game.Core;
using Slidefall.Game.Daily;

namespace Slidefall.Tests.Desktop;

/// <summary>What a game the computer plays may change of the player's stores, and what it keeps to itself.</summary>
public sealed class DemoStoresTests
{
    [Fact]
    public void TheDemoSeesThePlayersBestAndSettingsButKeepsItsOwnBestToItself()
    {
        var player = new MemoryPreferences();
        player.SetInt(LevelManager.HIGHEST_SCORE_KEY, 5000);
        var demo = new DemoPreferences(player);

        Assert.Equal(5000, demo.GetInt(LevelManager.HIGHEST_SCORE_KEY));
        demo.SetInt(LevelManager.HIGHEST_SCORE_KEY, 9000);
        Assert.Equal(9000, demo.GetInt(LevelManager.HIGHEST_SCORE_KEY));
        Assert.Equal(5000, player.GetInt(LevelManager.HIGHEST_SCORE_KEY));
        // Another copy of the game raising the player's best shows through.
        player.SetInt(LevelManager.HIGHEST_SCORE_KEY, 12000);
        // The demo's own 9000 must not hide the player's 12000: in both reads the larger of the
        // two scores comes back.
        Assert.Equal(12000, demo.GetInt(LevelManager.HIGHEST_SCORE_KEY));

        // Settings are the player's, both ways.
        demo.SetInt("musicVolume", 30);
        Assert.Equal(30, player.GetInt("musicVolume"));
        demo.RequestSave();
        // Exactly one: the request is passed on, and the demo's SetInt calls above asked for no
        // save of their own.
        Assert.Equal(1, player.SaveRequests);
    }

    [Fact]
    public void TheDemosDailyTableStaysInMemoryWhileTheGameAndItsRecordsAreThePlayers()
    {
        var player = new InMemorySaveSlot();
        player.StoreBeside(DailyBests.FILE, Encoding.ASCII.GetBytes("the player's"));
        var demo = new DemoSaveSlot(player);

        Assert.Equal("the player's", Encoding.ASCII.GetString(demo.ReadBeside(DailyBests.FILE)!));
        demo.StoreBeside(DailyBests.FILE, Encoding.ASCII.GetBytes("the demo's"));
        Assert.Equal("the demo's", Encoding.ASCII.GetString(demo.ReadBeside(DailyBests.FILE)!));
        Assert.Equal("the player's", Encoding.ASCII.GetString(player.ReadBeside(DailyBests.FILE)!));
        demo.DeleteBeside(DailyBests.FILE);
        // A deleted table reads as null and does not fall back to the player's, so a deletion has
        // to be told apart from a table not yet written, which reads through.
        Assert.Null(demo.ReadBeside(DailyBests.FILE));
        Assert.NotNull(player.ReadBeside(DailyBests.FILE));
        // Stored with the saved game in one write, the table still stays apart.
        demo.Store(Encoding.ASCII.GetBytes("game 2"), DailyBests.FILE, Encoding.ASCII.GetBytes("the demo's again"));
        Assert.Equal("game 2", player.ReadText());
        Assert.Equal("the player's", Encoding.ASCII.GetString(player.ReadBeside(DailyBests.FILE)!));

        demo.Store("game 1");
        demo.StoreBeside("replays/a.replay", Encoding.ASCII.GetBytes("record"));
        // The same combined write as above, but under another file name, so here both halves reach
        // the player.
        demo.Store(Encoding.ASCII.GetBytes("game 3"), "saved-game.replay", Encoding.ASCII.GetBytes("its record"));
        Assert.Equal("game 3", player.ReadText());
        Assert.Equal("record", Encoding.ASCII.GetString(player.ReadBeside("replays/a.replay")!));
        Assert.Equal("its record", Encoding.ASCII.GetString(player.ReadBeside("saved-game.replay")!));
    }
}
