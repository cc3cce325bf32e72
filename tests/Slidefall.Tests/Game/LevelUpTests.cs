/*
 * Checks what happens when a block holding the current target number is found at a settle step:
 * the bar leaves the board and flies to the target block, the level rises, the board grows and the
 * cascade goes on. Most tests lay out a board, start a fall or slide, and step the clock to just
 * before and exactly at a computed moment, so both the effect and its timing are pinned. The level
 * index, the board size and the reports change at the settle step, while score, captions and the
 * target label wait for the flight to land. Growth also moves walls and camera, and is capped per
 * board. The helpers at the end find flying bars, popups and sparkles by scanning the scene.
 */
using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Core;
using Slidefall.Game.Presentation;

namespace Slidefall.Tests.Game;

/// <summary>
/// Times are absolute game times: a helper returns the moment of an event, and each test adds
/// durations from Timings to it. RunBefore stops short of that moment and RunTo reaches it, so a
/// pair of them around one time shows that a change happens there and not earlier.
/// </summary>
public class LevelUpTests
{
    /// <summary>A settled game past its first move, with the board laid out from <paramref name="rows"/>.</summary>
    internal static GameHarness Played(params string[] rows)
    {
        // A board in its first game asks for no target, so the flag is cleared to let the first
        // settle step level up. The reports are emptied last, which lets a test compare the whole
        // list with just the lines its own level-up adds.
        var game = GameHarness.Ready(rows);
        game.Game.state.firstGame = false;
        game.analytics.reports.Clear();
        return game;
    }

    /// <summary>
    /// Lays the target cells out in row 0 from the left, with a 2 hanging over the last column; pressing
    /// that 2 in place makes it fall, so the level-up is asked for at the settle step after that one-row fall.
    /// Returns the time of that step.
    /// </summary>
    internal static double LevelUpPass(GameHarness game, params int[] targets)
    {
        // The width is read from the live board, so the helper also fits one that has already
        // grown. The targets must leave the last column free, otherwise the 2 has no empty cell to
        // fall into and the returned time is wrong.
        int width = game.Board.SizeX;
        var bottom = new string[width];
        var hanging = new string[width];
        for (int x = 0; x < width; x++)
        {
            // With a width of 6 and targets 64 and 128, the bottom row becomes "64 128 . . . ."
            // and the row above it ". . . . . 2".
            bottom[x] = x < targets.Length ? targets[x].ToString() : ".";
            hanging[x] = x == width - 1 ? "2" : ".";
        }
        // Rows are given from the top down, so the hanging row comes first and the targets land in
        // row 0.
        BoardFixture.Layout(game.Board, string.Join(' ', hanging), string.Join(' ', bottom));
        // A shift of 0 columns is a press in place: the 2 at row 1 is released without sliding,
        // and its fall of one row leads to the settle step that looks for targets.
        double t0 = BoardFixture.Move(game, width - 1, 1, 0f);
        return t0 + Timings.Fall(1);
    }

