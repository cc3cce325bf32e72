using System.Numerics;
using Slidefall.Desktop;
using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Content;
using Slidefall.Game.Presentation;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Desktop;

/// <summary>
/// What the player sees as the board grows, on the screens players open: the target block centred over
/// the board, never under a caption; the "+3000" beside it and on the screen; the hint hand pointing at a
/// number without hiding it. Text is measured in the shipped font, as the window draws it.
/// </summary>
public class ScreenLookTests
{
    /// <summary>
    /// Measured once for the whole class. InkOnScreen depends on these metrics coming from the font
    /// that is shipped, since another font would give other glyph boxes.
    /// </summary>
    static readonly GlyphMetrics _font = GlyphFont.MeasureFile(FontFinder.shippedFontPath, 96);

    readonly record struct Rect(Vector2 Min, Vector2 Max)
    {
        /// <summary>
        /// Strict on all four sides, so rectangles that merely share an edge do not overlap: one
        /// spanning 0 to 10 across and one spanning 10 to 20 are apart.
        /// </summary>
        public bool Overlaps(Rect o) => Min.X < o.Max.X && o.Min.X < Max.X && Min.Y < o.Max.Y && o.Min.Y < Max.Y;

        public Vector2 Centre => (Min + Max) * 0.5f;

        public static Rect Around(IEnumerable<Vector2> points)
        {
            // Starts inside out so that the first point replaces both corners. With no points the
            // rectangle stays inside out and overlaps nothing.
            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (var p in points)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            return new Rect(min, max);
        }

        public override string ToString() => $"({Min.X:0}, {Min.Y:0})–({Max.X:0}, {Max.Y:0})";
    }

