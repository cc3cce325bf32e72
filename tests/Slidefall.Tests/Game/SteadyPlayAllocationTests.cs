using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Content;
using Slidefall.Game.Core;
using Slidefall.Game.DevTools;
using Slidefall.Game.Presentation;

namespace Slidefall.Tests.Game;

public class SteadyPlayAllocationTests
{
    [Fact]
    public void IdleGameAllocatesNothingPerFrame()
    {
        using var game = new GameHarness();
        Assert.True(game.Settle());
        // The hint hand comes up after 10 s of idle play and keeps swaying: that is steady play too.
        game.Seconds(12);
        Assert.True(game.Board.isShowingHand);
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Frames(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void APausedGameAllocatesNothingPerFrame()
    {
        using var game = new GameHarness();
        Assert.True(game.Settle());
        game.Scene.pause.Pause(PauseReason.FocusLost);
        game.Frames(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Frames(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    // Autoplayed play on a fully grown board: moves, falls, merges with their copies, sparkles and popups,
    // rows rising, level-ups with their flights, row breaks and captions, and the score panel's digits at
    // every change. Bars, copies and popups come from their pools and go back; timed work takes cached
    // callbacks; the score is written into its text's own buffer.
    [Fact]
    public void AutoplayedPlayWithMergesRowsAndLevelUpsAllocatesNothingOnceWarm()
    {
        using var host = new HeadlessHost(1);
        Autoplayer? player = null;
        host.Load(scene =>
        {
            GameScene.Build(scene, new GameSetup());
            player = new GameObject("Autoplayer", scene).AddComponent<Autoplayer>();
        });
        var game = GameManager.Instance;
        var levels = LevelManager.Instance;
        Assert.True(host.RunUntil(() => levels.CurrentBoard?.GrownBy == BoardController.MAX_GROWTH && game.Process == GameProcess.Gaming, 200_000));
        host.RunSeconds(60);
        var stats = game.stats;
        int merges = stats.merges, rows = stats.rowsRaised, level = GameManager.Instance.state.levelIndex, moves = player!.movesMade;
        var bars = BlockManager.Instance.Bars;
        int barsMade = bars.Made(1) + bars.Made(2) + bars.Made(3) + bars.Made(4);
        int collections = GC.CollectionCount(0);
        var scorePanel = UIManager.Instance.gamePointText!;
        int scoreShown = scorePanel.Value;

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(10 * 3600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.NotEqual(scoreShown, scorePanel.Value);
        Assert.Equal(levels.Score, scorePanel.Value);
        Assert.NotEqual(GameProcess.Failed, game.Process);
        Assert.True(stats.merges - merges > 300, $"{stats.merges - merges} merges");
        Assert.True(stats.rowsRaised - rows > 50, $"{stats.rowsRaised - rows} rows");
        Assert.True(GameManager.Instance.state.levelIndex > level, "no level-up in the stretch measured");
        Assert.True(player.movesMade > moves);
        Assert.Equal(barsMade, bars.Made(1) + bars.Made(2) + bars.Made(3) + bars.Made(4));
        Assert.Equal(collections, GC.CollectionCount(0));
    }
}
