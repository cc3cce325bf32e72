using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Slidefall.Engine;

namespace Slidefall.Game.Core;

/// <summary>
/// The scores file: one JSON object with the format's version and the ten best games, best first.
/// <code>
/// {"version":1,"scores":[{"ended":"2026-12-24T18:03:11+01:00","score":5120,"level":2,"merges":37,"game":"20261224-171502-3fa9c2d1"}]}
/// </code>
/// <c>ended</c> is the local time of the game's end with its offset, <c>level</c> counts from 1, and
/// <c>game</c>, only for a game that was recorded, the id of its record, and <c>"undo":true</c> only for a
/// game that had a move taken back, and <c>"daily":"2027-01-01"</c> only for a game played on that day's daily
/// board (copies of the game that know none of them skip them, so the version stays 1). Written
/// exactly so; read leniently, since a file may have been cut short or edited: every game that can be read
/// is kept, and anything odd about the file is told so that it can be kept aside. A file of a newer
/// version is not read, and not written over. As the merge of two copies' files it keeps the best games of both.
/// </summary>
public sealed class ScoresFormat : IDocumentMerge
{
    public const int VERSION = 1;

    /// <summary>The same merge for every store; it keeps no state.</summary>
    public static readonly ScoresFormat merge = new();

    const string ENDED_FORMAT = "yyyy-MM-dd'T'HH:mm:sszzz";
    const string DAY_FORMAT = "yyyy-MM-dd";
    const int MAX_LEVEL = 1_000_000;

    /// <summary>The file for <paramref name="table"/>.</summary>
    public static byte[] Write(ScoreTable table)
    {
        using var stream = new MemoryStream(128 + table.Count * 96);
        // The file is read by the game and by people, never put into a page: "+01:00" stays as it is.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", VERSION);
            w.WriteStartArray("scores");
            for (int i = 0; i < table.Count; i++)
            {
                var e = table[i];
                w.WriteStartObject();
                w.WriteString("ended", e.ended.ToString(ENDED_FORMAT, CultureInfo.InvariantCulture));
                w.WriteNumber("score", e.score);
                w.WriteNumber("level", e.level);
                w.WriteNumber("merges", e.merges);
                if (e.gameId != null) w.WriteString("game", e.gameId);
                if (e.withUndo) w.WriteBoolean("undo", true);
                if (e.daily is DateOnly day) w.WriteString("daily", day.ToString(DAY_FORMAT, CultureInfo.InvariantCulture));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>
    /// Adds the games of <paramref name="file"/> to <paramref name="into"/>; null when the file is a plain
    /// scores file, else what is odd about it. <paramref name="newer"/> when it is of a newer version, which
    /// adds nothing and is not odd.
    /// </summary>
    public static string? Read(ReadOnlySpan<byte> file, ScoreTable into, out bool newer)
    {
        newer = false;
        if (file.StartsWith("\uFEFF"u8)) file = file[3..];
        if (file.IsEmpty) return "the file is empty";
        var read = new ScoreTable();
        string? odd = null;
        int? version = null;
        int games = 0;
        bool ended = false;
        var reader = new Utf8JsonReader(file);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return "the file does not hold a JSON object";
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string name = reader.GetString()!;
                reader.Read();
                if (name == "version" && reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int v)) version = v;
                else if (name == "version")
                {
                    odd ??= "its version is not a whole number";
                    reader.Skip();
                }
                else if (name == "scores" && reader.TokenType == JsonTokenType.StartArray)
                {
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    {
                        games++;
                        if (!TryReadGame(ref reader, out var entry, out bool idDamaged, out bool dayDamaged)) odd ??= "game " + games.ToString(CultureInfo.InvariantCulture) + " is damaged";
                        else
                        {
                            read.Add(entry);
                            // The game stays without a way to its record, or without its mark of a daily board.
                            if (idDamaged) odd ??= "the id of game " + games.ToString(CultureInfo.InvariantCulture) + " is damaged";
                            if (dayDamaged) odd ??= "the daily board's day of game " + games.ToString(CultureInfo.InvariantCulture) + " is damaged";
                        }
                    }
                }
                else if (name == "scores")
                {
                    odd ??= "its scores are not a list";
                    reader.Skip();
                }
                else reader.Skip();
            }
            if (reader.TokenType != JsonTokenType.EndObject) odd ??= "the file is cut short or damaged";
            else
            {
                ended = true;
                if (reader.Read()) odd ??= "something follows the JSON object";
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            odd ??= ended ? "something follows the JSON object" : "the file is cut short or damaged";
        }
        if (version > VERSION)
        {
            newer = true;
            return null;
        }
        if (version == null) odd ??= "it has no version";
        else if (version < VERSION) odd ??= "its version is unknown";
        if (games > ScoreTable.KEPT) odd ??= "it holds more than " + ScoreTable.KEPT.ToString(CultureInfo.InvariantCulture) + " games";
        into.AddAll(read);
        return odd;
    }

