using System.Runtime.InteropServices;
using Slidefall.Engine;

namespace Slidefall.Desktop;

/// <summary>
/// The desktop's platform services for a scene: the data folder with the preferences file and the log
/// file in it, the data path, and the product, device and system texts. A folder that cannot be made or
/// written leaves the game running with preferences in memory and the log on standard error only.
/// </summary>
public sealed class PlatformServices
{
    public const string PRODUCT_NAME = "Slidefall";

    PlatformServices(string folder, IPreferences preferences, GameLog log)
    {
        DataFolderPath = folder;
        Preferences = preferences;
        Log = log;
    }

    /// <summary>The log the services write to (standard error and the log file).</summary>
    public GameLog Log { get; }

    public string DataFolderPath { get; }

    public IPreferences Preferences { get; }

    public static PlatformServices Open(string? dataDir, GameLog log)
    {
        string folder = DataFolder.Resolve(dataDir, DataFolder.SystemConfigRoot());
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log.Write($"data folder '{folder}' cannot be made ({e.Message}); preferences stay in memory");
        }
        log.OpenFile(Path.Combine(folder, DataFolder.LOG_FILE));
        var preferences = new FilePreferences(Path.Combine(folder, DataFolder.PREFERENCES_FILE), log);
        return new PlatformServices(folder, preferences, log);
    }

    public static string DeviceModel => $"{RuntimeInformation.OSArchitecture} desktop ({RuntimeInformation.RuntimeIdentifier})";

    public static string OperatingSystemText => RuntimeInformation.OSDescription;

    public void Apply(PlatformInfo platform)
    {
        platform.dataPath = DataFolder.AssetsPath(DataFolderPath);
        platform.productName = PRODUCT_NAME;
        platform.deviceModel = DeviceModel;
        platform.operatingSystem = OperatingSystemText;
    }
}
