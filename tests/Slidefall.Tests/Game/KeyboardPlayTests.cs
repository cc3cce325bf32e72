/*
 * Plays the game through key presses and reads back the chosen bar, its look and place on screen,
 * and the board. Arrows, letters and Tab only move the choice or slide the bar on screen; the
 * board changes when Enter or Space drops the bar, which goes through the same press and release
 * as the mouse. After a drop a test has to let the board settle, since keys are ignored until the
 * process is Gaming again. Most tests share one board at rest, and the last one has a driver play
 * a whole game on moves from the planner.
 */
using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Core;
using Slidefall.Game.DevTools;

namespace Slidefall.Tests.Game;

/// <summary>Playing from the keyboard: choosing a bar, sliding it, dropping it, and mixing it with the mouse.</summary>
public class KeyboardPlayTests
{
    // At rest and quiet. Bars that can slide, in reading order: [4 2] at (1, 2), 16 at (5, 2),
    // [32 16] at (1, 1), 64 at (4, 1). The 8, the 128 and the bottom row are held fast.
    static readonly string[] _board =
    {
        ". [4 2] . . 16",
        "8 [32 16] . 64 128",
        "[2 4 8] [16 2 4]",
    };

    /// <summary>
    /// Gives null when nothing is chosen, so a lost choice fails as a plain mismatch and not as a
    /// null reference.
    /// </summary>
    static (int x, int y)? ChosenAt(GameHarness game) => game.Keyboard.Chosen is { } bar ? (bar.X, bar.Y) : null;

    [Theory]
    // The first key only brings the choice up, on the first bar in reading order.
    [InlineData("Down", 1, 2)]
    [InlineData("Right", 1, 2)]
    [InlineData("Down Down", 5, 2)]
    [InlineData("Down Down Down Down", 4, 1)]
    [InlineData("Down Down Down Down Down", 1, 2)] // round at the end
    [InlineData("Up Up", 4, 1)] // and at the start
    [InlineData("Tab Tab Tab Shift+Tab", 5, 2)]
    public void UpAndDownOrTabChooseAmongTheBarsThatCanSlideInReadingOrder(string keys, int x, int y)
    {
        // Four bars can slide, so five Downs go (1, 2), (5, 2), (1, 1), (4, 1) and round to (1,
        // 2). With "Up Up" the first key brings up (1, 2) and the second steps back past the start
        // to (4, 1).
        using var game = GameHarness.Ready(_board);
        Assert.Null(game.Keyboard.Chosen);
        game.KeysOneByOne(keys);
        Assert.Equal((x, y), ChosenAt(game));
        Assert.Equal(BarLook.Hovered, game.Keyboard.Chosen!.Look);
        Assert.Equal(GameProcess.Gaming, game.Game.Process);
    }

    [Theory]
    // [4 2] stands at column 1 and can go from 0 to 3, between the wall and the 16.
    [InlineData("Right", 2, false)]
    [InlineData("Right Right", 3, false)]
    [InlineData("Right Right Right", 3, true)]
    [InlineData("Left", 0, false)]
    [InlineData("Left Left", 0, true)]
    [InlineData("D D A", 2, false)]
    public void LeftAndRightSlideTheBarAColumnAtATimeAndStopWhereADragStops(string keys, int column, bool nudged)
    {
        using var game = GameHarness.Ready(_board);
        game.Keys("Down");
        var bar = game.Keyboard.Chosen!;
        // Asks the board for the range a mouse drag would have, so the keyboard is held to the
        // same limits.
        Assert.True(game.Board.DragRange(bar, out int lo, out int hi));
        Assert.Equal((0, 3), (lo, hi));
        int nudges = 0;
        foreach (var key in keys.Split(' '))
        {
            game.Keys(key);
            // Has to be read before any frame runs, while a nudge is fresh. A refused key puts a
            // tween on the bar's cube, whereas an accepted slide leaves the cube without one.
            if (game.Scene.tweens.CountFor(bar.cube!.Transform) > 0) nudges++;
            // Lets the slide or nudge finish, so that the next key meets a bar at rest and an old
            // nudge is not counted twice.
            game.Frames(20);
        }
        // "Right Right Right" goes from 1 to 2 and 3, and the third key is refused with a nudge.
        // "D D A" goes 2, 3 and back to 2 without one.
        Assert.Equal(column, game.Keyboard.ChosenColumn);
        Assert.Equal(nudged, nudges > 0);
        // On screen only: the board still has the bar where it stood, and the bar stands on the column chosen.
        Assert.Equal(_board, BoardFixture.DescribeUsed(game.Board));
        // posK turns a column into a place in the world, so the bar must stand exactly on its
        // column once the slide has ended.
        Assert.Equal(column * game.Blocks.posK, bar.Transform.Position.X, 4);
        Assert.Equal(column == 1 ? BarLook.Hovered : BarLook.Held, bar.Look);
    }