    /// <summary>
    /// Follows one level-up from the settle step to the end of the growth. The 64 sits in row 2 at
    /// the left, away from the falling 8, so nothing but the target search can remove it.
    /// </summary>
    [Fact]
    public void TargetFliesAndTheBoardGrowsByAColumnAndARow()
    {
        using var game = Played("64 . . . . .", "16 . . . . 8", "[2 4] . . . .");
        var board = game.Board;
        var target = board.BlockAt(0, 2)!;
        // Camera and wall positions, and the score, are taken before the move, because the later
        // checks are offsets from them.
        var camera = game.Scene.MainCamera!;
        var cameraAt = camera.Transform.LocalPosition;
        var rightWall = board.rightWall!.LocalPosition;
        var upWall = board.upWall!.LocalPosition;
        int score = game.Levels.Score;

        // Pressing the 8 makes it fall one row; nothing is asked of the target until the settle step.
        double t0 = BoardFixture.Move(game, 5, 1, 0f);
        Assert.Same(target, board.BlockAt(0, 2));
        double up = t0 + Timings.Fall(1);
        game.RunBefore(up);
        Assert.Equal(0, game.Game.state.levelIndex);
        game.RunTo(up);

        Assert.Equal(1, game.Game.state.levelIndex);
        // The bar leaves the cell grid in the same step that raises the level, although its object
        // lives on in front of the board at depth -0.8. From here on the board and the scene
        // disagree about it on purpose, which is why the consistency check is handed the bar.
        Assert.Equal(0, board.View.NumberAt(0, 2));
        Assert.Null(board.BlockAt(0, 2));
        Assert.Equal(-0.8f, target.Transform.Position.Z);
        Assert.Equal((7, 8, 1), (board.SizeX, board.SizeY, board.GrownBy));
        BoardFixture.AssertConsistent(board, target);
        // The finished report carries the score from before the payout, since the points are only
        // added when the bar lands. Levels in reports count from 1, so index 0 finishes as 1 and
        // index 1 starts as 2.
        Assert.Equal(new[] { "finished true " + score + " 1", "started 2" }, game.analytics.reports);

        // Walls and camera follow over the growth by one column.
        game.RunTo(up + Timings.GrowthPerColumn / 2);
        // Halfway through, each offset is half its final value, so the movement is linear. For one
        // column the right wall goes 1 to the right, while the top wall goes 1 up and only 0.5
        // sideways to stay centred. The field of view gains 7 in total, here 3.5, from 60 to 63.5.
        Assert.Equal(rightWall.X + 0.5f, board.rightWall.LocalPosition.X, 3);
        Assert.Equal(upWall.X + 0.25f, board.upWall.LocalPosition.X, 3);
        Assert.Equal(upWall.Y + 0.5f, board.upWall.LocalPosition.Y, 3);
        Near.Equal(cameraAt + new Vector3(0.25f, 0.25f, 0f), camera.Transform.LocalPosition);
        Assert.Equal(63.5f, camera.fieldOfView, 3);
        game.RunTo(up + Timings.GrowthPerColumn);
        Assert.Equal(rightWall.X + 1f, board.rightWall.LocalPosition.X, 3);
        Assert.Equal(upWall.X + 0.5f, board.upWall.LocalPosition.X, 3);
        Assert.Equal(upWall.Y + 1f, board.upWall.LocalPosition.Y, 3);
        Near.Equal(cameraAt + new Vector3(0.5f, 0.5f, 0f), camera.Transform.LocalPosition);
        Assert.Equal(67f, camera.fieldOfView, 3);
        // The right wall moves along X alone; exact comparison shows its other two coordinates are
        // left untouched.
        Assert.Equal(rightWall.Y, board.rightWall.LocalPosition.Y);
        Assert.Equal(rightWall.Z, board.rightWall.LocalPosition.Z);
    }

