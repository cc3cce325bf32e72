using System.Runtime.InteropServices;

namespace Slidefall.Desktop;

/// <summary>
/// raylib crashes inside window creation when it cannot reach a display, so the host asks first. On Linux
/// and the BSDs the window goes through X11 (XWayland on a Wayland desktop): DISPLAY must name a display
/// that answers. Windows and macOS always have theirs.
/// </summary>
public static class DisplayCheck
{
    public const string NO_DISPLAY_MESSAGE =
        "Slidefall: no display found (neither DISPLAY nor WAYLAND_DISPLAY is set); start it on a desktop, under xvfb-run, or with --headless";

    public const string WAYLAND_ONLY_MESSAGE =
        "Slidefall: DISPLAY is not set; the window needs X11 (XWayland on a Wayland desktop); start it on a desktop, under xvfb-run, or with --headless";

    public static string UnreachableMessage(string display, string why) =>
        $"Slidefall: cannot open the display '{display}' ({why}); start it on a desktop, under xvfb-run, or with --headless";

    /// <summary>One line saying why no window can open, or null when one can.</summary>
    /// <param name="openDisplay">Tries to connect to the X display the environment names; null when it answers, else why not.</param>
    public static string? Problem(Func<string, string?> environment, bool needsX11, Func<string?> openDisplay)
    {
        if (!needsX11) return null;
        string? display = environment("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
            return string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY")) ? NO_DISPLAY_MESSAGE : WAYLAND_ONLY_MESSAGE;
        string? why = openDisplay();
        return why == null ? null : UnreachableMessage(display, why);
    }

    public static string? Problem() =>
        Problem(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(), TryOpenX11Display);

    /// <summary>
    /// The height in pixels of the X screen the last check reached, or null when it reached none: known before
    /// the window exists, so work that depends on the screen can start while the window opens.
    /// </summary>
    public static int? ScreenHeight { get; private set; }

    /// <summary>Connects to the display named by DISPLAY as the window will, and lets go again.</summary>
    static unsafe string? TryOpenX11Display()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "the X11 library libX11.so.6 is missing";
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return "libX11.so.6 lacks XOpenDisplay";
            // A null name reads DISPLAY, exactly as the window's own connection does.
            nint connection = ((delegate* unmanaged<byte*, nint>)open)(null);
            if (connection == 0) return "no X server answers there, or this user may not use it";
            ScreenHeight = null;
            if (NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen) && NativeLibrary.TryGetExport(x11, "XDisplayHeight", out var displayHeight))
            {
                int height = ((delegate* unmanaged<nint, int, int>)displayHeight)(connection, ((delegate* unmanaged<nint, int>)defaultScreen)(connection));
                if (height > 0) ScreenHeight = height;
            }
            ((delegate* unmanaged<nint, int>)close)(connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
