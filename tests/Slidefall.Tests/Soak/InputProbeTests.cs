using System.Numerics;
using Slidefall.Engine;
using Slidefall.Checks;
using Slidefall.Game.Board;
using Slidefall.Game.Content;
using Slidefall.Game.Core;
using Slidefall.Game.DevTools;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Soak;

/// <summary>The storm's probe must see input that changes anything while input is closed, and only that.</summary>
public class InputProbeTests
{
    /// <summary>A handler that breaks the rule: it raises a row on every press, whether input is open or not.</summary>
    sealed class RowVandal : Behaviour, IPointerDownHandler
    {
        public void OnPointerDown(PointerEvent e) => GameObject.GetComponent<BlockController>()!.board!.RaiseRow(false);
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
        Assert.True(host.RunUntil(() => GameManager.Instance.Process == GameProcess.Gaming, 600));
        return (host, probe!);
    }

    static BoardController Board => LevelManager.Instance.CurrentBoard!;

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
        Assert.Equal(GameProcess.Animation, GameManager.Instance.Process);

        // The release raised the earned row at once, so the old bottom row's 16 now stands in row 1.
        var victim = board.BlockAt(0, 1)!;
        if (vandal) victim.GameObject.AddComponent<RowVandal>();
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
    public void AHandlerThatChangesTheBoardWhileInputIsClosedIsCaught()
    {
        var (host, probe) = ProbedGame(10);
        using var _ = host;
        PressDuringACascade(host, probe, vandal: true);
        Assert.True(probe.differences >= 1);
        Assert.Contains(probe.reports, r => r.StartsWith("input changed the board at (", StringComparison.Ordinal));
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