    // Where a box of the world shows on the screen: the rectangle around its eight corners.
    static Rect OnScreen(GameHarness game, Transform t, Vector3 centre, Vector3 size)
    {
        var corners = new List<Vector2>();
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i pick the sign on X, Y and Z, which visits each corner once:
            // i = 5 gives (+, -, +). All eight are needed because the transform and the camera may
            // turn the box, so no two corners are known to be the extremes.
            var local = centre + size * 0.5f * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            corners.Add(game.ScreenOf(t.TransformPoint(local)));
        }
        return Rect.Around(corners);
    }

    // The target block at the top of its breath: its rim, the widest thing it shows.
    static Rect TargetOnScreen(GameHarness game)
    {
        // Reached by position in the hierarchy: first child of the block, then that child's second
        // child. The name check below makes a reordered hierarchy fail here instead of measuring
        // some other box.
        var rim = game.Board.targetBlock!.Transform.GetChild(0).GetChild(1).GameObject.GetComponent<BoxRenderer>()!;
        Assert.Equal("rim", rim.GameObject.name);
        var pulse = rim.Transform.Parent!;
        var rest = pulse.LocalScale;
        // The scale goes on the rim's parent, so the rim is measured at the widest point of the
        // pulse, whatever moment the game has reached. The old scale returns before the method
        // ends.
        pulse.LocalScale = new Vector3(GameContent.TARGET_PULSE_SCALE);
        var rect = OnScreen(game, rim.Transform, rim.center, rim.size);
        pulse.LocalScale = rest;
        return rect;
    }

    // A label's ink on the screen, drawn as the window draws it.
    static Rect InkOnScreen(GameHarness game, TextLabel label)
    {
        var quads = new List<GlyphQuad>();
        var (width, _) = _font.Layout(label.text, label.align, quads);
        var (lineHeight, narrowing) = LabelInk.Fit(game, _font, label, quads, width);
        var scale = new Vector2(lineHeight * narrowing, lineHeight);
        var points = new List<Vector2>();
        foreach (var q in quads)
            foreach (var c in new[] { new Vector2(q.x0, q.y0), new Vector2(q.x1, q.y0), new Vector2(q.x0, q.y1), new Vector2(q.x1, q.y1) })
                points.Add(game.ScreenOf(label.Transform.TransformPoint(label.offset + new Vector3(c * scale, 0f))));
        return Rect.Around(points);
    }

    /// <summary>
    /// Six screens times four growths make 24 cases for each theory that uses this data.
    /// </summary>
    public static TheoryData<int, int, int> ScreensAndGrowths()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (540, 960), (720, 1280), (450, 1000), (750, 1000), (768, 1024), (540, 743) })
            foreach (int growth in new[] { 0, 1, 2, 3 })
                data.Add(w, h, growth);
        return data;
    }

    // A game on this screen whose board grew one level at a time, each level's cell flown into the target.
    static GameHarness Grown(int width, int height, int growth) => BoardFramingWindowTests.Grown(growth, width, height);

    [Theory]
    [MemberData(nameof(ScreensAndGrowths))]
    public void TheTargetBlockStandsCentredOverTheBoardAndNoCaptionCoversIt(int width, int height, int growth)
    {
        using var game = Grown(width, height, growth);
        var board = game.Board;
        var target = board.targetBlock!.Transform.Position;
        // Taken from the walls as they stand now, so the check follows the board when growth moves
        // its middle.
        float middle = (board.leftWall!.Position.X + board.rightWall!.Position.X) * 0.5f;
        Assert.Equal(middle, target.X, 3);
        // As high above the top wall as at the start, whatever the growth.
        Assert.Equal(GameContent.TARGET_Y - (GameContent.SIZE_Y - 0.5f + GameContent.WALL_THICKNESS * 0.5f), target.Y - board.upWall!.Position.Y, 3);

        var screen = game.Scene.platform.ReferenceSize;
        var block = TargetOnScreen(game);
        // Half a reference pixel of tolerance, because this centre comes from projected corners
        // and not from the position compared above.
        Assert.Equal(screen.X * 0.5f, block.Centre.X, 0.5f);
        foreach (var caption in game.UI.levelUpTexts)
        {
            var r = caption.ComputeRect(screen);
            var box = new Rect(r.Min, r.Max);
            Assert.False(box.Overlaps(block), $"caption {caption.text} at {box} covers the target block at {block}");
        }
    }

    [Theory]
    [MemberData(nameof(ScreensAndGrowths))]
    public void TheTargetsRewardRisesBesideTheBlockAndStaysOnTheScreen(int width, int height, int growth)
    {
        using var game = Grown(width, height, growth);
        // One second after the level-up pass the reward is still up, and Assert.Single below
        // demands that it is the only popup shown.
        game.RunTo(LevelUpTests.LevelUpPass(game, game.Levels.CurrentTarget) + 1.0);
        var label = Assert.Single(game.ShownPopups()).GameObject.GetComponent<TextLabel>()!;
        Assert.Equal("+3000", label.text);
        var screen = game.Scene.platform.ReferenceSize;
        var block = TargetOnScreen(game);
        // From where it starts to where it ends its rise, upright: it never lies over the block.
        var t = label.Transform;
        var start = t.Position;
        var rotation = t.LocalRotation;
        // Turned upright so that the measured ink does not depend on the tilt the popup has at
        // this moment. Position and rotation are both restored after the loop.
        t.LocalRotation = Quaternion.Identity;
        // The start, middle and end of a rise of one world unit, set by hand so that no frames
        // need to run between measurements.
        foreach (float rise in new[] { 0f, 0.5f, 1f })
        {
            t.Position = start + new Vector3(0f, rise, 0f);
            var ink = InkOnScreen(game, label);
            Assert.False(ink.Overlaps(block), $"the reward at {ink} lies over the target block at {block}");
            Assert.True(ink.Min.X >= 0f && ink.Max.X <= screen.X, $"the reward at {ink} leaves the screen of {screen.X:0} across");
        }
        t.Position = start;
        t.LocalRotation = rotation;
    }

    // The default window on a 768-high screen (9:16 at 85 % of its height), at every growth: numbers of
    // one and two digits, most of any board, are at least 12 pixels high.
    [Theory]
    [InlineData(0, "16")]
    [InlineData(1, "64")]
    [InlineData(2, "32")]
    [InlineData(3, "16")]
    [InlineData(3, "4")]
    public void ACellsNumberIsAtLeastTwelvePixelsHighInTheDefaultWindowAtEveryGrowth(int growth, string number)
    {
        const int WIDTH = 367, HEIGHT = 653;
        using var game = Grown(WIDTH, HEIGHT, growth);
        var board = game.Board;
        var cells = new string[board.SizeX];
        for (int x = 0; x < cells.Length; x++) cells[x] = x == 0 ? number : ".";
        BoardFixture.Layout(board, string.Join(' ', cells));
        var ink = InkOnScreen(game, board.BlockAt(0, 0)!.cellLabels[0]);
        float pixels = (ink.Max.Y - ink.Min.Y) * WIDTH / PlatformInfo.REFERENCE_WIDTH;
        Assert.True(pixels >= 12f, $"\"{number}\" is {pixels:0.0} px high at growth {growth}");
    }

    public static TheoryData<string, int, int, int> HintBoards()
    {
        var data = new TheoryData<string, int, int, int>();
        foreach (var (w, h) in new[] { (367, 653), (1200, 700) })
            foreach (int growth in new[] { 0, 3 })
                // The hand on the bottom row pointing left at its cell; on a high row pointing right; at the
                // edges, pointing away from the wall; and swaying towards either wall from the column beside it.
                foreach (var where in new[] { "bottom", "high", "right edge", "towards the right wall", "towards the left wall" })
                    data.Add(where, growth, w, h);
        data.Add("bottom", 0, 540, 960);
        data.Add("high", 3, 450, 1000);
        return data;
    }

    [Theory]
    [MemberData(nameof(HintBoards))]
    public void TheHintHandPointsAtANumberFromBesideItWithoutHidingItAndKeepsInTheWindow(string where, int growth, int width, int height)
    {
        using var game = Grown(width, height, growth);
        var board = game.Board;
        int columns = board.SizeX, rows = board.SizeY;
        var lines = new List<string>();
        string Row(string first, int at)
        {
            var cells = new string[columns];
            for (int x = 0; x < columns; x++) cells[x] = x == at ? first : ".";
            return string.Join(' ', cells);
        }
        // One-cell bars, 2 and 4 by turns, over the columns from..to.
        string Filled(int from, int to)
        {
            var cells = new string[columns];
            for (int x = 0; x < columns; x++) cells[x] = x < from || x > to ? "." : x % 2 == 0 ? "2" : "4";
            return string.Join(' ', cells);
        }
        switch (where)
        {
            case "bottom": lines.Add(Row("[2048 8]", 0)); break;
            case "high":
                for (int y = 0; y < rows - 1; y++) lines.Add(Row("4", 0).Replace(". ", "2 ", StringComparison.Ordinal));
                lines[0] = Row("1024", 3);
                break;
            case "right edge": lines.Add(Row("512", columns - 1)); break;
            case "towards the right wall": lines.Add(Filled(0, columns - 2)); break;
            case "towards the left wall": lines.Add(Filled(1, columns - 1)); break;
        }
        BoardFixture.Layout(board, lines.ToArray());
        Assert.True(board.View.Columns == columns);
        Assert.True(BoardRules.FindHint(board.View, out _, out _, out int direction));
        Assert.True(game.RunUntil(() => board.isShowingHand, 1200));
        var hand = board.hand!;
        var at = hand.Transform.Position;
        var pointed = board.BlockAt((int)MathF.Round(at.X), (int)MathF.Round(at.Y)) ?? FindBarCovering(board, at);
        int cell = (int)MathF.Round(at.X) - pointed.X;
        var number = InkOnScreen(game, pointed.cellLabels[cell]);
        var face = OnScreen(game, pointed.Transform, new Vector3(cell, 0f, -0.45f), new Vector3(0.92f, 0.92f, 0f));
        var screen = game.Scene.platform.ReferenceSize;
        float cellWidth = face.Max.X - face.Min.X;
        float leftmost = float.MaxValue, rightmost = float.MinValue;

        // Through a whole sway and back, rocking as it goes.
        for (int frame = 0; frame < 100; frame++)
        {
            var parts = new List<ShapeRenderer>();
            game.Scene.FindAll(parts);
            parts.RemoveAll(p => !IsUnder(p.Transform, hand.Transform));
            Assert.Equal(3, parts.Count);
            foreach (var part in parts)
            {
                var box = OnScreen(game, part.Transform, part.center, part.size);
                Assert.False(box.Overlaps(number), $"the hand's {part.GameObject.name} at {box} hides the {pointed.cellLabels[cell].text} at {number} (frame {frame})");
                Assert.True(box.Min.X >= 0f && box.Max.X <= screen.X && box.Min.Y >= 0f && box.Max.Y <= screen.Y,
                    $"the hand's {part.GameObject.name} at {box} leaves the screen of {screen.X:0}×{screen.Y:0} (frame {frame})");
                leftmost = MathF.Min(leftmost, box.Centre.X);
                rightmost = MathF.Max(rightmost, box.Centre.X);
            }
            // Before it sways, the fingertip touches the side of the cell it points at, level with the
            // number, and the palm lies beyond it on the side the bar can go.
            if (frame == 0)
            {
                var tipShape = parts.Single(p => p.GameObject.name == "tip");
                var tip = OnScreen(game, tipShape.Transform, tipShape.center, tipShape.size);
                var palmShape = parts.Single(p => p.GameObject.name == "palm");
                var palm = OnScreen(game, palmShape.Transform, palmShape.center, palmShape.size);
                float gap = direction > 0 ? tip.Min.X - face.Max.X : face.Min.X - tip.Max.X;
                Assert.True(gap > -0.05f * cellWidth && gap < 0.1f * cellWidth, $"the fingertip at {tip} is not at the side of the cell at {face}");
                Assert.True(tip.Centre.Y > number.Min.Y && tip.Centre.Y < number.Max.Y, $"the fingertip at {tip} is not level with the number at {number}");
                Assert.True((palm.Centre.X - tip.Centre.X) * direction > 0.3f * cellWidth, $"the palm at {palm} is not beyond the fingertip at {tip}");
            }
            game.Frames(1);
        }
        // It sways, if only a little where the window's edge is near.
        Assert.True(rightmost - leftmost > 0.2f * cellWidth, $"the hand swayed {rightmost - leftmost:0} of a cell {cellWidth:0} wide");
    }

    /// <summary>
    /// Walks up the parents and counts the root itself as being under it.
    /// </summary>
    static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }

    static BlockController FindBarCovering(BoardController board, Vector3 at)
    {
        int x = (int)MathF.Round(at.X), y = (int)MathF.Round(at.Y);
        // Goes left from the hand's column and takes the first bar that still reaches it. For x =
        // 3, a bar at 1 of length 3 ends before column 4 and matches, while one at 0 of length 2
        // does not.
        for (int left = x; left >= 0; left--)
            if (board.BlockAt(left, y) is { } bar && bar.X + bar.length > x) return bar;
        throw new InvalidOperationException($"no bar under the hand at {at}");
    }
}