    /// <summary>
    /// Covers the second half of a level-up, from the flight to the target block's return to rest.
    /// Everything the player sees as a reward must wait for the landing, so the same values are
    /// checked in mid-flight and again on arrival.
    /// </summary>
    [Fact]
    public void ArrivalPaysOutShowsTheLevelAndChangesTheTarget()
    {
        using var game = Played("64 . . . . .", "16 . . . . 8", "[2 4] . . . .");
        var board = game.Board;
        var flying = board.BlockAt(0, 2)!;
        // The flight is tracked through its own handle, taken while the bar is still on the board,
        // so its end can be seen after the bar has gone.
        var flight = BarLife.Of(flying);
        var targetBlock = board.targetBlock!;
        var targetAt = targetBlock.Transform.Position;
        var restScale = targetBlock.Transform.LocalScale;
        int score = game.Levels.Score;
        double t0 = BoardFixture.Move(game, 5, 1, 0f);
        double up = t0 + Timings.Fall(1), landed = up + Timings.TargetFlight;

        game.RunTo(up + Timings.TargetFlight / 2);
        // In mid-flight the bar is already shrinking, but score, level text and target label still
        // show the old level, even though the level index rose at the start of the flight.
        Assert.True(flying.Transform.LocalScale.X is > 0.1f and < 0.95f);
        Assert.Equal(score, game.Levels.Score);
        Assert.Equal("Level 1", game.UI.levelNumText!.text);
        Assert.Equal("64", targetBlock.numText!.text);

        game.RunBefore(landed);
        Assert.False(flight.Over);
        game.RunTo(landed);
        Assert.True(flight.Over);
        Assert.Equal(score + 3000, game.Levels.Score);
        Assert.Equal("Level 2", game.UI.levelNumText.text);
        Assert.Equal(1, game.UI.LevelUpIndex);
        Assert.True(game.UI.levelUpTexts[1].GameObject.ActiveSelf);
        Assert.Equal(new[] { "+3000" }, game.Popups());
        // The target block has followed the board's growth: half a column right, a row up.
        Near.Equal(targetAt + new Vector3(0.5f, 1f, 0f), targetBlock.Transform.Position);
        // Read again because the growth has carried the target block along; the popup and the
        // sparkle are placed relative to where it is now, not where the flight began.
        targetAt = targetBlock.Transform.Position;
        var popup = FindPopup(game);
        Near.Equal(new Vector3(targetAt.X + 1.2f, targetAt.Y - 0.8f, -0.9f), popup.Transform.Position);
        Assert.Equal(new Color(150f / 255f, 150f / 255f, 150f / 255f, 1f), popup.GetComponent<TextLabel>()!.color);

        // The sparkle plays beside the target block, at half its size, under the target block's parent.
        var sparkle = ActiveSparkles(game).Single(s => s.Transform.Position.Z == -0.9f);
        Near.Equal(new Vector3(targetAt.X, targetAt.Y - 0.2f, -0.9f), sparkle.Transform.Position);
        Assert.Same(targetBlock.Transform.Parent, sparkle.Transform.Parent);
        Assert.Equal(0.5f, sparkle.Transform.LocalScale.X, 4);

        // The target block shrinks away, shows the next target and bounces back.
        game.RunTo(landed + Timings.TargetShrink / 2);
        // The label changes only once the block has shrunk completely, so the swap from 64 to 128
        // is never visible at a readable size. Halfway through the shrink the scale is half and
        // the text is still the old one.
        Assert.Equal(restScale.X * 0.5f, targetBlock.Transform.LocalScale.X, 2);
        Assert.Equal("64", targetBlock.numText.text);
        game.RunTo(landed + Timings.TargetShrink);
        Assert.Equal("128", targetBlock.numText.text);
        Assert.Equal(9f, targetBlock.numText.fontSize);
        game.RunTo(landed + Timings.TargetShrink + Timings.TargetRegrow);
        // Compared without tolerance: the bounce must end on exactly the rest scale, or small
        // errors would add up over many levels.
        Assert.Equal(restScale, targetBlock.Transform.LocalScale);
    }

