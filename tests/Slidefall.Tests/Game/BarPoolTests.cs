using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Core;
using Slidefall.Game.Presentation;

namespace Slidefall.Tests.Game;

public class BarPoolTests
{
    /// <summary>What a bar of this length looks like the moment its template has made it.</summary>
    static string New(GameHarness game, int length)
    {
        // Templates stand in order of length, so length 1 is at index 0. The bar is made past the
        // pool and destroyed again, which leaves the pool's counts as they were.
        var fresh = game.Scene.Instantiate(game.Blocks.blockTemplates[length - 1]);
        string print = ReuseFingerprint.Of(fresh);
        game.Scene.Destroy(fresh);
        return print;
    }

    /// <summary>
    /// A bar is back only when both sides have let go of it: the pool holds it, parked and
    /// inactive, and neither the board nor any slot of its view still points to it. The fingerprint
    /// comes last, because it says little about a bar still in use.
    /// </summary>
    static void AssertBackAsNew(GameHarness game, BlockController bar)
    {
        Assert.True(bar.IsAlive());
        Assert.True(bar.IsParked, $"{bar.GameObject.name} is not back in the pool");
        Assert.False(bar.GameObject.ActiveSelf);
        Assert.Same(game.Blocks.Bars.Parking, bar.Transform.Parent);
        Assert.False(game.Board.IsOnBoard(bar));
        // Every slot is searched, since a view that kept an old entry would later move a bar that
        // belongs to someone else.
        for (int id = 0; id < game.Board.View.BarSlots; id++) Assert.NotSame(bar, game.Board.ViewOf(id));
        Assert.Equal(New(game, bar.length), ReuseFingerprint.Of(bar.GameObject));
    }

    // Each way a bar is used and comes back, with the state that use leaves on it, and the bar back in the
    // pool as its template makes it.

    // A copy slid, flashed in a material of its own and with another number.
    [Fact]
    public void ASlidingMergeCopyComesBackAsNew()
    {
        using var game = GameHarness.Ready("2048 . . . . 8", "2048 . . . . 4");
        double t0 = BoardFixture.Move(game, 0, 1, 0f);
        var copies = MergeCopies(game);
        Assert.Single(copies, c => c.Transform.Position.Z == 0f);
        var sliding = copies.Single(c => c.Transform.Position.Z < 0f);
        game.RunTo(t0 + Timings.MergeFlash);
        Assert.NotEqual(sliding.CubeRenderer.SharedMaterial, game.Blocks.MaterialOf(0));
        game.RunTo(t0 + Timings.MergeBurst);
        AssertBackAsNew(game, sliding);
    }

    // A landing copy popped, turned and showing "4K" at another size.
    [Fact]
    public void ALandingMergeCopyComesBackAsNew()
    {
        using var game = GameHarness.Ready("2048 . . . . 8", "2048 . . . . 4");
        double t0 = BoardFixture.Move(game, 0, 1, 0f);
        var copies = MergeCopies(game);
        var landing = copies.Single(c => c.Transform.Position.Z == 0f);
        Assert.Single(copies, c => c.Transform.Position.Z < 0f);
        game.RunTo(t0 + Timings.MergeBurst + Timings.MergeHalfTurn);
        Assert.Equal("4K", landing.cellLabels[0].text);
        Assert.NotEqual(Vector3.One, landing.Transform.LocalScale);
        game.RunTo(t0 + Timings.Merge);
        AssertBackAsNew(game, landing);
    }

    // An owner hidden while it split.
    [Fact]
    public void ABarSplitByAMergeComesBackAsNew()
    {
        using var game = GameHarness.Ready("[2 16 4] . . .", ". 16 . . . 8");
        var owner = game.Board.BlockAt(0, 1)!;
        BoardFixture.Move(game, 5, 0, 0f);
        Assert.False(owner.GameObject.ActiveSelf);
        game.RunPastMerge();
        AssertBackAsNew(game, owner);
    }

    // Bars broken on a grown board.
    [Fact]
    public void BarsBrokenAfterAGrowthComeBackAsNew()
    {
        using var game = LevelUpTests.Played(
            ". . 8 . . .",
            ". . 4 . . .",
            ". . [2 16 8] .",
            "32 32 16 . . 2");
        var board = game.Board;
        var broken = new[] { board.BlockAt(2, 0)!, board.BlockAt(2, 1)!, board.BlockAt(2, 2)! };
        double up = BoardFixture.Move(game, 5, 0, 0f) + Timings.StepAfterMerge;
        game.RunTo(up);
        Assert.Equal(1, board.GrownBy);
        game.RunTo(up + Timings.Rocket(3));
        foreach (var bar in broken) AssertBackAsNew(game, bar);
    }

    // A bar shrunk to nothing at the target's depth with its collider off.
    [Fact]
    public void ABarFlownIntoTheTargetComesBackAsNew()
    {
        using var game = LevelUpTests.Played("64 . . . . .", "16 . . . . 8", "[2 4] . . . .");
        var flying = game.Board.BlockAt(0, 2)!;
        double up = BoardFixture.Move(game, 5, 1, 0f) + Timings.Fall(1);
        game.RunTo(up + Timings.TargetFlight / 2);
        Assert.Equal(-0.8f, flying.Transform.Position.Z);
        Assert.False(flying.GameObject.GetComponent<BoxCollider>()!.Enabled);
        game.RunTo(up + Timings.TargetFlight);
        AssertBackAsNew(game, flying);
    }

