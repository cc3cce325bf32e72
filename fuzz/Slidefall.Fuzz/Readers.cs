using System.Text;
using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Content;
using Slidefall.Game.Core;
using Slidefall.Game.Daily;
using Slidefall.Game.Replays;

namespace Slidefall.Fuzz;

/// <summary>
/// The four readers of what comes from outside, each taking a file's bytes as the game would. A reader may
/// refuse anything; it may never throw, and never take long to decide. The record and the saved game carry
/// checksums that almost every change breaks, so each also has a reader of its lines as though the sum had
/// been made again, as an attacker would: "replay-lines" seals the record before reading it, and
/// "saved-game-lines" reads the game's lines without the file around them.
/// </summary>
public static class Readers
{
    public static readonly string[] names = { "replay", "replay-lines", "saved-game", "saved-game-lines", "preferences", "scores" };

    static readonly SavedGameLimits _limits = new(6, 7, BoardController.MAX_GROWTH, GameContent.blockColors.Length, GameContent.MAX_BLOCK_LENGTH, GameContent.levelTargets);
    static readonly HashSet<string> _risingKeys = new(StringComparer.Ordinal) { "highestScore" };

    /// <summary>The reader called <paramref name="name"/>, or null.</summary>
    public static Action<byte[]>? Named(string name) => name switch
    {
        "replay" => Replay,
        "replay-lines" => ReplayLines,
        "saved-game" => SavedGame,
        "saved-game-lines" => SavedGameLines,
        "preferences" => Preferences,
        "scores" => Scores,
        _ => null,
    };

    // A file given to --replay, or a text pasted: the text form or a record's own lines.
    static void Replay(byte[] bytes)
    {
        var record = bytes;
        string text = Encoding.UTF8.GetString(bytes);
        if (ReplayShare.LooksShared(text) && !ReplayShare.TryRead(text, out record, out _)) return;
        ReplayText.Read(record, new ReplayRecord(), out _);
    }

    // The record's lines with their end line made again, whatever they hold.
    static void ReplayLines(byte[] bytes)
    {
        int end = bytes.AsSpan().LastIndexOf("end "u8);
        var body = end < 0 ? bytes : bytes.AsSpan(0, end).ToArray();
        var sealedText = new byte[body.Length + 21];
        body.CopyTo(sealedText, 0);
        Encoding.ASCII.GetBytes("end " + ReplayText.Check(body).ToString("x16", System.Globalization.CultureInfo.InvariantCulture) + "\n", 0, 21, sealedText, body.Length);
        ReplayText.Read(sealedText, new ReplayRecord(), out _);
    }

    // The saved game's lines as its file's checksum would let them through.
    static void SavedGameLines(byte[] bytes)
    {
        var game = new GameState();
        if (SavedGameText.Read(Encoding.UTF8.GetString(bytes), _limits, game, out _)) SavedGamePlayability.Problem(game);
    }

    // The saved game's file, its record with it, and the game it holds.
    static void SavedGame(byte[] bytes)
    {
        if (!FileSaveSlot.TryDecode(bytes, out var snapshot, out _, out var with, out _)) return;
        if (with != null) ReplayText.Read(with, new ReplayRecord(), out _);
        string text;
        try
        {
            text = new UTF8Encoding(false, true).GetString(snapshot);
        }
        catch (DecoderFallbackException)
        {
            return;
        }
        var game = new GameState();
        if (SavedGameText.Read(text, _limits, game, out _)) SavedGamePlayability.Problem(game);
    }

    static void Preferences(byte[] bytes) => PreferencesFormat.Read(bytes, new Dictionary<string, int>(StringComparer.Ordinal), _risingKeys);

    // The scores table and the daily table share the fuzzer's input: both are small tables of lines or fields.
    static void Scores(byte[] bytes)
    {
        ScoresFormat.Read(bytes, new ScoreTable(), out _);
        DailyBests.Read(bytes, new SortedDictionary<DateOnly, DailyBest>(), out _);
    }
}
