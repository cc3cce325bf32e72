/*
 * Checks what becomes of log lines written before there is a file. They wait until OpenFile puts
 * them in the file below its header, or until GoWithoutFile, after which they stay in Lines but
 * out of a file opened later. Each test closes the log before reading the file back.
 */
using Slidefall.Engine;

namespace Slidefall.Tests.Engine;

/// <summary>A player's quiet log: every line reaches the log file, whenever it was written.</summary>
public sealed class GameLogTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "slidefall-log-" + Guid.NewGuid().ToString("N"));

    public GameLogTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A folder that cannot be deleted for an IOException does not fail the test.
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Cuts each line after its first space, which drops the stamp. With no space, IndexOf gives -1
    /// and the line stays whole.
    /// </summary>
    static string[] Unstamped(string path) => File.ReadAllLines(path).Select(l => l[(l.IndexOf(' ') + 1)..]).ToArray();

    [Fact]
    public void LinesFromBeforeTheFileOpensWaitForItAfterTheRunsHeader()
    {
        string path = Path.Combine(_folder, "game.log");
        var log = new GameLog { writeToStandardError = false, quietWithFile = true };
        log.Write("font: looked for the font");
        log.Write("window: opened");
        log.OpenFile(path, "Slidefall started");
        log.Write("AudioManager:PlayBgmmusic");
        log.CloseFile();

        Assert.Equal(new[] { "Slidefall started", "font: looked for the font", "window: opened", "AudioManager:PlayBgmmusic" }, Unstamped(path));
        // Counts the three Write calls but not the header.
        Assert.Equal(3, log.LinesWritten);
    }

    [Fact]
    public void WithoutAFileTheWaitingLinesAreLeftToTheTerminalAndNeverReachALaterFile()
    {
        string path = Path.Combine(_folder, "late.log");
        var log = new GameLog { writeToStandardError = false, quietWithFile = true };
        log.Write("before the folder was tried");
        log.GoWithoutFile();
        log.Write("the state folder cannot be used");
        log.OpenFile(path);
        log.Write("after");
        log.CloseFile();

        Assert.Equal(new[] { "after" }, Unstamped(path));
        Assert.Contains("before the folder was tried", log.Lines);
    }
}
