namespace Slidefall.Engine;

/// <summary>
/// A shared document in a file, written by a <see cref="BackgroundWriter"/> of its own. The file is read
/// once, when the store is made. Each <see cref="Write"/> wakes the writer, which takes the file's lock
/// ("FILE.lock", shared with every copy of the game), reads the file as it is now, merges it with the
/// game's document (<see cref="ISharedDocument.Merge"/>) and replaces it atomically (<see cref="AtomicFile"/>); a file the
/// merge finds odd is kept aside first, with one log line. A write that fails is one log line and is tried
/// again a second later; <see cref="Dispose"/> makes the last write, waits for it a few seconds at most, and
/// tells through <see cref="UnsavedReason"/> whether it reached the disk.
/// </summary>
public sealed class FileSharedDocument : ISharedDocument, IDisposable
{
    /// <summary>A file larger than this is not one of ours.</summary>
    public const int MAX_FILE_BYTES = 1 << 20;

    static readonly TimeSpan _lockWait = TimeSpan.FromSeconds(2);
    static readonly TimeSpan _exitTimeout = TimeSpan.FromSeconds(5);

    readonly string _path;
    readonly string _what;
    readonly GameLog? _log;
    readonly object _gate = new();
    // Keeps the writer's rename and the game's set-aside apart.
    readonly object _fileGate = new();
    readonly BackgroundWriter _writer;
    byte[]? _latest;
    volatile int _version;
    byte[]? _pending;
    bool _disposed;
    // Writer thread only, apart from the take under _gate.
    byte[]? _taken;
    bool _reportedFailure;
    bool _reportedLeftAlone;

    /// <param name="path">The file; its lock file is the same name with ".lock" added.</param>
    /// <param name="what">What the file is, for the log lines ("scores").</param>
    /// <param name="log">Where files kept aside and failed writes are told.</param>
    /// <param name="retryDelay">Time before a failed write is tried again; a second when null.</param>
    public FileSharedDocument(string path, string what, GameLog? log = null, TimeSpan? retryDelay = null)
    {
        _path = path;
        _what = what;
        _log = log;
        RetryDelay = retryDelay ?? TimeSpan.FromSeconds(1);
        _writer = new BackgroundWriter("writer of " + Path.GetFileName(path), _gate, TakePending, WriteTaken, retryDelay: RetryDelay);
        lock (_fileGate) _latest = ReadFile(atStart: true);
        AtomicFile.DeleteStaleTemporaries(path);
    }

    public string FilePath => _path;

    public TimeSpan RetryDelay { get; }

    public IDocumentMerge? Merge { get; set; }

    public int Version => _version;

    /// <summary>Where an unreadable file was moved, or null.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>After <see cref="Dispose"/>: why the game's last document is not on the disk, or null when it is (or nothing was written).</summary>
    public string? UnsavedReason { get; private set; }

    /// <summary>Writes that reached the disk so far.</summary>
    public int WritesDone { get; private set; }

    public byte[]? Read()
    {
        lock (_gate) return _latest;
    }

    public void Write(ReadOnlySpan<byte> document)
    {
        var copy = document.ToArray();
        lock (_gate)
        {
            if (_disposed) return;
            _pending = copy;
            _writer.HandOver();
        }
    }

    public void SetAside(string reason)
    {
        lock (_fileGate) SetAsideLocked(reason);
        lock (_gate)
        {
            _latest = null;
            _version++;
        }
    }

    /// <summary>Waits until every document handed over has been written or has failed; true when written. For tests and exit.</summary>
    public bool WaitForWrites(TimeSpan timeout) => _writer.WaitForWrites(timeout);

    /// <summary>Makes the last write (the latest document, or the one that failed), waits for it a few seconds at most and stops the writer.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
        }
        UnsavedReason = _writer.Stop(_exitTimeout) ? _writer.LastFailure : "the last write did not finish in time";
    }

    // Under _gate: the latest document, or again the one that failed.
    void TakePending() => _taken = _pending;

    string? WriteTaken() => WriteMerged(_taken!);

    // Writer thread: null when the file now holds the merged document (or was rightly left alone).
    string? WriteMerged(byte[] ours)
    {
        try
        {
            string? folder = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Without the lock (another copy stuck, a lock file that cannot be made) the write goes ahead:
            // the merge still keeps what it reads.
            using var held = FileLock.Acquire(_path + ".lock", _lockWait);
            byte[]? merged;
            lock (_fileGate)
            {
                var stored = ReadFile(atStart: false);
                merged = ours;
                if (Merge != null)
                {
                    merged = Merge.Merge(stored, ours, out string? problem);
                    if (problem != null && merged != null) SetAsideLocked(problem);
                }
                if (merged == null)
                {
                    if (!_reportedLeftAlone) _log?.Write(_what + " in " + _path + " are not ours to rewrite; this run's are kept in memory only");
                    _reportedLeftAlone = true;
                    return null;
                }
                AtomicFile.Write(_path, merged);
            }
            WritesDone++;
            lock (_gate)
            {
                _latest = merged;
                _version++;
            }
            if (_reportedFailure)
            {
                _reportedFailure = false;
                _log?.Write(_what + " written again to " + _path);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!_reportedFailure) _log?.Write(_what + " cannot be written, trying again: " + e.Message);
            _reportedFailure = true;
            return e.Message;
        }
    }

    // Under _fileGate. Null when there is no file or it cannot be read; a folder or a file too large is kept aside.
    byte[]? ReadFile(bool atStart)
    {
        try
        {
            switch (AtomicFile.ReadWhole(_path, MAX_FILE_BYTES, out var bytes))
            {
                case AtomicFile.Found.File:
                    return bytes;
                case AtomicFile.Found.Folder:
                    SetAsideLocked("a folder stands where the file should be");
                    return null;
                case AtomicFile.Found.TooLarge:
                    SetAsideLocked("the file is too large");
                    return null;
                case AtomicFile.Found.NotPlain:
                    SetAsideLocked("it is not a plain file (a link, a named pipe or a device)");
                    return null;
                default:
                    return null;
            }
        }
        catch (Exception e) when (atStart && e is IOException or UnauthorizedAccessException)
        {
            // A writer that cannot read the file fails instead, rather than write over what it could not read.
            _log?.Write(_what + " cannot be read (" + e.Message + "); starting without them");
            return null;
        }
    }

    // Under _fileGate.
    void SetAsideLocked(string reason)
    {
        if (!PlainFile.Stands(_path)) return;
        if (AtomicFile.TrySetAside(_path, out string failure) is string aside)
        {
            SetAsidePath = aside;
            _log?.Write(_what + " unreadable (" + reason + "), kept aside as " + aside);
        }
        else _log?.Write(_what + " unreadable (" + reason + ") and could not be moved aside (" + failure + ")");
    }
}
