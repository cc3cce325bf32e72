/*
 * Each case plays the game twice as a separate process, sending keys from a script of steps that
 * pairs a line to wait for in its output with a shell command. The first run pauses and stays
 * paused, so it must end with no moves and little game time. The second pauses, resumes with the
 * other key and must build up game time again.
 */
using System.Globalization;
using System.Text.Json;

namespace Slidefall.Tests.Desktop;

/// <summary>The pause keys in a real X window, pressed with xdotool.</summary>
public sealed class PauseKeyWindowTests : IDisposable
{
    /// <summary>
    /// The random name gives each case its own folder, and the two runs use separate subfolders of
    /// it, so neither starts from what the other saved.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "sf-pause-key-" + Guid.NewGuid().ToString("N"));

    public PauseKeyWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [DrivenWindowTheory]
    [InlineData("p", "Pause")]
    [InlineData("Pause", "p")]
    public void APauseKeyHoldsTheGameAndEitherLetsItGoOn(string pauseWith, string goOnWith)
    {
        var run = DesktopProcess.Drive(new[] { "--seed", "3", "--window", "540x960", "--frames", "400", "--dev", "--data-dir", Path.Combine(_dir, "data") }, (1280, 1024),
            new[]
            {
                ("game: input open", $"xdotool key --window $(game_window) {pauseWith}"),
                // Held: the keys that play move nothing, and the game's clock stands still.
                ("game: paused by the player", "xdotool key --window $(game_window) Down Right Return"),
                ("board:", "true"),
            });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("driver: step 2 done", run.Errors);
        // The third step waits for a "board:" line, which the play keys sent during the pause must
        // not cause, so its harmless command never runs.
        Assert.DoesNotContain("driver: step 3 done", run.Errors);
        var summary = JsonDocument.Parse(run.Output.Trim()).RootElement;
        Assert.Equal(0, summary.GetProperty("moves").GetInt32());
        // The run ended paused: far less game time than frames.
        double seconds = summary.GetProperty("gameSeconds").GetDouble();
        // 400 frames at 60 a second last about 6.67 s, so the clock must have stopped before 5.67
        // s.
        Assert.True(seconds < 400 / 60.0 - 1, string.Create(CultureInfo.InvariantCulture, $"{seconds} s of game time in 400 frames"));

        var goesOn = DesktopProcess.Drive(new[] { "--seed", "3", "--window", "540x960", "--frames", "600", "--dev", "--data-dir", Path.Combine(_dir, "data2") }, (1280, 1024),
            new[]
            {
                ("game: input open", $"xdotool key --window $(game_window) {pauseWith}"),
                ("game: paused by the player", $"xdotool key --window $(game_window) {goOnWith}"),
                ("game: the player let the game go on", "xdotool key --window $(game_window) Down Right Return"),
            });
        Assert.True(goesOn.ExitCode == 0, $"exit {goesOn.ExitCode}: {goesOn.Errors}");
        Assert.Contains("driver: step 3 done", goesOn.Errors);
        double played = JsonDocument.Parse(goesOn.Output.Trim()).RootElement.GetProperty("gameSeconds").GetDouble();
        // 600 frames make 10 s; up to 4 s may be lost to the pause.
        Assert.True(played > 600 / 60.0 - 4, string.Create(CultureInfo.InvariantCulture, $"{played} s of game time in 600 frames"));
    }
}
