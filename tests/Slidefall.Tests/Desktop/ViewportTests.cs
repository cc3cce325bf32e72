/*
 * Checks how Viewport.Fit places the game's portrait area in a window, and how points and
 * rectangles convert between window pixels and the 1080 wide reference screen. Window Y runs down
 * and reference Y runs up, so the conversions flip as well as shift and scale. Expected values are
 * worked out by hand from the fitted rectangle, apart from one check against the engine's
 * PlatformInfo and one round trip.
 */
using System.Numerics;
using Slidefall.Desktop;
using Slidefall.Engine;

namespace Slidefall.Tests.Desktop;

public class ViewportTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]       // 9:16 fits as it is
    [InlineData(600, 800, 0, 0, 600, 800)]       // exactly 3:4
    [InlineData(450, 1000, 0, 0, 450, 1000)]     // exactly 9:20
    [InlineData(1000, 700, 237, 0, 525, 700)]    // too wide: 3:4, centred across
    [InlineData(1920, 1080, 555, 0, 810, 1080)]
    [InlineData(400, 1200, 0, 155, 400, 889)]    // too tall: 9:20, centred down
    [InlineData(1, 1, 0, 0, 1, 1)]
    [InlineData(1, 1000, 0, 499, 1, 2)]
    public void TheViewportKeepsAPortraitAspectCentredInTheWindow(int w, int h, int x, int y, int vw, int vh)
    {
        // For 1000 by 700 the width becomes 700 * 3/4 = 525 and the left bar (1000 - 525) / 2 =
        // 237.5, cut to 237. For 400 by 1200 the height becomes 400 * 20/9, rounded to 889, with
        // 155 above.
        var v = Viewport.Fit(w, h);
        Assert.Equal(new Viewport(x, y, vw, vh), v);
        float aspect = vw / (float)vh;
        // Tiny viewports are left out because whole pixels cannot keep the ratio: 1 by 1 has an
        // aspect of 1, well outside the range.
        if (vw > 2 && vh > 2) Assert.InRange(aspect, Viewport.MIN_ASPECT - 0.01f, Viewport.MAX_ASPECT + 0.01f);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 960)]
    [InlineData(540, 0)]
    [InlineData(-10, 960)]
    public void AWindowOfNoSizeGivesAnEmptyViewportAndNoNaN(int w, int h)
    {
        // Zero or negative sizes must give zeros throughout, since a scale divided by a zero width
        // would spread NaN or infinity into every conversion.
        var v = Viewport.Fit(w, h);
        Assert.True(v.IsEmpty);
        Assert.Equal(0f, v.PixelsPerReference);
        Assert.Equal(Vector2.Zero, v.ReferenceSize);
        Assert.Equal(Vector2.Zero, v.ToReference(new Vector2(10f, 10f)));
        Assert.False(v.Contains(Vector2.Zero));
    }

    [Fact]
    public void WindowPixelsBecomeReferencePixelsOnA1080WideScreenWithYUp()
    {
        var v = Viewport.Fit(1000, 700); // 525×700 at x = 237
        // About 2.057 reference pixels per window pixel, which makes the reference screen 1080 by
        // 1440 here.
        float s = 1080f / 525f;
        Assert.Equal(1080f, v.ReferenceSize.X, 3);
        Assert.Equal(700f * s, v.ReferenceSize.Y, 2);
        AssertNear(new Vector2(0f, 700f * s), v.ToReference(new Vector2(237f, 0f)));     // top left of the viewport
        AssertNear(new Vector2(1080f, 0f), v.ToReference(new Vector2(237f + 525f, 700f))); // bottom right
        AssertNear(new Vector2(540f, 350f * s), v.ToReference(new Vector2(237f + 262.5f, 350f)));
        // The bars map outside the reference screen, where no canvas element is.
        Assert.True(v.ToReference(new Vector2(100f, 350f)).X < 0f);
        Assert.False(v.Contains(new Vector2(100f, 350f)));
        Assert.True(v.Contains(new Vector2(500f, 350f)));
    }

    [Fact]
    public void ReferenceSizeMatchesWhatTheEngineDerivesFromTheScreenSize()
    {
        var v = Viewport.Fit(700, 1300);
        // The platform is given the fitted size, not the window's, so both sides derive their
        // reference size from the same pixels.
        var platform = new PlatformInfo { screenWidth = v.width, screenHeight = v.height };
        AssertNear(platform.ReferenceSize, v.ReferenceSize);
    }

    [Fact]
    public void ReferenceAndWindowPointsRoundTrip()
    {
        // Uses a window with bars above and below, so the round trip also covers the vertical
        // offset: the viewport spans 155 to 1044.
        var v = Viewport.Fit(400, 1200);
        foreach (var p in new[] { new Vector2(0f, 155f), new Vector2(399f, 1043f), new Vector2(123.5f, 600.25f) })
            AssertNear(p, v.FromReference(v.ToReference(p)));
    }

    [Fact]
    public void ACanvasRectangleLandsWhereTheReferenceSaysInWindowPixels()
    {
        var v = Viewport.Fit(1000, 700);
        float s = 525f / 1080f;
        var rect = new CanvasRect(new Vector2(540f, 100f), new Vector2(200f, 50f), Vector2.One);
        var (topLeft, size) = v.FromReference(rect);
        // The rectangle is centred on (540, 100), so its left edge is 540 - 100 = 440 and its top
        // 100 + 25 = 125. The top is measured up from the bottom of the window, hence the
        // subtraction from 700.
        AssertNear(new Vector2(237f + 440f * s, 700f - 125f * s), topLeft);
        AssertNear(new Vector2(200f * s, 50f * s), size);
    }

    [Fact]
    public void ViewportPixelsCountFromTheViewportsTopLeft()
    {
        var v = Viewport.Fit(1000, 700);
        // Only the offset is removed, 250 - 237 = 13; there is no scaling and no flip of Y.
        AssertNear(new Vector2(13f, 40f), v.ToViewportPixel(new Vector2(250f, 40f)));
    }

    static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
