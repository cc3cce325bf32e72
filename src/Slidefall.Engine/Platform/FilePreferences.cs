namespace Slidefall.Engine;

/// <summary>
/// Preferences in a JSON file of ints (<see cref="PreferencesFormat"/>), kept in memory for the frame
/// thread and written by a <see cref="BackgroundWriter"/> of their own.
/// <para>
/// Writing: the end of each frame calls <see cref="Flush"/>, which hands a copy of the values to the
/// writer at most once every <see cref="MinimumWriteInterval"/> while they change (a best score that
/// climbs every frame costs one write a second), or at once after <see cref="RequestSave"/>. The hand-over
/// copies into a buffer the store keeps, so it allocates nothing and never waits on the disk. The writer
/// takes the file's lock, reads the file and keeps the higher value of every rising key (another copy of
/// the game may have raised it), then replaces the file atomically (<see cref="AtomicFile"/>). A higher
/// value found in the file is taken up by the next <see cref="Flush"/>.
/// </para>
/// <para>
/// Reading: a missing file starts from defaults. A file that is odd or unreadable (cut short, garbage, a
/// folder of that name, a key twice, a value that is not a plain whole number) gives every whole number
/// that can be read from it, the highest for rising keys; it is kept aside under a name of its own, with
/// one log line. A file that could not be moved aside is never written over.
/// </para>
/// <para>
/// A failed write is one log line; it is tried again a <see cref="MinimumWriteInterval"/> later and at
/// <see cref="Dispose"/>, which waits for the last write and tells through <see cref="UnsavedReason"/>
/// whether the values reached the disk.
/// </para>
/// </summary>
public sealed class FilePreferences : IPreferences, IDisposable
{
    /// <summary>Seconds between writes while values keep changing.</summary>
    public const double DEFAULT_WRITE_INTERVAL_SECONDS = 1.0;

    /// <summary>How long the last write at exit may take before the game gives up on it.</summary>
    public static readonly TimeSpan exitWriteTimeout = TimeSpan.FromSeconds(5);

    /// <summary>How long a writer waits for another copy of the game to finish its write.</summary>
    static readonly TimeSpan _lockWait = TimeSpan.FromSeconds(2);

    readonly string _path;
    readonly string _lockPath;
    readonly GameLog? _log;
    readonly TimeProvider _clock;
    readonly HashSet<string> _risingKeys;

    // Frame thread only.
    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    bool _dirty;
    bool _saveRequested;
    bool _handedOverOnce;
    long _lastHandOver;

    // Shared with the writer, under _gate.
    readonly object _gate = new();
    readonly Dictionary<string, int> _handOver = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> _learned = new(StringComparer.Ordinal);
    volatile bool _learnedWaiting;
    volatile bool _writeFailing;

    readonly BackgroundWriter _writer;

    // Writer thread only, apart from the take under _gate.
    readonly Dictionary<string, int> _writing = new(StringComparer.Ordinal);
    bool _reportedFailure;
    bool _disposed;

    // An unreadable file stayed where it was: it may hold the only copy of a best score.
    volatile bool _keepOffFile;

    /// <param name="path">The preferences file; its lock file sits beside it with ".lock" added.</param>
    /// <param name="log">Where the store tells of files kept aside and failed writes.</param>
    /// <param name="risingKeys">Keys whose values only rise, such as a best score: never lowered, merged with the file by taking the higher.</param>
    /// <param name="clock">Time for the interval between writes; the system's when null.</param>
    /// <param name="minimumWriteInterval">Time between writes while values change; one second when null.</param>
    public FilePreferences(string path, GameLog? log = null, IEnumerable<string>? risingKeys = null, TimeProvider? clock = null, TimeSpan? minimumWriteInterval = null)
    {
        _path = path;
        _lockPath = path + ".lock";
        _log = log;
        _clock = clock ?? TimeProvider.System;
        _risingKeys = new HashSet<string>(risingKeys ?? Array.Empty<string>(), StringComparer.Ordinal);
        MinimumWriteInterval = minimumWriteInterval ?? TimeSpan.FromSeconds(DEFAULT_WRITE_INTERVAL_SECONDS);
        // Flush paces the hand-overs and hands a failed write over again, so the writer neither waits nor retries.
        _writer = new BackgroundWriter("preferences writer", _gate, TakeHandedOver, WriteTaken);
        Load();
        AtomicFile.DeleteStaleTemporaries(path);
    }

    public string FilePath => _path;

    public TimeSpan MinimumWriteInterval { get; }

    /// <summary>Where an unreadable file was moved, or null.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>After <see cref="Dispose"/>: why the values could not be written, or null when they were (or nothing needed writing).</summary>
    public string? UnsavedReason { get; private set; }

