namespace Slidefall.Engine;

/// <summary>Preferences held in memory only, for tests and as a fallback.</summary>
public sealed class MemoryPreferences : IPreferences
{
    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    /// <summary>How many times a value was written, so tests can see a write that changed nothing.</summary>
    public int WriteCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        _values[key] = value;
        WriteCount++;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>How many times a save was asked for.</summary>
    public int SaveRequests { get; private set; }

    public void Flush() { }

    public void RequestSave() => SaveRequests++;
}
