using Raylib_cs;

namespace Slidefall.Desktop;

/// <summary>
/// The monitor's content scale (2 on a screen set to twice the usual text size: Xft.dpi 192 under X, 200 %
/// on Windows): sizes a player gives in ordinary pixels (<c>--window</c>, the smallest window) take as many
/// device pixels as the scale says. The picture is always drawn at the window's own device pixels, so text
/// and cells stay sharp at any scale; only the window's size follows the scale. raylib's own high-DPI mode
/// is left off: it would give the game a second, scaled pixel space beside the device pixels the mouse's
/// button events come in.
/// </summary>
public static class ContentScale
{
    const float LARGEST = 4f;

    /// <summary>The scale of the monitor the window is on, between 1 and 4; 1 where the system says nothing usable.</summary>
    public static float Read()
    {
        var dpi = Raylib.GetWindowScaleDPI();
        return Clean(MathF.Max(dpi.X, dpi.Y));
    }

    public static float Clean(float scale) => float.IsFinite(scale) ? Math.Clamp(scale, 1f, LARGEST) : 1f;

    /// <summary><paramref name="size"/> in ordinary pixels, in device pixels at <paramref name="scale"/>.</summary>
    public static (int width, int height) Scaled((int width, int height) size, float scale) =>
        ((int)MathF.Round(size.width * scale), (int)MathF.Round(size.height * scale));
}
