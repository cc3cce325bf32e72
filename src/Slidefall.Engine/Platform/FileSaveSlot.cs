using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Slidefall.Engine;

/// <summary>
/// The saved game in a file of the state folder, written atomically by a <see cref="BackgroundWriter"/> of its own.
/// <para>
/// Ownership: the slot holds an advisory lock (<see cref="FileLock"/>, "FILE.lock") for as long as it is
/// open. A second copy of the game finds it held: its slot is not owned, reads nothing and writes nothing,
/// and one log line says so.
/// </para>
/// <para>
/// Writing: <see cref="Store(ReadOnlySpan{byte})"/> copies the snapshot into a buffer the slot keeps and
/// wakes the writer; the writer takes the newest one at most once every <see cref="MinimumWriteInterval"/>
/// (at once after <see cref="RequestSave"/>) and replaces the file through <see cref="AtomicFile"/>. A
/// failed write is one log line and is tried again an interval later; <see cref="Dispose"/> makes the last
/// write, waits for it, and tells through <see cref="UnsavedReason"/> whether it reached the disk.
/// </para>
/// <para>
/// Files beside it (<see cref="StoreBeside"/>: what goes with the game in progress, what the game keeps of
/// games gone by) are written by the same writer in the same passes, each whole and atomically, as they
/// were stored, without a frame of their own: their formats carry their own checks. A failed one is one
/// log line and is tried again like the saved game.
/// </para>
/// <para>
/// A file that goes with the snapshot, stored with it in one call (<see cref="Store(ReadOnlySpan{byte}, string, ReadOnlySpan{byte})"/>:
/// the record of the game in progress), is written inside the saved game's file, so one rename makes both
/// visible at once: a kill at any moment leaves the two as they were or both new, never one of each.
/// </para>
/// <para>
/// The file: the line <see cref="HEADER"/>, a line with the snapshot's length in bytes and its SHA-256 in
/// hexadecimal, then the snapshot. With a file that goes with it, the first line is <see cref="HEADER_WITH"/>
/// and the snapshot is followed by the line "with NAME LENGTH SHA-256" and that file's bytes. A file that
/// does not match (cut short, garbage, a folder) is moved aside with one log line, and the game starts
/// without a saved game.
/// </para>
/// </summary>
public sealed class FileSaveSlot : ISaveSlot, IDisposable
{
    public const string HEADER = "Slidefall saved game 1";

    /// <summary>The first line of a saved game that holds a file that goes with it.</summary>
    public const string HEADER_WITH = "Slidefall saved game 2";

    /// <summary>A saved game larger than this is not one of ours.</summary>
    public const int MAX_FILE_BYTES = 16 << 20;

    public const double DEFAULT_WRITE_INTERVAL_SECONDS = 1.0;

    static readonly TimeSpan _exitTimeout = TimeSpan.FromSeconds(5);

    enum Pending { Nothing, Snapshot, Deletion }

    readonly string _path;
    readonly string _folder;
    readonly GameLog? _log;
    readonly FileLock? _ownership;

    // Shared with the writer, under _gate. Every store or deletion, of the snapshot or of a file beside it,
    // is handed over; the writer's pass takes everything stored since the last pass took it.
    readonly object _gate = new();
    byte[] _stored = new byte[256];
    int _storedLength;
    // The file stored with the snapshot, or a length of -1 when none goes with it.
    byte[] _storedWith = new byte[256];
    int _storedWithLength = -1;
    // The name of the file stored with snapshots in this run, or null.
    string? _withName;
    Pending _storedKind;
    // Stored since the writer last took it.
    bool _snapshotChanged;
    // The writer has taken the latest snapshot into its own buffer.
    bool _latestIsWriting;
    // Its last write failed and nothing newer replaced it: it is written again.
    bool _snapshotFailed;
    // The last write of the snapshot that failed, or null.
    string? _lastFailure;
    readonly Dictionary<string, BesideFile> _beside = new(StringComparer.Ordinal);