    // A bar held (lighter, swollen, its parts shaking) and pressed when its board is replaced.
    [Fact]
    public void ABarHeldLitAndNudgedWhenItsBoardIsReplacedComesBackAsNew()
    {
        using var game = GameHarness.Ready("[2 4] 8 . . . .");
        var held = game.Board.BlockAt(0, 0)!;
        var start = BoardFixture.Grab(game, held);
        // Pulled hard against the wall: it nudges, and is shown held.
        game.host.Drag(start - new Vector2(BoardFixture.PixelsFor(game, 1f), 0f));
        game.Frames(2);
        Assert.Equal(BarLook.Held, held.Look);
        Assert.True(held.IsDragging);
        Assert.True(game.Scene.CountWorkOn(held.GameObject) > 0, "the nudge should still be shaking the bar");
        Assert.Same(held.GameObject.GetComponent<BoxCollider>(), game.Scene.input.PressedCollider);
        // A laid-out board (as a saved game is put on one) replaces every bar, the held one too.
        BoardFixture.Layout(game.Board, "16 . . . . .");
        AssertBackAsNew(game, held);
        Assert.Null(game.Scene.input.PressedCollider);
        // The pointer that held it lets go over nothing: no move is made.
        game.host.Release();
        game.Frames(2);
        Assert.Equal(GameProcess.Gaming, game.Game.gameProcess);
        Assert.Equal(new[] { "16 . . . . ." }, BoardFixture.DescribeUsed(game.Board));
    }

    // Bars jolted by a lost rise when their level goes.
    [Fact]
    public void BarsOnABoardTornDownComeBackAsNew()
    {
        using var game = GameHarness.Ready();
        game.Lose();
        game.Frames(3);
        var bars = new List<BlockController>();
        var container = game.Board.allBlocks!;
        for (int i = 0; i < container.ChildCount; i++) bars.Add(container.GetChild(i).GameObject.GetComponent<BlockController>()!);
        Assert.True(bars.Count > 5);
        Assert.Contains(bars, b => game.Scene.CountWorkOn(b.GameObject) > 0);
        var level = game.Levels.currentLevel!;
        game.Scene.Destroy(level);
        var pool = game.Blocks.Bars;
        foreach (var bar in bars)
        {
            Assert.True(bar.IsParked && bar.IsAlive());
            Assert.Same(pool.Parking, bar.Transform.Parent);
            Assert.Equal(New(game, bar.length), ReuseFingerprint.Of(bar.GameObject));
        }
    }

    [Fact]
    public void ABarTakenStandsActiveAtTheScenesRootAsNewAndAReturnedOneComesBackFirst()
    {
        using var game = GameHarness.Ready();
        var pool = game.Blocks.Bars;
        for (int length = 1; length <= 4; length++)
        {
            // Counts are taken before the bar is. Afterwards Made must be the same and Parked one
            // less, so the bar came from the stock and was not made anew.
            int made = pool.Made(length), parked = pool.Parked(length);
            var bar = pool.Take(length);
            Assert.True(bar.GameObject.ActiveSelf && bar.GameObject.ActiveInHierarchy);
            Assert.Null(bar.Transform.Parent);
            Assert.False(bar.IsParked);
            Assert.Equal(length, bar.length);
            Assert.Equal(New(game, length), ReuseFingerprint.Of(bar.GameObject));
            Assert.Equal((made, parked - 1), (pool.Made(length), pool.Parked(length)));

            // Leaves a number and a place on the bar, so that the second fingerprint has something
            // to find if the return does not clean it.
            bar.ShowNumber(0, 4096);
            bar.Transform.Position = new Vector3(3f, 4f, -0.8f);
            pool.Return(bar);
            // Returned twice on purpose: the second call must change nothing. If the bar were
            // parked twice, the pool could hand it to two owners.
            pool.Return(bar);
            Assert.Equal(parked, pool.Parked(length));
            Assert.Same(bar, pool.Take(length));
            Assert.Equal(New(game, length), ReuseFingerprint.Of(bar.GameObject));
        }
    }

