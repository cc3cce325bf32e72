namespace Slidefall.Engine;

/// <summary>A saved game that lives only as long as the program: for tests, and when no folder can hold one.</summary>
public sealed class InMemorySaveSlot : ISaveSlot
{
    byte[] _snapshot = Array.Empty<byte>();
    int _length = -1;

    public bool IsOwned => true;

    /// <summary>Stores, deletes and set-asides so far, for tests.</summary>
    public int Stores { get; private set; }

    public int SaveRequests { get; private set; }

    public byte[]? ReadBytes() => _length < 0 ? null : _snapshot.AsSpan(0, _length).ToArray();

    public string? ReadText() => _length < 0 ? null : System.Text.Encoding.UTF8.GetString(_snapshot, 0, _length);

    public void Store(ReadOnlySpan<byte> snapshot)
    {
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

    public void Delete()
    {
        _length = -1;
        Stores++;
    }

    public void RequestSave() => SaveRequests++;

    public void SetAside(string reason) => Delete();
}
