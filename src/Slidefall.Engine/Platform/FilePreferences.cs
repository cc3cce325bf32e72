using System.Text.Json;

namespace Slidefall.Engine;

/// <summary>
/// Preferences in a JSON file of ints. Writes go through a temporary file and a rename, so a kill at any
/// moment leaves either the old file or the new one. A missing file starts from defaults; an unreadable
/// one (truncated, garbage, a folder of that name) is moved aside so nothing is lost, one log line says
/// so, and the game goes on. When the folder cannot be written the values live on in memory.
/// </summary>
public sealed class FilePreferences : IPreferences
{
    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    readonly string _path;
    readonly GameLog? _log;
    bool _dirty;
    bool _writeFailed;

    public FilePreferences(string path, GameLog? log = null)
    {
        _path = path;
        _log = log;
        Load();
    }

    public string FilePath => _path;

    /// <summary>Where an unreadable file was moved, or null.</summary>
    public string? SetAsidePath { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out int old) && old == value && !_dirty) return;
        _values[key] = value;
        _dirty = true;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void Flush()
    {
        if (!_dirty) return;
        _dirty = false;
        string temp = _path + ".tmp";
        try
        {
            string? folder = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, _values);
                stream.Flush(true);
            }
            File.Move(temp, _path, true);
            if (_writeFailed)
            {
                _writeFailed = false;
                _log?.Write("preferences saved again to " + _path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(temp);
            if (!_writeFailed) _log?.Write("preferences cannot be saved, keeping them in memory: " + e.Message);
            _writeFailed = true;
            _dirty = true;
        }
    }

    void Load()
    {
        if (Directory.Exists(_path))
        {
            SetAside("a folder stands where the preferences file should be");
            return;
        }
        if (!File.Exists(_path)) return;
        try
        {
            string text = File.ReadAllText(_path);
            var read = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(text);
            if (read == null) throw new JsonException("empty document");
            foreach (var pair in read)
            {
                if (pair.Value.ValueKind == JsonValueKind.Number && pair.Value.TryGetInt32(out int v))
                    _values[pair.Key] = v;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _values.Clear();
            SetAside(e.Message);
        }
    }

    void SetAside(string reason)
    {
        string stamp = _path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
        string aside = stamp;
        // Never over an earlier set-aside file: that one is somebody's lost data too.
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = stamp + "-" + n;
        try
        {
            if (Directory.Exists(_path)) Directory.Move(_path, aside);
            else File.Move(_path, aside, false);
            SetAsidePath = aside;
            _log?.Write("preferences unreadable (" + reason + "), kept aside as " + aside + "; starting from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Write("preferences unreadable (" + reason + ") and could not be moved aside (" + e.Message + "); starting from defaults in memory");
            _writeFailed = true;
        }
    }

    static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
