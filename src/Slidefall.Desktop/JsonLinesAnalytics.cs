using System.Globalization;
using System.Text;
using System.Text.Json;
using Slidefall.Engine;
using Slidefall.Game.Core;

namespace Slidefall.Desktop;

/// <summary>
/// Appends one JSON line per report to a file through a <see cref="LineFileWriter"/>: from a thread of its
/// own so the frame never waits on the disk, a whole line at a time so two copies of the game never break
/// each other's lines, rolled over at 1 MB. A file that cannot be written is one log line; its reports wait
/// and are tried again.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics, IDisposable
{
    readonly LineFileWriter _file;

    public JsonLinesAnalytics(string path, GameLog log, TimeSpan? retryDelay = null) =>
        _file = new LineFileWriter(path, "analytics file", log.Write, retryDelay);

    public LineFileWriter File => _file;

    public void GameStarted(string level) => Append("started", level, null, null);

    public void GameFinished(bool isCompleted, float score, string level) => Append("finished", level, isCompleted, score);

    void Append(string kind, string level, bool? completed, float? score) => _file.Append(Line(kind, level, completed, score));

    /// <summary>A report's line, stamped now.</summary>
    public static string Line(string kind, string level, bool? completed, float? score)
    {
        using var stream = new MemoryStream(160);
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture));
            w.WriteString("version", GameVersion.Number);
            w.WriteString("kind", kind);
            w.WriteString("level", level);
            if (completed.HasValue) w.WriteBoolean("completed", completed.Value);
            else w.WriteNull("completed");
            if (score.HasValue) w.WriteNumber("score", score.Value);
            else w.WriteNull("score");
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    /// <summary>Writes what waits (a couple of seconds at most) and stops.</summary>
    public void Dispose() => _file.Dispose();
}
