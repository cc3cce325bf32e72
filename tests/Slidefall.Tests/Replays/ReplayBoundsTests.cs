/*
 * Builds records that are well formed and correctly sealed but ask for more than the reader's
 * bounds allow, and sends them in by each route tested here: the text reader, the replay source, a
 * paste into a running game and the command line. WithLines makes them from one short recorded
 * game, so that the bounds refuse them and not the end line's check. Most tests time the refusal
 * as well, since a right answer that comes only after the work was done would still be a failure.
 * The last test bounds an earlier step, the copying of the clipboard's text.
 */
using System.Diagnostics;
using System.Text;
using Slidefall.Desktop;
using Slidefall.Game.Replays;
using Slidefall.Tests.Desktop;

namespace Slidefall.Tests.Replays;

/// <summary>
/// A record re-hashed by hand may ask for work no game ever made: numbers drawn by the hundred billion,
/// events by the million, days of game time. It is refused as it is read, saying at which line, and a
/// pasted one in the frame it came.
/// </summary>
public sealed class ReplayBoundsTests
{
    static readonly Lazy<string> _recorded = new(() => Encoding.ASCII.GetString(Replays.Record(6, 1).record));

    // The record with lines put in after its last release, sealed again.
    static string WithLines(string line, int count)
    {
        string text = _recorded.Value;
        int end = text.LastIndexOf("end ", StringComparison.Ordinal);
        var lines = new StringBuilder(text[..end]);
        for (int i = 0; i < count; i++) lines.Append(line).Append('\n');
        // Sealed cuts the text at its last "end " and works out the check itself, so the digits
        // given here never reach the result.
        return ReplayTextTests.Sealed(lines + "end 0000000000000000\n");
    }

    // The attack as it came: 200,000 lines that each draw a million numbers, shared in 197 characters.
    static readonly Lazy<string> _drawingShare = new(() => ReplayShare.ToText(Encoding.ASCII.GetBytes(WithLines("drawn 0 1000000", 200_000))));

    /// <summary>
    /// Each case passes one bound and stays within those tested before it. 300 lines of 4,000
    /// numbers are allowed one by one but make 1,200,000 in all; lines that draw nothing leave only
    /// the number of events too high; three steps of half MAX_TICKS add up to one and a half times
    /// the limit.
    /// </summary>
    public static TheoryData<string, string, string> OverTheBounds => new()
    {
        { "a million numbers at one move", WithLines("drawn 0 1000000", 1), "draws more numbers than any move draws" },
        { "more numbers in all than any game", WithLines("drawn 0 4000", 300), "draws more numbers than any game draws" },
        { "more events than any game", WithLines("drawn 0 0", ReplayText.MAX_EVENTS + 1), "events any game can make" },
        { "days of game time", WithLines("drawn " + (ReplayText.MAX_TICKS / 2) + " 1", 3), "runs past any game's length" },
    };

    [Theory]
    [MemberData(nameof(OverTheBounds))]
    public void ARecordPastWhatAnyGameReachesIsRefusedAtOnceWithItsLine(string kind, string text, string said)
    {
        var watch = Stopwatch.StartNew();
        Assert.False(ReplayText.Read(Encoding.ASCII.GetBytes(text), new ReplayRecord(), out string problem), kind);
        Assert.Contains(said, problem);
        Assert.Matches(@"^its line \d+ ", problem);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2), $"{kind}: {watch.Elapsed} to decide");
    }

    [Fact]
    public void TheSharedTextThatFrozeTheGameIsRefusedAtOnce()
    {
        // Checks the input itself: 200,000 equal lines must pack into a short text, or the test
        // would no longer show a small text asking for much work.
        Assert.InRange(_drawingShare.Value.Length, 150, 300);
        var watch = Stopwatch.StartNew();
        Assert.False(ReplaySource.TryLoad(_drawingShare.Value, out _, out string problem));
        // The line named is the first one added, so reading stopped there with nearly 200,000
        // lines still to come.
        Assert.Matches("^its line 1[0-9] draws more numbers than any move draws$", problem);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2), $"{watch.Elapsed} to decide");
    }

    [Fact]
    public void TheSameTextPastedIntoTheGameIsRefusedInTheFrameItCame()
    {
        using var p = new WatchTests.Player(3, 3);
        var game = p.game;
        game.Scene.input.Paste(_drawingShare.Value);
        var watch = Stopwatch.StartNew();
        game.Frames(1);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2), $"{watch.Elapsed} for the frame");
        Assert.False(game.Game.watch!.IsWatching);
        Assert.Contains("draws more numbers than any move draws", game.Game.watch.Message);
    }

    [DesktopBinaryFact]
    public void TheSameTextOnTheCommandLineIsRefusedWithExitCodeThree()
    {
        string dir = Path.Combine(Path.GetTempPath(), "sf-bounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            var watch = Stopwatch.StartNew();
            // The 60 seconds allowed to the process exceed the 20 asserted below, so a slow
            // refusal is reported with its time. The 20 leave room for the program to start.
            var run = DesktopProcess.Run(new[] { "--headless", "--replay", _drawingShare.Value, "--data-dir", dir }, window: false, timeoutSeconds: 60);
            Assert.Equal(3, run.ExitCode);
            var line = Assert.Single(run.Errors.Trim().Split('\n'));
            Assert.Contains("draws more numbers than any move draws", line);
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), $"{watch.Elapsed} to refuse");
        }
        finally
        {
            // A refused run may not have made the folder. Deleting a missing folder throws
            // DirectoryNotFoundException, which is an IOException, so it is passed over here.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void AClipboardOfThreeHundredMegabytesIsReadNoFurtherThanAnyReplayAndRefusedAsTooLong()
    {
        const int size = 300 << 20;
        // Unmanaged memory is not counted by the allocation counter read below, so only the
        // reader's own use is measured. The extra byte holds the closing zero.
        nint clipboard = System.Runtime.InteropServices.Marshal.AllocHGlobal(size + 1);
        try
        {
            // "slidefall-replay:" and base64 as far as it goes: only its length gives it away.
            var chunk = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("QUFB", 1 << 18)));
            for (int at = 0; at < size; at += chunk.Length)
                System.Runtime.InteropServices.Marshal.Copy(chunk, 0, clipboard + at, Math.Min(chunk.Length, size - at));
            // Written after the fill, over the start of the first chunk.
            System.Runtime.InteropServices.Marshal.Copy(Encoding.ASCII.GetBytes(ReplayShare.PREFIX), 0, clipboard, ReplayShare.PREFIX.Length);
            System.Runtime.InteropServices.Marshal.WriteByte(clipboard + size, 0);

            long before = GC.GetAllocatedBytesForCurrentThread();
            string? text = RaylibClipboard.ReadBounded(clipboard, Slidefall.Engine.PointerInput.MAX_PASTED_CHARS);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.NotNull(text);
            // One character past the limit is kept, so that TryRead can tell a text that was cut
            // off from one of exactly the greatest length.
            Assert.Equal(Slidefall.Engine.PointerInput.MAX_PASTED_CHARS + 1, text.Length);
            Assert.True(allocated < 32 << 20, $"{allocated >> 20} MB taken to read the clipboard");
            Assert.False(ReplayShare.TryRead(text, out _, out string problem));
            Assert.Equal("it is far longer than any replay", problem);
        }
        finally
        {
            System.Runtime.InteropServices.Marshal.FreeHGlobal(clipboard);
        }
    }
}
