using System.Globalization;

namespace Slidefall.Game.Replays;

/// <summary>
/// The name of one game: when it began (UTC) and eight hexadecimal digits of chance, as
/// "20270105-102203-3fa9c2d1". Its record of a finished game is "replays/ID.replay" beside the saved game,
/// so a scores table keeps the id of each entry to find it. Only names of exactly this form are ever put
/// into a file name.
/// </summary>
public static class GameId
{
    public const int LENGTH = 24;

    public static string New(DateTime startedUtc, uint chance) =>
        startedUtc.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + chance.ToString("x8", CultureInfo.InvariantCulture);

    public static bool IsValid(string? id)
    {
        if (id == null || id.Length != LENGTH || id[8] != '-' || id[15] != '-') return false;
        for (int i = 0; i < LENGTH; i++)
        {
            if (i == 8 || i == 15) continue;
            char c = id[i];
            bool digit = c >= '0' && c <= '9';
            if (i < 15 ? !digit : !digit && (c < 'a' || c > 'f')) return false;
        }
        return DateTime.TryParseExact(id[..15], "yyyyMMdd-HHmmss", CultureInfo.InvariantCulture, DateTimeStyles.None, out _);
    }

    /// <summary>The file of the finished game <paramref name="id"/> beside the saved game; only for a valid id.</summary>
    public static string RecordFile(string id)
    {
        if (!IsValid(id)) throw new ArgumentException($"'{id}' is not a game id", nameof(id));
        return FinishedRecords.FOLDER + "/" + id + FinishedRecords.EXTENSION;
    }
}