    /// <summary>
    /// Both cells are taken in one settle step, because after the 64 is used the target becomes 128
    /// and that is on the board too. The index goes from 0 to 2, but a single pair of reports
    /// covers the jump: level 1 finished, level 3 started.
    /// </summary>
    [Fact]
    public void TwoTargetsInOneStepMakeTwoLevelsOneFinishedReportAndDoubleGrowth()
    {
        using var game = Played();
        var board = game.Board;
        var camera = game.Scene.MainCamera!;
        var cameraAt = camera.Transform.LocalPosition;
        var rightWall = board.rightWall!.LocalPosition;
        var upWall = board.upWall!.LocalPosition;
        var targetBlock = board.targetBlock!;
        var restScale = targetBlock.Transform.LocalScale;
        int score = game.Levels.Score;
        var stats = game.Game.stats;

        double up = LevelUpPass(game, 64, 128);
        game.RunTo(up);
        // The settle step count is taken right at the level-up, as the base for showing when the
        // cascade goes on.
        int steps = stats.settleSteps;
        Assert.Equal(2, game.Game.state.levelIndex);
        Assert.Equal((8, 9, 2), (board.SizeX, board.SizeY, board.GrownBy));
        Assert.Equal(2, Flying(game).Count);
        BoardFixture.AssertConsistent(board, Flying(game).ToArray());
        Assert.Equal(new[] { "finished true " + score + " 1", "started 3" }, game.analytics.reports);

        game.RunTo(up + Timings.GrowthPerColumn);
        // Growth by two columns takes twice as long at the same speed: after the first period the
        // camera has moved 0.5 and the field of view is 67, after the second 1 and 74.
        Near.Equal(cameraAt + new Vector3(0.5f, 0.5f, 0f), camera.Transform.LocalPosition);
        Assert.Equal(67f, camera.fieldOfView, 3);
        game.RunTo(up + 2 * Timings.GrowthPerColumn);
        Near.Equal(cameraAt + new Vector3(1f, 1f, 0f), camera.Transform.LocalPosition);
        Assert.Equal(74f, camera.fieldOfView, 3);
        Assert.Equal(rightWall.X + 2f, board.rightWall.LocalPosition.X, 3);
        Assert.Equal(upWall.X + 1.5f, board.upWall.LocalPosition.X, 3);
        Assert.Equal(upWall.Y + 2f, board.upWall.LocalPosition.Y, 3);

        // The cascade goes on after the rocket's flight across 8 columns, the width after growth.
        game.RunBefore(up + Timings.Rocket(8));
        Assert.Equal(steps, stats.settleSteps);
        game.RunTo(up + Timings.Rocket(8));
        Assert.Equal(steps + 1, stats.settleSteps);

        // Both flights end in the same frame: 6000 points, two captions (the second waits for the first), one shrink of the target block.
        double landed = up + Timings.TargetFlight;
        game.RunBefore(landed);
        Assert.Equal(score, game.Levels.Score);
        game.RunTo(landed);
        Assert.Equal(score + 6000, game.Levels.Score);
        Assert.Equal(new[] { "+3000", "+3000" }, game.Popups());
        Assert.Equal(2, game.UI.LevelUpIndex);
        Assert.True(game.UI.levelUpTexts[1].GameObject.ActiveSelf && !game.UI.levelUpTexts[2].GameObject.ActiveSelf);
        Assert.Equal(1, game.UI.WaitingCaptions);
        Assert.Equal("Level 3", game.UI.levelNumText!.text);
        // Two landings in one frame must not start two competing scale tweens on the block. The
        // count stays at 1 through the shrink and the regrowth, then drops to 0, and the label
        // goes from 64 straight to 256.
        Assert.Equal(1, game.Scene.tweens.CountFor(targetBlock.Transform));
        game.RunTo(landed + Timings.TargetShrink);
        Assert.Equal("256", targetBlock.numText!.text);
        Assert.Equal(1, game.Scene.tweens.CountFor(targetBlock.Transform));
        game.RunTo(landed + Timings.TargetShrink + Timings.TargetRegrow);
        Assert.Equal(restScale, targetBlock.Transform.LocalScale);
        Assert.Equal(0, game.Scene.tweens.CountFor(targetBlock.Transform));
    }

