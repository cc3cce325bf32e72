using System.Numerics;
using Slidefall.Engine;

namespace Slidefall.Desktop;

/// <summary>
/// The game's screen inside the window, in window pixels from the top left. The game is portrait: its
/// aspect is the window's, kept between 9:20 and 3:4, and centred; a window of no size gives an empty one.
/// </summary>
public readonly record struct Viewport
{
    public readonly int x;
    public readonly int y;
    public readonly int width;
    public readonly int height;

    public Viewport(int x, int y, int width, int height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public const float MIN_ASPECT = 9f / 20f;
    public const float MAX_ASPECT = 3f / 4f;

    public bool IsEmpty => width <= 0 || height <= 0;

    /// <summary>Window pixels per reference pixel (the reference screen is 1080 wide); 0 when empty.</summary>
    public float PixelsPerReference => IsEmpty ? 0f : width / PlatformInfo.REFERENCE_WIDTH;

    /// <summary>The reference screen: 1080 wide and as tall as the viewport's aspect makes it.</summary>
    public Vector2 ReferenceSize => IsEmpty ? Vector2.Zero : new Vector2(PlatformInfo.REFERENCE_WIDTH, height / PixelsPerReference);

    public static Viewport Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return default;
        float aspect = windowWidth / (float)windowHeight;
        int width = windowWidth, height = windowHeight;
        if (aspect > MAX_ASPECT) width = Math.Clamp((int)MathF.Round(windowHeight * MAX_ASPECT), 1, windowWidth);
        else if (aspect < MIN_ASPECT) height = Math.Clamp((int)MathF.Round(windowWidth / MIN_ASPECT), 1, windowHeight);
        return new Viewport((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    public bool Contains(Vector2 windowPoint) =>
        !IsEmpty && windowPoint.X >= x && windowPoint.X < x + width && windowPoint.Y >= y && windowPoint.Y < y + height;

    /// <summary>A window point (pixels, y down) as reference pixels (y up from the viewport's bottom).</summary>
    public Vector2 ToReference(Vector2 windowPoint)
    {
        if (IsEmpty) return Vector2.Zero;
        float scale = PlatformInfo.REFERENCE_WIDTH / width;
        return new Vector2((windowPoint.X - x) * scale, (y + height - windowPoint.Y) * scale);
    }

    /// <summary>A reference point as a window point; the inverse of <see cref="ToReference"/>.</summary>
    public Vector2 FromReference(Vector2 reference)
    {
        float s = PixelsPerReference;
        return new Vector2(x + reference.X * s, y + height - reference.Y * s);
    }

    /// <summary>A canvas rectangle in window pixels: top-left corner and size.</summary>
    public (Vector2 topLeft, Vector2 size) FromReference(CanvasRect rect)
    {
        float s = PixelsPerReference;
        var topLeft = FromReference(new Vector2(rect.Min.X, rect.Max.Y));
        return (topLeft, rect.size * s);
    }

    /// <summary>A window point as a viewport pixel (y down from the viewport's top), as raylib's camera rays take it.</summary>
    public Vector2 ToViewportPixel(Vector2 windowPoint) => new(windowPoint.X - x, windowPoint.Y - y);
}
