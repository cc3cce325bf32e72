using Slidefall.Engine;

namespace Slidefall.Desktop;

/// <summary>
/// The window as the player left it, kept in the preferences store: the position and size it had when it
/// last stood as an ordinary window, and whether it was maximised or full screen. Each value is checked
/// when read; one that is missing or out of range is left out, as if it had never been stored.
/// </summary>
public sealed class RememberedWindow
{
    public const string X_KEY = "windowX";
    public const string Y_KEY = "windowY";
    public const string WIDTH_KEY = "windowWidth";
    public const string HEIGHT_KEY = "windowHeight";
    public const string MAXIMIZED_KEY = "windowMaximized";
    public const string FULLSCREEN_KEY = "windowFullscreen";

    /// <summary>No desktop reaches this far from its origin; a position beyond it is damage.</summary>
    public const int MAX_COORDINATE = 1 << 20;

    /// <summary>Top-left corner of the window's content, in desktop pixels; null when none is kept.</summary>
    public (int x, int y)? position;

    /// <summary>Size of the window's content in pixels; null when none is kept.</summary>
    public (int width, int height)? size;

    public bool maximized;
    public bool fullscreen;

    public static RememberedWindow Load(IPreferences preferences)
    {
        var remembered = new RememberedWindow();
        if (TryRead(preferences, X_KEY, -MAX_COORDINATE, MAX_COORDINATE, out int x) && TryRead(preferences, Y_KEY, -MAX_COORDINATE, MAX_COORDINATE, out int y))
            remembered.position = (x, y);
        if (TryRead(preferences, WIDTH_KEY, RaylibHost.MIN_WINDOW_WIDTH, LaunchOptions.MAX_WINDOW_SIDE, out int w)
            && TryRead(preferences, HEIGHT_KEY, RaylibHost.MIN_WINDOW_HEIGHT, LaunchOptions.MAX_WINDOW_SIDE, out int h))
            remembered.size = (w, h);
        remembered.maximized = TryRead(preferences, MAXIMIZED_KEY, 0, 1, out int m) && m == 1;
        remembered.fullscreen = TryRead(preferences, FULLSCREEN_KEY, 0, 1, out int f) && f == 1;
        return remembered;
    }

    static bool TryRead(IPreferences preferences, string key, int min, int max, out int value)
    {
        value = 0;
        if (!preferences.HasKey(key)) return false;
        value = preferences.GetInt(key);
        return value >= min && value <= max;
    }

    /// <summary>Stores every value this holds; what it does not hold is left as stored.</summary>
    public void Save(IPreferences preferences)
    {
        if (position is { } p)
        {
            preferences.SetInt(X_KEY, p.x);
            preferences.SetInt(Y_KEY, p.y);
        }
        if (size is { } s)
        {
            preferences.SetInt(WIDTH_KEY, s.width);
            preferences.SetInt(HEIGHT_KEY, s.height);
        }
        preferences.SetInt(MAXIMIZED_KEY, maximized ? 1 : 0);
        preferences.SetInt(FULLSCREEN_KEY, fullscreen ? 1 : 0);
    }
}
