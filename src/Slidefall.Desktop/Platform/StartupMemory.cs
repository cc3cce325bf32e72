using System.Runtime;
using System.Runtime.InteropServices;

namespace Slidefall.Desktop;

/// <summary>
/// Gives back what start-up used and no longer needs: the font's and the icon's working buffers, the drawing
/// driver's shader compiles, the scene's building. Once the game has run a couple of seconds, a compacting
/// collection returns the managed heap's free space, and on Linux the C library is asked to hand its free
/// pages back (they stay in the process otherwise, in the pool of each thread that made them); the C library
/// is asked again every <see cref="TRIM_EVERY_SECONDS"/>, for what later compiles of the driver's leave. It runs
/// on a thread of the pool, so the frames allocate nothing for it.
/// </summary>
public static unsafe class StartupMemory
{
    /// <summary>Seconds after the window opens: start-up is over, and a player has hardly begun.</summary>
    public const double AFTER_SECONDS = 2.0;

    /// <summary>How often the C library's free pages are handed back after the first time.</summary>
    public const double TRIM_EVERY_SECONDS = 15.0;

    static delegate* unmanaged<nuint, int> _trim;
    static int _releases;

    /// <summary>Releases in <see cref="AFTER_SECONDS"/>, then trims now and then; the timer is to be kept until the window closes.</summary>
    public static Timer ReleaseSoon() => new(_ => Release(), null, TimeSpan.FromSeconds(AFTER_SECONDS), TimeSpan.FromSeconds(TRIM_EVERY_SECONDS));

    static void Release()
    {
        if (Interlocked.Increment(ref _releases) == 1)
        {
            Find();
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        }
        if (_trim != null) _trim(0);
    }

    static void Find()
    {
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim))
            _trim = (delegate* unmanaged<nuint, int>)trim;
    }
}
