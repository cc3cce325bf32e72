using System.Runtime.InteropServices;
using Slidefall.Engine;
using Slidefall.Game.Core;

namespace Slidefall.Desktop;

/// <summary>
/// The desktop's platform services for a scene: the preferences file in the configuration folder; the
/// saved game, the scores, the log file and the analytics file in the state folder (<see cref="DataFolder"/>); the data
/// path; and the product, device and system texts. A default folder that cannot be used leaves the game
/// running with what belongs there kept in memory, said in one log line; a folder named on the command
/// line that cannot be used is an error instead.
/// </summary>
public sealed class PlatformServices
{
    public const string PRODUCT_NAME = "Slidefall";

    PlatformServices(string configFolder, string stateFolder, IPreferences preferences, ISaveSlot saveSlot, ISharedDocument scores, ISharedDocument statistics,
        string? analyticsPath, GameLog log)
    {
        Statistics = statistics;
        Scores = scores;
        ConfigFolderPath = configFolder;
        StateFolderPath = stateFolder;
        Preferences = preferences;
        SaveSlot = saveSlot;
        AnalyticsPath = analyticsPath;
        Log = log;
    }

    // The player's own services, when these are a demo's view of them (see ForDemo).
    PlatformServices? _player;

    /// <summary>
    /// The services as a game the computer plays (<c>--autoplay</c>) uses them: the player's settings, saved
    /// game, records, log and analytics, but the best score, the scores table, the daily table and the
    /// statistics its games reach stay in memory, so a demo never counts as the player's play.
    /// </summary>
    public PlatformServices ForDemo() =>
        new(ConfigFolderPath, StateFolderPath, new DemoPreferences(Preferences), new DemoSaveSlot(SaveSlot), new InMemorySharedDocument(Scores.Read()),
            new InMemorySharedDocument(Statistics.Read()), AnalyticsPath, Log)
        { _player = this };

    /// <summary>The log the services write to (standard error and the log file).</summary>
    public GameLog Log { get; }

    /// <summary>Where the preferences file lives.</summary>
    public string ConfigFolderPath { get; }

    /// <summary>Where the saved game, the log and analytics live; the game's data path is under it.</summary>
    public string StateFolderPath { get; }

    public IPreferences Preferences { get; }

    public ISaveSlot SaveSlot { get; }

    /// <summary>The table of best games, <c>scores.json</c> in the state folder.</summary>
    public ISharedDocument Scores { get; }

    /// <summary>The player's statistics, <c>statistics.txt</c> in the state folder.</summary>
    public ISharedDocument Statistics { get; }

    /// <summary>The analytics file, or null when the state folder cannot be used.</summary>
    public string? AnalyticsPath { get; }

    /// <summary>The state folder a run with <paramref name="dataDir"/> (the <c>--data-dir</c> value, if any) keeps the saved game in.</summary>
    public static string StateFolderFor(string? dataDir) =>
        !string.IsNullOrWhiteSpace(dataDir) ? Path.GetFullPath(dataDir) : DataFolder.ResolveState(null, DataFolder.SystemStateRoot());

    /// <summary>Where later launches on this state folder ask this copy to bring its window forward; null until <see cref="ListenForLaterLaunches"/>.</summary>
    public WindowChannel? Channel => _player != null ? _player.Channel : _channel;

    WindowChannel? _channel;

    /// <summary>The copy that holds the saved game listens for later launches on its folder (<see cref="WindowChannel"/>); a demo's services listen through the player's.</summary>
    public void ListenForLaterLaunches()
    {
        if (_player != null) _player.ListenForLaterLaunches();
        else if (_channel == null && SaveSlot is FileSaveSlot { IsOwned: true }) _channel = WindowChannel.Listen(StateFolderPath, Log);
    }

    /// <summary>The services for the folders the command line and the system name; false with one line of explanation when <c>--data-dir</c> names a folder that cannot be used.</summary>
    public static bool TryOpen(string? dataDir, GameLog log, out PlatformServices? services, out string error)
    {
        services = null;
        error = "";
        if (!string.IsNullOrWhiteSpace(dataDir))
        {
            string folder = Path.GetFullPath(dataDir);
            if (DataFolder.WhyUnusable(folder) is string why)
            {
                error = $"--data-dir '{dataDir}' cannot be used: {why}";
                return false;
            }
            services = Open(folder, folder, log);
            return true;
        }
        services = Open(DataFolder.Resolve(null, DataFolder.SystemConfigRoot()), DataFolder.ResolveState(null, DataFolder.SystemStateRoot()), log);
        return true;
    }