    /// <summary>
    /// Three rounds on one board: growth by two, then by the single step that is left, then none.
    /// The board must settle between rounds, since the next layout and its base positions are taken
    /// from a board at rest.
    /// </summary>
    [Fact]
    public void GrowthStopsAtThreeColumnsAndRowsPerBoard()
    {
        using var game = Played();
        var board = game.Board;
        var camera = game.Scene.MainCamera!;

        game.RunTo(LevelUpPass(game, 64, 128));
        Assert.Equal((8, 9, 2), (board.SizeX, board.SizeY, board.GrownBy));
        Assert.True(game.Settle());

        // Two more levels with one step of growth left: the board grows by one only.
        var cameraAt = camera.Transform.LocalPosition;
        float fov = camera.fieldOfView;
        var rightWall = board.rightWall!.LocalPosition;
        // Levels 3 and 4 have the targets 256 and 512, so both are taken at once. The index rises
        // by 2 while GrownBy only goes from 2 to 3, and the camera and walls move by one column's
        // worth.
        double up = LevelUpPass(game, 256, 512);
        game.RunTo(up);
        Assert.Equal(4, game.Game.state.levelIndex);
        Assert.Equal((9, 10, 3), (board.SizeX, board.SizeY, board.GrownBy));
        BoardFixture.AssertConsistent(board, Flying(game).ToArray());
        game.RunTo(up + Timings.GrowthPerColumn);
        Near.Equal(cameraAt + new Vector3(0.5f, 0.5f, 0f), camera.Transform.LocalPosition);
        Assert.Equal(fov + 7f, camera.fieldOfView, 3);
        Assert.Equal(rightWall.X + 1f, board.rightWall.LocalPosition.X, 3);
        Assert.True(game.Settle());

        // Grown three times: the level still rises, with no growth, camera move or wall move.
        cameraAt = camera.Transform.LocalPosition;
        fov = camera.fieldOfView;
        rightWall = board.rightWall.LocalPosition;
        var upWall = board.upWall!.LocalPosition;
        game.analytics.reports.Clear();
        up = LevelUpPass(game, 1024);
        game.RunTo(up);
        Assert.Equal(5, game.Game.state.levelIndex);
        Assert.Equal((9, 10, 3), (board.SizeX, board.SizeY, board.GrownBy));
        Assert.Equal(new[] { "finished true " + game.Levels.Score + " 5", "started 6" }, game.analytics.reports);
        // Waits as long as a growth by three columns would take, so a late movement would show as
        // well. The comparisons are exact, because nothing may have moved at all.
        game.RunTo(up + 3 * Timings.GrowthPerColumn);
        Assert.Equal(cameraAt, camera.Transform.LocalPosition);
        Assert.Equal(fov, camera.fieldOfView);
        Assert.Equal(rightWall, board.rightWall.LocalPosition);
        Assert.Equal(upWall, board.upWall.LocalPosition);
    }

    /// <summary>
    /// Four levels in a single step meet the cap of three at once: 6 by 7 becomes 9 by 10, while
    /// the reports still jump from level 1 to level 5.
    /// </summary>
    [Fact]
    public void MoreTargetsThanGrowthLeftGrowByWhatRemains()
    {
        using var game = Played();
        game.RunTo(LevelUpPass(game, 64, 128, 256, 512));
        Assert.Equal(4, game.Game.state.levelIndex);
        Assert.Equal((9, 10, 3), (game.Board.SizeX, game.Board.SizeY, game.Board.GrownBy));
        Assert.Equal(new[] { "finished true " + game.Levels.Score + " 1", "started 5" }, game.analytics.reports);
    }

    /// <summary>
    /// The scan goes row by row from the bottom, and from left to right within a row. In the first
    /// case the 64 at (3, 0) beats the one at (0, 1); in the second, (2, 0) beats (3, 0). Once one
    /// has flown the target is 128, so the remaining 64 no longer counts.
    /// </summary>
    [Theory]
    // The lower of two targets flies; on one row the leftmost. The other one stays on the board.
    [InlineData(new[] { "64 . . . . .", "[2 4] . 64 . 2" }, 3, 0, 0, 1)]
    [InlineData(new[] { ". . . . . .", "[2 4] 64 64 . 2" }, 2, 0, 3, 0)]
    public void FirstTargetInScanOrderFliesAndAUsedTargetStays(string[] rows, int fliesX, int fliesY, int staysX, int staysY)
    {
        // A hanging 8 gives the settle step at which the level-up is asked for.
        var withHanging = new[] { ". . . . . 8" }.Concat(rows).ToArray();
        using var game = Played(withHanging);
        var flies = game.Board.BlockAt(fliesX, fliesY)!;
        var stays = game.Board.BlockAt(staysX, staysY)!;
        double t0 = BoardFixture.Move(game, 5, 2, 0f);
        game.RunTo(t0 + Timings.Fall(1));

        Assert.Equal(1, game.Game.state.levelIndex);
        Assert.Null(game.Board.BlockAt(fliesX, fliesY));
        Assert.Equal(-0.8f, flies.Transform.Position.Z);
        Assert.Same(stays, game.Board.BlockAt(staysX, staysY));
        Assert.Equal(64, game.Board.View.NumberAt(staysX, staysY));
    }

