using Slidefall.Engine;
using Slidefall.Game.Replays;

namespace Slidefall.Desktop;

/// <summary>
/// The record that <c>--replay</c> names: a text that begins "slidefall-replay:" is the text form itself,
/// and a text of more than one line is a record's own text; anything else is a file, read (never written) and no larger than a record can be, holding a record or a
/// text form. Either way the record is checked in full before the game sees it.
/// </summary>
public static class ReplaySource
{
    public static bool TryLoad(string value, out ReplayRecord record, out string problem)
    {
        record = new ReplayRecord();
        byte[] bytes;
        // A record's own text has lines; no path a player types does.
        if (ReplayShare.LooksShared(value) || value.Contains('\n'))
        {
            if (!ReplayShare.TryRead(value, out bytes, out problem)) return false;
        }
        else if (!TryReadFile(value, out bytes, out problem)) return false;
        return ReplayText.Read(bytes, record, out problem);
    }

    static bool TryReadFile(string path, out byte[] bytes, out string problem)
    {
        bytes = Array.Empty<byte>();
        try
        {
            switch (AtomicFile.ReadWhole(path, ReplayShare.MAX_TEXT_CHARS, out bytes))
            {
                case AtomicFile.Found.Nothing:
                    problem = $"'{LaunchOptions.Shown(path)}' cannot be read (there is no such file)";
                    return false;
                case AtomicFile.Found.Folder:
                    problem = $"'{LaunchOptions.Shown(path)}' is a folder, not a replay";
                    return false;
                case AtomicFile.Found.TooLarge:
                    problem = $"'{LaunchOptions.Shown(path)}' is far larger than any replay";
                    return false;
                case AtomicFile.Found.NotPlain:
                    problem = $"'{LaunchOptions.Shown(path)}' is not a plain file (a link, a named pipe or a device); give the replay file itself";
                    return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"'{LaunchOptions.Shown(path)}' cannot be read ({e.Message})";
            return false;
        }
        // A file may hold the text form as it was copied.
        var head = System.Text.Encoding.ASCII.GetString(bytes, 0, Math.Min(bytes.Length, 64)).TrimStart();
        if (head.StartsWith(ReplayShare.PREFIX, StringComparison.Ordinal))
        {
            string text;
            try
            {
                text = new System.Text.UTF8Encoding(false, true).GetString(bytes);
            }
            catch (System.Text.DecoderFallbackException)
            {
                problem = $"'{LaunchOptions.Shown(path)}' is not a Slidefall replay";
                return false;
            }
            return ReplayShare.TryRead(text, out bytes, out problem);
        }
        problem = "";
        return true;
    }
}
