/*
 * Checks text layout with a small made-up font, so that each expected position can be worked out
 * by hand. Layout returns the size of the text and fills a list with one quad for each drawn
 * glyph, while Wrap puts in line breaks and LineWidth measures. Results are in line heights: the
 * font's base size is 10, so one font pixel is 0.1. The vertical axis points up, and a block of
 * text is centred on height 0.
 */
using Slidefall.Desktop;
using Slidefall.Engine;

namespace Slidefall.Tests.Desktop;

public class GlyphMetricsTests
{
    // A font of base size 10 with no padding: digits 6 wide (5 drawn), a space, and '?'.
    static GlyphMetrics Font(bool withQuestionMark = true)
    {
        // After the character come its offset right and down, its advance, and its rectangle in
        // the atlas as x, y, width and height. The advance moves the pen and the rectangle is what
        // gets drawn, so '1' starts 1 pixel in, is 4 wide and moves the pen by 6.
        var glyphs = new List<Glyph>
        {
            new('1', 1, 2, 6, 0f, 0f, 4f, 7f),
            new('2', 0, 2, 6, 10f, 0f, 5f, 7f),
            new(' ', 0, 0, 3, 20f, 0f, 0f, 0f),
            new('字', 0, 0, 10, 40f, 0f, 10f, 10f),
            new('，', 0, 0, 10, 50f, 0f, 3f, 3f),
        };
        if (withQuestionMark) glyphs.Add(new('?', 0, 2, 5, 30f, 0f, 4f, 7f));
        return new GlyphMetrics(10, 0, glyphs.ToArray());
    }

    [Theory]
    [InlineData(TextAlign.Center, -0.6f, 0.6f)]
    [InlineData(TextAlign.Left, 0f, 1.2f)]
    [InlineData(TextAlign.Right, -1.2f, 0f)]
    public void ALineIsPlacedAroundItsAnchorByItsAlignment(TextAlign align, float left, float right)
    {
        // Two digits advance 0.6 each, so the line is 1.2 wide: centred it runs from -0.6 to 0.6,
        // and its last drawn pixel ends at 0.5.
        var quads = new List<GlyphQuad>();
        var (width, height) = Font().Layout("12", align, quads);
        Assert.Equal(1.2f, width, 4);
        Assert.Equal(1f, height);
        Assert.Equal(2, quads.Count);
        Assert.Equal(left + 0.1f, quads[0].x0, 4);            // '1' starts one pixel into its advance
        Assert.Equal(left + 0.6f + 0.5f, quads[1].x1, 4);     // '2' ends after its 5 drawn pixels
        Assert.True(quads[1].x1 <= right + 1e-4f);
    }

    // Widths in line heights: "1" and "2" are 0.6, a space 0.3, "字" and "，" 1.
    [Theory]
    [InlineData("11 22 11", 5f, "11 22 11")]
    [InlineData("11 22 11", 2.7f, "11 22\n11")]
    [InlineData("11 22 11", 1.5f, "11\n22\n11")]
    [InlineData("1111 2", 1f, "1111\n2")]                // a word wider than the line keeps a line of its own
    [InlineData("11  22", 1.5f, "11\n22")]               // the spaces at a break go
    [InlineData("11\n22 22", 1.5f, "11\n22\n22")]       // the text's own breaks stay
    [InlineData("字字，字", 3f, "字字，\n字")]             // between wide characters, never before a closing mark
    [InlineData("字字，字", 2.5f, "字\n字，\n字")]
    [InlineData("字字 12", 2.5f, "字字\n12")]
    public void AWrappedTextBreaksWhereItsLineWouldGrowTooWide(string text, float width, string expected)
    {
        // "11 22" is 1.2 + 0.3 + 1.2 = 2.7 wide and still fits a line of exactly 2.7. With 2.5 for
        // "字字，字", two ideographs fit but the comma would make 3; as it may not start a line, it
        // takes the second ideograph down with it.
        var font = Font();
        string wrapped = font.Wrap(text, width);
        Assert.Equal(expected, wrapped);
        // Text that needs no break must come back as the same string object, not merely an equal
        // one.
        if (expected == text) Assert.Same(text, wrapped);
    }

