using System.Globalization;
using Slidefall.Engine;

namespace Slidefall.Desktop;

/// <summary>
/// The window's side of the pause: the game pauses while the window has lost the focus or is minimised, and
/// goes on when both have passed. The game's own reasons (a menu) are left as they are.
/// </summary>
public static class WindowPause
{
    /// <summary>Sets the window's reasons; returns the line to log when the pause changed, else null.</summary>
    public static string? Follow(Scene scene, bool focused, bool minimized)
    {
        var pause = scene.pause;
        var before = pause.Reasons;
        pause.Set(PauseReason.Minimized, minimized);
        pause.Set(PauseReason.FocusLost, !focused);
        var now = pause.Reasons;
        if (now == before) return null;
        string at = scene.clock.Time.ToString("0.000", CultureInfo.InvariantCulture);
        return now == PauseReason.None ? $"game resumed at {at} s of game time" : $"game paused ({now}) at {at} s of game time";
    }
}
