namespace Slidefall.Engine;

/// <summary>
/// Plain-text log lines with no levels. Lines go to standard error and, once a file is set, to that file
/// through a <see cref="LineFileWriter"/> (whole lines, rolled over at 1 MB, never waited on); the last
/// lines stay readable in memory for tests. In the file each line begins with the UTC time it was written
/// (<see cref="TIME_FORMAT"/>, then a space). A file that cannot be written is told once on standard error.
/// </summary>
public sealed class GameLog
{
    const int KEPT_LINES = 2000;

    /// <summary>The time that begins each line of the file: UTC, to the millisecond.</summary>
    public const string TIME_FORMAT = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    readonly List<string> _lines = new();
    LineFileWriter? _file;
    long _written;

    /// <summary>When false nothing goes to standard error (tests keep their output clean).</summary>
    public bool writeToStandardError = true;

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
        _file = new LineFileWriter(path, "log file", WriteHere);
        if (header != null) _file.Append(Stamped(header));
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
            WriteHere(line);
            _file?.Append(Stamped(line));
        }
    }

    static string Stamped(string line) => DateTime.UtcNow.ToString(TIME_FORMAT, System.Globalization.CultureInfo.InvariantCulture) + " " + line;

    // Memory and standard error only: also what the file's writer says of the file itself.
    void WriteHere(string line)
    {
        lock (_lines)
        {
            if (_lines.Count >= KEPT_LINES) _lines.RemoveAt(0);
            _lines.Add(line);
            _written++;
        }
        if (writeToStandardError)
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
    }

    public bool Contains(string fragment)
    {
        lock (_lines)
            for (int i = 0; i < _lines.Count; i++)
                if (_lines[i].Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }
}