    /// <summary>The services on these folders; one that cannot be used is replaced by memory, with one log line.</summary>
    public static PlatformServices Open(string configFolder, string stateFolder, GameLog log)
    {
        string? stateProblem = DataFolder.WhyUnusable(stateFolder);
        string? configProblem = configFolder == stateFolder ? stateProblem : DataFolder.WhyUnusable(configFolder);

        ISaveSlot slot;
        ISharedDocument scores;
        ISharedDocument statistics;
        string? analytics = null;
        if (stateProblem == null)
        {
            log.OpenFile(Path.Combine(stateFolder, DataFolder.LOG_FILE), $"{PRODUCT_NAME} {GameVersion.Text} started on {OperatingSystemText} ({RuntimeInformation.RuntimeIdentifier})");
            slot = new FileSaveSlot(Path.Combine(stateFolder, DataFolder.SAVED_GAME_FILE), log);
            scores = new FileSharedDocument(Path.Combine(stateFolder, DataFolder.SCORES_FILE), "scores", log);
            statistics = new FileSharedDocument(Path.Combine(stateFolder, DataFolder.STATISTICS_FILE), "statistics", log);
            analytics = Path.Combine(stateFolder, DataFolder.ANALYTICS_FILE);
        }
        else
        {
            slot = new InMemorySaveSlot();
            scores = new InMemorySharedDocument();
            statistics = new InMemorySharedDocument();
            log.GoWithoutFile();
            log.Write($"the state folder '{stateFolder}' cannot be used ({stateProblem}); the log, analytics, the scores, the statistics and the saved game stay in memory for this run");
        }

        IPreferences preferences;
        if (configProblem == null)
            preferences = new FilePreferences(Path.Combine(configFolder, DataFolder.PREFERENCES_FILE), log, new[] { LevelManager.HIGHEST_SCORE_KEY });
        else
        {
            preferences = new MemoryPreferences();
            if (configFolder != stateFolder)
                log.Write($"the configuration folder '{configFolder}' cannot be used ({configProblem}); preferences stay in memory for this run");
        }
        return new PlatformServices(configFolder, stateFolder, preferences, slot, scores, statistics, analytics, log);
    }

    public static string DeviceModel => $"{RuntimeInformation.OSArchitecture} desktop ({RuntimeInformation.RuntimeIdentifier})";

    public static string OperatingSystemText => RuntimeInformation.OSDescription;

    public void Apply(PlatformInfo platform)
    {
        platform.dataPath = DataFolder.AssetsPath(StateFolderPath);
        platform.productName = PRODUCT_NAME;
        platform.deviceModel = DeviceModel;
        platform.operatingSystem = OperatingSystemText;
        platform.saveSlot = SaveSlot;
        platform.scores = Scores;
        platform.statistics = Statistics;
    }

    /// <summary>
    /// Writes the preferences and the saved game for the last time (the scene has usually done the first),
    /// gives up the saved game, writes the scores and closes the log. Returns one line for standard error
    /// when the best score, the saved game or the scores did not reach the disk, else null. Never throws.
    /// </summary>
    public string? Close()
    {
        if (_player != null) return _player.Close();
        string? bestLost = null, saveLost = null, scoresLost = null, statisticsLost = null;
        // Before the saved game is let go: a launch from now on opens a window of its own.
        _channel?.Dispose();
        if (Preferences is FilePreferences file)
        {
            file.Dispose();
            if (file.UnsavedReason is string why) bestLost = $"the best score and settings could not be saved to {file.FilePath} ({why})";
        }
        if (SaveSlot is FileSaveSlot slot)
        {
            slot.Dispose();
            if (slot.UnsavedReason is string why) saveLost = $"the unfinished game could not be saved to {slot.FilePath} ({why})";
        }
        if (Scores is FileSharedDocument table)
        {
            table.Dispose();
            if (table.UnsavedReason is string why) scoresLost = $"the scores could not be saved to {table.FilePath} ({why})";
        }
        if (Statistics is FileSharedDocument counted)
        {
            counted.Dispose();
            if (counted.UnsavedReason is string why) statisticsLost = $"the statistics could not be saved to {counted.FilePath} ({why})";
        }
        Log.CloseFile();
        var lost = new List<string>(4);
        foreach (var line in new[] { bestLost, saveLost, scoresLost, statisticsLost })
            if (line != null) lost.Add(line);
        return lost.Count == 0 ? null : "Slidefall: " + string.Join("; ", lost);
    }
}
