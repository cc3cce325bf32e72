namespace Slidefall.Desktop;

/// <summary>
/// raylib crashes inside window creation when there is no display, so the host asks first. Only Linux and
/// the BSDs need one named in the environment; Windows and macOS always have theirs.
/// </summary>
public static class DisplayCheck
{
    public const string NO_DISPLAY_MESSAGE =
        "Slidefall: no display found (neither DISPLAY nor WAYLAND_DISPLAY is set); start it on a desktop, under xvfb-run, or with --headless";

    public static bool HasDisplay(Func<string, string?> environment, bool needsDisplayVariable)
    {
        if (!needsDisplayVariable) return true;
        return !string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));
    }

    public static bool HasDisplay() =>
        HasDisplay(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());
}