    /// <summary>Writes that reached the disk so far.</summary>
    public int WritesDone { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out int old) && (old == value || (old > value && _risingKeys.Contains(key)))) return;
        _values[key] = value;
        _dirty = true;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Hands the values to the writer when they changed (or the last write failed) and the interval has passed, or a save was asked for.</summary>
    public void Flush()
    {
        if (_learnedWaiting) TakeLearned();
        if ((!_dirty && !_writeFailing) || _keepOffFile || _disposed) return;
        long now = _clock.GetTimestamp();
        if (!_saveRequested && _handedOverOnce && _clock.GetElapsedTime(_lastHandOver, now) < MinimumWriteInterval) return;
        HandOver(now);
    }

    /// <summary>Hands pending values to the writer now, without waiting out the interval (a lost game, a window put away).</summary>
    public void RequestSave()
    {
        _saveRequested = true;
        Flush();
        _saveRequested = false;
    }

    /// <summary>Waits until everything handed over has been written or has failed; true when it was written. For tests and exit.</summary>
    public bool WaitForWrites(TimeSpan timeout) => _writer.WaitForWrites(timeout);

    /// <summary>Writes what is pending, waits for it (at most <see cref="exitWriteTimeout"/>) and stops the writer.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        if (_learnedWaiting) TakeLearned();
        if ((_dirty || _writeFailing) && !_keepOffFile) HandOver(_clock.GetTimestamp());
        bool finished = _writer.Stop(exitWriteTimeout);
        _disposed = true;
        string? failure = _writer.LastFailure;
        if (!finished || failure != null) UnsavedReason = failure ?? "the write did not finish in time";
        else if (_keepOffFile && _dirty) UnsavedReason = "the preferences file is unreadable and could not be moved aside";
    }

    void HandOver(long now)
    {
        lock (_gate)
        {
            _handOver.Clear();
            foreach (var pair in _values) _handOver[pair.Key] = pair.Value;
            _writeFailing = false;
            _writer.HandOver();
        }
        _dirty = false;
        _saveRequested = false;
        _handedOverOnce = true;
        _lastHandOver = now;
    }

    // A higher value that another copy of the game wrote.
    void TakeLearned()
    {
        lock (_gate)
        {
            foreach (var pair in _learned)
                if (!_values.TryGetValue(pair.Key, out int mine) || mine < pair.Value) _values[pair.Key] = pair.Value;
            _learned.Clear();
            _learnedWaiting = false;
        }
    }

    // Under _gate: the values last handed over.
    void TakeHandedOver()
    {
        _writing.Clear();
        foreach (var pair in _handOver) _writing[pair.Key] = pair.Value;
    }

    // Writer thread: a failure that nothing newer replaced is handed over again by Flush.
    string? WriteTaken()
    {
        string? failure = WriteMerged();
        if (failure != null)
            lock (_gate)
                if (!_writer.HasNewer) _writeFailing = true;
        return failure;
    }

    // Writer thread: the file's values under the game's, rising keys at the higher of both; null when written.
    string? WriteMerged()
    {
        try
        {
            string? folder = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Without the lock (another copy stuck, a lock file that cannot be made) the write goes ahead:
            // the merge still keeps the higher best of what it reads.
            using var held = FileLock.Acquire(_lockPath, _lockWait);
            var merged = ReadForMerge();
            if (merged == null) return "an unreadable preferences file could not be moved aside";
            bool learned = false;
            foreach (var pair in _writing)
            {
                if (_risingKeys.Contains(pair.Key) && merged.TryGetValue(pair.Key, out int theirs) && theirs > pair.Value)
                {
                    lock (_gate) _learned[pair.Key] = theirs;
                    learned = true;
                    continue;
                }
                merged[pair.Key] = pair.Value;
            }
            if (learned) _learnedWaiting = true;
            AtomicFile.Write(_path, PreferencesFormat.Write(merged));
            WritesDone++;
            if (_reportedFailure)
            {
                _reportedFailure = false;
                _log?.Write("preferences saved again to " + _path);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!_reportedFailure) _log?.Write("preferences cannot be saved, keeping them in memory and trying again: " + e.Message);
            _reportedFailure = true;
            return e.Message;
        }
    }

    // What the file holds now, in the order it holds it; an odd file is kept aside first. Null when an odd
    // file could not be moved: it is not to be written over.
    Dictionary<string, int>? ReadForMerge()
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        if (!PlainFile.Stands(_path)) return values;
        string? odd;
        try
        {
            odd = Directory.Exists(_path) ? "a folder stands where the preferences file should be"
                : PreferencesFormat.Read(PreferencesFormat.ReadFile(_path), values, _risingKeys);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return values;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            odd = e.Message;
        }
        if (odd == null) return values;
        if (SetAside(odd, "written again with the game's values")) return values;
        _keepOffFile = true;
        return null;
    }

    void Load()
    {
        if (Directory.Exists(_path))
        {
            if (!SetAside("a folder stands where the preferences file should be", "starting from defaults")) _keepOffFile = true;
            return;
        }
        if (!PlainFile.Stands(_path)) return;
        string? odd;
        try
        {
            odd = PreferencesFormat.Read(PreferencesFormat.ReadFile(_path), _values, _risingKeys);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            odd = e.Message;
        }
        if (odd == null) return;
        string kept = _values.Count == 0 ? "starting from defaults" : "keeping the values it could read";
        if (!SetAside(odd, kept))
        {
            _keepOffFile = true;
            return;
        }
        // The file is gone: write what was read back cleanly.
        _dirty = _values.Count > 0;
    }

    bool SetAside(string reason, string next)
    {
        if (AtomicFile.TrySetAside(_path, out string failure) is not string aside)
        {
            _log?.Write("preferences unreadable (" + reason + ") and could not be moved aside (" + failure + "); the file is left as it is and not written over, values stay in memory");
            return false;
        }
        SetAsidePath = aside;
        _log?.Write("preferences unreadable (" + reason + "), kept aside as " + aside + "; " + next);
        return true;
    }
}
