using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Slidefall.Benchmarks.Game;

/// <summary>
/// The game's window against a bare raylib window, under an X server of the runner's own (Xvfb) so that the
/// server's start is never timed: the time from a process's start to the end of its first frame's drawing,
/// read on the monotonic clock every process shares; frame times of an autoplayed game against a bare loop
/// that draws about what a frame of the game shows, both timed by the game's own frame timer; and whether
/// steady frames of the host's test scene allocate while many run at once.
/// </summary>
public sealed partial class WindowMeasurements : IDisposable
{
    public const string SIZE = "540x960";

    readonly Process _server;
    readonly string _display;

    WindowMeasurements(Process server, string display)
    {
        _server = server;
        _display = display;
    }

    /// <summary>A display of its own, or null (with the reason) where there is no Xvfb.</summary>
    public static WindowMeasurements? Open(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux())
        {
            why = "measured on Linux only";
            return null;
        }
        for (int attempt = 0; attempt < 20; attempt++)
        {
            int number = Random.Shared.Next(300, 60000);
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}")) continue;
            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { ":" + number, "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            Process? server;
            try
            {
                server = Process.Start(start);
            }
            catch (System.ComponentModel.Win32Exception)
            {
                why = "no Xvfb";
                return null;
            }
            if (server == null) continue;
            _ = server.StandardError.ReadToEndAsync();
            _ = server.StandardOutput.ReadToEndAsync();
            // The server is ready once its socket exists.
            var waited = Stopwatch.StartNew();
            while (!File.Exists($"/tmp/.X11-unix/X{number}") && !server.HasExited && waited.Elapsed.TotalSeconds < 10) Thread.Sleep(20);
            if (!server.HasExited && File.Exists($"/tmp/.X11-unix/X{number}")) return new WindowMeasurements(server, ":" + number);
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        why = "Xvfb did not start";
        return null;
    }

    public sealed record Programs(string Game, string Bare);