    [Fact]
    public void ASlideIsAnimatedAndChoosingAnotherBarSendsASlidBarBackToItsColumn()
    {
        using var game = GameHarness.Ready(_board);
        game.Keys("Down");
        var bar = game.Keyboard.Chosen!;
        float posK = game.Blocks.posK;
        game.Keys("Right");
        game.Frames(1);
        float partWay = bar.Transform.Position.X;
        // One frame in, the bar must lie strictly between columns 1 and 2. The margin of 0.01
        // rules out both a jump and a slide that has not begun.
        Assert.InRange(partWay, posK * 1f + 0.01f, posK * 2f - 0.01f);
        game.Seconds(KeyboardPlay.SLIDE_SECONDS + 0.05);
        Assert.Equal(2f * posK, bar.Transform.Position.X, 4);

        // Moving the choice to the 16 abandons the slide. Nothing was dropped, so the first bar
        // returns to column 1, where the board has had it throughout.
        game.Keys("Down");
        Assert.Equal((5, 2), ChosenAt(game));
        game.Seconds(KeyboardPlay.SLIDE_SECONDS + 0.05);
        Assert.Equal(1f * posK, bar.Transform.Position.X, 4);
        Assert.Equal(BarLook.Rest, bar.Look);
        Assert.Equal(_board, BoardFixture.DescribeUsed(game.Board));
    }

    [Fact]
    public void EnterDropsTheBarThroughTheMousesPathWithTheSameRowsAndTheSameScore()
    {
        string[] rows = { ". . [4 2] 8", "8 [32 16] . 64 128", "[2 4 8] [16 2 4]" };
        string[] byMouse;
        int mouseScore, mouseRows;
        // Both games are built with the same arguments, so a difference at the end can only come
        // from the way the bar was dropped.
        using (var mouse = GameHarness.Ready(7, null, rows))
        {
            // Takes the bar at (2, 2) one column to the left, which the keyboard game repeats with
            // Left.
            BoardFixture.Move(mouse, 2, 2, -1f);
            Assert.True(mouse.Settle());
            (byMouse, mouseScore, mouseRows) = (BoardFixture.Describe(mouse.Board), mouse.Levels.Score, mouse.Game.stats.rowsRaised);
            Assert.Equal(1, mouse.Game.stats.moves);
        }
        Assert.True(mouseScore > 0, "the move merged nothing; the case shows nothing");

        using var keys = GameHarness.Ready(7, null, rows);
        keys.KeysOneByOne("Down Left");
        // Gives the slide time to end on screen before the drop.
        keys.Frames(10);
        keys.Keys("Enter");
        Assert.NotEqual(GameProcess.Gaming, keys.Game.Process);
        Assert.True(keys.Settle());
        Assert.Equal(byMouse, BoardFixture.Describe(keys.Board));
        Assert.Equal(mouseScore, keys.Levels.Score);
        Assert.Equal(mouseRows, keys.Game.stats.rowsRaised);
        Assert.Equal(1, keys.Game.stats.moves);
        BoardFixture.AssertConsistent(keys.Board);
    }

    [Fact]
    public void DroppingABarThatWasNotSlidIsAPressAndReleaseInPlace()
    {
        using var game = GameHarness.Ready(_board);
        // Space stands in for Enter here, so both keys are covered as the drop.
        game.KeysOneByOne("Down Space");
        Assert.True(game.Settle());
        // The bar is let go in its own column, so no move is counted and no row comes up.
        Assert.Equal(0, game.Game.stats.moves);
        Assert.Equal(_board, BoardFixture.DescribeUsed(game.Board));
        // The choice stays on the bar.
        Assert.Equal((1, 2), ChosenAt(game));
    }

    [Fact]
    public void KeysDoNothingWhileInputIsClosedOrTheGameIsPaused()
    {
        using var game = GameHarness.Ready(_board);
        game.KeysOneByOne("Down Right");
        game.Keys("Enter");
        // Enter has started the board moving. Until it settles the choice, the slide and the drop
        // must all be refused, or a second move would run into the first.
        Assert.Equal(GameProcess.Animation, game.Game.Process);
        var during = BoardFixture.Describe(game.Board);
        game.KeysOneByOne("Down Right Enter");
        Assert.Equal(during, BoardFixture.Describe(game.Board));
        Assert.Equal(1, game.Game.stats.moves);
        Assert.True(game.Settle());

        var settled = BoardFixture.Describe(game.Board);
        game.Keys("Down");
        var chosen = game.Keyboard.Chosen!;
        game.Scene.pause.Pause(PauseReason.FocusLost);
        game.Frames(1);
        game.KeysOneByOne("D D Enter");
        // Half a second of frames gives a wrongly accepted key time to show its effect.
        game.Frames(30);
        // A chosen column equal to the bar's own column means that it was not slid.
        Assert.Equal(chosen.X, game.Keyboard.ChosenColumn);
        Assert.Equal(settled, BoardFixture.Describe(game.Board));
        Assert.Equal(1, game.Game.stats.moves);
    }

