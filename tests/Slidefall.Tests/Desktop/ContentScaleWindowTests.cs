using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Slidefall.Desktop;

namespace Slidefall.Tests.Desktop;

/// <summary>The monitor's content scale, as X gives it to GLFW (the Xft.dpi resource), honoured by a real window.</summary>
public sealed class ContentScaleWindowTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "sf-scale-" + Guid.NewGuid().ToString("N"));

    public ContentScaleWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // The game under an X server of its own, whose Xft.dpi is set first; its log, and the screenshot's size.
    (string log, (int width, int height) shot) Run(int dpi, string window)
    {
        string shot = Path.Combine(_dir, dpi + ".png");
        var start = new ProcessStartInfo { FileName = DesktopProcess.XvfbRun!, RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-n", DesktopProcess.FreeServerNumber(), "-s", "-screen 0 1800x1600x24 -noreset", "bash", "-c", "echo \"Xft.dpi: $0\" | xrdb -merge && exec \"$@\"", dpi.ToString(System.Globalization.CultureInfo.InvariantCulture),
            DesktopProcess.Dotnet, DesktopProcess.binary, "--seed", "3", "--window", window, "--frames", "20", "--data-dir", Path.Combine(_dir, "data" + dpi), "--screenshot", shot })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "the window did not close");
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {errors.Result}");
        var picture = PngImage.Read(shot);
        return (errors.Result, (picture.width, picture.height));
    }

    [ScaledWindowTheory]
    [InlineData(96, "400x700", 400, 700, "1")]
    [InlineData(192, "400x700", 800, 1400, "2")]
    [InlineData(144, "300x600", 450, 900, "1.5")]
    public void AWindowSizeIsInOrdinaryPixelsAndTheGameDrawsAtTheDevicePixels(int dpi, string window, int width, int height, string scale)
    {
        var (log, shot) = Run(dpi, window);
        Assert.Matches(new Regex($"window: {width}x{height} at [0-9]+,[0-9]+;.*content scale {Regex.Escape(scale)}$", RegexOptions.Multiline), log);
        // The picture is the window's own pixels, not a smaller one stretched: text as sharp as at scale 1.
        Assert.Equal((width, height), shot);
    }
}

/// <summary>A table of cases in real X windows whose Xft.dpi is set with xrdb; skipped, saying why, where it cannot be.</summary>
public sealed class ScaledWindowTheoryAttribute : TheoryAttribute
{
    public ScaledWindowTheoryAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!OperatingSystem.IsLinux() || DesktopProcess.XvfbRun == null) Skip = "Xft.dpi is an X resource: this needs Linux and xvfb-run";
        else if (!File.Exists("/usr/bin/xrdb") && !File.Exists("/usr/local/bin/xrdb")) Skip = "no xrdb (install x11-xserver-utils)";
        else if (DesktopProcess.WhyNoWindow() is string reason) Skip = reason;
    }
}
