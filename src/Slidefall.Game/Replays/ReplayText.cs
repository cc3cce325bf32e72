using System.Globalization;
using System.Security.Cryptography;
using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Core;
using Slidefall.Game.Daily;

namespace Slidefall.Game.Replays;

/// <summary>
/// The record's own format: plain ASCII lines, a key and its values separated by single spaces (the header,
/// the rules' version, the game's id, start, seed, first-game flag, day and outcome, one line per event, and
/// the check of all before the end line), described in docs/REPLAYS.md (format 2 adds the undo line; a record of format 1 reads too). Ticks are game time, 60 000 a
/// second. A <see cref="Writer"/> allocates nothing once its buffer has grown; <see cref="Read"/> checks
/// every field and says in words what is wrong.
/// </summary>
public static class ReplayText
{
    /// <summary>The format's version, which records are written in; a record of version 1 (no undos) reads too, and of any other version not.</summary>
    public const int VERSION = 2;

    /// <summary>The first version whose records may take moves back.</summary>
    public const int FIRST_WITH_UNDO = 2;

    public const string HEADER = "Slidefall replay";

    /// <summary>A record is never larger than this; a larger one is not ours.</summary>
    public const int MAX_BYTES = 4 << 20;

    /// <summary>A press and a release a move: the longest games make a few thousand.</summary>
    public const int MAX_EVENTS = 200_000;

    /// <summary>A day of game time (which stands still while the game is paused): the longest games last an hour or two.</summary>
    public const long MAX_TICKS = 24L * 3600 * 60_000;

    /// <summary>No board of ours is anywhere near this wide or tall.</summary>
    public const int MAX_COORDINATE = 63;

    /// <summary>Numbers a computer player draws to break the ties of one move: a few dozen at most.</summary>
    public const int MAX_DRAWN = 4096;

    /// <summary>Numbers drawn in a whole game: a few thousand in the longest; skipping this many takes milliseconds.</summary>
    public const long MAX_DRAWN_IN_ALL = 1_000_000;

    const string DATE_TIME = "yyyy-MM-dd'T'HH:mm:ss'Z'";
    const string DATE = "yyyy-MM-dd";

    /// <summary>The first 8 bytes of the SHA-256 of <paramref name="bytes"/>: the check of a saved game, or of a record's lines.</summary>
    public static ulong Check(ReadOnlySpan<byte> bytes)
    {
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(bytes, hash);
        ulong check = 0;
        for (int i = 0; i < 8; i++) check = (check << 8) | hash[i];
        return check;
    }