    // One game: an object of exactly what an entry holds, each value in its range; a damaged id or daily
    // board's day is dropped and said in idDamaged or dayDamaged. The reader ends on its end.
    static bool TryReadGame(ref Utf8JsonReader reader, out ScoreEntry entry, out bool idDamaged, out bool dayDamaged)
    {
        entry = default;
        idDamaged = false;
        dayDamaged = false;
        DateOnly? daily = null;
        string? gameId = null;
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reader.Skip();
            return false;
        }
        DateTimeOffset? ended = null;
        int? score = null, level = null, merges = null;
        bool sound = true;
        bool withUndo = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string name = reader.GetString()!;
            reader.Read();
            switch (name)
            {
                case "ended":
                    if (reader.TokenType == JsonTokenType.String
                        && DateTimeOffset.TryParseExact(reader.GetString(), ENDED_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out var at))
                        ended = at;
                    else sound = false;
                    break;
                case "score": score = WholeNumber(ref reader, 0, int.MaxValue, ref sound); break;
                case "level": level = WholeNumber(ref reader, 1, MAX_LEVEL, ref sound); break;
                case "merges": merges = WholeNumber(ref reader, 0, int.MaxValue, ref sound); break;
                case "game":
                    if (reader.TokenType == JsonTokenType.String && reader.GetString() is string id && Replays.GameId.IsValid(id)) gameId = id;
                    else
                    {
                        reader.Skip();
                        idDamaged = true;
                    }
                    break;
                case "undo":
                    if (reader.TokenType is JsonTokenType.True or JsonTokenType.False) withUndo = reader.GetBoolean();
                    else sound = false;
                    break;
                case "daily":
                    if (reader.TokenType == JsonTokenType.String
                        && DateOnly.TryParseExact(reader.GetString(), DAY_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
                        daily = day;
                    else
                    {
                        reader.Skip();
                        dayDamaged = true;
                    }
                    break;
                default: reader.Skip(); break;
            }
        }
        if (!sound || ended == null || score == null || level == null || merges == null) return false;
        entry = new ScoreEntry(ended.Value, score.Value, level.Value, merges.Value, gameId, withUndo, daily);
        return true;
    }

    static int? WholeNumber(ref Utf8JsonReader reader, int min, int max, ref bool sound)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int v) && v >= min && v <= max) return v;
        reader.Skip();
        sound = false;
        return null;
    }

    /// <summary>The games of both files, the best ten kept; null leaves a file of a newer version alone.</summary>
    public byte[]? Merge(byte[]? stored, byte[] ours, out string? storedProblem)
    {
        storedProblem = null;
        var table = new ScoreTable();
        if (stored != null)
        {
            storedProblem = Read(stored, table, out bool newer);
            if (newer) return null;
        }
        Read(ours, table, out _);
        return Write(table);
    }
}
