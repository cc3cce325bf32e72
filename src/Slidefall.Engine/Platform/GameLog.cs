namespace Slidefall.Engine;

/// <summary>
/// Plain-text log lines with no levels. Lines go to standard error and, once a file is set, to that file;
/// the last lines stay readable in memory for tests.
/// </summary>
public sealed class GameLog
{
    const int KEPT_LINES = 2000;

    readonly List<string> _lines = new();
    StreamWriter? _file;
    bool _fileFailed;

    /// <summary>When false nothing goes to standard error (tests keep their output clean).</summary>
    public bool writeToStandardError = true;

    /// <summary>Lines written so far, oldest first (at most the last 2000).</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Appends lines to <paramref name="path"/>; a file that cannot be opened is reported once and skipped.</summary>
    public void OpenFile(string path)
    {
        CloseFile();
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _file = null;
            Write("log file unavailable, logging to standard error only: " + e.Message);
        }
    }

    public void CloseFile()
    {
        _file?.Dispose();
        _file = null;
    }

    /// <summary>Writes one line; safe to call from any thread.</summary>
    public void Write(string line)
    {
        lock (_lines) WriteLocked(line);
    }

    void WriteLocked(string line)
    {
        if (_lines.Count >= KEPT_LINES) _lines.RemoveAt(0);
        _lines.Add(line);
        if (writeToStandardError) Console.Error.WriteLine(line);
        if (_file == null || _fileFailed) return;
        try
        {
            _file.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _fileFailed = true;
            if (writeToStandardError) Console.Error.WriteLine("log file write failed: " + e.Message);
        }
    }

    public bool Contains(string fragment)
    {
        lock (_lines)
            for (int i = 0; i < _lines.Count; i++)
                if (_lines[i].Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }
}
