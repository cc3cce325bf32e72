using Slidefall.Desktop;
using Slidefall.Engine;

namespace Slidefall.Tests.Desktop;

public class PlatformPartsTests
{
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
        if (!OperatingSystem.IsLinux()) return;
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        string expected = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetEnvironmentVariable("HOME") ?? "", ".config");
        Assert.Equal(expected.TrimEnd('/'), DataFolder.SystemConfigRoot().TrimEnd('/'));
    }

    [Theory]
    [InlineData("/data/Slidefall", "/data/Slidefall/Assets")]
    [InlineData("/data/Slidefall/", "/data/Slidefall/Assets")]
    public void TheDataPathIsTheFolderPlusAssets(string folder, string expected)
    {
        Assert.Equal(expected, DataFolder.AssetsPath(folder));
    }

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
        int tries = 0;
        string? problem = DisplayCheck.Problem(Env, needsX11, () =>
        {
            tries++;
            return refusal;
        });
        if (expected == null) Assert.Null(problem);
        else Assert.StartsWith(expected, problem);
        // Only a named display is tried.
        Assert.Equal(needsX11 && !string.IsNullOrWhiteSpace(display) ? 1 : 0, tries);
    }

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
    public void PlatformServicesPutPreferencesAndTheLogInTheDataFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "sf-services-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new GameLog { writeToStandardError = false };
            var services = PlatformServices.Open(dir, log);
            services.Preferences.SetInt("best", 42);
            services.Preferences.Flush();
            log.Write("hello");
            log.CloseFile();
            Assert.Contains("\"best\":42", File.ReadAllText(Path.Combine(dir, "preferences.json")));
            Assert.Contains("hello", File.ReadAllText(Path.Combine(dir, "Slidefall.log")));

            var platform = new PlatformInfo();
            services.Apply(platform);
            Assert.Equal(dir + "/Assets", platform.dataPath);
            Assert.Equal("Slidefall", platform.productName);
            Assert.False(string.IsNullOrWhiteSpace(platform.deviceModel));
            Assert.Equal(System.Runtime.InteropServices.RuntimeInformation.OSDescription, platform.operatingSystem);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AnUnusableDataFolderLeavesTheGameRunningWithPreferencesInMemory()
    {
        string file = Path.Combine(Path.GetTempPath(), "sf-blocked-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, "a file where the folder should be");
        try
        {
            var log = new GameLog { writeToStandardError = false };
            var services = PlatformServices.Open(file, log);
            services.Preferences.SetInt("best", 7);
            services.Preferences.Flush();
            Assert.Equal(7, services.Preferences.GetInt("best"));
            Assert.True(log.Contains("cannot be made"));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
