using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Slidefall.Engine;
using Slidefall.Game.Core;

namespace Slidefall.Desktop;

/// <summary>
/// Appends one JSON line per report to a file, from a background thread so the frame never waits on the
/// disk. A file that cannot be written is reported once in the log; reports after that are dropped.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics, IDisposable
{
    readonly string _path;
    readonly GameLog _log;
    readonly BlockingCollection<string> _lines = new(new ConcurrentQueue<string>(), 4096);
    readonly Thread _writer;
    int _failed;

    public JsonLinesAnalytics(string path, GameLog log)
    {
        _path = path;
        _log = log;
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "analytics" };
        _writer.Start();
    }

    public void GameStarted(string level) => Enqueue("started", level, null, null);

    public void GameFinished(bool isCompleted, float score, string level) => Enqueue("finished", level, isCompleted, score);

    void Enqueue(string kind, string level, bool? completed, float? score)
    {
        if (Volatile.Read(ref _failed) != 0) return;
        using var stream = new MemoryStream(160);
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture));
            w.WriteString("kind", kind);
            w.WriteString("level", level);
            if (completed.HasValue) w.WriteBoolean("completed", completed.Value);
            else w.WriteNull("completed");
            if (score.HasValue) w.WriteNumber("score", score.Value);
            else w.WriteNull("score");
            w.WriteEndObject();
        }
        // A full queue means the disk is stuck; dropping a report beats stalling the game.
        try
        {
            _lines.TryAdd(Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length));
        }
        catch (InvalidOperationException)
        {
            // Closed at exit: the report is dropped.
        }
    }

    void WriteLoop()
    {
        try
        {
            string? folder = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            using var writer = new StreamWriter(stream, new UTF8Encoding(false));
            foreach (var line in _lines.GetConsumingEnumerable())
            {
                writer.WriteLine(line);
                writer.Flush();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Volatile.Write(ref _failed, 1);
            _log.Write("analytics file cannot be written, reports are dropped: " + e.Message);
        }
    }

    /// <summary>Writes what is queued (waiting at most a second) and stops.</summary>
    public void Dispose()
    {
        _lines.CompleteAdding();
        _writer.Join(TimeSpan.FromSeconds(1));
    }
}