    [Fact]
    public void BarsForAFullyGrownBoardAreMadeWithTheSceneAndMoreOnlyWhenPlayNeedsThem()
    {
        using var game = new GameHarness();
        var pool = game.Blocks.Bars;
        for (int length = 1; length <= 4; length++) Assert.Equal(Slidefall.Game.Content.GameContent.barsReserved[length - 1], pool.Made(length));
        // Bars of one cell are the worst case, one for every cell of the board at its largest, so
        // the reserve must cover width times height after full growth.
        Assert.True(pool.Made(1) >= (game.Board.SizeX + BoardController.MAX_GROWTH) * (game.Board.SizeY + BoardController.MAX_GROWTH));

        // Out past the reserve: the pool makes what is asked for and keeps it afterwards.
        var taken = new List<BlockController>();
        int reserved = pool.Made(4);
        // Three more than the reserve, so exactly three have to be made. The equal counts below
        // hold only because no bar of length 4 is in use before the loop.
        for (int i = 0; i < reserved + 3; i++) taken.Add(pool.Take(4));
        Assert.Equal(taken.Count, pool.Made(4));
        // No bar may be handed out twice while it is still out.
        Assert.Equal(taken.Count, taken.Distinct().Count());
        foreach (var bar in taken) pool.Return(bar);
        Assert.Equal(taken.Count, pool.Parked(4));
        // MostOut keeps the highest number out at one time, so it stays at the full count after
        // all are returned.
        Assert.Equal(taken.Count, pool.MostOut(4));
    }

    [Fact]
    public void ThePoolsKeepTheirObjectsAcrossARetry()
    {
        using var game = GameHarness.Ready();
        var pool = game.Blocks.Bars;
        var effects = EffectManager.Instance;
        var made = new int[4];
        for (int length = 1; length <= 4; length++) made[length - 1] = pool.Made(length);
        int popups = AllPopups(game);
        var oldBoard = game.Board;
        var oldBars = new List<BlockController>();
        for (int i = 0; i < oldBoard.allBlocks!.ChildCount; i++) oldBars.Add(oldBoard.allBlocks.GetChild(i).GameObject.GetComponent<BlockController>()!);

        game.Lose();
        Assert.True(game.RunUntil(() => game.UI.failedUi!.ActiveSelf, 30));
        game.Click(game.UI.failedBtn!);
        Assert.NotSame(oldBoard, game.Board);
        // Every bar of the old board is back in the pool or already on the new one; none went down with the level.
        foreach (var bar in oldBars)
        {
            Assert.True(bar.IsAlive());
            Assert.True(bar.IsParked || bar.board == game.Board);
        }
        Assert.True(game.Settle());
        // A new game of merges and rows takes what the pools hold.
        for (int move = 0; move < 6 && game.Game.gameProcess == GameProcess.Gaming; move++)
        {
            var state = new BoardState(1, 1);
            game.Board.View.CopyTo(state);
            var planned = new Slidefall.Game.DevTools.MovePlanner().Plan(state, game.Board.Game.random);
            if (planned == null) break;
            BoardFixture.Move(game, planned.Value.x, planned.Value.y, planned.Value.Columns);
            game.Settle();
        }
        Assert.True(game.Game.stats.merges > 0);
        for (int length = 1; length <= 4; length++) Assert.Equal(made[length - 1], pool.Made(length));
        Assert.Equal(popups, AllPopups(game));
    }

    [Fact]
    public void AResumedGameTakesItsBarsFromThePool()
    {
        var slot = new InMemorySaveSlot();
        using (var first = new GameHarness(5, savedGame: slot))
        {
            var player = new GameObject("Autoplayer", first.Scene).AddComponent<Slidefall.Game.DevTools.Autoplayer>();
            // Waits for a resting board after 30 moves, so that the saved game holds a played
            // position and not one halfway through a move.
            Assert.True(first.RunUntil(() => player.movesMade >= 30 && first.Game.gameProcess == GameProcess.Gaming && first.Board.IsAtRest, 200_000));
        }
        // The first harness is disposed by now and only the slot is shared, so whatever this game
        // knows of the other came through the saved game.
        using var resumed = new GameHarness(6, savedGame: slot);
        var pool = resumed.Blocks.Bars;
        var board = resumed.Board;
        int bars = 0;
        for (int id = 0; id < board.View.BarSlots; id++)
        {
            // Slots can be empty, so the index runs over all of them and the bars are counted
            // apart.
            if (!board.View.IsBar(id)) continue;
            bars++;
            // One use means that the pool handed the bar out once, straight to the resumed board,
            // and not first to another that was then cleared.
            Assert.Equal(1, board.ViewOf(id)!.Uses);
        }
        Assert.True(bars > 5);
        for (int length = 1; length <= 4; length++) Assert.Equal(Slidefall.Game.Content.GameContent.barsReserved[length - 1], pool.Made(length));
        BoardFixture.AssertConsistent(board);
    }

    static int AllPopups(GameHarness game)
    {
        var all = new List<PointEffectController>();
        // Searches the scene instead of asking a pool, so a popup made by any other way is counted
        // too.
        game.Scene.FindAll(all);
        return all.Count;
    }

    // Bars under the container that the grids do not hold: the merge's cell copies.
    static List<BlockController> MergeCopies(GameHarness game)
    {
        var copies = new List<BlockController>();
        var container = game.Board.allBlocks!;
        for (int i = 0; i < container.ChildCount; i++)
        {
            var bar = container.GetChild(i).GameObject.GetComponent<BlockController>()!;
            // Being off the board is not enough: the owner of a split bar is off it too, but
            // hidden, so inactive bars are left out.
            if (bar.GameObject.ActiveSelf && !game.Board.IsOnBoard(bar)) copies.Add(bar);
        }
        return copies;
    }
}
