namespace Slidefall.Engine;

/// <summary>
/// An advisory lock shared by every copy of the game through a lock file beside what it guards: held while
/// the lock file is open exclusively, released when it is closed or the process ends, even by a kill. A lock
/// file that is a link is refused rather than followed.
/// </summary>
public sealed class FileLock : IDisposable
{
    readonly FileStream _stream;

    FileLock(string path, FileStream stream)
    {
        Path = path;
        _stream = stream;
    }

    public string Path { get; }

    /// <summary>The lock, or null when another holder has it. Throws when the lock file cannot be made or opened.</summary>
    public static FileLock? TryAcquire(string path)
    {
        if (AtomicFile.IsLink(path)) throw new IOException("the lock file " + path + " is a link");
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            return new FileLock(path, stream);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return null;
        }
    }

    /// <summary>
    /// Waits up to <paramref name="wait"/> for the lock, polling: only for background threads. Null when
    /// another holder kept it all that time, or when the lock file cannot be used at all.
    /// </summary>
    public static FileLock? Acquire(string path, TimeSpan wait)
    {
        var deadline = DateTime.UtcNow + wait;
        while (true)
        {
            try
            {
                var held = TryAcquire(path);
                if (held != null) return held;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
            if (DateTime.UtcNow >= deadline) return null;
            Thread.Sleep(2);
        }
    }

    // EWOULDBLOCK on Linux (11) and macOS (35), a sharing or lock violation on Windows.
    static bool IsHeldElsewhere(IOException e) =>
        e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException)
        && e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose() => _stream.Dispose();
}
