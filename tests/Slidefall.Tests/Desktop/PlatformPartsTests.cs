/*
 * Checks the desktop code around the game without opening a window: where its folders lie, whether
 * a display can be used, how frame times are filtered, and how preferences, save, log and
 * analytics are opened. Folder and display rules are tested with values passed in, apart from one
 * test that reads the real environment. The service tests work on disk under a randomly named
 * temporary path and remove it in a finally block. They cover two ways of opening: TryOpen takes
 * one named folder and reports failure, while Open takes separate config and state folders and
 * falls back to memory.
 */
using Slidefall.Desktop;
using Slidefall.Engine;

namespace Slidefall.Tests.Desktop;

public class PlatformPartsTests
{
    /// <summary>
    /// An override is used as the whole path, made absolute and without "Slidefall" added. With
    /// neither an override nor a config root, the folder goes under the temporary directory instead
    /// of becoming a relative path.
    /// </summary>
    [Fact]
    public void TheDataFolderIsTheConfigFolderPlusSlidefallUnlessOverridden()
    {
        Assert.Equal(Path.Combine("/home/u/.config", "Slidefall"), DataFolder.Resolve(null, "/home/u/.config"));
        Assert.Equal(Path.GetFullPath("/tmp/elsewhere"), DataFolder.Resolve("/tmp/elsewhere", "/home/u/.config"));
        Assert.Equal(Path.GetFullPath("rel/dir"), DataFolder.Resolve("rel/dir", "/home/u/.config"));
        Assert.Equal(Path.Combine(Path.GetTempPath(), "config", "Slidefall"), DataFolder.Resolve(null, ""));
    }