    [Fact]
    public void TheMouseTakesOverAndASlidBarItDidNotTakeGoesBack()
    {
        using var game = GameHarness.Ready(_board);
        float posK = game.Blocks.posK;
        game.KeysOneByOne("Down Right Right");
        var slid = game.Keyboard.Chosen!;
        game.Frames(10);

        var other = game.Board.BlockAt(4, 1)!;
        // Takes the 64, not the slid [4 2], so the keyboard's choice is dropped and its bar must
        // go back from column 3 to column 1.
        BoardFixture.Grab(game, other);
        game.Frames(10);
        Assert.Null(game.Keyboard.Chosen);
        Assert.Equal(1f * posK, slid.Transform.Position.X, 4);
        Assert.Equal(BarLook.Rest, slid.Look);
        Assert.Equal(BarLook.Held, other.Look);
        game.KeysOneByOne("Down Enter");
        // While the mouse holds a bar the keys are refused. Had Enter dropped something, the
        // process would have left Gaming.
        Assert.Equal(GameProcess.Gaming, game.Game.Process);

        game.host.Release();
        game.Frames(1);
        Assert.True(game.Settle());
        // The next key brings the choice up on the bar the mouse moved.
        game.Keys("Down");
        // From a fresh start Down would choose [4 2], the first in reading order, so this shows
        // that the mouse's last bar is remembered.
        Assert.Same(other, game.Keyboard.Chosen);
    }

    [Fact]
    public void TheMouseTakingASlidBarDragsItOnFromWhereItStands()
    {
        using var game = GameHarness.Ready(_board);
        float posK = game.Blocks.posK;
        game.KeysOneByOne("Down Right Right");
        var bar = game.Keyboard.Chosen!;
        game.Frames(10);
        Assert.Equal(3f * posK, bar.Transform.Position.X, 4);

        // Pressed on the face where it stands now, and let go without moving.
        var at = game.ScreenOf(bar.Transform.Position + new Vector3(bar.length * 0.5f - 0.5f, 0f, -0.5f));
        // Presses at the middle of the bar's front face. For a length of 2 that is half a cell to
        // the right of the bar's position, which lies at its leftmost cell.
        game.host.Press(bar.GameObject.GetComponent<BoxCollider>()!, at);
        game.Frames(1);
        game.host.Drag(at);
        game.Frames(5);
        // A drag to the same point must leave the bar at column 3. Measured from column 1, where
        // the board still has it, the bar would jump back.
        Assert.Equal(3f * posK, bar.Transform.Position.X, 4);
        game.host.Release(at);
        game.Frames(1);
        // The board had the bar at column 1 and gets it at 3, so the mouse's release in place
        // still counts as a move.
        Assert.Equal(1, game.Game.stats.moves);
        Assert.Equal(3, game.Board.View.Bar(bar.barId).column);
    }

    [Fact]
    public void TheKeyboardsChoiceKeepsItsLightWhenThePointerPassesOverItAndLeaves()
    {
        using var game = GameHarness.Ready(_board);
        game.Keys("Down");
        var chosen = game.Keyboard.Chosen!;
        var under = game.ScreenOf(chosen.Transform.Position + new Vector3(0.5f, 0f, -0.5f));
        game.host.Drag(under);
        game.Frames(1);
        Assert.Equal(BarLook.Hovered, chosen.Look);
        // A point near the corner of the screen, away from the bars, so the pointer leaves the
        // chosen one.
        game.host.Drag(new Vector2(5f, 5f));
        game.Frames(1);
        Assert.Equal(BarLook.Hovered, chosen.Look);

        var other = game.Board.BlockAt(4, 1)!;
        game.host.Drag(game.ScreenOf(other.Transform.Position + new Vector3(0f, 0f, -0.5f)));
        game.Frames(1);
        Assert.Equal(BarLook.Hovered, other.Look);
        // Two bars may be lit at once, one for the pointer and one for the keyboard, and lighting
        // one must not put out the other.
        Assert.Equal(BarLook.Hovered, chosen.Look);
        game.Keys("Right");
        Assert.Equal(BarLook.Held, chosen.Look);
    }