    [Fact]
    public void TheIdeographicSpaceTheFontLeavesWithoutAnAdvanceIsAsWideAsAnIdeograph()
    {
        // The wide space has an advance of 0 here and must take the 9 pixels of U+4E00, so three
        // characters measure 3 * 0.9 = 2.7.
        var font = new GlyphMetrics(10, 0, new Glyph[] { new('\u4E00', 0, 0, 9, 0f, 0f, 9f, 2f), new('\u3000', 0, 0, 0, 10f, 0f, 0f, 0f) });
        Assert.Equal(0.9f, font.LineWidth("\u3000"), 4);
        Assert.Equal(2.7f, font.LineWidth("\u4E00\u3000\u4E00"), 4);
    }

    [Fact]
    public void GlyphsHangFromTheTopOfTheLineAndKeepTheirAtlasRectangles()
    {
        var quads = new List<GlyphQuad>();
        Font().Layout("2", TextAlign.Center, quads);
        var q = quads[0];
        Assert.Equal(0.5f - 0.2f, q.y1, 4);   // line top at +0.5, glyph top 2 px below it
        Assert.Equal(0.5f - 0.9f, q.y0, 4);   // 7 px tall
        // Atlas coordinates stay in pixels, not fractions of the texture: x from 10 to 10 + 5, y
        // from 0 to 7.
        Assert.Equal((10f, 0f, 15f, 7f), (q.u0, q.v0, q.u1, q.v1));
    }

    [Fact]
    public void LinesStackDownwardsAndTheBlockIsCentredVertically()
    {
        // Three lines are 3 high, so their tops lie at 1.5, 0.5 and -0.5. Quads follow the order
        // of the text: 0 is the first line, 1 and 2 the middle one, 3 the last.
        var quads = new List<GlyphQuad>();
        var (_, height) = Font().Layout("1\n22\n1", TextAlign.Center, quads);
        Assert.Equal(3f, height);
        Assert.Equal(4, quads.Count);
        Assert.Equal(1.5f - 0.2f, quads[0].y1, 4);
        Assert.Equal(0.5f - 0.2f, quads[1].y1, 4);
        Assert.Equal(-0.5f - 0.2f, quads[3].y1, 4);
        // The middle line is wider and centred on its own.
        Assert.Equal(-0.6f, quads[1].x0, 4);
    }

    [Fact]
    public void SpacesAdvanceWithoutAQuadAndUnknownCharactersShowAsQuestionMarks()
    {
        var quads = new List<GlyphQuad>();
        var (width, _) = Font().Layout("1 é", TextAlign.Left, quads);
        Assert.Equal(2, quads.Count);
        // The last 0.5 is the advance of '?', which stands in for the 'é' the font lacks; its quad
        // is recognised by its atlas x of 30.
        Assert.Equal(0.6f + 0.3f + 0.5f, width, 4);
        Assert.Equal(30f, quads[1].u0);
    }

    [Fact]
    public void WithoutAQuestionMarkUnknownCharactersAreLeftOut()
    {
        var quads = new List<GlyphQuad>();
        var (width, _) = Font(withQuestionMark: false).Layout("1€2", TextAlign.Left, quads);
        Assert.Equal(2, quads.Count);
        // The missing character takes no room either: the width is that of the two digits alone.
        Assert.Equal(1.2f, width, 4);
    }

    [Fact]
    public void SpacingSeparatesGlyphsButDoesNotWidenTheLineAfterTheLast()
    {
        var glyphs = new[] { new Glyph('1', 1, 2, 6, 0f, 0f, 4f, 7f), new Glyph('2', 0, 2, 6, 10f, 0f, 5f, 7f) };
        var spaced = new GlyphMetrics(10, 0, glyphs, spacing: 1f);
        var quads = new List<GlyphQuad>();
        var (width, _) = spaced.Layout("12", TextAlign.Left, quads);
        // One pixel of spacing falls between the two glyphs: 6 + 1 + 6 = 13 pixels. Added after
        // each glyph it would give 1.4 and push centred text off its middle.
        Assert.Equal(1.3f, width, 4);
        Assert.Equal(0.7f, quads[1].x0, 4);
    }

    [Fact]
    public void EmptyTextHasNoQuadsAndNoWidth()
    {
        var quads = new List<GlyphQuad>();
        var (width, height) = Font().Layout("", TextAlign.Center, quads);
        Assert.Empty(quads);
        Assert.Equal(0f, width);
        // Empty text still counts as one line, so it keeps the height of a line.
        Assert.Equal(1f, height);
    }
}
