using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Slidefall.Tests.Desktop;

/// <summary>
/// Starts the built Slidefall.Desktop program: under a display of its own from <c>xvfb-run</c> where that
/// exists (so a test's window never lands on, or waits for the focus of, a developer's desktop), else
/// under the current display. A run that outlives its time limit is killed with everything it started.
/// </summary>
public static class DesktopProcess
{
    public static readonly string binary = Path.Combine(AppContext.BaseDirectory, "Slidefall.Desktop.dll");

    public static bool BinaryExists => File.Exists(binary);

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static string? XvfbRun => FindOnPath("xvfb-run");

    /// <summary>Why no window can be opened here, or null when one can.</summary>
    public static string? WhyNoWindow()
    {
        if (!BinaryExists) return "the Slidefall.Desktop binary was not built next to the tests";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS()) return "no desktop on this system";
        if (OperatingSystem.IsLinux() && !HasDisplay && XvfbRun == null) return "no display and no xvfb-run (install xvfb and xauth)";
        return null;
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (string.IsNullOrEmpty(dir)) continue;
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    internal static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    public sealed record Result(int ExitCode, string Output, string Errors)
    {
        /// <summary>What the game itself wrote to standard error, in a run driven from its log file; else empty.</summary>
        public string Terminal { get; init; } = "";
    }

    /// <param name="window">Run under a display (xvfb-run when there is none); false runs the program as it is.</param>
    /// <param name="environment">Variables to set; a null value removes the variable.</param>
    public static Result Run(IEnumerable<string> args, bool window, IDictionary<string, string?>? environment = null, int timeoutSeconds = 25)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (window && OperatingSystem.IsLinux() && XvfbRun is string xvfb)
        {
            start.FileName = xvfb;
            start.ArgumentList.Add("-n");
            start.ArgumentList.Add(FreeServerNumber());
            start.ArgumentList.Add("-s");
            start.ArgumentList.Add("-screen 0 1280x1024x24 " + NO_RESET);
            start.ArgumentList.Add(Dotnet);
        }
        else start.FileName = Dotnet;
        start.ArgumentList.Add(binary);
        foreach (var a in args) start.ArgumentList.Add(a);
        return Finish(start, environment, timeoutSeconds);
    }

    public static string? Xdotool => FindOnPath("xdotool");

    /// <summary>Why the window cannot be driven with xdotool here, or null when it can.</summary>
    public static string? WhyNotDriven()
    {
        if (!OperatingSystem.IsLinux()) return "the window is driven through X11 here";
        if (!BinaryExists) return "the Slidefall.Desktop binary was not built next to the tests";
        if (XvfbRun == null) return "no xvfb-run (install xvfb and xauth)";
        if (Xdotool == null) return "no xdotool";
        return null;
    }

    /// <summary>
    /// Runs the program under a display of its own, at <paramref name="screen"/>, and drives it like a player
    /// with xdotool: each step's commands run once the program's log has shown its cue, in turn, so the
    /// script waits for the game rather than for time. In the commands, <c>$WX</c>,<c>$WY</c> is the top left
    /// of the window's content (from its "window: WxH at X,Y" line), <c>$(game_window)</c> its id, and
    /// <c>$(root_window)</c> the desktop's. The log is in <see cref="Result.Errors"/>.
    /// A player's run keeps its log off the terminal: with <paramref name="logFile"/> the cues are read from that
    /// file as it grows, and what the game wrote to standard error is <see cref="Result.Terminal"/>.
    /// </summary>
    public static Result Drive(IEnumerable<string> args, (int width, int height) screen, IReadOnlyList<(string cue, string commands)> steps,
        IDictionary<string, string?>? environment = null, int timeoutSeconds = 40, string? logFile = null)
    {
        string dir = Path.Combine(Path.GetTempPath(), "sf-driven-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var script = new System.Text.StringBuilder();
            script.AppendLine($"dir={Quote(dir)}");
            script.Append("game_command=(").Append(Quote(Dotnet)).Append(' ').Append(Quote(binary));
            foreach (var a in args) script.Append(' ').Append(Quote(a));
            script.AppendLine(")");
            script.AppendLine($"log_file={Quote(logFile ?? "")}");
            script.Append("""
                set -u
                game_window() { xdotool search --name '^Slidefall$' | head -1; }
                root_window() { xdotool getmouselocation --shell | sed -n 's/^WINDOW=//p'; }
                WX=0; WY=0
                mkfifo "$dir/log"
                if [ -z "$log_file" ]; then
                  # Started from a terminal, the game would hear Ctrl+C: a script's background job ignores it unless told.
                  env --default-signal=INT "${game_command[@]}" 2>"$dir/log" &
                  game=$!
                else
                  env --default-signal=INT "${game_command[@]}" 2>"$dir/terminal" &
                  game=$!
                  # Each line of the file without the time it begins with.
                  tail --pid=$game -s 0.1 -n +1 -F "$log_file" 2>/dev/null | sed -u 's/^[^ ]* //' >"$dir/log" &
                fi
                exec 3<"$dir/log"
                step=0
                while IFS= read -r line <&3; do
                  printf '%s\n' "$line" >&2
                  if [[ "$line" =~ ^window:\ [0-9]+x[0-9]+\ at\ (-?[0-9]+),(-?[0-9]+) ]]; then WX=${BASH_REMATCH[1]}; WY=${BASH_REMATCH[2]}; fi

                """);
            for (int i = 0; i < steps.Count; i++)
            {
                script.AppendLine($"  if [ $step -eq {i} ] && [[ \"$line\" == *{Quote(steps[i].cue)}* ]]; then");
                script.AppendLine($"    {{ {steps[i].commands}; }} >&2");
                script.AppendLine($"    step={i + 1}; echo \"driver: step {i + 1} done\" >&2");
                script.AppendLine("  fi");
            }
            script.AppendLine("done");
            script.AppendLine("wait $game");
            string path = Path.Combine(dir, "drive.sh");
            File.WriteAllText(path, script.ToString());

            var start = new ProcessStartInfo
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                FileName = XvfbRun ?? throw new InvalidOperationException("xvfb-run is missing"),
            };
            foreach (var a in new[] { "-n", FreeServerNumber(), "-s", $"-screen 0 {screen.width}x{screen.height}x24 {NO_RESET}", "bash", path }) start.ArgumentList.Add(a);
            var result = Finish(start, environment, timeoutSeconds);
            string terminal = Path.Combine(dir, "terminal");
            return File.Exists(terminal) ? result with { Terminal = File.ReadAllText(terminal) } : result;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // When its last client leaves, Xvfb resets and signals xvfb-run again; arriving while xvfb-run removes its
    // temporary folder, the signal makes it report a failed clean-up and exit 5 in place of the program's code.
    const string NO_RESET = "-noreset";

    // xvfb-run -a takes the first free number from 99, and two test runs on one machine can both take it;
    // a number picked at random from a wide range does not meet another run's.
    internal static string FreeServerNumber()
    {
        for (int i = 0; i < 100; i++)
        {
            int n = Random.Shared.Next(200, 60000);
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        throw new InvalidOperationException("no free X display number");
    }

    internal static string Quote(string text) => "'" + text.Replace("'", "'\\''") + "'";

    /// <summary>A point of the window's content as a driven script's screen position, from its <c>$WX</c>,<c>$WY</c>.</summary>
    internal static string Xy(Vector2 p) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"$((WX+{(int)MathF.Round(p.X)})) $((WY+{(int)MathF.Round(p.Y)}))");

    static Result Finish(ProcessStartInfo start, IDictionary<string, string?>? environment, int timeoutSeconds)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        if (environment != null)
            foreach (var pair in environment)
            {
                if (pair.Value == null) start.Environment.Remove(pair.Key);
                else start.Environment[pair.Key] = pair.Value;
            }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"Slidefall.Desktop did not finish within {timeoutSeconds} s; errors so far: {errors.Result}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, errors.Result);
    }
}

