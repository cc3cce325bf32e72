using Slidefall.Game.Core;
using System.Numerics;
using Slidefall.Desktop;
using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Desktop;

/// <summary>
/// Every number a cell or the target block can show, drawn in the shipped font as the window draws it,
/// keeps a margin inside the face it is written on, at every growth of the board.
/// </summary>
public class LabelMarginTests
{
    /// <summary>The least room between a number's ink and the edge of its face, as a share of the face.</summary>
    const float MARGIN = 0.08f;

    /// <summary>
    /// Measured once and shared by the tests here; Ink only asks it for layouts, so no window is
    /// needed to know where the glyphs fall.
    /// </summary>
    static readonly GlyphMetrics _font = GlyphFont.MeasureFile(FontFinder.shippedFontPath, 96);

    // At every growth on a roomy screen, and in the default window, where long numbers are drawn narrower to stay readable.
    public static TheoryData<int, int, int> Growths()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (1080, 1920), (367, 653) })
            for (int growth = 0; growth <= 3; growth++) data.Add(growth, w, h);
        return data;
    }

    static readonly int[] _cellNumbers = { 2, 4, 8, 16, 32, 64, 128, 256, 512, 1024, 2048, 4096 };

    static GameHarness GrownTo(int growth, int width, int height)
    {
        var game = new GameHarness(1, null, width, height);
        Assert.True(game.Settle());
        if (growth > 0)
        {
            game.Game.state.firstGame = false;
            // Past the targets' flight and the target block's change that follows it.
            game.RunTo(LevelUpTests.LevelUpPass(game, new[] { 64, 128, 256 }[..growth]) + Timings.TargetFlight + Timings.TargetShrink + Timings.TargetRegrow + 0.1);
            Assert.Equal(growth, game.Board.GrownBy);
        }
        return GameHarness.Ready(game);
    }

    // The ink of a label as the window draws it, and the face under it, both in world units on the face's plane.
    static (Vector2 min, Vector2 max) Ink(GameHarness game, TextLabel label)
    {
        var quads = new List<GlyphQuad>();
        var (width, _) = _font.Layout(label.text, label.align, quads);
        var (lineHeight, narrowing) = LabelInk.Fit(game, _font, label, quads, width);
        var scale = new Vector2(lineHeight * narrowing, lineHeight);
        var world = label.Transform.LocalToWorldMatrix;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var q in quads)
            foreach (var corner in new[] { new Vector2(q.x0, q.y0), new Vector2(q.x1, q.y1) })
            {
                var local = label.offset + new Vector3(corner * scale, 0f);
                var p = Vector3.Transform(local, world);
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        return (min, max);
    }

    static (Vector2 min, Vector2 max) Face(BoxRenderer box, Vector3 cellCentre, float cellWidth)
    {
        var world = box.Transform.LocalToWorldMatrix;
        // Two opposite corners are enough only while the box stays square to the world axes.
        // Sorting them afterwards keeps min below max even if the transform swaps them.
        var a = Vector3.Transform(box.center - box.size * 0.5f, world);
        var b = Vector3.Transform(box.center + box.size * 0.5f, world);
        var min = new Vector2(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y));
        var max = new Vector2(Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));
        // A bar's face spans its cells; each number keeps to its own cell of it.
        if (cellWidth > 0f)
        {
            min.X = Math.Max(min.X, cellCentre.X - cellWidth * 0.5f);
            max.X = Math.Min(max.X, cellCentre.X + cellWidth * 0.5f);
        }
        return (min, max);
    }

    /// <summary>
    /// Gaps are shares of the face's own size: ink starting 0.2 inside a face 2 wide has a left
    /// margin of 0.10 and passes, while 0.1 gives 0.05 and fails. Ink that spills over the edge
    /// gives a negative share, so it fails too.
    /// </summary>
    static void AssertInside(string what, (Vector2 min, Vector2 max) ink, (Vector2 min, Vector2 max) face)
    {
        var size = face.max - face.min;
        float left = (ink.min.X - face.min.X) / size.X, right = (face.max.X - ink.max.X) / size.X;
        float bottom = (ink.min.Y - face.min.Y) / size.Y, top = (face.max.Y - ink.max.Y) / size.Y;
        Assert.True(Math.Min(Math.Min(left, right), Math.Min(bottom, top)) >= MARGIN,
            $"{what}: margins left {left:0.00}, right {right:0.00}, bottom {bottom:0.00}, top {top:0.00} of the face");
    }

    [Theory]
    [MemberData(nameof(Growths))]
    public void EveryCellNumberKeepsAMarginInsideItsCell(int growth, int width, int height)
    {
        using var game = GrownTo(growth, width, height);
        BoardFixture.Layout(game.Board, "[2 4 8 16] [32 64]");
        float posK = BlockManager.Instance.posK;
        foreach (var x in new[] { 0, 4 })
        {
            var bar = game.Board.BlockAt(x, 0)!;
            foreach (int number in _cellNumbers)
                for (int cell = 0; cell < bar.length; cell++)
                {
                    bar.ShowNumber(cell, number);
                    var centre = bar.Transform.Position + new Vector3(cell * posK, 0f, 0f);
                    AssertInside($"{BlockController.LabelText(number)} in cell {cell} of a bar of {bar.length}, growth {growth}, {width}×{height}",
                        Ink(game, bar.cellLabels[cell]), Face(bar.CubeRenderer, centre, posK));
                }
        }
    }

    [Theory]
    [MemberData(nameof(Growths))]
    public void EveryTargetKeepsAMarginInsideTheTargetBlock(int growth, int width, int height)
    {
        using var game = GrownTo(growth, width, height);
        var target = game.Board.targetBlock!;
        var face = target.cube!.GetComponent<BoxRenderer>()!;
        var levels = game.Levels;
        for (int level = 0; level <= levels.levelTarget.Length; level++)
        {
            GameManager.Instance.state.levelIndex = level;
            target.ChangeNum();
            // At the top of its breath as well as at rest.
            foreach (float breath in new[] { 1f, Slidefall.Game.Content.GameContent.TARGET_PULSE_SCALE })
            {
                face.Transform.Parent!.LocalScale = new Vector3(breath);
                AssertInside($"target {target.numText!.text} at growth {growth}, breath {breath}", Ink(game, target.numText), Face(face, Vector3.Zero, 0f));
            }
        }
    }

    [Fact]
    public void AWideTextIsDrawnSmallerToFitAndANarrowOneAsItIs()
    {
        // Font size 10 at 0.1 units per point gives a line height of 1. Widths 1.5 and 2 fit the
        // limit of 2 and keep it; width 4 is twice the limit, so the height drops to 2 / 4 = 0.5.
        // A limit of 0 means no limit, so even width 40 stays at 1.
        var o = new GameObject("label", new Scene());
        var label = o.AddComponent<TextLabel>();
        label.fontSize = 10f;
        label.unitsPerPoint = 0.1f;
        label.maxWidth = 2f;
        Assert.Equal(1f, WorldRenderer.FittedLineHeight(label, 1.5f));
        Assert.Equal(1f, WorldRenderer.FittedLineHeight(label, 2f));
        Assert.Equal(0.5f, WorldRenderer.FittedLineHeight(label, 4f));
        label.maxWidth = 0f;
        Assert.Equal(1f, WorldRenderer.FittedLineHeight(label, 40f));
    }

    [Theory]
    // A label of line height 1 and at most 2 wide, at least 20 px tall, narrowed to no less than half.
    // Tall enough on the screen: as it is, or smaller to fit.
    [InlineData(1.5f, 40f, 1f, 1f)]
    [InlineData(4f, 40f, 0.5f, 1f)]
    // Too small on the screen: taller, and narrowed to keep its width.
    [InlineData(1f, 10f, 2f, 1f)]
    [InlineData(1.5f, 10f, 2f, 2f / 3f)]
    // Narrowed to half, and only then smaller.
    [InlineData(3f, 10f, 4f / 3f, 0.5f)]
    // Where the screen is not known, as though there were no least height.
    [InlineData(4f, 0f, 0.5f, 1f)]
    public void ATextTooSmallOnTheScreenIsDrawnTallerAndNarrowerWithinItsWidth(float width, float pixelsPerUnit, float lineHeight, float narrowing)
    {
        var o = new GameObject("label", new Scene());
        var label = o.AddComponent<TextLabel>();
        label.fontSize = 10f;
        label.unitsPerPoint = 0.1f;
        label.maxWidth = 2f;
        label.minPixelHeight = 20f;
        label.narrowest = 0.5f;
        var fit = WorldRenderer.Fit(label, width, pixelsPerUnit);
        Assert.Equal(lineHeight, fit.lineHeight, 4);
        Assert.Equal(narrowing, fit.narrowing, 4);
        Assert.True(width * fit.lineHeight * fit.narrowing <= label.maxWidth + 1e-4f);
    }
}
