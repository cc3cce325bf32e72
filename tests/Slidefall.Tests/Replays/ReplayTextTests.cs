/*
 * Holds the replay's text form and its packed form for sharing to what they accept, write and
 * refuse. One recorded game of 25 moves is the source: it is read and written back, packed and
 * unpacked, and spoiled in many ways to see which reason the reader gives. Spoiled texts mostly go
 * through Replace and then Sealed, which makes the end line right again, so the reader gets past
 * its check and must find the fault in the contents.
 */
using System.Text;
using Slidefall.Game.Core;
using Slidefall.Game.Replays;

namespace Slidefall.Tests.Replays;

public class ReplayTextTests
{
    /// <summary>
    /// The edits below look for this game's own values, such as "seed 6" and the 25 moves in its
    /// outcome. Another seed or move count here means changing those too.
    /// </summary>
    static readonly Lazy<byte[]> _recorded = new(() => Replays.Record(6, 25).record);

    static string Recorded => Encoding.ASCII.GetString(_recorded.Value);

    /// <summary>A record's text with its end line made to match what comes before, as a record written by a program would.</summary>
    public static string Sealed(string text)
    {
        // The check covers each byte before the end line and is written as 16 lowercase hex
        // digits, with leading zeros. The text must contain "end ", or the cut below throws.
        int end = text.LastIndexOf("end ", StringComparison.Ordinal);
        string body = text[..end];
        return body + "end " + ReplayText.Check(Encoding.ASCII.GetBytes(body)).ToString("x16") + "\n";
    }

    /// <summary>
    /// Changes the first match only, where string.Replace would change them all. The assertion
    /// stops a case whose text is not found, as it would otherwise test an unspoiled record.
    /// </summary>
    static string Replace(string text, string from, string to)
    {
        Assert.Contains(from, text);
        int at = text.IndexOf(from, StringComparison.Ordinal);
        return text[..at] + to + text[(at + from.Length)..];
    }

    /// <summary>
    /// The space after the key keeps out longer keys that begin the same way. The line comes back
    /// without its line break.
    /// </summary>
    static string FirstLine(string text, string key) => text.Split('\n').First(l => l.StartsWith(key + " ", StringComparison.Ordinal));

    [Fact]
    public void ARecordReadsBackAsItselfAndWritesTheSameBytes()
    {
        var record = Replays.Read(_recorded.Value);
        Assert.Equal(6, record.seed);
        Assert.Equal(GameRules.VERSION, record.rulesVersion);
        Assert.True(record.firstGame);
        Assert.Null(record.dailyDate);
        Assert.Equal(OutcomeKind.AtRest, record.Outcome.kind);
        Assert.Equal(25, record.Outcome.moves);
        Assert.True(GameId.IsValid(record.gameId));
        // Every release is preceded by its press, at the bar it names, and the presses are the mouse's.
        int releases = 0;
        for (int i = 0; i < record.Count; i++)
        {
            // Only releases are looked at, each with the event just before it, so nothing may be
            // recorded between a press and its release.
            if (record[i].kind != RecordedKind.Release) continue;
            releases++;
            var press = record[i - 1];
            Assert.Equal(RecordedKind.Press, press.kind);
            Assert.Equal((press.column, press.row), (record[i].column, record[i].row));
            Assert.True(press.ticks < record[i].ticks);
            Assert.Equal(Slidefall.Game.Board.MoveInput.Mouse, record[i].input);
        }
        Assert.Equal(25, releases);
        // Equal bytes, not just equal values: writing a record that was read must give the same
        // text, or its check would change.
        Assert.Equal(_recorded.Value, new ReplayText.Writer().Write(record).ToArray());
    }

