using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Content;
using Slidefall.Game.Core;
using Slidefall.Game.DevTools;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Soak;

public class InvariantWatchTests
{
    static void Frames(GameHarness game, InvariantWatch watch, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            game.Frames(1);
            watch.AfterFrame();
        }
    }

    [Fact]
    public void ChecksAfterEverySettleStepAndWaitsForAMergeToComplete()
    {
        using var game = new GameHarness(8);
        Assert.True(game.Settle());
        using var watch = new InvariantWatch(game.Scene);
        // The 4 on top merges with the bar's 4: the bar splits, and until the merge completes the grids are half-way.
        BoardFixture.Layout(game.Board, ". 4 . . . .", "[16 4] . . . 8");
        int halfWay = 0;
        void Look(BoardController board)
        {
            if (board.IsMerging) halfWay += BoardInvariants.Violations(board).Count;
        }
        BoardController.SettleStepDone += Look;
        try
        {
            // A press and release in place: the first step finds the merge.
            BoardFixture.Move(game, 5, 0, 0f);
            Frames(game, watch, 240);
        }
        finally
        {
            BoardController.SettleStepDone -= Look;
        }
        Assert.True(halfWay > 0, "a check during the merge would have reported the half-way grids");
        Assert.Equal(0, watch.violations);
        Assert.True(watch.stepChecks >= 2, $"{watch.stepChecks} checks");
        Assert.Equal(GameProcess.Gaming, game.Game.gameProcess);
    }

    [Fact]
    public void ABoardBrokenDuringACascadeIsReportedAtTheNextStep()
    {
        using var game = new GameHarness(8);
        Assert.True(game.Settle());
        using var watch = new InvariantWatch(game.Scene);
        BoardFixture.Layout(game.Board, "[2 4] . 8 . .", "16 [32 2 4] . .");
        BoardFixture.Move(game, 3, 1, 2f);
        Assert.Equal(GameProcess.Animation, game.Game.gameProcess);
        game.Board._boardData[0][0] = null;
        Frames(game, watch, 60);
        Assert.True(watch.violations > 0);
        Assert.Contains(watch.reports, r => r.Contains("is not in the grid", StringComparison.Ordinal));
    }

    [Fact]
    public void ACascadeThatNeverEndsIsOneWedge()
    {
        using var game = new GameHarness(8);
        Assert.True(game.Settle());
        using var watch = new InvariantWatch(game.Scene) { wedgeSeconds = 60f };
        // Input closed with no step pending: nothing will ever open it again.
        game.Game.gameProcess = GameProcess.Animation;
        Frames(game, watch, 59 * 60);
        Assert.Equal(0, watch.wedges);
        Frames(game, watch, 10 * 60);
        Assert.Equal(1, watch.wedges);
        Assert.Contains(watch.reports, r => r.StartsWith("wedged", StringComparison.Ordinal));
        Frames(game, watch, 60 * 60);
        Assert.Equal(1, watch.wedges);
    }

    [Fact]
    public void LongGamesRaiseNoFalseAlarms()
    {
        using var game = new GameHarness(9);
        using var watch = new InvariantWatch(game.Scene);
        var player = new GameObject("Autoplayer", game.Scene).AddComponent<Autoplayer>();
        for (int i = 0; i < 40000 && game.Game.gameProcess != GameProcess.Failed; i++)
        {
            game.Frames(1);
            watch.AfterFrame();
        }
        Assert.True(player.movesMade > 30);
        Assert.True(watch.stepChecks > 300);
        Assert.Equal(0, watch.violations);
        Assert.Equal(0, watch.wedges);
    }
}

/// <summary>The storm's probe must see input that changes anything while input is closed, and only that.</summary>
public class InputProbeTests
{
    /// <summary>A handler that breaks the rule: it empties its bar's first cell on every press.</summary>
    sealed class GridVandal : Behaviour, IPointerDownHandler
    {
        public void OnPointerDown(PointerEvent e)
        {
            var bar = GameObject.GetComponent<BlockController>()!;
            bar.boardCon!._boardData[bar.X][bar.Y] = null;
        }
    }

    static (HeadlessHost host, InputProbe probe) ProbedGame(int seed)
    {
        var host = new HeadlessHost(seed);
        InputProbe? probe = null;
        host.Load(scene =>
        {
            probe = new GameObject("InputProbe", scene).AddComponent<InputProbe>();
            GameScene.Build(scene, new GameSetup());
        });
        Assert.True(host.RunUntil(() => GameManager.Instance.gameProcess == GameProcess.Gaming, 600));
        return (host, probe!);
    }

    static BoardController Board => InvariantWatch.CurrentBoard()!;

    // Starts a cascade, then presses, drags and releases a bar that the cascade leaves alone, with the probe armed each frame.
    static void PressDuringACascade(HeadlessHost host, InputProbe probe, bool vandal)
    {
        var board = Board;
        BoardFixture.Layout(board, "[2 4] . 8 . .", "16 [32 2 4] . .");
        var mover = board.BlockAt(3, 1)!;
        host.Press(mover.GameObject.GetComponent<BoxCollider>()!, new Vector2(600f, 900f));
        host.RunFrame();
        host.Drag(new Vector2(400f, 900f));
        host.RunFrame();
        host.Release();
        host.RunFrame();
        Assert.Equal(GameProcess.Animation, GameManager.Instance.gameProcess);

        var victim = board.BlockAt(0, 0)!;
        if (vandal) victim.GameObject.AddComponent<GridVandal>();
        var collider = victim.GameObject.GetComponent<BoxCollider>()!;
        void Step()
        {
            probe.Arm(board);
            host.RunFrame();
        }
        host.Press(collider, new Vector2(100f, 600f));
        Step();
        host.Drag(new Vector2(900f, 600f));
        Step();
        Step();
        host.Release(new Vector2(900f, 600f));
        Step();
    }

    [Fact]
    public void ABarPressedWhileInputIsClosedChangesNothing()
    {
        var (host, probe) = ProbedGame(10);
        using var _ = host;
        PressDuringACascade(host, probe, vandal: false);
        Assert.Equal(4, probe.framesCompared);
        Assert.Equal(0, probe.differences);
    }

    [Fact]
    public void AHandlerThatWritesTheGridsWhileInputIsClosedIsCaught()
    {
        var (host, probe) = ProbedGame(10);
        using var _ = host;
        PressDuringACascade(host, probe, vandal: true);
        Assert.True(probe.differences >= 1);
        Assert.Contains(probe.reports, r => r.StartsWith("input changed the grids at (0, ", StringComparison.Ordinal));
    }

    [Fact]
    public void TheProbeRefusesToRunAfterOtherComponents()
    {
        using var host = new HeadlessHost(10);
        Assert.Throws<InvalidOperationException>(() => host.Load(scene =>
        {
            GameScene.Build(scene, new GameSetup());
            new GameObject("InputProbe", scene).AddComponent<InputProbe>();
        }));
    }
}