    /// <summary>
    /// The game beside a build of this runner and the bare window beside this one, or null when either is
    /// missing: every build's game is measured against the same bare loop.
    /// </summary>
    public static Programs? Beside(string benchmarksDll)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(benchmarksDll)) ?? ".";
        string own = Path.GetDirectoryName(typeof(WindowMeasurements).Assembly.Location) ?? ".";
        var programs = new Programs(Path.Combine(folder, "Slidefall.Desktop.dll"), Path.Combine(own, "Slidefall.BareWindow.dll"));
        return File.Exists(programs.Game) && File.Exists(programs.Bare) ? programs : null;
    }

    /// <summary>Milliseconds from the process's start to the end of its first frame's drawing.</summary>
    public double StartMilliseconds(string dll, bool bare)
    {
        string data = ScratchFolder();
        try
        {
            var args = bare ? new[] { "start", SIZE } : new[] { "--window", SIZE, "--frames", "1", "--data-dir", data };
            long before = Stopwatch.GetTimestamp();
            var (output, errors, code) = RunProgram(dll, args, 60);
            var match = (bare ? BareFirstFrame() : GameFirstFrame()).Match(bare ? output : errors);
            if (code != 0 || !match.Success) throw new InvalidOperationException($"{dll} gave no first frame (exit {code}): {output}{errors}");
            long shown = long.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
            return (shown - before) * 1000.0 / Stopwatch.Frequency;
        }
        finally
        {
            TryDelete(data);
        }
    }

    /// <summary>A run's frame times, the bytes its steady frames allocated (the game's), and what its frame timer told of its longest frames.</summary>
    public sealed record FrameTimes(double Median, double P99, double P999, double Longest, int Over, string Allocated, string LongestFrames);

    /// <summary>A bare loop's frames (null <paramref name="seed"/>) or an autoplayed game's, as their frame timer reports them.</summary>
    public FrameTimes Frames(string dll, int frames, int? seed)
    {
        string data = ScratchFolder();
        try
        {
            string count = frames.ToString(CultureInfo.InvariantCulture);
            var args = seed == null
                ? new[] { "frames", SIZE, count }
                : new[] { "--autoplay", "--window", SIZE, "--frames", count, "--seed", seed.Value.ToString(CultureInfo.InvariantCulture), "--data-dir", data };
            var (output, errors, code) = RunProgram(dll, args, 60 + frames / 30);
            var times = FrameTimesLine().Match(seed == null ? output : errors);
            if (code != 0 || !times.Success) throw new InvalidOperationException($"{dll} gave no frame times (exit {code}): {output}{errors}");
            var allocated = SteadyBytes().Match(errors);
            var longest = LongestFramesLine().Match(seed == null ? output : errors);
            double At(int group) => double.Parse(times.Groups[group].Value, CultureInfo.InvariantCulture);
            return new FrameTimes(At(1), At(2), At(3), At(4), int.Parse(times.Groups[5].Value, CultureInfo.InvariantCulture),
                allocated.Success ? allocated.Groups[1].Value : "", longest.Success ? longest.Groups[1].Value.TrimEnd() : "");
        }
        finally
        {
            TryDelete(data);
        }
    }

    /// <summary>How many of <paramref name="runs"/> test-scene windows, all running at once, allocated in their steady frames.</summary>
    public (int allocating, int finished, long worst, string unfinished) TestScenesAtOnce(string gameDll, int runs)
    {
        var started = new List<(Process process, Task<string> errors, string data)>();
        for (int i = 0; i < runs; i++)
        {
            string data = ScratchFolder();
            var process = StartProgram(gameDll, new[]
            {
                "--test-scene", "--window", SIZE, "--frames", "80", "--seed", "3", "--data-dir", data,
                "--test-click", "174,588", "--test-click", "270,870", "--test-click", "10,480",
            });
            _ = process.StandardOutput.ReadToEndAsync();
            started.Add((process, process.StandardError.ReadToEndAsync(), data));
        }
        int allocating = 0, finished = 0;
        long worst = 0;
        var unfinished = new List<string>();
        foreach (var (process, errors, data) in started)
        {
            bool exited = process.WaitForExit(120_000);
            if (!exited) process.Kill(entireProcessTree: true);
            var match = SteadyBytes().Match(errors.Result);
            if (!match.Success) unfinished.Add(exited ? "exit " + process.ExitCode.ToString(CultureInfo.InvariantCulture) : "killed after 120 s");
            if (match.Success)
            {
                finished++;
                long bytes = long.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
                if (bytes > 0) allocating++;
                worst = Math.Max(worst, bytes);
            }
            process.Dispose();
            TryDelete(data);
        }
        return (allocating, finished, worst, string.Join(", ", unfinished));
    }

    (string output, string errors, int code) RunProgram(string dll, string[] args, int timeoutSeconds)
    {
        using var process = StartProgram(dll, args);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{dll} did not finish within {timeoutSeconds} s");
        }
        process.WaitForExit();
        return (output.Result, errors.Result, process.ExitCode);
    }

    /// <summary>The display the runner's own X server shows.</summary>
    public string Display => _display;

    /// <summary>Starts a program on this display: a .dll under the dotnet host, anything else (a native build) as it is.</summary>
    public Process StartProgram(string dll, string[] args)
    {
        bool managed = dll.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var start = new ProcessStartInfo(managed ? GameRunner.DotnetHost() : dll)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (managed) start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = _display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        return Process.Start(start) ?? throw new InvalidOperationException("could not start " + dll);
    }

    public static string ScratchFolder()
    {
        string path = Path.Combine(Path.GetTempPath(), "slidefall-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    public static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }

    [GeneratedRegex(@"first frame ended at (\d+)")]
    private static partial Regex BareFirstFrame();

    [GeneratedRegex(@"window: first frame shown, .*\(clock (\d+)\)")]
    private static partial Regex GameFirstFrame();

    [GeneratedRegex(@"median ([\d.]+) ms, 99th ([\d.]+) ms, 99\.9th ([\d.]+) ms, longest ([\d.]+) ms, (\d+) over")]
    private static partial Regex FrameTimesLine();

    [GeneratedRegex(@"longest frames: (.*)")]
    private static partial Regex LongestFramesLine();

    [GeneratedRegex(@"frames \d+ to \d+ allocated (\d+) bytes")]
    private static partial Regex SteadyBytes();

    public void Dispose()
    {
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
    }
}
