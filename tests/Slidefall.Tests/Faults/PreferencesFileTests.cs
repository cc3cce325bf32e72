/*
 * Checks how FilePreferences copes with damaged, blocked or contested preference files, and what
 * it then writes back. A typical test makes a TempFolder, puts something at the path, opens a
 * store with Open, changes values with SetInt and pushes them to the disk with Save, then reads
 * the file back through Stored or StoredValues. Stores made by Open share the test's manual clock,
 * so their time passes only when a test advances it; the two tests that race real threads pass no
 * clock and a zero write interval instead. Many tests also count log lines, because a fault should
 * be reported once however many saves follow it.
 */
using System.Text;
using System.Text.Json;
using Slidefall.Engine;

namespace Slidefall.Tests.Faults;

/// <summary>A folder of its own under the system's temporary folder, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>
    /// The initializer of Path runs before this body, so the name is already fixed when the folder
    /// is made.
    /// </summary>
    public TempFolder() => Directory.CreateDirectory(Path);

    /// <summary>
    /// The new GUID gives each instance its own folder, so tests running side by side don't meet.
    /// The property hides the System.IO.Path class inside this type, hence the full names.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "slidefall-faults-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Deletes the folder with all its contents. An IOException, which includes a folder already
    /// gone, is swallowed so that tidying up can't fail a test; other exceptions still get out.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(Path, true); }
        catch (IOException) { }
    }
}

public class PreferencesFileTests
{
    /// <summary>
    /// The best score's key. Open hands it to the store in the key list, and the tests expect a key
    /// listed there to keep its highest value, where others such as SoundOn take the last one
    /// written.
    /// </summary>
    const string KEY = "highestScore";

    static readonly TimeSpan _wait = Slidefall.Tests.Engine.PreferencesTests.writeWait;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test starts with its own
    /// clock. Two stores opened in one test share it, and a Save on one moves time on for both.
    /// </summary>
    readonly Slidefall.Tests.Engine.ManualClock _clock = new();

    static GameLog Log() => new() { writeToStandardError = false };

    /// <summary>
    /// Opens a store on the path with the manual clock. Pass a log to inspect its lines; without
    /// one the store gets a log of its own that the test can't see.
    /// </summary>
    FilePreferences Open(string path, GameLog? log = null) => new(path, log ?? Log(), new[] { KEY }, _clock);

    /// <summary>
    /// Brings a changed value to the disk in three ordered steps: a whole write interval passes so
    /// that a write is due, Flush starts it, and the wait lets it end. Without the wait, a check of
    /// the file could run ahead of the write.
    /// </summary>
    void Save(FilePreferences prefs)
    {
        _clock.AdvanceSeconds(FilePreferences.DEFAULT_WRITE_INTERVAL_SECONDS);
        prefs.Flush();
        prefs.WaitForWrites(_wait);
    }

