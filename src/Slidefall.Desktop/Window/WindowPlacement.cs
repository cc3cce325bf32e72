namespace Slidefall.Desktop;

/// <summary>
/// Where the window opens, and in which state. The game is portrait: by default the window is 9:16 and
/// takes <see cref="DEFAULT_HEIGHT_SHARE"/> of the monitor's work area, so it fits a 768-high screen with its
/// title bar on it. A remembered window comes back where it was if its top edge still lies on a monitor
/// (a monitor that was unplugged leaves it centred instead), fitted to that monitor. <c>--window</c> wins
/// over everything remembered: that size, centred, as an ordinary window. No size is ever larger than the
/// work area leaves room for with the window's frame.
/// </summary>
public static class WindowPlacement
{
    public const float DEFAULT_HEIGHT_SHARE = 0.85f;
    public const float ASPECT = 9f / 16f;

    /// <summary>Room the window manager's title bar and borders take, beside the content.</summary>
    public const int FRAME_WIDTH = 16;
    public const int FRAME_HEIGHT = 48;

    /// <summary>How much of the window's top edge must lie on a monitor for a remembered position to count.</summary>
    public const int MIN_VISIBLE_EDGE = 96;
    public const int MIN_VISIBLE_DEPTH = 48;

    /// <summary>Used when no monitor can be read: a common laptop screen.</summary>
    static readonly MonitorArea _fallback = new(new ScreenRect(0, 0, 1366, 768), new ScreenRect(0, 0, 1366, 768));

    public readonly record struct Start
    {
        public readonly ScreenRect bounds;
        public readonly bool maximized;
        public readonly bool fullscreen;

        /// <summary>True when the position is the remembered one rather than centred.</summary>
        public readonly bool remembered;

        public Start(ScreenRect bounds, bool maximized, bool fullscreen, bool remembered)
        {
            this.bounds = bounds;
            this.maximized = maximized;
            this.fullscreen = fullscreen;
            this.remembered = remembered;
        }
    }

    /// <param name="commandLine">The size <c>--window</c> asked for, or null.</param>
    /// <param name="monitors">Every monitor; the first <paramref name="current"/> is the one the window opened on.</param>
    public static Start Choose(RememberedWindow remembered, (int width, int height)? commandLine, IReadOnlyList<MonitorArea> monitors, int current)
    {
        var here = monitors.Count == 0 ? _fallback : monitors[Math.Clamp(current, 0, monitors.Count - 1)];
        if (commandLine is { } asked)
        {
            var fitted = Fit(asked, here.workArea);
            return new Start(here.workArea.Centre(fitted.width, fitted.height), false, false, false);
        }
        var size = remembered.size ?? DefaultSize(here.workArea);
        if (remembered.position is { } p && MonitorHolding(new ScreenRect(p.x, p.y, size.width, size.height), monitors) is { } holder)
        {
            var fitted = Fit(size, holder.workArea);
            return new Start(new ScreenRect(p.x, p.y, fitted.width, fitted.height), remembered.maximized, remembered.fullscreen, true);
        }
        var centred = Fit(size, here.workArea);
        return new Start(here.workArea.Centre(centred.width, centred.height), remembered.maximized, remembered.fullscreen, false);
    }

    /// <summary>9:16 at <see cref="DEFAULT_HEIGHT_SHARE"/> of the work area's height, narrower if the area is.</summary>
    public static (int width, int height) DefaultSize(ScreenRect workArea)
    {
        int height = (int)MathF.Round(workArea.height * DEFAULT_HEIGHT_SHARE);
        int width = (int)MathF.Round(height * ASPECT);
        int room = workArea.width - FRAME_WIDTH;
        if (width > room)
        {
            width = room;
            height = (int)MathF.Round(width / ASPECT);
        }
        return AtLeastTheSmallest((width, height));
    }

    /// <summary>The size itself if it fits the work area with its frame, else the largest of its shape that does.</summary>
    public static (int width, int height) Fit((int width, int height) size, ScreenRect workArea)
    {
        int roomWidth = Math.Max(1, workArea.width - FRAME_WIDTH), roomHeight = Math.Max(1, workArea.height - FRAME_HEIGHT);
        if (size.width <= roomWidth && size.height <= roomHeight) return AtLeastTheSmallest(size);
        float scale = MathF.Min(roomWidth / (float)size.width, roomHeight / (float)size.height);
        return AtLeastTheSmallest(((int)(size.width * scale), (int)(size.height * scale)));
    }

    static (int width, int height) AtLeastTheSmallest((int width, int height) size) =>
        (Math.Max(RaylibHost.MIN_WINDOW_WIDTH, size.width), Math.Max(RaylibHost.MIN_WINDOW_HEIGHT, size.height));

    /// <summary>The monitor on which enough of the window's top edge lies to grab it, or null.</summary>
    public static MonitorArea? MonitorHolding(ScreenRect window, IReadOnlyList<MonitorArea> monitors)
    {
        var top = new ScreenRect(window.x, window.y, window.width, MIN_VISIBLE_DEPTH);
        for (int i = 0; i < monitors.Count; i++)
        {
            var shared = top.Intersect(monitors[i].bounds);
            if (shared.width >= Math.Min(MIN_VISIBLE_EDGE, window.width) && shared.height >= MIN_VISIBLE_DEPTH) return monitors[i];
        }
        return null;
    }
}
