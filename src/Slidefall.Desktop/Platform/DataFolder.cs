namespace Slidefall.Desktop;

/// <summary>
/// Where the game keeps its files on this machine. Preferences live in the user's configuration folder
/// plus "Slidefall" (XDG_CONFIG_HOME or ~/.config on Linux, AppData\Roaming on Windows, ~/Library/Application
/// Support on macOS). The saved game, the scores, the log and the analytics file live in the user's state folder plus
/// "Slidefall" (XDG_STATE_HOME or ~/.local/state on Linux, %LOCALAPPDATA% on Windows, ~/Library/Application
/// Support on macOS). <c>--data-dir</c> names one folder for all of them.
/// </summary>
public static class DataFolder
{
    public const string FOLDER_NAME = "Slidefall";
    public const string PREFERENCES_FILE = "preferences.json";
    public const string LOG_FILE = "Slidefall.log";
    public const string ANALYTICS_FILE = "analytics.jsonl";
    public const string SAVED_GAME_FILE = "saved-game.dat";
    public const string SCORES_FILE = "scores.json";
    public const string STATISTICS_FILE = "statistics.txt";

    /// <summary>The configuration folder for preferences.</summary>
    /// <param name="overrideDir">The <c>--data-dir</c> value, if any.</param>
    /// <param name="configRoot">The user's configuration folder; empty when the system has none (no home).</param>
    public static string Resolve(string? overrideDir, string configRoot)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        if (string.IsNullOrEmpty(configRoot)) configRoot = Path.Combine(Path.GetTempPath(), "config");
        return Path.Combine(configRoot, FOLDER_NAME);
    }

    /// <summary>The state folder for the saved game, the log and analytics.</summary>
    /// <param name="overrideDir">The <c>--data-dir</c> value, if any.</param>
    /// <param name="stateRoot">The user's state folder; empty when the system has none (no home).</param>
    public static string ResolveState(string? overrideDir, string stateRoot)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        if (string.IsNullOrEmpty(stateRoot)) stateRoot = Path.Combine(Path.GetTempPath(), "state");
        return Path.Combine(stateRoot, FOLDER_NAME);
    }

    /// <summary>The configuration folder .NET reports for this user and system.</summary>
    public static string SystemConfigRoot() =>
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);

    /// <summary>The state folder for this user and system.</summary>
    public static string SystemStateRoot() => StateRoot(
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS(),
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify));

    /// <param name="localIsState">Windows and macOS: the local application data folder is the state folder.</param>
    /// <param name="environment">Reads XDG_STATE_HOME elsewhere; a relative value is ignored, as XDG asks.</param>
    /// <param name="home">The user's home folder, empty when there is none.</param>
    /// <param name="localApplicationData">%LOCALAPPDATA% on Windows, ~/Library/Application Support on macOS.</param>
    public static string StateRoot(bool localIsState, Func<string, string?> environment, string home, string localApplicationData)
    {
        if (localIsState) return localApplicationData;
        string? xdg = environment("XDG_STATE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return xdg;
        return string.IsNullOrEmpty(home) ? "" : Path.Combine(home, ".local", "state");
    }

    /// <summary>The game's data path: the folder plus "/Assets", so folders the game makes beside it land in the data folder.</summary>
    public static string AssetsPath(string folder) => folder.TrimEnd('/', '\\') + "/Assets";

    /// <summary>Null when files can be made and removed in <paramref name="folder"/> (made if missing), else why not.</summary>
    public static string? WhyUnusable(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, ".probe-" + Guid.NewGuid().ToString("N"));
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return WhatStandsThere(folder) ?? e.Message;
        }
    }

    // What the system says of a folder it cannot make ("The file ... already exists") misleads when a link
    // or a file stands in its place: say what stands there instead.
    static string? WhatStandsThere(string folder)
    {
        try
        {
            var entry = new FileInfo(folder);
            if (entry.LinkTarget is string target)
            {
                try
                {
                    var end = entry.ResolveLinkTarget(returnFinalTarget: true);
                    if (end == null || !end.Exists) return $"it is a link to '{target}', which does not exist";
                    if (end is FileInfo) return $"it is a link to '{target}', which is a file, not a folder";
                }
                catch (IOException)
                {
                    return "it is a link that leads round in a loop";
                }
                return null;
            }
            if (entry.Exists) return "it is a file, not a folder";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
        }
        return null;
    }
}
