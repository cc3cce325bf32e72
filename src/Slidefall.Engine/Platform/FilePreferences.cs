using System.Text.Json;

namespace Slidefall.Engine;

/// <summary>
/// Preferences in a JSON file of ints. Writes go through a temporary file and a rename, so a kill at any
/// moment leaves either the old file or the new one. A missing file starts from defaults; an unreadable
/// one (truncated, garbage, a folder of that name, a value that is not a whole number) is moved aside
/// under a name of its own, so nothing is lost, one log line says so, and the game goes on with the values
/// it could read. A file that could not be moved aside is never written over. When the folder cannot be
/// written the values live on in memory; the next change tries again at once, otherwise every
/// <see cref="RETRY_FLUSHES"/> flushes, and disposing the store makes a last try.
/// </summary>
public sealed class FilePreferences : IPreferences, IDisposable
{
    /// <summary>Flushes between tries after a failed write (a second of frames), so a dead folder costs little.</summary>
    public const int RETRY_FLUSHES = 60;

    /// <summary>A file larger than this is not a preferences file.</summary>
    const long MAX_FILE_BYTES = 1 << 20;

    const int MAX_ASIDE_NAMES = 1000;

    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    readonly string _path;
    readonly GameLog? _log;
    bool _dirty;

    // Flushes to skip before trying again after a failed write; a change clears it.
    int _retryCountdown;

    // A write has failed since the last one that worked, and was reported.
    bool _writeFailed;

    // An unreadable file stayed where it was: it may hold the only copy of a best score.
    bool _keepOffFile;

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
        if (_values.TryGetValue(key, out int old) && old == value) return;
        _values[key] = value;
        _dirty = true;
        _retryCountdown = 0;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Writes pending changes; after a failed write, only every so often until a value changes.</summary>
    public void Flush()
    {
        if (!_dirty || _keepOffFile) return;
        if (_retryCountdown > 0)
        {
            _retryCountdown--;
            return;
        }
        Write();
    }

    /// <summary>A last try at writing what is pending.</summary>
    public void Dispose()
    {
        if (_dirty && !_keepOffFile) Write();
    }

    void Write()
    {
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
            _retryCountdown = RETRY_FLUSHES;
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
        string? unusable = null;
        try
        {
            if (new FileInfo(_path).Length > MAX_FILE_BYTES) throw new InvalidDataException("the file is too large");
            string text = File.ReadAllText(_path);
            var read = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(text);
            if (read == null) throw new JsonException("empty document");
            foreach (var pair in read)
            {
                if (pair.Value.ValueKind == JsonValueKind.Number && pair.Value.TryGetInt32(out int v)) _values[pair.Key] = v;
                else unusable ??= pair.Key;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or InvalidDataException)
        {
            _values.Clear();
            SetAside(e.Message);
            return;
        }
        if (unusable == null) return;
        // Keep what could be read, and the file as it was: "highestScore": "5120" must not be lost by the next write.
        SetAside("\"" + unusable + "\" is not a whole number");
        _dirty = _values.Count > 0;
    }

    void SetAside(string reason)
    {
        try
        {
            string aside = FreeAsideName();
            if (Directory.Exists(_path)) Directory.Move(_path, aside);
            else File.Move(_path, aside, false);
            SetAsidePath = aside;
            _log?.Write("preferences unreadable (" + reason + "), kept aside as " + aside + "; starting from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _keepOffFile = true;
            _log?.Write("preferences unreadable (" + reason + ") and could not be moved aside (" + e.Message + "); starting from defaults in memory, the file is left as it is");
        }
    }

    // "prefs.json.unreadable", then "prefs.json.unreadable-2" and so on: an earlier file kept aside is never replaced.
    string FreeAsideName()
    {
        string first = _path + ".unreadable";
        for (int n = 1; n <= MAX_ASIDE_NAMES; n++)
        {
            string name = n == 1 ? first : first + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!File.Exists(name) && !Directory.Exists(name)) return name;
        }
        throw new IOException("too many unreadable preferences files are kept aside already");
    }

    static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
