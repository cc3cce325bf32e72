using Slidefall.Desktop;

namespace Slidefall.Tests.Desktop;

/// <summary>What the terminal a player starts the game from shows: nothing but what the player must act on.</summary>
public sealed class TerminalWindowTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "sf-terminal-" + Guid.NewGuid().ToString("N"));

    public TerminalWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    string LogFile => Path.Combine(_dir, DataFolder.LOG_FILE);

    // The machines the tests run on have no sound card: ALSA's probing is what a player without one would see.
    static bool HasAlsa => OperatingSystem.IsLinux() && System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out _);

    [DrivenWindowFact]
    public void APlayersWindowKeepsItsLogAndTheSoundLibrarysProbingOffTheTerminal()
    {
        var run = DesktopProcess.Drive(new[] { "--data-dir", _dir }, (1280, 1024),
            new[] { (RaylibHost.FIRST_FRAME_SHOWN, "xdotool key --window $(game_window) ctrl+q") }, logFile: LogFile);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("driver: step 1 done", run.Errors);
        Assert.Equal("", run.Terminal);
        Assert.Equal("", run.Output);
        // The log file has the play's lines and, where ALSA found no card, what it said.
        string log = File.ReadAllText(LogFile);
        Assert.Contains("AudioManager:PlayBgmmusic", log);
        Assert.Contains("window closed after", log);
        if (HasAlsa && log.Contains("no audio device", StringComparison.Ordinal)) Assert.Contains("audio: ALSA ", log);
    }

    [WindowFact]
    public void ACountedWindowWithoutASoundCardPrintsNoAlsaLine()
    {
        var run = DesktopProcess.Run(new[] { "--frames", "30", "--data-dir", _dir }, window: true);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.DoesNotContain("ALSA lib", run.Errors);
        // A scripted run still tells its log on standard error, ALSA's messages among it.
        Assert.Contains("AudioManager:PlayBgmmusic", run.Errors);
        if (HasAlsa && run.Errors.Contains("no audio device", StringComparison.Ordinal)) Assert.Contains("audio: ALSA ", run.Errors);
    }
}
