/*
 * Exercises the file-backed preferences store against a real temporary folder, then the scene's
 * flush and the in-memory store. The test runner builds a new instance of the class for each test,
 * so folder, log and clock are fresh every time. Open makes a store on that folder, and a second
 * Open on the same path plays the next run of the game. Save moves the hand-driven clock past the
 * write interval, flushes and waits for the background writer, so it has to come before a look at
 * the disk. The tests that open one damaged file share a single helper, given the contents and the
 * expected "best".
 */
using System.Text;
using System.Text.Json;
using Slidefall.Engine;

namespace Slidefall.Tests.Engine;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>Background writers get this long; a healthy write takes milliseconds.</summary>
    internal static readonly TimeSpan writeWait = TimeSpan.FromSeconds(20);

    /// <summary>
    /// A fresh Guid per instance keeps tests that run at the same time out of each other's files.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "slidefall-prefs-" + Guid.NewGuid().ToString("N"));
    readonly GameLog _log = new() { writeToStandardError = false };
    /// <summary>
    /// The stores take their time from this clock, so the write interval passes when Save moves it
    /// and no test has to sleep through one.
    /// </summary>
    readonly ManualClock _clock = new();

    public PreferencesTests() => Directory.CreateDirectory(_folder);

    string PrefsPath => Path.Combine(_folder, "prefs.json");

    /// <summary>
    /// The array names "best", the key that the cut-short test expects back from JSON that no
    /// longer parses as a whole.
    /// </summary>
    FilePreferences Open(string? path = null) => new(path ?? PrefsPath, _log, new[] { "best" }, _clock);

    // What a frame's end does, then the writer's work, waited for.
    void Save(FilePreferences prefs)
    {
        // The clock moves before the flush: a Flush that comes too soon after the last try starts
        // no write, and the wait after it would have nothing to wait for.
        _clock.AdvanceSeconds(FilePreferences.DEFAULT_WRITE_INTERVAL_SECONDS);
        prefs.Flush();
        prefs.WaitForWrites(writeWait);
    }

    // Everything in the folder but lock files, which stay for the next writer.
    string[] Entries() => Directory.GetFileSystemEntries(_folder).Where(p => !p.EndsWith(".lock", StringComparison.Ordinal)).ToArray();

    public void Dispose()
    {
        // A file still held open must not fail a test that has already passed; at worst a folder
        // stays in the temp directory. Other exceptions still surface.
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }

    [Fact]
    public void ValuesSurviveAFlushAndAFreshStore()
    {
        var prefs = Open();
        Assert.False(prefs.HasKey("best"));
        Assert.Equal(7, prefs.GetInt("best", 7));
        prefs.SetInt("best", 2048);
        prefs.SetInt("level", -3);
        prefs.SetInt("max", int.MaxValue);
        prefs.SetInt("min", int.MinValue);
        Assert.Equal(2048, prefs.GetInt("best"));
        Assert.False(File.Exists(PrefsPath)); // nothing reaches the disk before a flush

        Save(prefs);
        // This store shares no values in memory with the first one, so whatever it returns has
        // come from the disk.
        var again = Open();

        Assert.True(again.HasKey("best"));
        Assert.Equal(2048, again.GetInt("best", 7));
        Assert.Equal(-3, again.GetInt("level"));
        Assert.Equal(int.MaxValue, again.GetInt("max"));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(0, again.GetInt("missing"));
        Assert.Empty(_log.Lines);
        Assert.Equal(new[] { PrefsPath }, Entries());
    }

    [Fact]
    public void AMissingFolderIsMadeOnTheFirstFlush()
    {
        // Two folder levels are missing, so the writer has to make the whole chain and not just
        // the last folder.
        string path = Path.Combine(_folder, "deeper", "still", "prefs.json");
        var prefs = Open(path);
        prefs.SetInt("a", 1);
        Save(prefs);

        Assert.Equal(1, Open(path).GetInt("a"));
    }

    /// <summary>
    /// The 5 is the fallback that the helper passes to GetInt, so expecting 5 means nothing was
    /// recovered, while 512 below can come from the file alone.
    /// </summary>
    [Fact]
    public void AnEmptyFileStartsFromDefaultsAndIsKeptAside() => StartsFromWhatItHoldsAndIsKeptAside(Array.Empty<byte>(), 5);

    // A file cut short still gives the best score written before the cut.
    [Fact]
    public void AFileCutShortStartsFromWhatItHoldsAndIsKeptAside() =>
        StartsFromWhatItHoldsAndIsKeptAside(Encoding.UTF8.GetBytes("{\"best\": 512, \"lev"), 512);

    [Fact]
    public void GarbageStartsFromDefaultsAndIsKeptAside() =>
        StartsFromWhatItHoldsAndIsKeptAside(new byte[] { 0xFF, 0xFE, 0x00, 0x13, 0x7B, 0x22, 0xC3, 0x28 }, 5);

    /// <summary>
    /// "null" is valid JSON, so parsing raises no error; the store has to reject it by its shape,
    /// as it does the array below.
    /// </summary>
    [Fact]
    public void ANullStartsFromDefaultsAndIsKeptAside() => StartsFromWhatItHoldsAndIsKeptAside(Encoding.UTF8.GetBytes("null"), 5);

    [Fact]
    public void AnArrayStartsFromDefaultsAndIsKeptAside() => StartsFromWhatItHoldsAndIsKeptAside(Encoding.UTF8.GetBytes("[1, 2, 3]"), 5);

    [Fact]
    public void ADirectoryWhereTheFileGoesStartsFromDefaultsAndIsKeptAsideWithWhatItHolds() => StartsFromWhatItHoldsAndIsKeptAside(null, 5);

    // The preferences file holding <paramref name="content"/> (a directory with a file in it when null):
    // read as far as it goes, set aside once with a line in the log, and written anew.
    void StartsFromWhatItHoldsAndIsKeptAside(byte[]? content, int best)
    {
        // With a directory in the way, reading fails and a new file cannot simply replace it. The
        // file inside shows later that the directory was moved whole, not emptied.
        if (content == null)
        {
            Directory.CreateDirectory(PrefsPath);
            File.WriteAllText(Path.Combine(PrefsPath, "inside.txt"), "keep me");
        }
        else File.WriteAllBytes(PrefsPath, content);

        var prefs = Open();

        Assert.Equal(best, prefs.GetInt("best", 5));
        Assert.Single(_log.Lines);
        Assert.Contains("preferences", _log.Lines[0]);
        string aside = prefs.SetAsidePath!;
        Assert.NotNull(aside);
        // The log line must carry the path itself, as that is how someone finds what was kept.
        Assert.Contains(aside, _log.Lines[0]);
        // The kept copy must match byte for byte, even where a value was recovered from it.
        if (content == null) Assert.Equal("keep me", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        else Assert.Equal(content, File.ReadAllBytes(aside));

        prefs.SetInt("best", 640);
        Save(prefs);

        Assert.Equal(640, Open().GetInt("best"));
        // Still the one line from the first Open: neither the save nor reading the new file may
        // add another.
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void TwoUnreadableFilesInARowAreBothKept()
    {
        File.WriteAllText(PrefsPath, "first garbage");
        var first = Open();
        // The first Open has already moved its file away, so this creates a new one. With a fixed
        // name for kept files, the second Open would collide with the first one's copy.
        File.WriteAllText(PrefsPath, "second garbage");
        var second = Open();

        Assert.NotEqual(first.SetAsidePath, second.SetAsidePath);
        Assert.Equal("first garbage", File.ReadAllText(first.SetAsidePath!));
        Assert.Equal("second garbage", File.ReadAllText(second.SetAsidePath!));
    }

    [Fact]
    public void AMissingFileStartsFromDefaultsQuietly()
    {
        var prefs = Open();

        Assert.Equal(3, prefs.GetInt("x", 3));
        Assert.Null(prefs.SetAsidePath);
        Assert.Empty(_log.Lines);
        // Lists the raw folder instead of Entries: opening and reading must not leave even a lock
        // file behind.
        Assert.Empty(Directory.GetFileSystemEntries(_folder));
    }

    [Fact]
    public void AWriteLeavesNoTemporaryFileAndTheFileIsPlainJson()
    {
        var prefs = Open();
        prefs.SetInt("best", 1024);
        Save(prefs);
        // The second save replaces an existing file, where the first one created it; neither may
        // leave a temporary file.
        prefs.SetInt("best", 2048);
        Save(prefs);

        Assert.Equal(new[] { PrefsPath }, Entries());
        var read = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(PrefsPath));
        Assert.Equal(2048, read!["best"]);
        Assert.Equal("{\"best\":2048}", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void AFailedWriteKeepsTheValuesAndIsTriedAgainOnceTheIntervalHasPassed()
    {
        // A plain file where a folder is needed makes every write under it fail, whatever rights
        // the test runs with.
        string blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        string path = Path.Combine(blocker, "prefs.json");
        var prefs = Open(path);
        prefs.SetInt("best", 200);
        Save(prefs);
        prefs.SetInt("best", 300);
        Save(prefs);

        Assert.Equal(300, prefs.GetInt("best"));
        // Two saves failed, yet there is one line: a failure is logged when it begins, not at each
        // try.
        Assert.Contains("cannot be saved", Assert.Single(_log.Lines));
        Assert.Equal(0, prefs.WritesDone);

        // A dead folder is not tried every frame, but it is tried again once the interval has passed.
        File.Delete(blocker);
        // The blocker is gone, but the clock has not moved since the last try, so this flush must
        // start nothing.
        prefs.Flush();
        prefs.WaitForWrites(writeWait);
        Assert.False(File.Exists(path));
        Save(prefs);

        Assert.Equal(1, prefs.WritesDone);
        Assert.Equal(300, Open(path).GetInt("best"));
        Assert.Equal(2, _log.Lines.Count);
        Assert.Contains("saved again", _log.Lines[1]);
    }

    [Fact]
    public void DisposingAfterAFailedWriteMakesALastTry()
    {
        string blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        string path = Path.Combine(blocker, "prefs.json");
        var prefs = Open(path);
        prefs.SetInt("best", 700);
        Save(prefs);
        Assert.Equal(0, prefs.WritesDone);

        File.Delete(blocker);
        // The clock has not moved since the failed try, so Dispose has to write without regard to
        // the interval.
        prefs.Dispose();

        Assert.Null(prefs.UnsavedReason);
        Assert.Equal(700, Open(path).GetInt("best"));
    }

    [Fact]
    public void ValuesThatCannotBeWrittenAtExitAreTold()
    {
        string blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "");
        var prefs = Open(Path.Combine(blocker, "prefs.json"));
        prefs.SetInt("best", 700);
        // No flush came before this, so the value exists in memory alone. Dispose reports the loss
        // through UnsavedReason instead of throwing.
        prefs.Dispose();
        Assert.NotNull(prefs.UnsavedReason);

        // Nothing to write is nothing lost.
        var untouched = Open(Path.Combine(blocker, "other.json"));
        untouched.Dispose();
        Assert.Null(untouched.UnsavedReason);
    }

    [Fact]
    public void TheSceneFlushesAtTheEndOfAFrameThatChangedAValueAndOnExit()
    {
        var prefs = Open();
        var host = new HeadlessHost(preferences: prefs);
        host.Load(scene =>
        {
            var r = World.Recorded(scene, "R", recordUpdates: false);
            // The value changes in frame 2, so frame 1 shows that a frame without changes writes
            // nothing. The wait before that check rules out a writer that is merely late.
            r.onUpdate = x => { if (x.Frame == 2) scene.preferences.SetInt("frame", 2); };
        });

        host.RunFrame();
        prefs.WaitForWrites(writeWait);
        Assert.False(File.Exists(PrefsPath));
        host.RunFrame();
        prefs.WaitForWrites(writeWait);
        Assert.Equal(2, Open().GetInt("frame"));

        host.Scene.preferences.SetInt("exit", 1);
        // No wait follows, so disposing the host must have the value on disk by the time it
        // returns, even this soon after the write of frame 2.
        host.Dispose();
        Assert.Equal(1, Open().GetInt("exit"));
    }

    [Fact]
    public void MemoryPreferencesKeepValuesAndCountWrites()
    {
        var prefs = new MemoryPreferences();
        Assert.False(prefs.HasKey("a"));
        Assert.Equal(9, prefs.GetInt("a", 9));

        prefs.SetInt("a", 1);
        prefs.SetInt("a", 1);
        prefs.SetInt("b", -5);
        prefs.Flush();
        prefs.RequestSave();

        Assert.True(prefs.HasKey("a"));
        Assert.Equal(1, prefs.GetInt("a", 9));
        Assert.Equal(-5, prefs.GetInt("b"));
        // WriteCount counts SetInt calls, not changes: setting "a" to 1 twice and "b" once gives
        // 3.
        Assert.Equal(3, prefs.WriteCount);
        Assert.Equal(1, prefs.SaveRequests);
    }
}