    /// <summary>
    /// The targets double from 64 at index 0 to 4096 at index 6 and then stay there. Two cells of
    /// 4096 therefore both match within one step and raise the index from 6 to 8, while the target
    /// itself does not change.
    /// </summary>
    [Fact]
    public void PastTheLastTargetEveryCellOfItIsOneMoreLevel()
    {
        using var game = Played();
        game.Game.state.levelIndex = 6;
        Assert.Equal(4096, game.Levels.CurrentTarget);
        double up = LevelUpPass(game, 4096, 4096);
        game.RunTo(up);
        Assert.Equal(8, game.Game.state.levelIndex);
        Assert.Equal(4096, game.Levels.CurrentTarget);
        Assert.Equal(new[] { "finished true " + game.Levels.Score + " 7", "started 9" }, game.analytics.reports);
        game.RunTo(up + Timings.TargetFlight + Timings.TargetShrink);
        Assert.Equal("Level 9", game.UI.levelNumText!.text);
        Assert.Equal("4K", game.Board.targetBlock!.numText!.text);
    }

    /// <summary>
    /// Uses the harness without clearing the first-game flag, since that flag is what holds the
    /// level-up back. The 64 lies on the board from the start and stays there through a full settle
    /// step.
    /// </summary>
    [Fact]
    public void NoLevelUpBeforeTheFirstMoveToAnotherColumn()
    {
        using var game = GameHarness.Ready(". . . 2 . .", "64 . . . . 8");
        Assert.True(game.Game.state.firstGame);

        // A press in place makes the 2 fall and runs a settle step, which asks for no target.
        BoardFixture.Move(game, 3, 1, 0f);
        Assert.True(game.Settle());
        Assert.Equal(GameProcess.Gaming, game.Game.Process);
        Assert.Equal(0, game.Game.state.levelIndex);
        Assert.Equal(64, game.Board.View.NumberAt(0, 0));

        // The first move to another column: its row rises at once, and the step after that takes the target.
        double t0 = BoardFixture.Move(game, 5, 0, -1f);
        Assert.False(game.Game.state.firstGame);
        game.RunBefore(t0 + Timings.StepAfterRise);
        Assert.Equal(0, game.Game.state.levelIndex);
        game.RunTo(t0 + Timings.StepAfterRise);
        Assert.Equal(1, game.Game.state.levelIndex);
    }

    /// <summary>
    /// A flying bar is still an object on screen under the pointer, yet it belongs to no cell. If a
    /// press could grab it, its release might put it back on the board or count as a move and raise
    /// a row.
    /// </summary>
    [Fact]
    public void BarFlyingIntoTheTargetTakesNoPointerInput()
    {
        // Seed 2: after the break the board is empty, one row rises, and input opens before the flight ends.
        using var game = GameHarness.Ready(2, null);
        game.Game.state.firstGame = false;
        double up = LevelUpPass(game, 64);
        game.RunTo(up + Timings.TargetFlight / 2);
        var flying = Flying(game).Single();
        var flight = BarLife.Of(flying);
        var board = game.Board;

        // Pressed on its way (input closed), held until input opens, then released.
        game.host.Press(game.ScreenOf(flying.Transform.Position));
        game.Frames(1);
        Assert.True(game.RunUntil(() => game.Game.Process == GameProcess.Gaming, 30));
        // Guards the test's own premise: if seed or timings change so that the flight ends before
        // input opens, the rest would prove nothing.
        Assert.False(flight.Over, "input opens while the bar is still flying");
        int steps = game.Game.stats.settleSteps, rows = game.Game.stats.rowsRaised;
        // The release happens with input open, on a bar pressed while it was closed. It must
        // neither run a settle step nor register the bar again.
        game.host.Release();
        game.Frames(1);
        Assert.Equal(GameProcess.Gaming, game.Game.Process);
        Assert.Equal(steps, game.Game.stats.settleSteps);
        Assert.DoesNotContain(flying, Registered(board));
        BoardFixture.AssertConsistent(board, flying);

        // Pressed and dragged while input is open.
        game.host.Press(game.ScreenOf(flying.Transform.Position));
        game.Frames(1);
        Assert.False(flying.IsDragging);
        Assert.False(flying.JustMoved);
        game.host.Drag(game.ScreenOf(flying.Transform.Position) + new Vector2(200f, 0f));
        game.Frames(1);
        game.host.Release();
        game.Frames(1);
        Assert.Equal(rows, game.Game.stats.rowsRaised);
        Assert.DoesNotContain(flying, Registered(board));

        game.RunTo(up + Timings.TargetFlight);
        Assert.True(flight.Over);
        Assert.Equal(1, game.UI.LevelUpIndex);
        BoardFixture.AssertConsistent(board);
    }