    /// <summary>
    /// Collects the scene's bars and keeps the outlined ones, giving an empty array when there are
    /// none. Comparing the whole array with one bar also proves that no other is ringed.
    /// </summary>
    static BlockController[] Outlined(GameHarness game)
    {
        var bars = new List<BlockController>();
        game.Scene.FindAll(bars);
        bars.RemoveAll(b => !b.IsOutlined);
        return bars.ToArray();
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("settings")]
    public void TheChosenBarAloneIsRingedAndTheRingGoesWhenAPanelOpensOrTheMouseTakesOver(string panel)
    {
        using var game = GameHarness.Ready(_board);
        Assert.Empty(Outlined(game));
        game.Keys("Down");
        var first = game.Keyboard.Chosen!;
        Assert.Equal(new[] { first }, Outlined(game));
        // Down goes on to the 16 at (5, 2) and Left slides it to column 4, so the choice is a bar
        // out of its place and looks Held.
        game.KeysOneByOne("Down Left");
        var chosen = game.Keyboard.Chosen!;
        Assert.NotSame(first, chosen);
        Assert.Equal(BarLook.Held, chosen.Look);
        Assert.Equal(new[] { chosen }, Outlined(game));

        // The pointer lights the bar it passes over, and rings none.
        var other = game.Board.BlockAt(4, 1)!;
        game.host.Drag(game.ScreenOf(other.Transform.Position + new Vector3(0f, 0f, -0.5f)));
        game.Frames(1);
        Assert.Equal(BarLook.Hovered, other.Look);
        Assert.Equal(new[] { chosen }, Outlined(game));

        // Under a panel the choice shows neither ring nor light; it comes back when the panel closes.
        game.host.Drag(new Vector2(5f, 5f));
        if (panel == "menu") game.Keys("Escape");
        else game.Menu.OpenSettings();
        game.Frames(2);
        // Without an open panel the checks below would say nothing about panels.
        Assert.True(game.Scene.panels.OpenCount > 0);
        Assert.Empty(Outlined(game));
        Assert.Equal(BarLook.Rest, chosen.Look);
        game.Keys("Escape");
        game.Frames(2);
        Assert.Equal(0, game.Scene.panels.OpenCount);
        Assert.Equal(new[] { chosen }, Outlined(game));
        // The look comes back as Held and not Hovered, so the slide outlived the panel.
        Assert.Equal(BarLook.Held, chosen.Look);

        BoardFixture.Grab(game, other);
        game.Frames(2);
        Assert.Empty(Outlined(game));
        game.host.Release();
        game.Frames(1);
        Assert.True(game.Settle());
        Assert.Empty(Outlined(game));
        game.Keys("Down");
        Assert.Equal(new[] { game.Keyboard.Chosen! }, Outlined(game));
    }

    [Fact]
    public void AfterAMoveTheChoiceStaysNearWhereTheDroppedBarWent()
    {
        // The 2 slid under the 4's column merges away with the other 2; the choice moves to the nearest bar.
        using var game = GameHarness.Ready(". . . . 2 .", "8 [4 16] . 2 128", "[2 4 8] [16 32 4]");
        // The first bar in reading order is the 2 at (4, 2), right above another 2.
        game.Keys("Down");
        Assert.Equal((4, 2), ChosenAt(game));
        // There is no slide before the drop; the press and release in place are enough to set off
        // the merge of the two 2s in column 4.
        game.Keys("Enter");
        Assert.True(game.Settle());
        game.Frames(1);
        // The merged bar stands at (4, 1), and the choice is there without another key.
        Assert.Equal((4, 1), ChosenAt(game));
    }

    [Fact]
    public void KeyboardPlayAllocatesNothingFrameByFrame()
    {
        using var game = GameHarness.Ready(_board);
        game.KeysOneByOne("Down Right Right Right Left Up Down Tab Shift+Tab");
        // A first round warms up every path, and the tweens that the nudges take from the pool.
        PlayAround(game);
        // The counter covers this thread only, so the whole round has to run on it. Anything
        // allocated per frame or per key would make the difference more than zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        PlayAround(game);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A drop would bring in merges and new rows, which this measurement leaves out.
        Assert.Equal(0, game.Game.stats.moves);
    }