    readonly BackgroundWriter _writer;

    // Writer thread only, apart from the swap under _gate.
    byte[] _writing = new byte[256];
    int _writingLength;
    byte[] _writingWith = new byte[256];
    int _writingWithLength = -1;
    Pending _writingKind;
    bool _writingSnapshot;
    byte[] _fileBuffer = new byte[512];
    string? _writingWithName;
    bool _reportedFailure;
    bool _reportedBesideFailure;
    readonly List<BesideFile> _besideDue = new();

    // Keeps the writer's rename and the game's set-aside apart.
    readonly object _fileGate = new();
    bool _disposed;

    /// <param name="path">The saved game's file; its lock file is the same name with ".lock" added.</param>
    /// <param name="log">Where the slot tells of a second copy, files kept aside and failed writes.</param>
    /// <param name="minimumWriteInterval">Time between writes while snapshots keep coming; a second when null.</param>
    public FileSaveSlot(string path, GameLog? log = null, TimeSpan? minimumWriteInterval = null)
    {
        _path = path;
        _folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        _log = log;
        MinimumWriteInterval = minimumWriteInterval ?? TimeSpan.FromSeconds(DEFAULT_WRITE_INTERVAL_SECONDS);
        // Snapshots that come faster than the interval replace each other; a failed pass is tried again an interval later.
        _writer = new BackgroundWriter("saved game writer", _gate, TakePass, WriteTaken, MinimumWriteInterval, retryDelay: TimeSpan.Zero);
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            _ownership = FileLock.TryAcquire(path + ".lock");
            if (_ownership == null)
                log?.Write("another copy of the game holds the saved game in " + folder + "; this one plays a fresh game that it does not save");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log?.Write("the saved game cannot be kept (" + e.Message + "); this copy plays a fresh game that it does not save");
        }
        if (_ownership != null) AtomicFile.DeleteStaleTemporariesIn(_folder);
    }

    public string FilePath => _path;

    public bool IsOwned => _ownership != null;

    public TimeSpan MinimumWriteInterval { get; }

    /// <summary>Where an unreadable saved game was moved, or null.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>After <see cref="Dispose"/>: why the latest snapshot is not on the disk, or null when it is (or nothing was stored).</summary>
    public string? UnsavedReason { get; private set; }

    /// <summary>Files beside the saved game held in memory: stored and not yet on the disk, or stored again and again (the game in progress).</summary>
    public int FilesBesideHeld
    {
        get
        {
            lock (_gate) return _beside.Count;
        }
    }

    /// <summary>Bytes of the buffers the slot holds for the saved game, the file that goes with it and the file it writes.</summary>
    public long BytesHeld
    {
        get
        {
            lock (_gate)
            {
                long held = _stored.Length + _storedWith.Length + _writing.Length + _writingWith.Length + _fileBuffer.Length;
                foreach (var file in _beside.Values) held += file.stored.Length + file.writing.Length;
                return held;
            }
        }
    }

    /// <summary>Writes and deletions that reached the disk so far.</summary>
    public int WritesDone { get; private set; }

    public byte[]? ReadBytes()
    {
        if (!IsOwned) return null;
        lock (_gate)
        {
            if (_storedKind == Pending.Snapshot)
                return _latestIsWriting ? _writing.AsSpan(0, _writingLength).ToArray() : _stored.AsSpan(0, _storedLength).ToArray();
            if (_storedKind == Pending.Deletion) return null;
        }
        lock (_fileGate) return ReadFile();
    }

    public string? ReadText()
    {
        var bytes = ReadBytes();
        if (bytes == null) return null;
        try
        {
            return new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            SetAside("the saved game is not text");
            return null;
        }
    }

    /// <summary>Buffers larger than this are let go once what they hold is a quarter of them or less.</summary>
    public const int ROOM_KEPT = 16 * 1024;

    // Room for needed bytes: a buffer grows by doubling, and one a long game gone by left far larger than
    // what is stored now is let go, so a long run holds no more than the games in hand need.
    static byte[] Room(byte[] buffer, int needed)
    {
        if (buffer.Length < needed) return new byte[Math.Max(needed, buffer.Length * 2)];
        if (buffer.Length > ROOM_KEPT && buffer.Length / 4 >= needed) return new byte[Math.Max(ROOM_KEPT, 2 * needed)];
        return buffer;
    }

    public void Store(ReadOnlySpan<byte> snapshot)
    {
        if (!IsOwned || _disposed) return;
        lock (_gate)
        {
            _stored = Room(_stored, snapshot.Length);
            snapshot.CopyTo(_stored);
            _storedLength = snapshot.Length;
            _storedWithLength = -1;
            MarkStored(Pending.Snapshot);
        }
    }

    /// <summary>
    /// Replaces the snapshot and file <paramref name="name"/> that goes with it, in one write: the saved game's
    /// file holds both, so storage has both of them new or both as they were.
    /// </summary>
    public void Store(ReadOnlySpan<byte> snapshot, string name, ReadOnlySpan<byte> with)
    {
        SaveSlotFiles.Check(name);
        if (!IsOwned || _disposed) return;
        lock (_gate)
        {
            _stored = Room(_stored, snapshot.Length);
            snapshot.CopyTo(_stored);
            _storedLength = snapshot.Length;
            _storedWith = Room(_storedWith, with.Length);
            with.CopyTo(_storedWith);
            _storedWithLength = with.Length;
            _withName = name;
            MarkStored(Pending.Snapshot);
        }
    }

    public void Store(string snapshot)
    {
        if (!IsOwned || _disposed) return;
        lock (_gate)
        {
            int count = Encoding.UTF8.GetByteCount(snapshot);
            _stored = Room(_stored, count);
            _storedLength = Encoding.UTF8.GetBytes(snapshot, _stored);
            _storedWithLength = -1;
            MarkStored(Pending.Snapshot);
        }
    }

    public void Delete()
    {
        if (!IsOwned || _disposed) return;
        lock (_gate)
        {
            _storedLength = 0;
            _storedWithLength = -1;
            MarkStored(Pending.Deletion);
        }
    }

    public void RequestSave()
    {
        if (!IsOwned) return;
        _writer.RequestUrgent();
    }

    public void SetAside(string reason)
    {
        if (!IsOwned) return;
        lock (_fileGate) SetAsideLocked(reason);
    }

    // A file beside the saved game: its latest contents and the writer's copy, as for the snapshot.
    sealed class BesideFile
    {
        public readonly string name;
        public readonly string path;
        public byte[] stored = Array.Empty<byte>();
        public int storedLength;
        public bool storedDeletion;
        public bool changed;
        public bool latestIsWriting;
        public bool failed;
        // Writer thread only, apart from the swap under _gate.
        public byte[] writing = Array.Empty<byte>();
        public int writingLength;
        public bool writingDeletion;
        public string? failure;

        public BesideFile(string name, string path)
        {
            this.name = name;
            this.path = path;
        }
    }

    string BesidePath(string name) => Path.Combine(_folder, name.Replace('/', Path.DirectorySeparatorChar));

    // Under _gate.
    BesideFile BesideLocked(string name)
    {
        if (_beside.TryGetValue(name, out var file)) return file;
        file = new BesideFile(name, BesidePath(name));
        _beside.Add(name, file);
        return file;
    }

    public byte[]? ReadBeside(string name)
    {
        SaveSlotFiles.Check(name);
        if (!IsOwned) return null;
        lock (_gate)
        {
            if (name == _withName && _storedKind != Pending.Nothing)
            {
                if (_storedKind == Pending.Deletion) return null;
                if (_latestIsWriting) return _writingWithLength < 0 ? null : _writingWith.AsSpan(0, _writingWithLength).ToArray();
                return _storedWithLength < 0 ? null : _storedWith.AsSpan(0, _storedWithLength).ToArray();
            }
            if (_beside.TryGetValue(name, out var file))
            {
                if (file.latestIsWriting) return file.writingDeletion ? null : file.writing.AsSpan(0, file.writingLength).ToArray();
                return file.storedDeletion ? null : file.stored.AsSpan(0, file.storedLength).ToArray();
            }
        }
        string path = BesidePath(name);
        lock (_fileGate)
        {
            // Inside the saved game's file, as written with it; else a file of its own, as older versions kept it.
            if (ReadWithFromFile(name) is byte[] with) return with;
            try
            {
                switch (AtomicFile.ReadWhole(path, SaveSlotFiles.MAX_FILE_BYTES, out var contents))
                {
                    case AtomicFile.Found.File:
                        return contents;
                    case AtomicFile.Found.Folder:
                        _log?.Write("a folder stands where " + path + " should be; it is left alone");
                        return null;
                    case AtomicFile.Found.TooLarge:
                        _log?.Write(path + " is too large to be one of the game's files; it is left alone");
                        return null;
                    case AtomicFile.Found.NotPlain:
                        SetAsideBesideLocked(path, "it is not a plain file (a link, a named pipe or a device)");
                        return null;
                    default:
                        return null;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log?.Write(path + " cannot be read (" + e.Message + ")");
                return null;
            }
        }
    }

    public void StoreBeside(string name, ReadOnlySpan<byte> contents)
    {
        SaveSlotFiles.Check(name);
        if (contents.Length > SaveSlotFiles.MAX_FILE_BYTES) throw new ArgumentException($"{contents.Length} bytes are more than a file beside the saved game may hold", nameof(contents));
        if (!IsOwned || _disposed) return;
        lock (_gate)
        {
            var file = BesideLocked(name);
            if (file.stored.Length < contents.Length) file.stored = new byte[Math.Max(contents.Length, file.stored.Length * 2)];
            contents.CopyTo(file.stored);
            file.storedLength = contents.Length;
            MarkBesideStored(file, deletion: false);
        }
    }

    public void DeleteBeside(string name)
    {
        SaveSlotFiles.Check(name);
        if (!IsOwned || _disposed) return;
        lock (_gate)
        {
            bool latestHasIt = _latestIsWriting ? _writingWithLength >= 0 : _storedWithLength >= 0;
            if (name == _withName && _storedKind == Pending.Snapshot && latestHasIt)
            {
                // The saved game is written again without it; the writer may be reading its own copy, so it is copied.
                if (_latestIsWriting)
                {
                    if (_stored.Length < _writingLength) _stored = new byte[_writingLength];
                    _writing.AsSpan(0, _writingLength).CopyTo(_stored);
                    _storedLength = _writingLength;
                }
                _storedWithLength = -1;
                MarkStored(Pending.Snapshot);
            }
            var file = BesideLocked(name);
            file.storedLength = 0;
            MarkBesideStored(file, deletion: true);
        }
    }

    // Under _gate.
    void MarkBesideStored(BesideFile file, bool deletion)
    {
        file.storedDeletion = deletion;
        file.changed = true;
        file.latestIsWriting = false;
        file.failed = false;
        _writer.HandOver();
    }

    public IReadOnlyList<string> ListBeside(string folder)
    {
        SaveSlotFiles.CheckFolder(folder);
        var names = new List<string>();
        if (!IsOwned) return names;
        string path = Path.Combine(_folder, folder);
        lock (_fileGate)
        {
            try
            {
                if (Directory.Exists(path))
                {
                    AtomicFile.DeleteStaleTemporariesIn(path);
                    foreach (string file in Directory.EnumerateFiles(path))
                    {
                        string name = folder + "/" + Path.GetFileName(file);
                        if (SaveSlotFiles.IsValidName(name)) names.Add(name);
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log?.Write(path + " cannot be read (" + e.Message + ")");
            }
        }
        lock (_gate)
        {
            string prefix = folder + "/";
            foreach (var file in _beside.Values)
            {
                if (!file.name.StartsWith(prefix, StringComparison.Ordinal)) continue;
                bool gone = file.latestIsWriting ? file.writingDeletion : file.storedDeletion;
                bool listed = names.Contains(file.name);
                if (gone && listed) names.Remove(file.name);
                else if (!gone && !listed) names.Add(file.name);
            }
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    public void SetAsideBeside(string name, string reason)
    {
        SaveSlotFiles.Check(name);
        if (!IsOwned) return;
        string path = BesidePath(name);
        lock (_fileGate) SetAsideBesideLocked(path, reason);
    }

    // Under _fileGate.
    void SetAsideBesideLocked(string path, string reason)
    {
        if (!PlainFile.Stands(path)) return;
        try
        {
            _log?.Write(path + " is unreadable (" + reason + "), kept aside as " + AtomicFile.SetAside(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log?.Write(path + " is unreadable (" + reason + ") and could not be moved aside (" + e.Message + ")");
        }
    }

    // Under _gate: the writer takes every file stored since it last looked, and those that failed.
    void TakeBesideFiles()
    {
        foreach (var file in _beside.Values)
        {
            if (!file.changed && !file.failed) continue;
            if (file.changed)
            {
                (file.writing, file.stored) = (file.stored, file.writing);
                file.writingLength = file.storedLength;
                file.writingDeletion = file.storedDeletion;
                file.latestIsWriting = true;
                file.changed = false;
            }
            file.failed = false;
            _besideDue.Add(file);
        }
    }

    // Writer thread: writes the files taken; the first failure, or null.
    string? WriteBesideFiles()
    {
        string? first = null;
        for (int i = 0; i < _besideDue.Count; i++)
        {
            var file = _besideDue[i];
            file.failure = null;
            try
            {
                lock (_fileGate)
                {
                    if (file.writingDeletion)
                    {
                        if (File.Exists(file.path)) File.Delete(file.path);
                    }
                    else
                    {
                        string? folder = Path.GetDirectoryName(file.path);
                        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                        AtomicFile.Write(file.path, file.writing.AsSpan(0, file.writingLength));
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                file.failure = e.Message;
                first ??= file.name + ": " + e.Message;
            }
        }
        if (first != null && !_reportedBesideFailure) _log?.Write("a file beside the saved game cannot be written, trying again: " + first);
        else if (first == null && _reportedBesideFailure && _besideDue.Count > 0) _log?.Write("the files beside the saved game are written again");
        if (_besideDue.Count > 0) _reportedBesideFailure = first != null;
        return first;
    }

    /// <summary>Waits until the latest snapshot has been written or has failed; true when it was written. For tests and exit.</summary>
    public bool WaitForWrites(TimeSpan timeout) => _writer.WaitForWrites(timeout);

    /// <summary>Writes the latest snapshot at once, waits for it (a few seconds at most), then gives up the slot.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_writer.Stop(_exitTimeout)) lock (_gate) UnsavedReason = _lastFailure;
        else UnsavedReason = "the saved game's last write did not finish in time";
        _ownership?.Dispose();
    }

    // Under _gate.
    void MarkStored(Pending kind)
    {
        _storedKind = kind;
        _snapshotChanged = true;
        _latestIsWriting = false;
        _snapshotFailed = false;
        _writer.HandOver();
    }

    // Under _gate: everything stored since the last pass, and what failed in it. A retry writes the same contents again.
    void TakePass()
    {
        _writingSnapshot = _snapshotChanged || _snapshotFailed;
        if (_snapshotChanged)
        {
            (_writing, _stored) = (_stored, _writing);
            _writingLength = _storedLength;
            (_writingWith, _storedWith) = (_storedWith, _writingWith);
            _writingWithLength = _storedWithLength;
            _writingWithName = _withName;
            _writingKind = _storedKind;
            _latestIsWriting = true;
            _snapshotChanged = false;
        }
        _snapshotFailed = false;
        TakeBesideFiles();
    }

    // Writer thread: what the pass took; the failure, or null.
    string? WriteTaken()
    {
        string? failure = _writingSnapshot ? WriteOrDelete() : null;
        string? besideFailure = WriteBesideFiles();
        lock (_gate)
        {
            if (_writingSnapshot)
            {
                _lastFailure = failure;
                if (failure != null && !_snapshotChanged) _snapshotFailed = true;
            }
            for (int i = 0; i < _besideDue.Count; i++)
            {
                var file = _besideDue[i];
                if (file.failure != null && !file.changed) file.failed = true;
                // A file in a folder under ours is one of many (a game gone by): once it is on the disk the
                // slot lets it and its buffers go, so a long run holds no more than the game in progress.
                else if (file.failure == null && !file.changed && file.name.Contains('/')) _beside.Remove(file.name);
            }
            _besideDue.Clear();
            return _lastFailure ?? besideFailure;
        }
    }

    // Writer thread: null when the file now holds the snapshot (or is gone, for a deletion).
    string? WriteOrDelete()
    {
        try
        {
            lock (_fileGate)
            {
                if (_writingKind == Pending.Deletion)
                {
                    if (File.Exists(_path)) File.Delete(_path);
                }
                else
                {
                    AtomicFile.Write(_path, Encode(_writing.AsSpan(0, _writingLength)));
                    // An older version kept the file apart; the one in the saved game is the one now.
                    if (_writingWithLength >= 0 && _writingWithName != null) AtomicFile.TryDelete(BesidePath(_writingWithName));
                }
            }
            WritesDone++;
            if (_reportedFailure)
            {
                _reportedFailure = false;
                _log?.Write("the saved game is written again to " + _path);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!_reportedFailure) _log?.Write("the saved game cannot be written, trying again: " + e.Message);
            _reportedFailure = true;
            return e.Message;
        }
    }

    ReadOnlySpan<byte> Encode(ReadOnlySpan<byte> snapshot)
    {
        bool with = _writingWithLength >= 0 && _writingWithName != null;
        var withBytes = with ? _writingWith.AsSpan(0, _writingWithLength) : default;
        string head = (with ? HEADER_WITH : HEADER) + "\n" + LengthAndHash(snapshot) + "\n";
        string withHead = with ? "with " + _writingWithName + " " + LengthAndHash(withBytes) + "\n" : "";
        int size = Encoding.ASCII.GetByteCount(head) + snapshot.Length + Encoding.ASCII.GetByteCount(withHead) + withBytes.Length;
        _fileBuffer = Room(_fileBuffer, size);
        int at = Encoding.ASCII.GetBytes(head, _fileBuffer);
        snapshot.CopyTo(_fileBuffer.AsSpan(at));
        at += snapshot.Length;
        at += Encoding.ASCII.GetBytes(withHead, _fileBuffer.AsSpan(at));
        withBytes.CopyTo(_fileBuffer.AsSpan(at));
        return _fileBuffer.AsSpan(0, size);
    }

    static string LengthAndHash(ReadOnlySpan<byte> bytes)
    {
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(bytes, hash);
        return bytes.Length.ToString(CultureInfo.InvariantCulture) + " " + Convert.ToHexStringLower(hash);
    }

    // Under _fileGate: the file named <paramref name="name"/> that the saved game's file holds with it, or null.
    byte[]? ReadWithFromFile(string name)
    {
        try
        {
            if (AtomicFile.ReadWhole(_path, MAX_FILE_BYTES, out var file) != AtomicFile.Found.File) return null;
            return TryDecode(file, out _, out var withName, out var with, out _) && withName == name ? with : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // Under _fileGate.
    byte[]? ReadFile()
    {
        byte[] file;
        try
        {
            switch (AtomicFile.ReadWhole(_path, MAX_FILE_BYTES, out file))
            {
                case AtomicFile.Found.Nothing:
                    return null;
                case AtomicFile.Found.Folder:
                    SetAsideLocked("a folder stands where the saved game should be");
                    return null;
                case AtomicFile.Found.TooLarge:
                    SetAsideLocked("the file is too large");
                    return null;
                case AtomicFile.Found.NotPlain:
                    SetAsideLocked("it is not a plain file (a link, a named pipe or a device)");
                    return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Write("the saved game cannot be read (" + e.Message + "); starting a fresh game");
            return null;
        }
        if (TryDecode(file, out var snapshot, out string why)) return snapshot;
        SetAsideLocked(why);
        return null;
    }

    /// <summary>The snapshot in a saved game's bytes, or why there is none.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> file, out byte[] snapshot, out string why) => TryDecode(file, out snapshot, out _, out _, out why);

    /// <summary>
    /// The snapshot in a saved game's bytes and the file that goes with it (its name and bytes, or null when
    /// there is none or it is damaged: <paramref name="why"/> then says so), or why there is no snapshot.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> file, out byte[] snapshot, out string? withName, out byte[]? with, out string why)
    {
        snapshot = Array.Empty<byte>();
        withName = null;
        with = null;
        ReadOnlySpan<byte> header = Encoding.ASCII.GetBytes(HEADER + "\n");
        ReadOnlySpan<byte> headerWith = Encoding.ASCII.GetBytes(HEADER_WITH + "\n");
        bool holdsWith = file.StartsWith(headerWith);
        if (!file.StartsWith(header) && !holdsWith)
        {
            why = "it is not a saved game of this version";
            return false;
        }
        var rest = file[header.Length..];
        if (!TryPart(ref rest, out var body, out why, requireEnd: !holdsWith)) return false;
        snapshot = body.ToArray();
        if (holdsWith)
        {
            ReadOnlySpan<byte> withKey = "with "u8;
            int space = rest.StartsWith(withKey) ? rest[withKey.Length..].IndexOf((byte)' ') : -1;
            string name = space <= 0 ? "" : Encoding.ASCII.GetString(rest.Slice(withKey.Length, space));
            // A damaged file with it costs only that file: the game itself is sound, and plays on without it.
            if (!SaveSlotFiles.IsValidName(name))
            {
                why = "the line of the file that goes with it is damaged";
                return true;
            }
            rest = rest[(withKey.Length + space + 1)..];
            if (!TryPart(ref rest, out var withBody, out why, requireEnd: true)) return true;
            withName = name;
            with = withBody.ToArray();
        }
        why = "";
        return true;
    }

    // "LENGTH SHA-256" and the bytes it describes, taken off the front of rest; they end the file when requireEnd is set.
    static bool TryPart(ref ReadOnlySpan<byte> rest, out ReadOnlySpan<byte> body, out string why, bool requireEnd)
    {
        body = default;
        int end = rest.IndexOf((byte)'\n');
        int space = end < 0 ? -1 : rest[..end].IndexOf((byte)' ');
        if (space <= 0 || !int.TryParse(rest[..space], NumberStyles.None, CultureInfo.InvariantCulture, out int length))
        {
            why = "its length line is damaged";
            return false;
        }
        var after = rest[(end + 1)..];
        if (after.Length < length || (requireEnd && after.Length != length))
        {
            why = "it is cut short or too long";
            return false;
        }
        body = after[..length];
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(body, hash);
        if (!Encoding.ASCII.GetString(rest[(space + 1)..end]).Equals(Convert.ToHexStringLower(hash), StringComparison.Ordinal))
        {
            why = "its contents do not match their checksum";
            return false;
        }
        rest = after[length..];
        why = "";
        return true;
    }

    // Under _fileGate.
    void SetAsideLocked(string reason)
    {
        if (!PlainFile.Stands(_path)) return;
        if (AtomicFile.TrySetAside(_path, out string failure) is string aside)
        {
            SetAsidePath = aside;
            _log?.Write("the saved game is unreadable (" + reason + "), kept aside as " + aside + "; starting a fresh game");
        }
        else _log?.Write("the saved game is unreadable (" + reason + ") and could not be moved aside (" + failure + "); starting a fresh game");
    }
}
