using System.Text;

namespace Slidefall.Engine;

/// <summary>
/// Appends lines to a text file from a thread of its own, so no caller ever waits on the disk. Every copy of
/// the game that writes the file takes its lock ("FILE.lock") for each batch and writes whole lines at
/// the file's end, so lines from two copies never overwrite or cut into each other. Past
/// <see cref="RollOverBytes"/> the file becomes "FILE.1", replacing the older one (or, when something
/// else stands there, a name of its own beside it), and a new file starts. Only a plain file is written:
/// a link, a named pipe or a device at the file's name is never written through nor waited on.
/// A batch that cannot be written is told once through the report callback and kept to be tried again
/// after <see cref="RetryDelay"/>; lines past <see cref="MAX_WAITING_LINES"/> are dropped and counted.
/// </summary>
public sealed class LineFileWriter : IDisposable
{
    public const long DEFAULT_ROLL_OVER_BYTES = 1 << 20;
    public const int MAX_WAITING_LINES = 10_000;
    const int MAX_BATCH_LINES = 256;

    static readonly TimeSpan _lockWait = TimeSpan.FromSeconds(2);
    static readonly TimeSpan _closeWait = TimeSpan.FromSeconds(2);
    static readonly UTF8Encoding _utf8 = new(false);

    readonly string _what;
    readonly Action<string>? _report;
    readonly object _gate = new();
    readonly Queue<string> _waiting = new();
    readonly Thread _writer;
    bool _stopping;
    bool _failing;
    // A batch is being written and its outcome not yet told: waiters wait for it.
    bool _writingBatch;
    int _dropped;

    // Writer thread only.
    readonly List<string> _batch = new();
    byte[] _bytes = new byte[4096];

    /// <param name="path">The file; created with its folder when missing.</param>
    /// <param name="what">What the file is, for the reports ("log file").</param>
    /// <param name="report">Told, from the writer thread, when writes start failing and when they work again.</param>
    /// <param name="retryDelay">Time before a failed batch is tried again; a second when null.</param>
    /// <param name="rollOverBytes">Size past which the file rolls over to "FILE.1".</param>
    public LineFileWriter(string path, string what, Action<string>? report, TimeSpan? retryDelay = null, long rollOverBytes = DEFAULT_ROLL_OVER_BYTES)
    {
        FilePath = path;
        _what = what;
        _report = report;
        RetryDelay = retryDelay ?? TimeSpan.FromSeconds(1);
        RollOverBytes = rollOverBytes;
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "lines of " + System.IO.Path.GetFileName(path) };
        _writer.Start();
    }

    public string FilePath { get; }

    /// <summary>Where the file goes when it rolls over.</summary>
    public string OlderFilePath => FilePath + ".1";

    public TimeSpan RetryDelay { get; }

    public long RollOverBytes { get; }

    /// <summary>Adds a line (without its line break); never blocks on the disk, never throws.</summary>
    public void Append(string line)
    {
        lock (_gate)
        {
            if (_stopping) return;
            if (_waiting.Count >= MAX_WAITING_LINES)
            {
                _dropped++;
                return;
            }
            _waiting.Enqueue(line);
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until every line so far is in the file (true) or a write has failed (false). For tests and exit.</summary>
    public bool WaitForWrites(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while ((_waiting.Count > 0 && !_failing) || _writingBatch)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return _waiting.Count == 0;
        }
    }

    /// <summary>Writes what waits (giving it a couple of seconds at most) and stops; never throws.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_stopping) return;
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _writer.Join(_closeWait);
    }

    void WriteLoop()
    {
        Touch();
        while (true)
        {
            lock (_gate)
            {
                while (_waiting.Count == 0 && !_stopping) Monitor.Wait(_gate);
                if (_waiting.Count == 0) return;
                _batch.Clear();
                foreach (string line in _waiting)
                {
                    _batch.Add(line);
                    if (_batch.Count == MAX_BATCH_LINES) break;
                }
                _writingBatch = true;
            }
            string? failure = WriteBatch();
            bool wasFailing;
            int dropped;
            lock (_gate)
            {
                wasFailing = _failing;
                dropped = _dropped;
                if (failure == null) _dropped = 0;
            }
            // Outside the lock, and before anyone waiting hears of the write: the report may write a
            // line of its own, which comes back here.
            if (failure == null && wasFailing) _report?.Invoke(_what + " " + FilePath + " is written again" + (dropped > 0 ? "; " + dropped + " lines were dropped meanwhile" : ""));
            else if (failure != null && !wasFailing) _report?.Invoke(_what + " cannot be written, its lines wait and are tried again: " + failure);
            lock (_gate)
            {
                _failing = failure != null;
                if (failure == null)
                    for (int i = 0; i < _batch.Count; i++) _waiting.Dequeue();
                _writingBatch = false;
                Monitor.PulseAll(_gate);
            }
            if (failure == null) continue;
            lock (_gate)
            {
                // One last try at exit; otherwise a pause before the next.
                if (_stopping) return;
                Monitor.Wait(_gate, RetryDelay);
            }
        }
    }

    // Writer thread: the batch at the end of the file, whole; null when written.
    string? WriteBatch()
    {
        int size = 0;
        for (int i = 0; i < _batch.Count; i++) size += _utf8.GetByteCount(_batch[i]) + 1;
        if (_bytes.Length < size) _bytes = new byte[Math.Max(size, _bytes.Length * 2)];
        int at = 0;
        for (int i = 0; i < _batch.Count; i++)
        {
            at += _utf8.GetBytes(_batch[i], _bytes.AsSpan(at));
            _bytes[at++] = (byte)'\n';
        }
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Without the lock (another copy stuck, a lock file that cannot be made) the lines still go in.
            using var held = FileLock.Acquire(FilePath + ".lock", _lockWait);
            RollOverIfDue();
            using var stream = PlainFile.OpenAppend(FilePath);
            stream.Write(_bytes, 0, at);
            stream.Flush();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }

    // The file is there from the start, even before its first line; a failure here shows with that line.
    void Touch()
    {
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            PlainFile.OpenAppend(FilePath).Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
        }
    }

    void RollOverIfDue()
    {
        var info = new FileInfo(FilePath);
        if (!info.Exists || info.LinkTarget != null || info.Length < RollOverBytes) return;
        // A folder or a link where the older file goes would stop the log for good: it rolls beside them.
        string older = PlainFile.Look(OlderFilePath) is PlainFile.Kind.Regular or PlainFile.Kind.Missing ? OlderFilePath : AtomicFile.TemporaryName(OlderFilePath)[..^4];
        File.Move(FilePath, older, true);
    }
}
