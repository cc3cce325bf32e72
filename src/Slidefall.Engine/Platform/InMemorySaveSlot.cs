/*
 * Keeps one main snapshot and a set of named files beside it, all in memory. Stores copy the
 * caller's bytes into buffers that are reused and only grow, and byte reads hand out fresh arrays,
 * so callers never share a buffer with the slot. A separate length marks how much of each buffer
 * counts. Nothing here locks, so calls must not overlap.
 */
namespace Slidefall.Engine;

/// <summary>A saved game that lives only as long as the program: for tests, and when no folder can hold one.</summary>
public sealed class InMemorySaveSlot : ISaveSlot
{
    byte[] _snapshot = Array.Empty<byte>();
    /// <summary>
    /// -1 means no snapshot is held, so reads give null; 0 is a stored but empty one.
    /// </summary>
    int _length = -1;

    public bool IsOwned => true;

    /// <summary>Stores, deletes and set-asides so far, for tests.</summary>
    public int Stores { get; private set; }

    public int SaveRequests { get; private set; }

    public byte[]? ReadBytes() => _length < 0 ? null : _snapshot.AsSpan(0, _length).ToArray();

    public string? ReadText() => _length < 0 ? null : System.Text.Encoding.UTF8.GetString(_snapshot, 0, _length);

    public void Store(ReadOnlySpan<byte> snapshot)
    {
        // At least doubles, so growing snapshots seldom reallocate: with 100 bytes held, 120
        // needed gives 200, and 300 needed gives 300.
        if (_snapshot.Length < snapshot.Length) _snapshot = new byte[Math.Max(snapshot.Length, _snapshot.Length * 2)];
        snapshot.CopyTo(_snapshot);
        _length = snapshot.Length;
        Stores++;
    }

    public void Store(string snapshot)
    {
        int count = System.Text.Encoding.UTF8.GetByteCount(snapshot);
        if (_snapshot.Length < count) _snapshot = new byte[Math.Max(count, _snapshot.Length * 2)];
        _length = System.Text.Encoding.UTF8.GetBytes(snapshot, _snapshot);
        Stores++;
    }

    public void Store(ReadOnlySpan<byte> snapshot, string name, ReadOnlySpan<byte> with)
    {
        Store(snapshot);
        StoreBeside(name, with);
    }

    public void Delete()
    {
        // The buffer stays for the next store; only the length says it is empty.
        _length = -1;
        Stores++;
    }

    public void RequestSave() => SaveRequests++;

    public void SetAside(string reason) => Delete();

    // Each file's buffer and length: stored again and again under one name, as the game in progress is, the buffer is reused.
    readonly Dictionary<string, (byte[] buffer, int length)> _beside = new(StringComparer.Ordinal);

    /// <summary>Files kept aside so far, by name, for tests.</summary>
    public readonly List<string> setAside = new();

    public byte[]? ReadBeside(string name)
    {
        SaveSlotFiles.Check(name);
        return _beside.TryGetValue(name, out var file) ? file.buffer.AsSpan(0, file.length).ToArray() : null;
    }

    public void StoreBeside(string name, ReadOnlySpan<byte> contents)
    {
        SaveSlotFiles.Check(name);
        // For a new name the buffer is null, so the first one fits its contents exactly.
        if (!_beside.TryGetValue(name, out var file) || file.buffer.Length < contents.Length)
            file.buffer = new byte[Math.Max(contents.Length, file.buffer == null ? 0 : file.buffer.Length * 2)];
        contents.CopyTo(file.buffer);
        // The tuple is a copy, so a new buffer or length must be put back.
        _beside[name] = (file.buffer, contents.Length);
        Stores++;
    }

    public void DeleteBeside(string name)
    {
        SaveSlotFiles.Check(name);
        _beside.Remove(name);
        Stores++;
    }

    public IReadOnlyList<string> ListBeside(string folder)
    {
        SaveSlotFiles.CheckFolder(folder);
        var names = new List<string>();
        // The slash keeps "ab/x" out of folder "a".
        string prefix = folder + "/";
        foreach (var name in _beside.Keys)
            if (name.StartsWith(prefix, StringComparison.Ordinal)) names.Add(name);
        // A dictionary promises no order.
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    public void SetAsideBeside(string name, string reason)
    {
        SaveSlotFiles.Check(name);
        // Only the name is kept; the contents are dropped.
        if (_beside.Remove(name)) setAside.Add(name);
    }
}
