using System.Text;
using System.Text.Json;
using Slidefall.Engine;

namespace Slidefall.Tests.Faults;

/// <summary>A folder of its own under the system's temporary folder, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "slidefall-faults-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, true); }
        catch (IOException) { }
    }
}

public class PreferencesFileTests
{
    const string KEY = "highestScore";

    static GameLog Log() => new() { writeToStandardError = false };

    static int Stored(string path) => JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(path))![KEY];

    static string[] AsideFiles(TempFolder folder) =>
        Directory.GetFileSystemEntries(folder.Path).Where(p => p.Contains(".unreadable", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void AMissingFileStartsFromDefaultsAndIsWrittenOnTheFirstChange()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        var log = Log();
        var prefs = new FilePreferences(path, log);
        Assert.Equal(0, prefs.GetInt(KEY));
        Assert.Equal(1, prefs.GetInt("SoundOn", 1));
        Assert.Empty(log.Lines);
        prefs.Flush();
        Assert.False(File.Exists(path));
        prefs.SetInt(KEY, 120);
        prefs.Flush();
        Assert.Equal(120, new FilePreferences(path, log).GetInt(KEY));
        Assert.Empty(log.Lines);
        Assert.Empty(AsideFiles(folder));
    }

    public static TheoryData<string, byte[]> UnreadableFiles => new()
    {
        { "empty", Array.Empty<byte>() },
        { "truncated", Encoding.UTF8.GetBytes("{\"highestScore\": 51") },
        { "garbage", new byte[] { 0x00, 0xFF, 0x13, 0x37, 0xC3, 0x28, 0x7B, 0x22 } },
        { "not an object", Encoding.UTF8.GetBytes("[5120, 1, 1]") },
        { "null", Encoding.UTF8.GetBytes("null") },
        { "trailing garbage", Encoding.UTF8.GetBytes("{\"highestScore\": 5120}}}x") },
        { "best score as text", Encoding.UTF8.GetBytes("{\"highestScore\": \"5120\", \"SoundOn\": 0}") },
        { "best score as a fraction", Encoding.UTF8.GetBytes("{\"highestScore\": 5120.5, \"SoundOn\": 0}") },
        { "best score too big", Encoding.UTF8.GetBytes("{\"highestScore\": 99999999999, \"SoundOn\": 0}") },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void AnUnreadableFileIsKeptAsideWithOneLogLine(string kind, byte[] contents)
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        File.WriteAllBytes(path, contents);
        var log = Log();
        var prefs = new FilePreferences(path, log);

        Assert.Equal(0, prefs.GetInt(KEY));
        var aside = Assert.Single(AsideFiles(folder));
        Assert.Equal(aside, prefs.SetAsidePath);
        Assert.Equal(contents, File.ReadAllBytes(aside));
        var line = Assert.Single(log.Lines);
        Assert.True(line.Contains("unreadable", StringComparison.Ordinal), kind + ": " + line);

        // The game goes on and saves what it learns, next to the file kept aside.
        prefs.SetInt(KEY, 300);
        prefs.Flush();
        Assert.Equal(300, Stored(path));
        Assert.Equal(contents, File.ReadAllBytes(aside));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void TheReadableValuesOfAPartlyReadableFileAreKept()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        File.WriteAllText(path, "{\"highestScore\": \"5120\", \"SoundOn\": 0, \"VibratorEnable\": 1}");
        var prefs = new FilePreferences(path, Log());
        Assert.Equal(0, prefs.GetInt("SoundOn", 1));
        Assert.Equal(1, prefs.GetInt("VibratorEnable", 0));
        Assert.False(prefs.HasKey(KEY));
        prefs.Flush();
        var written = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(path))!;
        Assert.Equal(new Dictionary<string, int> { ["SoundOn"] = 0, ["VibratorEnable"] = 1 }, written);
    }

    [Fact]
    public void AFolderInThePlaceOfTheFileIsMovedAside()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside.txt"), "keep me");
        var log = Log();
        var prefs = new FilePreferences(path, log);
        Assert.Equal(0, prefs.GetInt(KEY));
        Assert.Single(log.Lines);
        Assert.True(Directory.Exists(prefs.SetAsidePath));
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(prefs.SetAsidePath!, "inside.txt")));
        prefs.SetInt(KEY, 40);
        prefs.Flush();
        Assert.Equal(40, Stored(path));
    }

    [Fact]
    public void SetAsideFilesNeverReplaceEachOther()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(path, "broken " + i);
            _ = new FilePreferences(path, Log());
        }
        var kept = AsideFiles(folder).Select(File.ReadAllText).OrderBy(t => t).ToArray();
        Assert.Equal(new[] { "broken 0", "broken 1", "broken 2" }, kept);
    }

    [Fact]
    public void AnUnreadableFileThatCannotBeMovedAsideIsNeverWrittenOver()
    {
        using var folder = new TempFolder();
        // The longest name the file system takes for the file and its temporary copy, but too long for a name
        // kept aside: the folder is writable, yet the move fails.
        string path = folder.File(new string('p', 250));
        byte[] contents = Encoding.UTF8.GetBytes("{\"highestScore\": 9000");
        File.WriteAllBytes(path, contents);
        var log = Log();
        var prefs = new FilePreferences(path, log);
        Assert.Equal(0, prefs.GetInt(KEY));
        Assert.Null(prefs.SetAsidePath);
        Assert.Single(log.Lines);

        prefs.SetInt(KEY, 20);
        prefs.Flush();
        prefs.Flush();
        Assert.Equal(contents, File.ReadAllBytes(path));
        Assert.Equal(20, prefs.GetInt(KEY));
        Assert.Single(log.Lines);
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
        var prefs = new FilePreferences(path, log);
        Assert.Equal(0, prefs.GetInt(KEY));
        for (int i = 1; i <= 50; i++)
        {
            prefs.SetInt(KEY, i * 10);
            prefs.Flush();
        }
        Assert.Equal(500, prefs.GetInt(KEY));
        var line = Assert.Single(log.Lines);
        Assert.Contains("cannot be saved", line);
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void AFailedWriteLeavesTheOldFileAndRecoversWhenTheFolderIsBack()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        var log = Log();
        var prefs = new FilePreferences(path, log);
        prefs.SetInt(KEY, 700);
        prefs.Flush();

        // Something stands where the temporary file goes: the write fails before the file is touched.
        Directory.CreateDirectory(path + ".tmp");
        prefs.SetInt(KEY, 800);
        prefs.Flush();
        Assert.Equal(700, Stored(path));
        Assert.Equal(800, prefs.GetInt(KEY));
        Assert.Single(log.Lines);

        Directory.Delete(path + ".tmp");
        prefs.SetInt(KEY, 900);
        prefs.Flush();
        Assert.Equal(900, Stored(path));
        Assert.Equal(2, log.Lines.Count);
        Assert.Contains("saved again", log.Lines[1]);
    }

    [Fact]
    public void ALeftoverTemporaryFileFromAKilledWriteIsIgnoredAndReplaced()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        File.WriteAllText(path, "{\"highestScore\": 4000}");
        // A write killed half-way leaves a partial temporary file; the real file is the old one.
        File.WriteAllText(path + ".tmp", "{\"highestScore\": 41");
        var log = Log();
        var prefs = new FilePreferences(path, log);
        Assert.Equal(4000, prefs.GetInt(KEY));
        Assert.Empty(log.Lines);
        prefs.SetInt(KEY, 4100);
        prefs.Flush();
        Assert.Equal(4100, Stored(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public async Task AReaderAtAnyMomentSeesTheOldFileOrTheNewOneNeverAPartOfOne()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        var prefs = new FilePreferences(path, Log());
        prefs.SetInt(KEY, 1);
        prefs.Flush();

        const int WRITES = 1500;
        int reads = 0, last = 1;
        string? broken = null;
        using var stop = new CancellationTokenSource();
        // Another process starting at any instant (after a kill, say) reads what this reader reads.
        var reader = Task.Run(() =>
        {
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
        });
        for (int i = 2; i <= WRITES; i++)
        {
            prefs.SetInt(KEY, i);
            // A long value makes a torn write easy to see.
            prefs.SetInt("padding" + (i % 7), i * 1_000_003);
            prefs.Flush();
        }
        stop.Cancel();
        await reader;
        Assert.Null(broken);
        Assert.True(reads > 50, $"only {reads} reads");
        Assert.Equal(WRITES, Stored(path));
    }
}
