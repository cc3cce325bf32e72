using Raylib_cs;
using Slidefall.Engine;

namespace Slidefall.Desktop;

/// <summary>
/// The game's window on the desktop: opens it where <see cref="WindowPlacement"/> says (it was made hidden,
/// so the player never sees it jump), toggles borderless full screen, follows the player's moves and
/// resizes, and says what to remember when the game ends. Full screen covers the monitor the window is on
/// without changing its video mode, and is not kept above other windows, so switching away shows them.
/// </summary>
public sealed class GameWindow
{
    /// <summary>Frames after a change of state before the window's size and place count again: the window manager answers late.</summary>
    public const int SETTLE_FRAMES = 20;

    /// <summary>
    /// How often the window's place is read while its size stays: reading it asks the window system and waits
    /// for the answer (about 30 µs a frame under X), so it is read a few times a second, at once when the size
    /// changes, and again when the game ends.
    /// </summary>
    public const int PLACE_EVERY_FRAMES = 15;

    readonly GameLog _log;
    ScreenRect _windowed;
    bool _maximizedUnderFullscreen;
    int _settling;
    int _sincePlaceRead;

    public GameWindow(GameLog log) => _log = log;

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Every monitor, with its work area where GLFW can tell it (else the whole monitor).</summary>
    public static List<MonitorArea> Monitors(Glfw? glfw)
    {
        var monitors = new List<MonitorArea>();
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            var bounds = new ScreenRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            if (bounds.width <= 0 || bounds.height <= 0) continue;
            var work = glfw?.WorkArea(i) ?? bounds;
            // A work area that is not inside its monitor is not one to trust.
            if (work.Intersect(bounds) != work) work = bounds;
            monitors.Add(new MonitorArea(bounds, work));
        }
        return monitors;
    }

    public void Open(WindowPlacement.Start start)
    {
        var b = start.bounds;
        Raylib.SetWindowSize(b.width, b.height);
        Raylib.SetWindowPosition(b.x, b.y);
        _windowed = b;
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (start.maximized) Raylib.MaximizeWindow();
        if (start.fullscreen) ToggleFullscreen();
        _settling = SETTLE_FRAMES;
    }

    /// <summary>Once a frame: notes where the window stands while it is an ordinary window.</summary>
    public void Track()
    {
        if (_settling > 0)
        {
            _settling--;
            return;
        }
        if (!IsOrdinary) return;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (width <= 0 || height <= 0) return;
        bool resized = width != _windowed.width || height != _windowed.height;
        if (!resized && ++_sincePlaceRead < PLACE_EVERY_FRAMES) return;
        Note(width, height);
    }

    bool IsOrdinary => !IsFullscreen && !Raylib.IsWindowMaximized() && !Raylib.IsWindowMinimized();

    void Note(int width, int height)
    {
        _sincePlaceRead = 0;
        var at = Raylib.GetWindowPosition();
        _windowed = new ScreenRect((int)at.X, (int)at.Y, width, height);
    }

    /// <summary>Another launch of the game asked for this window: back from minimised, and in front with the focus, as far as the window manager allows.</summary>
    public void BringForward()
    {
        if (Raylib.IsWindowMinimized()) Raylib.RestoreWindow();
        Raylib.SetWindowFocused();
        _log.Write("window: brought forward for a later launch of the game");
    }

    public void ToggleFullscreen()
    {
        if (!IsFullscreen)
        {
            // Full screen is left back into the ordinary window, maximised again if it was.
            _maximizedUnderFullscreen = Raylib.IsWindowMaximized();
            if (_maximizedUnderFullscreen) Raylib.RestoreWindow();
            Raylib.ToggleBorderlessWindowed();
            Raylib.ClearWindowState(ConfigFlags.TopmostWindow);
        }
        else
        {
            Raylib.ToggleBorderlessWindowed();
            if (_maximizedUnderFullscreen) Raylib.MaximizeWindow();
        }
        _settling = SETTLE_FRAMES;
        _log.Write(IsFullscreen ? "window: full screen" : "window: back to a window");
    }

    /// <summary>What to keep for the next start: an ordinary window's place as it stands now.</summary>
    public RememberedWindow Remembered()
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (_settling == 0 && IsOrdinary && width > 0 && height > 0) Note(width, height);
        return new()
        {
            position = (_windowed.x, _windowed.y),
            size = (_windowed.width, _windowed.height),
            maximized = IsFullscreen ? _maximizedUnderFullscreen : Raylib.IsWindowMaximized(),
            fullscreen = IsFullscreen,
        };
    }
}
