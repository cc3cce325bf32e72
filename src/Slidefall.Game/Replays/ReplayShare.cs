using System.IO.Compression;

namespace Slidefall.Game.Replays;

/// <summary>
/// The short text form of a record, to pass around: "slidefall-replay:" followed by the record compressed
/// with Brotli, in base64. Read back with every size bounded: the text, the compressed bytes and what they
/// unpack to, so no text can make the game use more than a few megabytes. White space anywhere in the text
/// (a line broken by a chat window) is ignored. A record's own text pasted as it is reads too, and so does
/// either after a daily game's result line (<see cref="Daily.DailyResult"/>).
/// </summary>
public static class ReplayShare
{
    public const string PREFIX = "slidefall-replay:";

    /// <summary>Longer than any shared record; a longer text is not one.</summary>
    public const int MAX_TEXT_CHARS = 4 << 20;

    public static string ToText(ReadOnlySpan<byte> record)
    {
        using var packed = new MemoryStream();
        using (var brotli = new BrotliStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) brotli.Write(record);
        return PREFIX + Convert.ToBase64String(packed.GetBuffer(), 0, (int)packed.Length);
    }

    /// <summary>True when <paramref name="text"/> looks like a shared record rather than, say, a file name.</summary>
    public static bool LooksShared(string text) => text.TrimStart().StartsWith(PREFIX, StringComparison.Ordinal);

    /// <summary>
    /// The record's bytes in <paramref name="text"/>: a shared text, or a record's own text. False with
    /// <paramref name="problem"/> in words when it is neither; the bytes still need <see cref="ReplayText.Read"/>.
    /// </summary>
    public static bool TryRead(string text, out byte[] record, out string problem)
    {
        record = Array.Empty<byte>();
        if (text.Length > MAX_TEXT_CHARS)
        {
            problem = "it is far longer than any replay";
            return false;
        }
        // A daily game's result line may come first: the replay is on the line after it.
        string trimmed = Daily.DailyResult.WithoutLine(text).Trim();
        if (trimmed.StartsWith(ReplayText.HEADER + " ", StringComparison.Ordinal))
        {
            // A record's own lines, as a file holds them; line breaks from elsewhere are made plain.
            record = System.Text.Encoding.UTF8.GetBytes(trimmed.Replace("\r\n", "\n") + "\n");
            problem = "";
            return true;
        }
        if (!trimmed.StartsWith(PREFIX, StringComparison.Ordinal))
        {
            problem = "it is not a Slidefall replay";
            return false;
        }
        var base64 = new System.Text.StringBuilder(trimmed.Length);
        for (int i = PREFIX.Length; i < trimmed.Length; i++)
            if (!char.IsWhiteSpace(trimmed[i])) base64.Append(trimmed[i]);
        var packed = new byte[base64.Length * 3 / 4 + 3];
        if (!Convert.TryFromBase64String(base64.ToString(), packed, out int packedLength))
        {
            problem = "it is damaged: it is not base64";
            return false;
        }
        try
        {
            using var input = new BrotliStream(new MemoryStream(packed, 0, packedLength), CompressionMode.Decompress);
            using var output = new MemoryStream();
            var chunk = new byte[16384];
            for (int read; (read = input.Read(chunk, 0, chunk.Length)) > 0;)
            {
                if (output.Length + read > ReplayText.MAX_BYTES)
                {
                    problem = "it unpacks to more than any replay";
                    return false;
                }
                output.Write(chunk, 0, read);
            }
            record = output.ToArray();
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException)
        {
            problem = "it is damaged: it does not unpack";
            return false;
        }
        problem = "";
        return true;
    }
}
