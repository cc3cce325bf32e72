using System.Numerics;
using Slidefall.Engine;

namespace Slidefall.Desktop;

/// <summary>
/// The game's screen inside the window, in window pixels from the top left: the whole window, whatever
/// its shape (the game frames its board to it); a window of no size gives an empty one.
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

    public bool IsEmpty => width <= 0 || height <= 0;

    /// <summary>Window pixels per reference pixel (see <see cref="PlatformInfo.ReferenceSizeFor"/>); 0 when empty.</summary>
    public float PixelsPerReference => IsEmpty ? 0f : width / ReferenceSize.X;

    /// <summary>The reference screen of the viewport's aspect, as the engine derives it from the screen size.</summary>
    public Vector2 ReferenceSize => IsEmpty ? Vector2.Zero : PlatformInfo.ReferenceSizeFor(width / (float)height);

    public static Viewport Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return default;
        return new Viewport(0, 0, windowWidth, windowHeight);
    }

    public bool Contains(Vector2 windowPoint) =>
        !IsEmpty && windowPoint.X >= x && windowPoint.X < x + width && windowPoint.Y >= y && windowPoint.Y < y + height;

    /// <summary>A window point (pixels, y down) as reference pixels (y up from the viewport's bottom).</summary>
    public Vector2 ToReference(Vector2 windowPoint)
    {
        if (IsEmpty) return Vector2.Zero;
        float scale = ReferenceSize.X / width;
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
