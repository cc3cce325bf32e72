using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Slidefall.Engine;

/// <summary>
/// The preferences file: one JSON object of whole numbers by key, <c>{"highestScore":5120,"SoundOn":1}</c>.
/// Written exactly so; read leniently, since a file may have been cut short, edited by hand or written by
/// something else. Every whole number that can be read is kept (also one written as "5120", 5120.0 or
/// 5.12e3), a key given twice keeps its highest value when it only rises and its last one otherwise, and
/// anything odd about the file is told so that the caller can keep it aside.
/// </summary>
public static class PreferencesFormat
{
    /// <summary>A file larger than this is not a preferences file.</summary>
    public const int MAX_FILE_BYTES = 1 << 20;

    /// <summary>
    /// Reads <paramref name="file"/> into <paramref name="into"/> (which it does not clear) and returns null
    /// when the file is a plain preferences file, or what is odd about it.
    /// </summary>
    /// <param name="file">The file's bytes.</param>
    /// <param name="into">Where the values go.</param>
    /// <param name="risingKeys">Keys whose values only rise: of several values, the highest is kept.</param>
    public static string? Read(ReadOnlySpan<byte> file, Dictionary<string, int> into, IReadOnlySet<string> risingKeys)
    {
        if (file.StartsWith("\uFEFF"u8)) file = file[3..];
        if (file.IsEmpty) return "the file is empty";
        var seen = new HashSet<string>(StringComparer.Ordinal);
        string? odd = null;
        var reader = new Utf8JsonReader(file);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return "the file does not hold a JSON object";
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string key = reader.GetString()!;
                reader.Read();
                if (!TryReadWholeNumber(ref reader, out int value, out bool plain))
                {
                    odd ??= "\"" + key + "\" is not a whole number";
                    reader.Skip();
                    continue;
                }
                if (!plain) odd ??= "\"" + key + "\" is not written as a plain whole number";
                if (!seen.Add(key))
                {
                    odd ??= "\"" + key + "\" appears more than once";
                    if (risingKeys.Contains(key) && into.TryGetValue(key, out int before) && before >= value) continue;
                }
                else if (risingKeys.Contains(key) && into.TryGetValue(key, out int known) && known > value) continue;
                into[key] = value;
            }
            // The object has ended: nothing may follow it.
            if (reader.Read()) odd ??= "something follows the JSON object";
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return odd ?? "the file is cut short or damaged";
        }
        return odd;
    }

    /// <summary>Reads a file, at most <see cref="MAX_FILE_BYTES"/>; throws what the file system throws.</summary>
    public static byte[] ReadFile(string path) => AtomicFile.ReadWhole(path, MAX_FILE_BYTES, out var bytes) switch
    {
        AtomicFile.Found.File => bytes,
        AtomicFile.Found.TooLarge => throw new InvalidDataException("the file is too large"),
        AtomicFile.Found.Folder => throw new InvalidDataException("a folder stands where the preferences file should be"),
        AtomicFile.Found.NotPlain => throw new InvalidDataException("it is not a plain file (a link, a named pipe or a device)"),
        _ => throw new FileNotFoundException("no preferences file", path),
    };

    public static byte[] Write(Dictionary<string, int> values) =>
        JsonSerializer.SerializeToUtf8Bytes(values, PreferencesJsonContext.Default.DictionaryStringInt32);

    // A number that is a whole int, or a string or number with a fraction of zero that fits one.
    static bool TryReadWholeNumber(ref Utf8JsonReader reader, out int value, out bool plain)
    {
        value = 0;
        plain = false;
        double number;
        if (reader.TokenType == JsonTokenType.Number)
        {
            if (reader.TryGetInt32(out value))
            {
                plain = !reader.ValueSpan.Contains((byte)'.') && !reader.ValueSpan.ContainsAny((byte)'e', (byte)'E');
                return true;
            }
            if (!reader.TryGetDouble(out number)) return false;
        }
        else if (reader.TokenType == JsonTokenType.String)
        {
            if (!double.TryParse(reader.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out number)) return false;
        }
        else return false;
        if (!double.IsFinite(number) || Math.Floor(number) != number || number < int.MinValue || number > int.MaxValue) return false;
        value = (int)number;
        return true;
    }
}

/// <summary>Serialisation of the preferences file made at compile time, so a trimmed build writes it too.</summary>
[JsonSerializable(typeof(Dictionary<string, int>))]
internal sealed partial class PreferencesJsonContext : JsonSerializerContext
{
}
