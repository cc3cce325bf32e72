using Slidefall.Engine;
using Slidefall.Game.Content;
using Slidefall.Checks;
using Slidefall.Game.DevTools;
using Slidefall.Game.Presentation;

namespace Slidefall.Benchmarks.Game;

/// <summary>
/// The headless autoplayed game as the desktop runs it (the game's scene, the autoplayer, the board checked
/// after every settle step), with the autoplayer's update timed on its own.
/// </summary>
public sealed class AutoplayedGame : IDisposable
{
    public readonly HeadlessHost host;
    public readonly Autoplayer player;
    public readonly InvariantWatch watch;
    public readonly SearchClock search = new();

    /// <param name="savedGame">Where the game is kept as it goes, as an unseeded game keeps it; null keeps none, as a seeded run.</param>
    public AutoplayedGame(int seed, IPreferences preferences, float retryDelay = -1f, ISaveSlot? savedGame = null)
    {
        host = new HeadlessHost(seed, preferences);
        if (savedGame != null) host.Scene.platform.saveSlot = savedGame;
        Autoplayer? made = null;
        host.Load(scene =>
        {
            GameScene.Build(scene, new GameSetup { resume = savedGame != null });
            new GameObject("SearchClockStart", scene).AddComponent<SearchClockStart>().clock = search;
            made = new GameObject("Autoplayer", scene).AddComponent<Autoplayer>();
            new GameObject("SearchClockStop", scene).AddComponent<SearchClockStop>().clock = search;
        });
        player = made!;
        player.retryDelay = retryDelay;
        watch = new InvariantWatch(host.Scene);
    }

    /// <summary>The failure panel is up: the game is lost.</summary>
    public bool Lost
    {
        get
        {
            var panel = UIManager.Instance.failedUi;
            return panel.IsAlive() && panel!.ActiveSelf;
        }
    }

    public void Frame()
    {
        host.RunFrame();
        watch.AfterFrame();
    }

    public void Dispose()
    {
        watch.Dispose();
        host.Dispose();
    }
}