    /// <summary>
    /// Whether a case is sealed decides which test refuses it. The outcome changed from 25 to 26
    /// without sealing is caught as damaged; changed to 24 and sealed, it passes the check and is
    /// caught by counting the 25 moves it holds.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> Refused => new()
    {
        { "empty", _ => "", "not a Slidefall replay" },
        { "a saved game", _ => "Slidefall game 1\nlevel 0\nend\n", "not a Slidefall replay" },
        { "another program's text", _ => "{\"moves\": []}", "not a Slidefall replay" },
        { "a newer format", t => Sealed(Replace(t, "Slidefall replay 2\n", "Slidefall replay 3\n")), "newer version of the game" },
        { "another version of the rules", t => Sealed(Replace(t, "rules 1\n", "rules 2\n")), "version 2 of the rules" },
        { "a changed digit", t => Replace(t, FirstLine(t, "outcome"), FirstLine(t, "outcome").Replace(" 25 ", " 26 ")), "damaged" },
        { "cut short", t => t[..(t.Length / 2)], "cut short" },
        { "a line after its end", t => t + "press 0 1 1 mouse\n", "cut short" },
        { "a column off any board", t => Sealed(Replace(t, "\npress ", "\npress 0 99 0 mouse\npress ")), "line" },
        { "an input that is neither", t => Sealed(Replace(t, " mouse\n", " touch\n")), "line" },
        { "more moves than its outcome says", t => Sealed(Replace(t, FirstLine(t, "outcome"), FirstLine(t, "outcome").Replace(" 25 ", " 24 "))), "holds 25 moves" },
        { "a daily board of another seed", t => Sealed(Replace(t, "daily -\n", "daily 2027-01-05\n")), "not the daily board's" },
        { "an id of another time", t => Sealed(Replace(t, FirstLine(t, "started"), "started 2001-01-01T00:00:00Z")), "does not match its start time" },
        { "a seed written oddly", t => Sealed(Replace(t, "seed 6\n", "seed +6\n")), "seed" },
        { "not ASCII", t => Sealed(Replace(t, "daily -\n", "daily –\n")), "not a Slidefall replay" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void ADamagedOrForeignRecordIsRefusedSayingWhy(string kind, Func<string, string> spoil, string said)
    {
        var record = new ReplayRecord();
        // Encoded as UTF-8 so that the long dash of the last case arrives as bytes outside ASCII;
        // the ASCII encoding would turn it into a question mark.
        Assert.False(ReplayText.Read(Encoding.UTF8.GetBytes(spoil(Recorded)), record, out string problem), kind);
        Assert.True(problem.Contains(said, StringComparison.Ordinal), $"{kind}: {problem}");
    }

    [Fact]
    public void TheTextFormIsShortAndReadsBackToTheSameRecord()
    {
        string text = ReplayShare.ToText(_recorded.Value);
        Assert.StartsWith(ReplayShare.PREFIX, text);
        Assert.True(text.Length < _recorded.Value.Length / 2, $"{text.Length} characters for {_recorded.Value.Length} bytes");
        // Broken over lines by a chat window, with spaces around it.
        string wrapped = "  " + string.Join("\r\n", text.Chunk(60).Select(c => new string(c))) + "\n ";
        // The line breaks and outer spaces are not part of the base64, so TryRead has to drop them
        // to get the same bytes back.
        Assert.True(ReplayShare.TryRead(wrapped, out var bytes, out string problem), problem);
        Assert.Equal(_recorded.Value, bytes);
        // A record's own lines, pasted as they are.
        Assert.True(ReplayShare.TryRead(Recorded.Replace("\n", "\r\n"), out bytes, out problem), problem);
        Assert.Equal(_recorded.Value, bytes);
    }

    /// <summary>
    /// Each case gets one step further than the one before: valid base64 without the prefix, the
    /// prefix without base64, base64 of bytes that were never packed, and packed bytes that unpack
    /// to one more than MAX_BYTES.
    /// </summary>
    public static TheoryData<string, string, string> RefusedTexts => new()
    {
        { "no prefix", "aGVsbG8=", "not a Slidefall replay" },
        { "not base64", ReplayShare.PREFIX + "not*base64!", "not base64" },
        { "not packed", ReplayShare.PREFIX + Convert.ToBase64String(Encoding.ASCII.GetBytes("Slidefall replay 1\n")), "does not unpack" },
        { "packed far too large", ReplayShare.ToText(new byte[ReplayText.MAX_BYTES + 1]), "unpacks to more" },
    };

    [Theory]
    [MemberData(nameof(RefusedTexts))]
    public void AnUnreadableTextIsRefusedSayingWhy(string kind, string text, string said)
    {
        Assert.False(ReplayShare.TryRead(text, out _, out string problem), kind);
        Assert.True(problem.Contains(said, StringComparison.Ordinal), $"{kind}: {problem}");
    }

    [Theory]
    [InlineData("20270105-102203-3fa9c2d1", true)]
    [InlineData("20270105-102203-3FA9C2D1", false)]
    [InlineData("20271305-102203-3fa9c2d1", false)]
    [InlineData("../../etc/passwd-000000", false)]
    [InlineData("20270105-102203-3fa9c2d", false)]
    [InlineData("20270105-102203/3fa9c2d1", false)]
    public void OnlyAnIdOfItsOwnFormNamesAFile(string id, bool valid)
    {
        // The id becomes part of a file path, so RecordFile throws for whatever IsValid refuses:
        // capital hex digits, a month 13, seven digits at the end instead of eight, or a slash in
        // place of the dash.
        Assert.Equal(valid, GameId.IsValid(id));
        if (valid) Assert.Equal("replays/" + id + ".replay", GameId.RecordFile(id));
        else Assert.Throws<ArgumentException>(() => GameId.RecordFile(id));
    }
}