    [Fact]
    public void OnLinuxTheConfigFolderFollowsXdg()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the XDG folders are Linux ones");
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // An empty XDG_CONFIG_HOME counts as unset and gives way to .config under HOME. Trailing
        // slashes are trimmed on both sides, so the way the variable is written does not matter.
        string expected = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetEnvironmentVariable("HOME") ?? "", ".config");
        Assert.Equal(expected.TrimEnd('/'), DataFolder.SystemConfigRoot().TrimEnd('/'));
    }

    /// <summary>
    /// A trailing slash on the folder must not end up doubled before "Assets".
    /// </summary>
    [Theory]
    [InlineData("/data/Slidefall", "/data/Slidefall/Assets")]
    [InlineData("/data/Slidefall/", "/data/Slidefall/Assets")]
    public void TheDataPathIsTheFolderPlusAssets(string folder, string expected)
    {
        Assert.Equal(expected, DataFolder.AssetsPath(folder));
    }

    /// <summary>
    /// The refusal column is what the connection attempt returns, null meaning that the display
    /// answered. DISPLAY decides when it is set, even beside a Wayland name; a blank value in
    /// either variable counts as missing. Where X11 is not needed, no display at all is still no
    /// problem.
    /// </summary>
    [Theory]
    [InlineData(":0", null, true, null, null)]
    [InlineData(":0", "wayland-0", true, null, null)]
    [InlineData(":7", null, true, "no X server answers there", "Slidefall: cannot open the display ':7' (no X server answers there)")]
    [InlineData(null, "wayland-0", true, null, DisplayCheck.WAYLAND_ONLY_MESSAGE)]
    [InlineData(null, null, true, null, DisplayCheck.NO_DISPLAY_MESSAGE)]
    [InlineData("", " ", true, null, DisplayCheck.NO_DISPLAY_MESSAGE)]
    [InlineData(null, null, false, null, null)]
    public void AWindowNeedsAnX11DisplayThatAnswersWhereTheSystemDrawsThroughX11(string? display, string? wayland, bool needsX11, string? refusal, string? expected)
    {
        string? Env(string name) => name == "DISPLAY" ? display : name == "WAYLAND_DISPLAY" ? wayland : null;
        // Counts connection attempts: ":7" gives 1 even though it is refused, while a blank
        // DISPLAY, or a system that needs no X11, gives 0.
        int tries = 0;
        string? problem = DisplayCheck.Problem(Env, needsX11, () =>
        {
            tries++;
            return refusal;
        });
        // Only the start of the message is compared, so it may go on with further advice.
        if (expected == null) Assert.Null(problem);
        else Assert.StartsWith(expected, problem);
        // Only a named display is tried.
        Assert.Equal(needsX11 && !string.IsNullOrWhiteSpace(display) ? 1 : 0, tries);
    }

    /// <summary>
    /// The gate remembers that it was minimised, so the order of these calls matters. A null means
    /// no frame is to run. The 3 s that arrive with the first frame back are replaced by
    /// RESUME_DELTA, and the next 0.05 passes unchanged.
    /// </summary>
    [Fact]
    public void AMinimisedWindowRunsNoFramesAndTheFirstFrameBackIsShort()
    {
        var gate = new FrameGate();
        Assert.Equal(1 / 60.0, gate.Next(false, 1 / 60.0));
        Assert.Null(gate.Next(true, 1 / 60.0));
        Assert.Null(gate.Next(true, 5.0));
        Assert.Equal(FrameGate.RESUME_DELTA, gate.Next(false, 3.0));
        Assert.Equal(0.05, gate.Next(false, 0.05));
    }

    /// <summary>
    /// Infinity becomes zero like NaN and negative times, not the maximum; only a finite stall such
    /// as 10 s is cut to MAX_FRAME_DELTA.
    /// </summary>
    [Theory]
    [InlineData(double.NaN, 0.0)]
    [InlineData(-1.0, 0.0)]
    [InlineData(double.PositiveInfinity, 0.0)]
    [InlineData(10.0, GameClock.MAX_FRAME_DELTA)]
    public void StrangeOrStalledDeltasAreTamed(double raw, double expected)
    {
        Assert.Equal(expected, new FrameGate().Next(false, raw));
    }

    [Fact]
    public void ADataFolderHoldsPreferencesTheSavedGameTheLogAndAnalytics()
    {
        string dir = Path.Combine(Path.GetTempPath(), "sf-services-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new GameLog { writeToStandardError = false };
            Assert.True(PlatformServices.TryOpen(dir, log, out var opened, out string error), error);
            var services = opened!;
            Assert.Equal(Path.GetFullPath(dir), services.ConfigFolderPath);
            // One named folder serves as both config and state folder, so all the files end up
            // side by side.
            Assert.Equal(Path.GetFullPath(dir), services.StateFolderPath);
            Assert.Equal(Path.Combine(Path.GetFullPath(dir), "analytics.jsonl"), services.AnalyticsPath);
            Assert.True(services.SaveSlot.IsOwned);
            services.Preferences.SetInt("best", 42);
            services.Preferences.Flush();
            services.SaveSlot.Store("a game");
            log.Write("hello");
            // Close returns null when it has no error to report. The files are read only
            // afterwards, when the services have finished with them.
            Assert.Null(services.Close());
            // This matches raw text, so it also relies on the JSON having no space after the
            // colon.
            Assert.Contains("\"best\":42", File.ReadAllText(Path.Combine(dir, "preferences.json")));
            Assert.Contains("hello", File.ReadAllText(Path.Combine(dir, "Slidefall.log")));
            Assert.True(File.Exists(Path.Combine(dir, "saved-game.dat")));

            var platform = new PlatformInfo();
            services.Apply(platform);
            Assert.Equal(Path.GetFullPath(dir) + "/Assets", platform.dataPath);
            Assert.Equal("Slidefall", platform.productName);
            // The platform must hold the very same slot object, not a second one opened on the
            // same file.
            Assert.Same(services.SaveSlot, platform.saveSlot);
            Assert.False(string.IsNullOrWhiteSpace(platform.deviceModel));
            Assert.Equal(System.Runtime.InteropServices.RuntimeInformation.OSDescription, platform.operatingSystem);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void PreferencesGoToTheConfigFolderAndTheRestToTheStateFolder()
    {
        string root = Path.Combine(Path.GetTempPath(), "sf-split-" + Guid.NewGuid().ToString("N"));
        // Neither folder exists yet, nor does their parent, so opening the services has to create
        // them.
        string config = Path.Combine(root, "config"), state = Path.Combine(root, "state");
        try
        {
            var log = new GameLog { writeToStandardError = false };
            var services = PlatformServices.Open(config, state, log);
            services.Preferences.SetInt("best", 9);
            services.SaveSlot.Store("a game");
            log.Write("hello");
            Assert.Null(services.Close());
            Assert.Equal(new[] { "preferences.json" }, Names(config));
            // The whole list is compared, so a stray file fails the test; analytics.jsonl has a
            // path but must not exist yet. Ordinal order puts the capital S first.
            Assert.Equal(new[] { "Slidefall.log", "saved-game.dat" }, Names(state));
            Assert.Equal(Path.Combine(state, "analytics.jsonl"), services.AnalyticsPath);
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }

    // The files a player would look for; lock files stay for the next copy of the game.
    static string[] Names(string folder) =>
        Directory.GetFiles(folder).Select(p => Path.GetFileName(p)!).Where(n => !n.EndsWith(".lock", StringComparison.Ordinal)).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    [Fact]
    public void AnUnusableDataFolderNamedOnTheCommandLineIsAnError()
    {
        string file = Path.Combine(Path.GetTempPath(), "sf-blocked-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, "a file where the folder should be");
        try
        {
            var log = new GameLog { writeToStandardError = false };
            // A folder the player named gets no fallback to memory: the caller receives no
            // services and a one-line error to show, and nothing is written to the log.
            Assert.False(PlatformServices.TryOpen(file, log, out var services, out string error));
            Assert.Null(services);
            Assert.StartsWith($"--data-dir '{file}' cannot be used: ", error);
            Assert.DoesNotContain('\n', error);
            Assert.Empty(log.Lines);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void AnUnusableDefaultFolderRunsInMemoryWithOneLine(bool configBlocked, bool stateBlocked)
    {
        string root = Path.Combine(Path.GetTempPath(), "sf-blocked-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        // A plain file as the parent: nothing can be made under it, even by root.
        string blocker = Path.Combine(root, "file");
        File.WriteAllText(blocker, "");
        // Each folder is blocked on its own, so the cases also show that one failing leaves the
        // other on disk.
        string config = configBlocked ? Path.Combine(blocker, "config") : Path.Combine(root, "config");
        string state = stateBlocked ? Path.Combine(blocker, "state") : Path.Combine(root, "state");
        try
        {
            var log = new GameLog { writeToStandardError = false };
            var services = PlatformServices.Open(config, state, log);
            Assert.Equal(configBlocked ? 1 : 0, log.Lines.Count(l => l.Contains("configuration folder", StringComparison.Ordinal)));
            Assert.Equal(stateBlocked ? 1 : 0, log.Lines.Count(l => l.Contains("state folder", StringComparison.Ordinal)));
            // The total rules out any other log line: one blocked folder gives 1 line, both give
            // 2.
            Assert.Equal((configBlocked ? 1 : 0) + (stateBlocked ? 1 : 0), log.Lines.Count);
            Assert.Equal(configBlocked, services.Preferences is MemoryPreferences);
            Assert.Equal(stateBlocked, services.SaveSlot is InMemorySaveSlot);
            Assert.Equal(stateBlocked, services.AnalyticsPath == null);

            // The same calls must work whether the services are backed by files or by memory, with
            // values readable until Close.
            services.Preferences.SetInt("best", 7);
            services.Preferences.Flush();
            services.SaveSlot.Store("kept in memory");
            Assert.Equal(7, services.Preferences.GetInt("best"));
            Assert.Equal("kept in memory", services.SaveSlot.ReadText());
            Assert.Null(services.Close());
            // Flushing, storing and closing must not repeat the warning given at opening.
            Assert.Equal((configBlocked ? 1 : 0) + (stateBlocked ? 1 : 0), log.Lines.Count);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// When the local application folder is the place for state, XDG_STATE_HOME is ignored.
    /// Otherwise an absolute XDG path wins, and a relative one is passed over for .local/state
    /// under home. With no home either, the root is empty.
    /// </summary>
    [Theory]
    [InlineData(false, "/s", "/home/u", "", "/s")]
    [InlineData(false, null, "/home/u", "", "/home/u/.local/state")]
    [InlineData(false, "relative/state", "/home/u", "", "/home/u/.local/state")]
    [InlineData(false, null, "", "", "")]
    [InlineData(true, "/ignored", "/home/u", "/local/app", "/local/app")]
    public void TheStateFolderFollowsXdgOrTheLocalApplicationFolder(bool localIsState, string? xdg, string home, string local, string expected)
    {
        Assert.Equal(expected, DataFolder.StateRoot(localIsState, name => name == "XDG_STATE_HOME" ? xdg : null, home, local));
        // An empty root, as in the fourth case, resolves to a folder under the temporary
        // directory. These three checks do not depend on the case's values.
        Assert.Equal(Path.Combine(Path.GetTempPath(), "state", "Slidefall"), DataFolder.ResolveState(null, ""));
        Assert.Equal(Path.Combine("/s", "Slidefall"), DataFolder.ResolveState(null, "/s"));
        Assert.Equal(Path.GetFullPath("/tmp/d"), DataFolder.ResolveState("/tmp/d", "/s"));
    }
}