/// <summary>A test that opens a real window; skipped, saying why, where no window can be opened.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (DesktopProcess.WhyNoWindow() is string reason) Skip = reason;
    }
}

/// <summary>A test that plays the real window with xdotool; skipped, saying why, where it cannot.</summary>
public sealed class DrivenWindowFactAttribute : FactAttribute
{
    public DrivenWindowFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (DesktopProcess.WhyNotDriven() is string reason) Skip = reason;
    }
}

/// <summary>A table of cases that play the real window with xdotool; skipped, saying why, where it cannot.</summary>
public sealed class DrivenWindowTheoryAttribute : TheoryAttribute
{
    public DrivenWindowTheoryAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (DesktopProcess.WhyNotDriven() is string reason) Skip = reason;
    }
}

/// <summary>A test that runs the built program without a window.</summary>
public sealed class DesktopBinaryTheoryAttribute : TheoryAttribute
{
    public DesktopBinaryTheoryAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!DesktopProcess.BinaryExists) Skip = "the Slidefall.Desktop binary was not built next to the tests";
    }
}

/// <summary>A test that runs the built program without a window.</summary>
public sealed class DesktopBinaryFactAttribute : FactAttribute
{
    public DesktopBinaryFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!DesktopProcess.BinaryExists) Skip = "the Slidefall.Desktop binary was not built next to the tests";
    }
}

/// <summary>A table of cases that open a real window; skipped, saying why, where no window can be opened.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (DesktopProcess.WhyNoWindow() is string reason) Skip = reason;
    }
}
