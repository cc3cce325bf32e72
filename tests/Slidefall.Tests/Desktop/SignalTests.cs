using System.Diagnostics;
using System.Text.Json;

namespace Slidefall.Tests.Desktop;

/// <summary>
/// Signals at the edges of a run's life: while the window is still opening, and in a headless run, which
/// stops at its next frame as at its end, says where it stood and writes its files.
/// </summary>
public sealed class SignalTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "sf-signal-" + Guid.NewGuid().ToString("N"));

    public SignalTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    static void Signal(int pid, string signal)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", new[] { "-" + signal, pid.ToString(System.Globalization.CultureInfo.InvariantCulture) }) { UseShellExecute = false })!;
        kill.WaitForExit();
    }

    // A headless run long enough to be stopped: an idle game for a hundred million frames.
    Process StartHeadless(out Task<string> output, out Task<string> errors, out Task started, params string[] args)
    {
        var start = new ProcessStartInfo(DesktopProcess.Dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (args.Length == 0) args = new[] { "--seed", "3", "--frames", "100000000" };
        foreach (string a in new[] { DesktopProcess.binary, "--headless" }.Concat(args).Concat(new[] { "--data-dir", _dir })) start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        output = process.StandardOutput.ReadToEndAsync();
        // The game is up once its music starts: the scene has loaded.
        var up = new TaskCompletionSource();
        var lines = new System.Text.StringBuilder();
        errors = Task.Run(async () =>
        {
            while (await process.StandardError.ReadLineAsync() is string line)
            {
                lines.AppendLine(line);
                if (line.Contains("PlayBgm", StringComparison.Ordinal)) up.TrySetResult();
            }
            up.TrySetResult();
            return lines.ToString();
        });
        started = up.Task;
        return process;
    }

    [DesktopBinaryTheory]
    [InlineData("INT", "SIGINT")]
    [InlineData("TERM", "SIGTERM")]
    [InlineData("HUP", "SIGHUP")]
    public async Task AHeadlessRunStopsAtTheNextFrameSaysWhereItStoodAndWritesItsFiles(string signal, string named)
    {
        using var process = StartHeadless(out var output, out var errors, out var started);
        await started.WaitAsync(TimeSpan.FromSeconds(60));
        Signal(process.Id, signal);
        Assert.True(process.WaitForExit(30_000), "the run did not stop");
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {await errors}");
        var summary = JsonDocument.Parse(Assert.Single((await output).Trim().Split('\n'))).RootElement;
        Assert.InRange(summary.GetProperty("frames").GetInt32(), 0, 99_999_999);
        Assert.Contains($"headless: {named} received", await errors);
        Assert.True(File.Exists(Path.Combine(_dir, "preferences.json")), "the preferences were not written");
    }

    // A player's game played by the computer at full speed, stopped by a signal in the middle of whatever
    // move it makes: the game put away is the one after that move, the one the summary tells of. A window
    // size keeps the scene: decided at the rules' speed, the game would be over before the signal.
    [DesktopBinaryFact]
    public async Task AHeadlessGameStoppedByASignalKeepsTheMoveUnderWay()
    {
        using var process = StartHeadless(out var output, out var errors, out var started, "--autoplay", "--window", "1080x1920", "--frames", "100000000");
        await started.WaitAsync(TimeSpan.FromSeconds(60));
        Signal(process.Id, "TERM");
        Assert.True(process.WaitForExit(30_000), "the run did not stop");
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {await errors}");
        var summary = JsonDocument.Parse(Assert.Single((await output).Trim().Split('\n'))).RootElement;
        string saved = Path.Combine(_dir, "saved-game.dat");
        if (summary.GetProperty("state").GetString() == "Failed")
        {
            Assert.False(File.Exists(saved), "a lost game was kept");
            return;
        }
        Assert.Equal("Gaming", summary.GetProperty("state").GetString());
        var lines = File.ReadAllLines(saved);
        int Field(string key) => int.Parse(lines.Single(l => l.StartsWith(key + " ", StringComparison.Ordinal))[(key.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(summary.GetProperty("score").GetInt32(), Field("score"));
        Assert.Equal(summary.GetProperty("level").GetInt32(), Field("level") + 1);
    }

    // The signal comes as the window is being placed, before its first frame: the window still closes as at its close button.
    [DrivenWindowTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void ASignalWhileTheWindowOpensClosesItAsItsCloseButtonDoes(string signal)
    {
        var run = DesktopProcess.Drive(new[] { "--window", "540x960", "--frames", "1000000", "--data-dir", _dir }, (1280, 1024),
            new[] { ("window: ", $"kill -{signal} $game") });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("received; closing as at the close button", run.Errors);
        Assert.Contains("window closed after", run.Errors);
        var summary = JsonDocument.Parse(Assert.Single(run.Output.Trim().Split('\n'))).RootElement;
        Assert.True(summary.GetProperty("frames").GetInt32() < 1000000, run.Output);
    }
}
