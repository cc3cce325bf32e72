using System.Diagnostics;

namespace Slidefall.Tests.Desktop;

/// <summary>
/// Starts the built Slidefall.Desktop program: under the current display, or under <c>xvfb-run -a</c> when
/// there is none. A run that outlives its time limit is killed with everything it started.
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

    static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    public sealed record Result(int ExitCode, string Output, string Errors);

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
        if (window && OperatingSystem.IsLinux() && !HasDisplay)
        {
            start.FileName = XvfbRun ?? throw new InvalidOperationException("xvfb-run is missing");
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("-s");
            start.ArgumentList.Add("-screen 0 1280x1024x24");
            start.ArgumentList.Add(Dotnet);
        }
        else start.FileName = Dotnet;
        start.ArgumentList.Add(binary);
        foreach (var a in args) start.ArgumentList.Add(a);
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
    public WindowFactAttribute()
    {
        if (DesktopProcess.WhyNoWindow() is string reason) Skip = reason;
    }
}

/// <summary>A test that runs the built program without a window.</summary>
public sealed class DesktopBinaryTheoryAttribute : TheoryAttribute
{
    public DesktopBinaryTheoryAttribute()
    {
        if (!DesktopProcess.BinaryExists) Skip = "the Slidefall.Desktop binary was not built next to the tests";
    }
}
