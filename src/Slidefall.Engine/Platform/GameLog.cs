namespace Slidefall.Engine;

/// <summary>
/// Plain-text log lines with no levels. Lines go to standard error and, once a file is set, to that file
/// through a <see cref="LineFileWriter"/> (whole lines, rolled over at 1 MB, never waited on); the last
/// lines stay readable in memory for tests. In the file each line begins with the UTC time it was written
/// (<see cref="TIME_FORMAT"/>, then a space). A file that cannot be written is told once on standard error.
/// With <see cref="quietWithFile"/> (a player's run) standard error is left to what a player must act on:
/// lines written before the file opens wait for it, and go to standard error only when it turns out there
/// is none (<see cref="GoWithoutFile"/>); what the file's writer says of the file itself still goes there.
/// </summary>
public sealed class GameLog
{
    const int KEPT_LINES = 2000;

    /// <summary>The time that begins each line of the file: UTC, to the millisecond.</summary>
    public const string TIME_FORMAT = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    // Lines kept for a file not yet open in a quiet log, stamped when they were written.
    const int MAX_WAITING_LINES = 500;

    readonly List<string> _lines = new();
    readonly List<string> _waitingForFile = new();
    LineFileWriter? _file;
    bool _fileSettled;
    long _written;

    /// <summary>When false nothing goes to standard error (tests keep their output clean).</summary>
    public bool writeToStandardError = true;

    /// <summary>When true, the lines go to the log file alone; standard error has them only when there is no file.</summary>
    public bool quietWithFile;

    /// <summary>Lines written so far, oldest first (at most the last 2000).</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>How many lines have been written since the log was made, however many are kept.</summary>
    public long LinesWritten => Interlocked.Read(ref _written);

    /// <summary>The log file's writer, or null before <see cref="OpenFile"/>.</summary>
    public LineFileWriter? File => _file;

    /// <summary>Appends lines to <paramref name="path"/> from now on.</summary>
    /// <param name="path">The log file.</param>
    /// <param name="header">A line that opens this run's part of the file (what ran, which version), written to the file alone.</param>
    public void OpenFile(string path, string? header = null)
    {
        CloseFile();
        lock (_lines)
        {
            _file = new LineFileWriter(path, "log file", line => WriteHere(line, toTerminal: true));
            if (header != null) _file.Append(Stamped(header));
            foreach (var waiting in _waitingForFile) _file.Append(waiting);
            _waitingForFile.Clear();
            _fileSettled = true;
        }
    }

    /// <summary>There will be no log file: a quiet log's waiting lines, and the lines from now on, go to standard error.</summary>
    public void GoWithoutFile()
    {
        lock (_lines)
        {
            if (_fileSettled) return;
            _fileSettled = true;
            if (writeToStandardError)
                foreach (var waiting in _waitingForFile) ToTerminal(waiting[(waiting.IndexOf(' ') + 1)..]);
            _waitingForFile.Clear();
        }
    }

    /// <summary>Writes what waits for the file (a couple of seconds at most) and closes it; never throws.</summary>
    public void CloseFile()
    {
        _file?.Dispose();
        _file = null;
    }

    /// <summary>Writes one line; safe to call from any thread.</summary>
    public void Write(string line)
    {
        lock (_lines)
        {
            bool waits = quietWithFile && !_fileSettled;
            WriteHere(line, toTerminal: !quietWithFile || (_file == null && !waits));
            if (_file != null) _file.Append(Stamped(line));
            else if (waits && _waitingForFile.Count < MAX_WAITING_LINES) _waitingForFile.Add(Stamped(line));
        }
    }

    static string Stamped(string line) => DateTime.UtcNow.ToString(TIME_FORMAT, System.Globalization.CultureInfo.InvariantCulture) + " " + line;

    // Memory and standard error only: also what the file's writer says of the file itself.
    void WriteHere(string line, bool toTerminal)
    {
        lock (_lines)
        {
            if (_lines.Count >= KEPT_LINES) _lines.RemoveAt(0);
            _lines.Add(line);
            _written++;
        }
        if (writeToStandardError && toTerminal) ToTerminal(line);
    }

    static void ToTerminal(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (IOException)
        {
            // Standard error itself is gone: the line stays in memory.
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
