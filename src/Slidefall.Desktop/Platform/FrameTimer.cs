using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Slidefall.Desktop;

/// <summary>
/// Times the frames of a counted run: from the top of a frame until OpenGL has finished drawing it (with a
/// software renderer most of a frame is drawing), leaving out the wait for the next sixtieth of a second.
/// Each frame is split where the caller marks it: its own work (input and the game's logic), the drawing
/// calls, and the wait for OpenGL to finish them; the collections and bytes the frame thread allocated, and
/// what the caller notes of the frame, are kept beside it, so that the longest frames can say what happened
/// in them. Room for every frame is made up front, so timing allocates nothing while frames run. The bare
/// raylib window that the game is measured against times its frames with this same code.
/// </summary>
public sealed unsafe class FrameTimer
{
    /// <summary>A frame's budget at 60 frames a second.</summary>
    public const double BUDGET_MS = 1000.0 / 60.0;

    /// <summary>How many of the longest frames <see cref="TellLongest"/> tells of.</summary>
    public const int LONGEST_TOLD = 10;

    /// <summary>One timed frame: its number, its times in milliseconds, and what happened in it.</summary>
    public readonly record struct Frame(int Number, double Total, double Own, double Drawing, int Collections, long Allocated, int Changes, int LogLines)
    {
        /// <summary>The wait for OpenGL to finish what the frame sent it.</summary>
        public double Finish => Total - Own - Drawing;
    }

    readonly double[] _milliseconds;
    readonly Frame[] _frames;
    readonly delegate* unmanaged<void> _finish;
    int _count;
    long _startedAt, _splitAt, _allocatedAt;
    int _collectionsAt;
    int _frameNumber, _frameChanges, _frameLogLines;

    public FrameTimer(int frames)
    {
        _milliseconds = new double[Math.Max(1, frames)];
        _frames = new Frame[_milliseconds.Length];
        _finish = FindFinish();
    }

    public int Count => _count;

    /// <summary>At the top of frame <paramref name="frameNumber"/>.</summary>
    public void Begin(int frameNumber = 0)
    {
        _frameNumber = frameNumber;
        _frameChanges = _frameLogLines = 0;
        _collectionsAt = Collections();
        _allocatedAt = GC.GetAllocatedBytesForCurrentThread();
        _startedAt = Stopwatch.GetTimestamp();
        _splitAt = _startedAt;
    }

    /// <summary>Where the frame's own work ends and its drawing calls begin.</summary>
    public void Split() => _splitAt = Stopwatch.GetTimestamp();

    /// <summary>What the caller saw of this frame: changes to what exists or shows, and log lines written.</summary>
    public void Note(int changes, int logLines)
    {
        _frameChanges = changes;
        _frameLogLines = logLines;
    }

    /// <summary>After the frame's last drawing call, before the picture is shown.</summary>
    public void End()
    {
        long drawn = Stopwatch.GetTimestamp();
        // What raylib still holds in its batch is part of this frame's drawing: it goes to OpenGL first.
        Rlgl.DrawRenderBatchActive();
        if (_finish != null) _finish();
        long finished = Stopwatch.GetTimestamp();
        if (_count >= _milliseconds.Length) return;
        double total = Milliseconds(_startedAt, finished);
        _milliseconds[_count] = total;
        _frames[_count] = new Frame(_frameNumber, total, Milliseconds(_startedAt, _splitAt), Milliseconds(_splitAt, drawn),
            Collections() - _collectionsAt, GC.GetAllocatedBytesForCurrentThread() - _allocatedAt, _frameChanges, _frameLogLines);
        _count++;
    }

    static double Milliseconds(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    static int Collections() => GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);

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

    /// <summary>The longest frames timed, longest first (see <see cref="TellLongest"/>).</summary>
    public string Longest() => TellLongest(_frames.AsSpan(0, _count));

    /// <summary>
    /// The <see cref="LONGEST_TOLD"/> longest frames, longest first (the earlier of equal ones first), each as
    /// "frame N: total (own work + drawing calls + OpenGL's finish; collections, bytes allocated, changes, log lines)".
    /// </summary>
    internal static string TellLongest(ReadOnlySpan<Frame> frames)
    {
        if (frames.IsEmpty) return "no frames timed";
        var order = frames.ToArray();
        Array.Sort(order, (a, b) => a.Total != b.Total ? b.Total.CompareTo(a.Total) : a.Number.CompareTo(b.Number));
        var text = new StringBuilder();
        for (int k = 0; k < Math.Min(LONGEST_TOLD, order.Length); k++)
        {
            var f = order[k];
            if (k > 0) text.Append("; ");
            text.Append(CultureInfo.InvariantCulture,
                $"frame {f.Number}: {f.Total:0.00} ms ({f.Own:0.00} own + {f.Drawing:0.00} drawing + {f.Finish:0.00} finish; {f.Collections} collections, {f.Allocated} B, {f.Changes} changes, {f.LogLines} log lines)");
        }
        return text.ToString();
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
