namespace Slidefall.Desktop;

/// <summary>A rectangle on the desktop, in screen pixels from the top left of the whole desktop.</summary>
public readonly record struct ScreenRect
{
    public readonly int x;
    public readonly int y;
    public readonly int width;
    public readonly int height;

    public ScreenRect(int x, int y, int width, int height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public int Right => x + width;

    public int Bottom => y + height;

    /// <summary>The part shared with <paramref name="other"/>; empty (no width or height) when they do not meet.</summary>
    public ScreenRect Intersect(ScreenRect other)
    {
        int left = Math.Max(x, other.x), top = Math.Max(y, other.y);
        int right = Math.Min(Right, other.Right), bottom = Math.Min(Bottom, other.Bottom);
        return right > left && bottom > top ? new ScreenRect(left, top, right - left, bottom - top) : default;
    }

    /// <summary>A rectangle of <paramref name="w"/>×<paramref name="h"/> centred in this one.</summary>
    public ScreenRect Centre(int w, int h) => new(x + (width - w) / 2, y + (height - h) / 2, w, h);

    public override string ToString() => $"{width}x{height} at {x},{y}";
}

/// <summary>A monitor: its whole area, and the work area that the desktop's panels and docks leave free.</summary>
public readonly record struct MonitorArea
{
    public readonly ScreenRect bounds;
    public readonly ScreenRect workArea;

    public MonitorArea(ScreenRect bounds, ScreenRect workArea)
    {
        this.bounds = bounds;
        this.workArea = workArea;
    }
}