    // Choices and slides against the walls and neighbours, never a drop.
    static void PlayAround(GameHarness game)
    {
        // Even rounds push right and odd rounds left, four keys each. A bar with a range of 0 to 3
        // has at most three steps to take, so each round on it also runs into a limit and nudges.
        for (int i = 0; i < 40; i++)
        {
            for (int k = 0; k < 4; k++)
            {
                // Sends the key itself and not a text of key names, whose parsing could allocate
                // and spoil the measurement.
                game.host.Key(i % 2 == 0 ? Key.Right : Key.Left);
                game.Frames(1);
            }
            // One Down in three rounds and Up in the others, so the choice changes in both
            // directions.
            game.host.Key(i % 3 == 0 ? Key.Down : Key.Up);
            game.Frames(8);
        }
    }

    /// <summary>
    /// A player of the keyboard alone: it asks the move planner for a move on a copy of the board, then
    /// presses Down until that bar is chosen, Left or Right for each column, and Enter.
    /// </summary>
    sealed class KeyboardDriver
    {
        readonly GameHarness _game;
        readonly MovePlanner _planner = new();
        /// <summary>
        /// Refilled from the live board before each plan, so the planner works on this copy and not
        /// on the board in play.
        /// </summary>
        readonly BoardState _copy = new(1, 1);
        /// <summary>
        /// A fixed number settles ties between equal moves, so the same game is played on each run.
        /// </summary>
        readonly GameRandom _ties = new(11);

        public KeyboardDriver(GameHarness game) => _game = game;

        /// <summary>
        /// Counted here on its own, to be compared at the end with the game's count of moves.
        /// </summary>
        public int moves;
        public int keys;

        /// <summary>Plays one move; false when there is none to play now.</summary>
        public bool PlayOne()
        {
            var board = _game.Board;
            board.View.CopyTo(_copy);
            // A null plan means no move can be made on the board as it stands. No key has been
            // pressed by then, so the caller may wait and ask again.
            if (_planner.Plan(_copy, _ties) is not { } move) return false;
            var target = board.BlockAt(move.x, move.y)!;
            Press("Down");
            // The choice goes round at the end of the board, so Down alone reaches any bar the
            // keyboard can choose. The limit of 200 turns an unreachable bar into a failed check
            // below and not an endless loop.
            for (int i = 0; i < 200 && !ReferenceEquals(_game.Keyboard.Chosen, target); i++) Press("Down");
            Assert.Same(target, _game.Keyboard.Chosen);
            // Columns carries the direction in its sign: -2 becomes two presses of Left, and 0
            // presses nothing.
            for (int i = 0; i < Math.Abs(move.Columns); i++) Press(move.Columns > 0 ? "Right" : "Left");
            // Checked before Enter, so a refused slide is caught here and not as a wrong move
            // later.
            Assert.Equal(move.toX, _game.Keyboard.ChosenColumn);
            Press("Enter");
            moves++;
            // Returns without waiting for the drop to play out; the caller settles the board
            // before the next turn.
            return true;
        }

        void Press(string key)
        {
            _game.Keys(key);
            keys++;
        }
    }

    [Fact]
    public void AWholeGameIsPlayedToItsLossFromTheKeyboardAlone()
    {
        using var game = new GameHarness(2);
        var driver = new KeyboardDriver(game);
        int refusedPresses = 0;
        // The limit of 2000 turns ends a game that is never lost, and the check of the process
        // after the loop then fails.
        for (int turn = 0; turn < 2000 && game.Game.Process != GameProcess.Failed; turn++)
        {
            Assert.True(game.Settle(), "the board never settled");
            // The loss can come while the board settles, and then no further move may be planned.
            if (game.Game.Process == GameProcess.Failed) break;
            int movesBefore = game.Game.stats.moves;
            if (!driver.PlayOne())
            {
                // Half a second may bring a board with a move to play. Such a wait uses up a turn,
                // so it cannot go on for ever.
                game.Frames(30);
                continue;
            }
            // Each drop must add exactly one to the game's count, so a drop that was ignored shows
            // up here.
            if (game.Game.stats.moves != movesBefore + 1) refusedPresses++;
            // The keyboard's drop presses the bar as the mouse would, and the press must not be
            // left hanging.
            Assert.Null(game.Scene.input.PressedCollider);
        }
        Assert.Equal(GameProcess.Failed, game.Game.Process);
        Assert.Equal(0, refusedPresses);
        // A game lost after a few moves would prove little about playing from the keyboard.
        Assert.True(driver.moves > 20, $"only {driver.moves} moves");
        Assert.Equal(driver.moves, game.Game.stats.moves);
        game.Frames(10);
        Assert.True(game.UI.failedUi!.ActiveSelf);
        // The score recorded last must be the one this game ended with.
        Assert.Equal(game.Levels.Score, game.Scores.LastEntry!.Value.score);
    }
}