    /// <summary>
    /// Reads the file with a plain JSON parser rather than the store, so a fault in the store's own
    /// reading can't hide one in its writing. It throws if any value isn't a whole number that fits
    /// an int.
    /// </summary>
    static Dictionary<string, int> StoredValues(string path) => JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(path))!;

    static int Stored(string path) => StoredValues(path)[KEY];

    /// <summary>
    /// Lists folders as well as files, since a folder standing at the preferences path is also
    /// moved aside.
    /// </summary>
    static string[] AsideFiles(TempFolder folder) =>
        Directory.GetFileSystemEntries(folder.Path).Where(p => p.Contains(".unreadable", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void AMissingFileStartsFromDefaultsAndIsWrittenOnTheFirstChange()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        var log = Log();
        var prefs = Open(path, log);
        Assert.Equal(0, prefs.GetInt(KEY));
        Assert.Equal(1, prefs.GetInt("SoundOn", 1));
        Assert.Empty(log.Lines);
        // Nothing has been set yet, so even a due flush must not create the file; reading defaults
        // doesn't count as a change.
        Save(prefs);
        Assert.False(File.Exists(path));
        prefs.SetInt(KEY, 120);
        Save(prefs);
        // A second store reads the value back from the disk, so the first one's memory can't
        // answer for it.
        Assert.Equal(120, Open(path, log).GetInt(KEY));
        Assert.Empty(log.Lines);
        Assert.Empty(AsideFiles(folder));
    }

    /// <summary>
    /// Each row holds a label, the file's bytes and the best expected from them. The highest whole
    /// number found for the key wins, wherever it stands: 236892 and 3336 give 236892 in either
    /// order. Text, a zero fraction and an exponent count when the value is whole, so 1e6 gives
    /// 1000000. 5120.5 isn't whole and 99999999999 is past the int limit of 2147483647, so both
    /// give 0.
    /// </summary>
    public static TheoryData<string, byte[], int> OddFiles => new()
    {
        { "empty", Array.Empty<byte>(), 0 },
        // A number at the cut may itself be cut short ("5120" as "51"): it is not taken.
        { "truncated in the best score", Encoding.UTF8.GetBytes("{\"highestScore\": 51"), 0 },
        { "truncated after the best score", Encoding.UTF8.GetBytes("{\"highestScore\": 5120, \"Sou"), 5120 },
        { "garbage", new byte[] { 0x00, 0xFF, 0x13, 0x37, 0xC3, 0x28, 0x7B, 0x22 }, 0 },
        { "not an object", Encoding.UTF8.GetBytes("[5120, 1, 1]"), 0 },
        { "null", Encoding.UTF8.GetBytes("null"), 0 },
        { "trailing garbage", Encoding.UTF8.GetBytes("{\"highestScore\": 5120}}}x"), 5120 },
        { "best score as text", Encoding.UTF8.GetBytes("{\"highestScore\": \"999999\", \"SoundOn\": 0}"), 999999 },
        { "best score with a zero fraction", Encoding.UTF8.GetBytes("{\"highestScore\": 999999.0, \"SoundOn\": 0}"), 999999 },
        { "best score with an exponent", Encoding.UTF8.GetBytes("{\"highestScore\": 1e6, \"SoundOn\": 0}"), 1000000 },
        { "best score as a fraction", Encoding.UTF8.GetBytes("{\"highestScore\": 5120.5, \"SoundOn\": 0}"), 0 },
        { "best score too big", Encoding.UTF8.GetBytes("{\"highestScore\": 99999999999, \"SoundOn\": 0}"), 0 },
        { "best score twice, higher first", Encoding.UTF8.GetBytes("{\"highestScore\": 236892, \"highestScore\": 3336}"), 236892 },
        { "best score twice, higher last", Encoding.UTF8.GetBytes("{\"highestScore\": 3336, \"SoundOn\": 1, \"highestScore\": 236892}"), 236892 },
        { "best score as text and as a number", Encoding.UTF8.GetBytes("{\"highestScore\": 3336, \"highestScore\": \"236892\"}"), 236892 },
    };

    [Theory]
    [MemberData(nameof(OddFiles))]
    public void AnOddFileGivesTheHighestWholeBestItHoldsAndIsKeptAsideWithOneLogLine(string kind, byte[] contents, int best)
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        File.WriteAllBytes(path, contents);
        var log = Log();
        var prefs = Open(path, log);

        Assert.Equal(best, prefs.GetInt(KEY));
        var aside = Assert.Single(AsideFiles(folder));
        Assert.Equal(aside, prefs.SetAsidePath);
        // The file kept aside must match the original byte for byte, so nothing the store couldn't
        // read is lost.
        Assert.Equal(contents, File.ReadAllBytes(aside));
        var line = Assert.Single(log.Lines);
        Assert.True(line.Contains("unreadable", StringComparison.Ordinal), kind + ": " + line);

        // The game goes on and saves what it learns, next to the file kept aside; a lower score lowers nothing.
        prefs.SetInt(KEY, 300);
        // Setting 300 raises the best only where the file gave less: a row with 0 ends at 300, a
        // row with 5120 stays at 5120. Hence the Math.Max below.
        Save(prefs);
        Assert.Equal(Math.Max(best, 300), Stored(path));
        Assert.Equal(contents, File.ReadAllBytes(aside));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void APlainFileIsReadQuietlyAndLeftWhereItIs()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        File.WriteAllText(path, "{\"SoundOn\":1,\"VibratorEnable\":0,\"highestScore\":236892}");
        var log = Log();
        var prefs = Open(path, log);
        Assert.Equal(236892, prefs.GetInt(KEY));
        // The default passed here is 1, so the 0 can only have come from the file.
        Assert.Equal(0, prefs.GetInt("VibratorEnable", 1));
        Assert.Empty(log.Lines);
        Assert.Empty(AsideFiles(folder));
    }

    [Fact]
    public void TheReadableValuesOfAPartlyReadableFileAreKept()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        // The best stands as text and "name" holds no number, so the file counts as partly
        // readable. The first is still taken as 5120, the second is dropped.
        File.WriteAllText(path, "{\"highestScore\": \"5120\", \"SoundOn\": 0, \"VibratorEnable\": 1, \"name\": \"x\"}");
        var prefs = Open(path);
        Assert.Equal(0, prefs.GetInt("SoundOn", 1));
        Assert.Equal(1, prefs.GetInt("VibratorEnable", 0));
        Assert.Equal(5120, prefs.GetInt(KEY));
        Assert.False(prefs.HasKey("name"));
        // No value is set before this save, yet the file must appear: what was rescued from the
        // odd file is itself waiting to be written, now as plain numbers.
        Save(prefs);
        Assert.Equal(new Dictionary<string, int> { [KEY] = 5120, ["SoundOn"] = 0, ["VibratorEnable"] = 1 }, StoredValues(path));
    }

    [Fact]
    public void AFolderInThePlaceOfTheFileIsMovedAside()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        Directory.CreateDirectory(path);
        // The file inside shows whether the folder was moved whole rather than emptied or deleted.
        File.WriteAllText(Path.Combine(path, "inside.txt"), "keep me");
        var log = Log();
        var prefs = Open(path, log);
        Assert.Equal(0, prefs.GetInt(KEY));
        Assert.Single(log.Lines);
        Assert.True(Directory.Exists(prefs.SetAsidePath));
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(prefs.SetAsidePath!, "inside.txt")));
        prefs.SetInt(KEY, 40);
        Save(prefs);
        Assert.Equal(40, Stored(path));
    }

    [Fact]
    public void SetAsideFilesNeverReplaceEachOther()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        // Each Open moves the broken file away and leaves the path free for the next round. A
        // fixed name for the file kept aside would leave one text of the three.
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(path, "broken " + i);
            _ = Open(path);
        }
        // Directory listings come in no promised order, so the texts are sorted before the
        // comparison.
        var kept = AsideFiles(folder).Select(File.ReadAllText).OrderBy(t => t).ToArray();
        Assert.Equal(new[] { "broken 0", "broken 1", "broken 2" }, kept);
    }

    [Fact]
    public void AnUnreadableFileThatCannotBeMovedAsideIsNeverWrittenOver()
    {
        using var folder = new TempFolder();
        // The longest name the file system takes for the file, but too long for a name kept aside: the
        // folder is writable, yet the move fails.
        string path = folder.File(new string('p', 250));
        byte[] contents = Encoding.UTF8.GetBytes("{\"highestScore\": 9000, \"x");
        File.WriteAllBytes(path, contents);
        var log = Log();
        var prefs = Open(path, log);
        // The best is still rescued from the cut file, although the file itself couldn't be moved.
        Assert.Equal(9000, prefs.GetInt(KEY));
        Assert.Null(prefs.SetAsidePath);
        Assert.Single(log.Lines);

        prefs.SetInt(KEY, 9100);
        // Two due saves must both leave the file alone, since it is the only copy of what couldn't
        // be read. The new best lives on in memory, and the log gains no second line.
        Save(prefs);
        Save(prefs);
        Assert.Equal(contents, File.ReadAllBytes(path));
        Assert.Equal(9100, prefs.GetInt(KEY));
        Assert.Single(log.Lines);
        // Once the store is disposed, UnsavedReason must still tell that the last values didn't
        // reach the disk.
        prefs.Dispose();
        Assert.NotNull(prefs.UnsavedReason);
    }

    [Fact]
    public void AFolderThatCannotBeWrittenKeepsTheValuesInMemoryWithOneLogLine()
    {
        using var folder = new TempFolder();
        // The parent of the data folder is a plain file, so nothing can be made under it, even by root.
        string blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "");
        string path = Path.Combine(blocker, "data", "prefs.json");
        var log = Log();
        var prefs = Open(path, log);
        Assert.Equal(0, prefs.GetInt(KEY));
        // Fifty failing saves in a row must add up to one log line, and none may cost the value in
        // memory, which ends at 50 * 10 = 500.
        for (int i = 1; i <= 50; i++)
        {
            prefs.SetInt(KEY, i * 10);
            Save(prefs);
        }
        Assert.Equal(500, prefs.GetInt(KEY));
        var line = Assert.Single(log.Lines);
        Assert.Contains("cannot be saved", line);
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void AWriteThatFailsBeforeTheRenameLeavesTheOldFileWhole()
    {
        using var folder = new TempFolder();
        // A name the file system takes, whose temporary copy's name is too long: every write fails first.
        string path = folder.File(new string('q', 240));
        File.WriteAllText(path, "{\"highestScore\":700}");
        var log = Log();
        var prefs = Open(path, log);
        prefs.SetInt(KEY, 800);
        Save(prefs);
        Assert.Equal(700, Stored(path));
        Assert.Equal(800, prefs.GetInt(KEY));
        Assert.Contains("cannot be saved", Assert.Single(log.Lines));
        // Apart from the lock file, only the preferences file may remain, so the failed write has
        // left no partial copy behind.
        Assert.Single(Directory.GetFiles(folder.Path), p => !p.EndsWith(".lock", StringComparison.Ordinal));
    }

    [Fact]
    public void NothingStandingAtTheOldTemporaryNameBlocksASaveOrIsWrittenThrough()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        string victim = folder.File("victim.txt");
        File.WriteAllText(victim, "not a preferences file");
        // A link where the temporary file once always went, and a folder of the same shape.
        File.CreateSymbolicLink(path + ".tmp", victim);
        Directory.CreateDirectory(path + ".tmp.tmp");
        var log = Log();
        var prefs = Open(path, log);
        // Each round changes the best and saves it, so three rounds must count as three writes
        // that got through.
        for (int i = 1; i <= 3; i++)
        {
            prefs.SetInt(KEY, i * 100);
            Save(prefs);
        }
        Assert.Equal(300, Stored(path));
        Assert.Equal("not a preferences file", File.ReadAllText(victim));
        Assert.Empty(log.Lines);
        Assert.Equal(3, prefs.WritesDone);
    }

    [Fact]
    public void ALinkInThePlaceOfTheFileIsReplacedNotWrittenThrough()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        string target = folder.File("elsewhere.json");
        File.WriteAllText(target, "{\"highestScore\":50}");
        // Reading follows the link and finds 50. Saving must put a real file in the link's place,
        // so the path ends with 60 and the link's target keeps its text.
        File.CreateSymbolicLink(path, target);
        var prefs = Open(path);
        Assert.Equal(50, prefs.GetInt(KEY));
        prefs.SetInt(KEY, 60);
        Save(prefs);
        Assert.Equal(60, Stored(path));
        Assert.False(AtomicFile.IsLink(path));
        Assert.Equal("{\"highestScore\":50}", File.ReadAllText(target));
    }

    [Fact]
    public void TemporaryFilesOfKilledWritesAreIgnoredAndTheStaleOnesRemoved()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        File.WriteAllText(path, "{\"highestScore\": 4000}");
        // A write killed half-way leaves a partial temporary file; the real file is the old one. A young
        // one may belong to a write still under way in another copy of the game.
        string stale = path + ".4242-0123456789ab.tmp", young = path + ".4343-0123456789ab.tmp";
        File.WriteAllText(stale, "{\"highestScore\": 41");
        // One minute past the age limit makes this file stale; the other keeps the time of its
        // creation and counts as young.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow - AtomicFile.staleTemporaryAge - TimeSpan.FromMinutes(1));
        File.WriteAllText(young, "{\"highestScore\": 42");
        var log = Log();
        var prefs = Open(path, log);
        // Neither 41 nor 42 from the partial files may be taken for the best. The stale file must
        // be gone before any save has been made.
        Assert.Equal(4000, prefs.GetInt(KEY));
        Assert.Empty(log.Lines);
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(young));
        prefs.SetInt(KEY, 4100);
        Save(prefs);
        Assert.Equal(4100, Stored(path));
    }

    [Fact]
    public void TemporaryNamesAreNeverTheSame()
    {
        // A thousand names for one path, made in quick succession, must all differ; a set drops
        // duplicates, so its count shows any clash. The pattern below fixes their shape: the path,
        // a number, 12 lower-case hex digits and ".tmp".
        var names = Enumerable.Range(0, 1000).Select(_ => AtomicFile.TemporaryName("/data/prefs.json")).ToHashSet();
        Assert.Equal(1000, names.Count);
        Assert.All(names, n => Assert.Matches(@"^/data/prefs\.json\.\d+-[0-9a-f]{12}\.tmp$", n));
    }

    [Fact]
    public void AClimbingBestIsWrittenOnceAnIntervalAndAtOnceWhenASaveIsAskedFor()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        var prefs = Open(path);
        // Ten seconds of frames, the best rising in every one of them.
        for (int frame = 1; frame <= 600; frame++)
        {
            prefs.SetInt(KEY, frame * 10);
            prefs.Flush();
            _clock.AdvanceSeconds(1 / 60.0);
        }
        prefs.WaitForWrites(_wait);
        // Eleven leaves room for a first write and one more for each of the ten seconds.
        Assert.InRange(prefs.WritesDone, 1, 11);
        int onDisk = Stored(path);
        // The best is the frame number times ten, so 5300 is frame 530 and 5990 is frame 599. The
        // disk may lag the last frame by at most 70 frames, a little over a second.
        Assert.InRange(onDisk, 5900 - 600, 5990);

        // A lost game: written now, not an interval later.
        prefs.SetInt(KEY, 7000);
        // The clock isn't advanced here, so a write held back for the interval would fail the
        // check below.
        prefs.RequestSave();
        prefs.WaitForWrites(_wait);
        Assert.Equal(7000, Stored(path));
    }

    [Fact]
    public void TwoStoresOnOneFileKeepTheHigherBestAndTheLowerOneLearnsIt()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        // Both stores open before either writes, so the second starts without knowing the first
        // one's best.
        var high = Open(path);
        var low = Open(path);
        high.SetInt(KEY, 236892);
        high.SetInt("SoundOn", 1);
        Save(high);
        low.SetInt(KEY, 3336);
        low.SetInt("SoundOn", 0);
        // This save has to look at what the file holds by now: 236892 beats the 3336 in memory,
        // while SoundOn simply becomes 0.
        Save(low);

        Assert.Equal(236892, Stored(path));
        // The switches are the last writer's; the best is the higher one.
        Assert.Equal(0, StoredValues(path)["SoundOn"]);
        low.Flush();
        Assert.Equal(236892, low.GetInt(KEY));
        // And a store that learned it never writes the lower one back.
        low.SetInt(KEY, 5000);
        Save(low);
        Assert.Equal(236892, Stored(path));
    }

    [Fact]
    public async Task StoresWritingAtOnceFromManyThreadsEndWithTheHighestBest()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        const int STORES = 6, WRITES = 40;
        // No manual clock and a zero interval: each Flush is due at once, which makes the six
        // stores compete for the file as often as possible.
        var stores = Enumerable.Range(0, STORES)
            .Select(_ => new FilePreferences(path, Log(), new[] { KEY }, null, TimeSpan.Zero)).ToArray();
        await Task.WhenAll(stores.Select((store, n) => Task.Run(() =>
        {
            for (int i = 1; i <= WRITES; i++)
            {
                // Adding the store's index makes the values differ between stores. The highest is
                // 40 * 1000 + 5 = 40005, and it must survive whichever store writes last.
                store.SetInt(KEY, i * 1000 + n);
                store.Flush();
                store.WaitForWrites(_wait);
            }
        })));
        // All the stores are disposed before the file is read, so no write is still pending.
        foreach (var store in stores) store.Dispose();
        Assert.Equal(WRITES * 1000 + STORES - 1, Stored(path));
        Assert.All(stores, s => Assert.Null(s.UnsavedReason));
    }

    [Fact]
    public async Task AReaderAtAnyMomentSeesTheOldFileOrTheNewOneNeverAPartOfOne()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        var prefs = new FilePreferences(path, Log(), new[] { KEY }, null, TimeSpan.Zero);
        // The first write is finished before the reader starts, so a missing file later on is a
        // fault and not a slow start.
        prefs.SetInt(KEY, 1);
        prefs.Flush();
        prefs.WaitForWrites(_wait);

        const int WRITES = 1500;
        int reads = 0, last = 1;
        string? broken = null;
        using var stop = new CancellationTokenSource();
        // Another process starting at any instant (after a kill, say) reads what this reader reads.
        var reader = Task.Run(() =>
        {
            // Reads until the writer is done or something breaks. A failed read, text that doesn't
            // parse and a value lower than the one before each count as a break, and the first
            // message is kept.
            while (!stop.IsCancellationRequested && broken == null)
            {
                string text;
                try { text = File.ReadAllText(path); }
                catch (IOException e) { broken = "read failed: " + e.Message; break; }
                int value;
                try { value = JsonSerializer.Deserialize<Dictionary<string, int>>(text)![KEY]; }
                catch (JsonException) { broken = "partial file: " + text; break; }
                if (value < last) broken = $"went back from {last} to {value}";
                last = value;
                reads++;
            }
        }, TestContext.Current.CancellationToken);
        for (int i = 2; i <= WRITES; i++)
        {
            prefs.SetInt(KEY, i);
            // A long value makes a torn write easy to see.
            prefs.SetInt("padding" + (i % 7), i * 1_000_003);
            prefs.Flush();
            prefs.WaitForWrites(_wait);
        }
        stop.Cancel();
        // The reader's task must have ended before its shared variables are checked; awaiting it
        // also brings out any exception it didn't catch.
        await reader;
        Assert.Null(broken);
        // A reader that hardly ran would prove nothing, so a least number of reads is asked for.
        Assert.True(reads > 50, $"only {reads} reads");
        Assert.Equal(WRITES, Stored(path));
        // One write before the loop and 1499 in it make 1500: each change was written on its own,
        // none merged with the next.
        Assert.Equal(WRITES, prefs.WritesDone);
    }
}
