namespace Slidefall.Desktop;

/// <summary>
/// Where the game keeps its files on this machine: preferences, the log and the analytics file. The
/// user's configuration folder plus "Slidefall" (XDG_CONFIG_HOME or ~/.config on Linux, AppData\Roaming on
/// Windows, ~/Library/Application Support on macOS), unless <c>--data-dir</c> names another.
/// </summary>
public static class DataFolder
{
    public const string FOLDER_NAME = "Slidefall";
    public const string PREFERENCES_FILE = "preferences.json";
    public const string LOG_FILE = "Slidefall.log";

    /// <param name="overrideDir">The <c>--data-dir</c> value, if any.</param>
    /// <param name="configRoot">The user's configuration folder; empty when the system has none (no home).</param>
    public static string Resolve(string? overrideDir, string configRoot)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        if (string.IsNullOrEmpty(configRoot)) configRoot = Path.Combine(Path.GetTempPath(), "config");
        return Path.Combine(configRoot, FOLDER_NAME);
    }

    /// <summary>The configuration folder .NET reports for this user and system.</summary>
    public static string SystemConfigRoot() =>
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);

    /// <summary>The game's data path: the folder plus "/Assets", so folders the game makes beside it land in the data folder.</summary>
    public static string AssetsPath(string folder) => folder.TrimEnd('/', '\\') + "/Assets";
}
