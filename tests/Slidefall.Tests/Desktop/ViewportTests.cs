/*
 * Checks how Viewport maps window pixels, counted from the top left with y down, to reference
 * pixels with y up, and back. Fit makes the viewport from a window size, and one scale then serves
 * both axes. The expected numbers are worked out by hand, except where the engine's own
 * PlatformInfo is the yardstick.
 */
using System.Numerics;
using Slidefall.Desktop;
using Slidefall.Engine;

namespace Slidefall.Tests.Desktop;

public class ViewportTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 700)]
    [InlineData(270, 900)]
    [InlineData(1, 1)]
    public void TheViewportIsTheWholeWindowWhateverItsShape(int w, int h) =>
        Assert.Equal(new Viewport(0, 0, w, h), Viewport.Fit(w, h));

    /// <summary>
    /// Up to a shape of 3:4 the width is fixed at 1080: 270x900 scales by 1080 / 270 = 4, giving a
    /// height of 3600. Wider windows fix the height at 1440: 1000x700 scales by 1440 / 700, giving
    /// a width of about 2057.14.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1080f, 1920f)]
    [InlineData(600, 800, 1080f, 1440f)]   // exactly 3:4
    [InlineData(1000, 700, 2057.14f, 1440f)] // wider: 1440 high, as wide as the window makes it
    [InlineData(270, 900, 1080f, 3600f)]
    public void TheReferenceIs1080WideOr1440High(int w, int h, float rw, float rh)
    {
        var size = Viewport.Fit(w, h).ReferenceSize;
        Assert.Equal(rw, size.X, 1);
        Assert.Equal(rh, size.Y, 1);
    }

    /// <summary>
    /// One side of zero or less is enough to make the viewport empty; scale and conversions then
    /// give zero instead of dividing by it.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 960)]
    [InlineData(540, 0)]
    [InlineData(-10, 960)]
    public void AWindowOfNoSizeGivesAnEmptyViewportAndNoNaN(int w, int h)
    {
        var v = Viewport.Fit(w, h);
        Assert.True(v.IsEmpty);
        Assert.Equal(0f, v.PixelsPerReference);
        Assert.Equal(Vector2.Zero, v.ReferenceSize);
        Assert.Equal(Vector2.Zero, v.ToReference(new Vector2(10f, 10f)));
        Assert.False(v.Contains(Vector2.Zero));
    }

    [Fact]
    public void WindowPixelsBecomeReferencePixelsWithYUp()
    {
        var v = Viewport.Fit(1000, 700);
        float s = 1440f / 700f;
        Assert.Equal(1000f * s, v.ReferenceSize.X, 2);
        Assert.Equal(1440f, v.ReferenceSize.Y, 2);
        AssertNear(new Vector2(0f, 1440f), v.ToReference(new Vector2(0f, 0f)));
        AssertNear(new Vector2(1000f * s, 0f), v.ToReference(new Vector2(1000f, 700f)));
        AssertNear(new Vector2(500f * s, 720f), v.ToReference(new Vector2(500f, 350f)));
        Assert.True(v.Contains(new Vector2(100f, 350f)));
        // The right edge is exclusive: a window 1000 wide has pixel columns 0 to 999.
        Assert.False(v.Contains(new Vector2(1000f, 350f)));
    }

    [Fact]
    public void ReferenceSizeMatchesWhatTheEngineDerivesFromTheScreenSize()
    {
        var v = Viewport.Fit(700, 1300);
        var platform = new PlatformInfo { screenWidth = v.width, screenHeight = v.height };
        AssertNear(platform.ReferenceSize, v.ReferenceSize);
    }

    [Fact]
    public void ReferenceAndWindowPointsRoundTrip()
    {
        var v = Viewport.Fit(400, 1200);
        foreach (var p in new[] { new Vector2(0f, 155f), new Vector2(399f, 1043f), new Vector2(123.5f, 600.25f) })
            AssertNear(p, v.FromReference(v.ToReference(p)));
    }

    [Fact]
    public void ACanvasRectangleLandsWhereTheReferenceSaysInWindowPixels()
    {
        var v = Viewport.Fit(1000, 700);
        float s = 700f / 1440f;
        var rect = new CanvasRect(new Vector2(540f, 100f), new Vector2(200f, 50f), Vector2.One);
        var (topLeft, size) = v.FromReference(rect);
        // The rectangle is given by its centre: its left edge is 540 - 100 = 440 and its top 100 +
        // 25 = 125 above the bottom, hence the subtraction from 700.
        AssertNear(new Vector2(440f * s, 700f - 125f * s), topLeft);
        AssertNear(new Vector2(200f * s, 50f * s), size);
    }

    [Fact]
    public void ViewportPixelsCountFromTheViewportsTopLeft()
    {
        // The viewport starts 237 pixels from the left, so window x 250 becomes 250 - 237 = 13.
        var v = new Viewport(237, 0, 525, 700);
        AssertNear(new Vector2(13f, 40f), v.ToViewportPixel(new Vector2(250f, 40f)));
    }

    static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