    static List<BlockController> Registered(BoardController board)
    {
        // Walks the cells at the board's present size, so the columns and rows gained by growth
        // are covered too.
        var all = new List<BlockController>();
        for (int x = 0; x < board.SizeX; x++)
            for (int y = 0; y < board.SizeY; y++)
                if (board.BlockAt(x, y) is { } bar) all.Add(bar);
        return all;
    }

    /// <summary>
    /// Pins the label at its boundaries: up to 999 in full at size 9, from 1000 to 3999 in full at
    /// size 7, and from 4000 to 7999 as "4K" at size 9, so 7999 is cut down and not rounded. From
    /// the 8192 case on, the number is written out and the size is left alone.
    /// </summary>
    [Theory]
    [InlineData(64, "64", 9f)]
    [InlineData(999, "999", 9f)]
    [InlineData(1000, "1000", 7f)]
    [InlineData(2048, "2048", 7f)]
    [InlineData(3999, "3999", 7f)]
    [InlineData(4000, "4K", 9f)]
    [InlineData(4096, "4K", 9f)]
    [InlineData(7999, "4K", 9f)]
    [InlineData(8192, "8192", 3f)]
    public void TargetLabelHasItsOwnRule(int target, string text, float fontSize)
    {
        using var game = GameHarness.Ready();
        var targetBlock = game.Board.targetBlock!;
        // A size that no rule sets, so the 8192 case can show that the label's size was not
        // touched.
        targetBlock.numText!.fontSize = 3f;
        // A list of one entry makes the given number the current target at level index 0, without
        // playing up to it.
        game.Levels.levelTarget = new[] { target };
        targetBlock.ChangeNum();
        Assert.Equal(text, targetBlock.numText.text);
        Assert.Equal(fontSize, targetBlock.numText.fontSize);
    }

    /// <summary>
    /// Each change must pick from the blocks' own materials, and over 40 changes every one of them
    /// must turn up. The number of draws has to stay well above the number of materials, or a
    /// colour could be missed by chance.
    /// </summary>
    [Fact]
    public void TargetBlockTakesARandomBlockColourAtEachChange()
    {
        using var game = GameHarness.Ready();
        var targetBlock = game.Board.targetBlock!;
        var renderer = targetBlock.cube!.GetComponent<BoxRenderer>()!;
        var seen = new HashSet<Material>();
        for (int i = 0; i < 40; i++)
        {
            targetBlock.ChangeNum();
            Assert.Contains(renderer.SharedMaterial!, game.Blocks.materials);
            seen.Add(renderer.SharedMaterial!);
        }
        Assert.Equal(game.Blocks.materials.Length, seen.Count);
    }

    /// <summary>Bars on their way into the target block.</summary>
    internal static List<BlockController> Flying(GameHarness game)
    {
        // The exact comparison works because the depth is set to this same constant and kept for
        // the whole flight. Bars that have landed are no longer found, so call this between the
        // settle step and the landing.
        var all = new List<BlockController>();
        game.Scene.FindAll(all);
        return all.Where(b => b.Transform.Position.Z == -0.8f).ToList();
    }

    /// <summary>
    /// Requires exactly one popup on screen; with several, as after a double level-up, Single
    /// throws.
    /// </summary>
    static GameObject FindPopup(GameHarness game) => game.ShownPopups().Single().GameObject;

    internal static List<ParticleBurst> ActiveSparkles(GameHarness game)
    {
        // The scene search can also return sparkles that are not playing, so those inactive
        // themselves or through a parent are dropped.
        var all = new List<ParticleBurst>();
        game.Scene.FindAll(all);
        return all.Where(s => s.GameObject.ActiveInHierarchy).ToList();
    }
}
