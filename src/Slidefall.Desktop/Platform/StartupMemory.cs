using System.Runtime;
using System.Runtime.InteropServices;

namespace Slidefall.Desktop;

/// <summary>
/// Gives back what start-up used and no longer needs: the font's and the icon's working buffers, the drawing
/// driver's shader compiles, the scene's building. Once the game has run a couple of seconds, an aggressive
/// collection compacts the managed heap and returns its free space, and on Linux the C library is asked to hand its free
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

    /// <summary>Buffers this large or larger get pages of their own from the C library, given back when freed.</summary>
    public const int OWN_PAGES_FROM_BYTES = 256 * 1024;

    // glibc's mallopt setting for that size (M_MMAP_THRESHOLD).
    const int MALLOPT_MMAP_THRESHOLD = -3;

    static delegate* unmanaged<nuint, int> _trim;
    static int _releases;

    /// <summary>
    /// On Linux, before the window opens: large buffers (images, textures in a software renderer, the font's
    /// atlas as it is made) keep pages of their own however many have been freed before. Left to itself glibc
    /// raises that size to the largest buffer freed so far, so that after start-up's first big images the next
    /// ones came from its pools, where what is freed stays in the process between what lives.
    /// </summary>
    public static void KeepLargeBuffersApart()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "mallopt", out var mallopt)) return;
        _ = ((delegate* unmanaged<int, int, int>)mallopt)(MALLOPT_MMAP_THRESHOLD, OWN_PAGES_FROM_BYTES);
    }

    /// <summary>Releases in <see cref="AFTER_SECONDS"/>, then trims now and then; the timer is to be kept until the window closes.</summary>
    public static Timer ReleaseSoon() => new(_ => Release(), null, TimeSpan.FromSeconds(AFTER_SECONDS), TimeSpan.FromSeconds(TRIM_EVERY_SECONDS));

    static void Release()
    {
        if (Interlocked.Increment(ref _releases) == 1)
        {
            Find();
            // Aggressive: besides compacting, the collector gives back the space it had kept ready for what
            // start-up allocated (about as much again as what lives), which it otherwise keeps for good.
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
        if (_trim != null) _trim(0);
    }

    static void Find()
    {
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim))
            _trim = (delegate* unmanaged<nuint, int>)trim;
    }
}