    /// <summary>
    /// Reads a record from <paramref name="bytes"/> into <paramref name="into"/>. False with
    /// <paramref name="problem"/> in words when it is not a record this version of the game can play back:
    /// not one of ours, damaged, of another version of the format or of the rules, or with a field out of
    /// range or at odds with another. <paramref name="into"/> is then left half-read.
    /// </summary>
    public static bool Read(ReadOnlySpan<byte> bytes, ReplayRecord into, out string problem)
    {
        problem = "it is not a Slidefall replay";
        if (bytes.Length > MAX_BYTES) return Fail("it is too large to be a Slidefall replay", out problem);
        foreach (byte b in bytes)
            if (b >= 128 || (b < 32 && b != '\n')) return false;
        string text = System.Text.Encoding.ASCII.GetString(bytes);
        if (!text.StartsWith(HEADER + " ", StringComparison.Ordinal)) return false;
        int firstBreak = text.IndexOf('\n');
        if (firstBreak < 0 || !Natural(text[(HEADER.Length + 1)..firstBreak], out int version)) return false;
        if (version != VERSION && version != 1)
            return Fail(version > VERSION ? $"it was made by a newer version of the game (replay format {version})" : $"its format {version} is not one this version reads", out problem);

        // The check first: a damaged record says so, whatever else its damage looks like.
        if (!text.EndsWith('\n')) return Fail("it is cut short", out problem);
        int endLine = text.LastIndexOf('\n', text.Length - 2) + 1;
        string end = text[endLine..^1];
        if (!end.StartsWith("end ", StringComparison.Ordinal) || end.Length != 20 || !ulong.TryParse(end.AsSpan(4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong check)
            || end.AsSpan(4).ContainsAny("ABCDEF"))
            return Fail("it is cut short", out problem);
        if (check != Check(bytes[..endLine])) return Fail("it is damaged: its contents do not match their check", out problem);

        var lines = text[..endLine].Split('\n');
        int at = 1;
        string[]? Line(string key, int values)
        {
            if (at >= lines.Length) return null;
            var words = lines[at].Split(' ');
            if (words[0] != key || words.Length != values + 1) return null;
            at++;
            return words;
        }

        var rules = Line("rules", 1);
        if (rules == null || !Natural(rules[1], out into.rulesVersion)) return Fail("its rules line is damaged", out problem);
        if (into.rulesVersion != GameRules.VERSION)
            return Fail($"it was played under version {into.rulesVersion} of the rules, and this game plays version {GameRules.VERSION}", out problem);

        var id = Line("game", 1);
        if (id == null || !GameId.IsValid(id[1])) return Fail("its game id is damaged", out problem);
        into.gameId = id[1];
        var started = Line("started", 1);
        if (started == null || !DateTime.TryParseExact(started[1], DATE_TIME, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out into.startedUtc))
            return Fail("its start time is damaged", out problem);
        if (!into.gameId.StartsWith(into.startedUtc.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture), StringComparison.Ordinal))
            return Fail("its game id does not match its start time", out problem);
        var seed = Line("seed", 1);
        if (seed == null || !int.TryParse(seed[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out into.seed)
            || into.seed.ToString(CultureInfo.InvariantCulture) != seed[1])
            return Fail("its seed is damaged", out problem);
        var first = Line("first-game", 1);
        if (first == null || first[1] is not ("0" or "1")) return Fail("its first-game line is damaged", out problem);
        into.firstGame = first[1] == "1";
        var daily = Line("daily", 1);
        if (daily == null) return Fail("its daily line is damaged", out problem);
        into.dailyDate = null;
        if (daily[1] != "-")
        {
            if (!DateOnly.TryParseExact(daily[1], DATE, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)) return Fail("its daily line is damaged", out problem);
            if (into.seed != DailyBoard.SeedFor(day)) return Fail($"its seed is not the daily board's of {daily[1]}", out problem);
            into.dailyDate = day;
        }
        if (!ReadOutcome(Line("outcome", 6), into, out problem)) return false;
        into.savedGameCheck = 0;
        if (at < lines.Length && lines[at].StartsWith("saved-game ", StringComparison.Ordinal))
        {
            var saved = Line("saved-game", 1);
            if (saved == null || saved[1].Length != 16 || saved[1].AsSpan().ContainsAny("ABCDEF")
                || !ulong.TryParse(saved[1], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out into.savedGameCheck))
                return Fail("its saved-game line is damaged", out problem);
        }
        if (!ReadEvents(lines, at, into, version >= FIRST_WITH_UNDO, out problem)) return false;
        return true;
    }

    static bool ReadOutcome(string[]? words, ReplayRecord into, out string problem)
    {
        problem = "its outcome line is damaged";
        if (words == null || words[1] is not ("lost" or "rest")) return false;
        if (!Ticks(words[2], out long ticks) || !Natural(words[3], out int score) || !Natural(words[4], out int level) || level < 1
            || !Natural(words[5], out int moves) || !Natural(words[6], out int merges))
            return false;
        into.Outcome = new ReplayOutcome(words[1] == "lost" ? OutcomeKind.Lost : OutcomeKind.AtRest, ticks, score, level, moves, merges);
        return true;
    }

    static bool ReadEvents(string[] lines, int at, ReplayRecord into, bool undos, out string problem)
    {
        long ticks = 0;
        long drawnInAll = 0;
        int moves = 0;
        int undone = 0;
        // The last entry of lines is the empty one after the final break before "end".
        for (; at < lines.Length - 1; at++)
        {
            var words = lines[at].Split(' ');
            problem = $"its line {at + 1} is damaged";
            if (into.Count >= MAX_EVENTS) return Fail($"its line {at + 1} is past the {MAX_EVENTS} events any game can make", out problem);
            if (words.Length < 2 || !Ticks(words[1], out long delta)) return false;
            ticks += delta;
            if (ticks > MAX_TICKS) return Fail($"its line {at + 1} runs past any game's length", out problem);
            switch (words[0])
            {
                case "drawn":
                    if (words.Length != 3 || !Natural(words[2], out int drawn)) return false;
                    if (drawn > MAX_DRAWN) return Fail($"its line {at + 1} draws more numbers than any move draws", out problem);
                    drawnInAll += drawn;
                    if (drawnInAll > MAX_DRAWN_IN_ALL) return Fail($"its line {at + 1} draws more numbers than any game draws", out problem);
                    into.Add(RecordedEvent.Drawn(ticks, drawn));
                    break;
                case "press":
                    if (words.Length != 5 || !Coordinate(words[2], out int px) || !Coordinate(words[3], out int py) || !Input(words[4], out var pressInput)) return false;
                    into.Add(RecordedEvent.Press(ticks, px, py, pressInput));
                    break;
                case "release":
                    if (words.Length != 7 || !Coordinate(words[2], out int rx) || !Coordinate(words[3], out int ry) || !Coordinate(words[4], out int to)
                        || !Input(words[5], out var releaseInput) || words[6].Length != 4 || words[6].AsSpan().ContainsAny("ABCDEF")
                        || !int.TryParse(words[6], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int check))
                        return false;
                    into.Add(RecordedEvent.Release(ticks, rx, ry, to, releaseInput, check));
                    if (to != rx) moves++;
                    break;
                case "undo":
                    if (!undos || words.Length != 2) return false;
                    // Each undo takes back a move made, and rebuilds the board once: no more of them than moves.
                    if (++undone > moves) return Fail($"its line {at + 1} takes back more moves than it made", out problem);
                    into.Add(RecordedEvent.Undo(ticks));
                    break;
                default:
                    return false;
            }
        }
        var outcome = into.Outcome;
        if (ticks > outcome.ticks) return Fail("its events run past its end", out problem);
        if (moves != outcome.moves) return Fail($"it holds {moves} moves, and its outcome says {outcome.moves}", out problem);
        problem = "";
        return true;
    }

    static bool Input(string word, out MoveInput input)
    {
        input = word == "keyboard" ? MoveInput.Keyboard : MoveInput.Mouse;
        return word is "mouse" or "keyboard";
    }

    static bool Coordinate(string text, out int value) => Natural(text, out value) && value <= MAX_COORDINATE;

    static bool Ticks(string text, out long value) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value <= MAX_TICKS && Canonical(text);

    // Plain digits only, no sign, space, point or leading zero: a record written by us reads back as itself.
    static bool Natural(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && Canonical(text);

    static bool Canonical(string text) => text.Length == 1 || text[0] != '0';

    static bool Fail(string why, out string problem)
    {
        problem = why;
        return false;
    }

    /// <summary>
    /// Writes records into a buffer of its own, which doubles when it runs short and is reused, so the
    /// game in progress written at every rest allocates nothing once the buffer has grown.
    /// </summary>
    public sealed class Writer
    {
        const int ROOM = 8192;
        readonly AsciiLineBuilder _out = new(ROOM);

        /// <summary>Gives back the room a long record needed; what was written last is no longer valid.</summary>
        public void LetGoOfRoom() => _out.LetGoOfRoom(ROOM);

        /// <summary>The record in the format; valid until the next write.</summary>
        public ReadOnlySpan<byte> Write(ReplayRecord record) => Write(record, record.Count);

        /// <summary>The record with its first <paramref name="events"/> events only: as it stood at an earlier rest.</summary>
        public ReadOnlySpan<byte> Write(ReplayRecord record, int events)
        {
            _out.Clear();
            _out.Text("Slidefall replay "u8).Number(VERSION).End();
            _out.Text("rules "u8).Number(record.rulesVersion).End();
            _out.Text("game "u8).Ascii(record.gameId).End();
            _out.Text("started "u8).Formatted(record.startedUtc, DATE_TIME, 20).End();
            _out.Text("seed "u8).Number(record.seed).End();
            _out.Text("first-game "u8).Number(record.firstGame ? 1 : 0).End();
            _out.Text("daily "u8);
            if (record.dailyDate is DateOnly day) _out.Formatted(day, DATE, 10);
            else _out.Text("-"u8);
            _out.End();
            var outcome = record.Outcome;
            _out.Text(outcome.kind == OutcomeKind.Lost ? "outcome lost "u8 : "outcome rest "u8).Number(outcome.ticks).Text(" "u8).Number(outcome.score)
                .Text(" "u8).Number(outcome.level).Text(" "u8).Number(outcome.moves).Text(" "u8).Number(outcome.merges).End();
            if (record.savedGameCheck != 0) _out.Text("saved-game "u8).Hex(record.savedGameCheck, 16).End();
            long before = 0;
            for (int i = 0; i < events; i++)
            {
                ref readonly var e = ref record[i];
                long delta = e.ticks - before;
                before = e.ticks;
                switch (e.kind)
                {
                    case RecordedKind.Drawn:
                        _out.Text("drawn "u8).Number(delta).Text(" "u8).Number(e.drawn).End();
                        break;
                    case RecordedKind.Undo:
                        _out.Text("undo "u8).Number(delta).End();
                        break;
                    case RecordedKind.Press:
                        _out.Text("press "u8).Number(delta).Text(" "u8).Number(e.column).Text(" "u8).Number(e.row).Text(InputWord(e.input)).End();
                        break;
                    default:
                        _out.Text("release "u8).Number(delta).Text(" "u8).Number(e.column).Text(" "u8).Number(e.row).Text(" "u8).Number(e.toColumn)
                            .Text(InputWord(e.input)).Text(" "u8).Hex((ulong)e.boardCheck, 4).End();
                        break;
                }
            }
            ulong check = Check(_out.Written);
            _out.Text("end "u8).Hex(check, 16).End();
            return _out.Written;
        }

        static ReadOnlySpan<byte> InputWord(MoveInput input) => input == MoveInput.Keyboard ? " keyboard"u8 : " mouse"u8;
    }
}
