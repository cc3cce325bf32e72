using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Slidefall.Desktop;

/// <summary>
/// Times the frames of a counted run: from the top of a frame until OpenGL has finished drawing it (with a
/// software renderer most of a frame is drawing), leaving out the wait for the next sixtieth of a second.
/// Room for every frame is made up front, so timing allocates nothing while frames run. The bare raylib
/// window that the game is measured against times its frames with this same code.
/// </summary>
public sealed unsafe class FrameTimer
{
    /// <summary>A frame's budget at 60 frames a second.</summary>
    public const double BUDGET_MS = 1000.0 / 60.0;

    readonly double[] _milliseconds;
    readonly delegate* unmanaged<void> _finish;
    int _count;
    long _startedAt;

    public FrameTimer(int frames)
    {
        _milliseconds = new double[Math.Max(1, frames)];
        _finish = FindFinish();
    }

    public int Count => _count;

    public void Begin() => _startedAt = Stopwatch.GetTimestamp();

    /// <summary>After the frame's last drawing call, before the picture is shown.</summary>
    public void End()
    {
        if (_finish != null) _finish();
        if (_count < _milliseconds.Length) _milliseconds[_count++] = Stopwatch.GetElapsedTime(_startedAt).TotalMilliseconds;
    }

    /// <summary>"median …, 99th …, 99.9th …, longest …, N over 16.7 ms" over the frames timed.</summary>
    public string Summary()
    {
        return Summarise(_milliseconds.AsSpan(0, _count));
    }

    internal static string Summarise(ReadOnlySpan<double> milliseconds)
    {
        if (milliseconds.IsEmpty) return "no frames timed";
        var sorted = milliseconds.ToArray();
        Array.Sort(sorted);
        int over = 0;
        foreach (var ms in sorted)
            if (ms > BUDGET_MS) over++;
        return string.Create(CultureInfo.InvariantCulture,
            $"median {Percentile(sorted, 0.5):0.00} ms, 99th {Percentile(sorted, 0.99):0.00} ms, 99.9th {Percentile(sorted, 0.999):0.00} ms, longest {sorted[^1]:0.00} ms, {over} over {BUDGET_MS:0.0} ms");
    }

    // Nearest rank: the smallest time that this share of the frames does not exceed.
    static double Percentile(double[] sorted, double share) => sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1)];

    // OpenGL's glFinish from the library the window loaded; without it the time ends when the last call was made.
    static delegate* unmanaged<void> FindFinish()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var gl) || !NativeLibrary.TryGetExport(gl, "glFinish", out var finish)) return null;
        return (delegate* unmanaged<void>)finish;
    }
}
