using System.Text;
using System.Text.Json;
using Slidefall.Engine;

namespace Slidefall.Tests.Engine;

public sealed class PreferencesTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "slidefall-prefs-" + Guid.NewGuid().ToString("N"));
    readonly GameLog _log = new() { writeToStandardError = false };

    public PreferencesTests() => Directory.CreateDirectory(_folder);

    string PrefsPath => Path.Combine(_folder, "prefs.json");

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }

    [Fact]
    public void ValuesSurviveAFlushAndAFreshStore()
    {
        var prefs = new FilePreferences(PrefsPath, _log);
        Assert.False(prefs.HasKey("best"));
        Assert.Equal(7, prefs.GetInt("best", 7));
        prefs.SetInt("best", 2048);
        prefs.SetInt("level", -3);
        prefs.SetInt("max", int.MaxValue);
        prefs.SetInt("min", int.MinValue);
        Assert.Equal(2048, prefs.GetInt("best"));
        Assert.False(File.Exists(PrefsPath)); // nothing reaches the disk before a flush

        prefs.Flush();
        var again = new FilePreferences(PrefsPath, _log);

        Assert.True(again.HasKey("best"));
        Assert.Equal(2048, again.GetInt("best", 7));
        Assert.Equal(-3, again.GetInt("level"));
        Assert.Equal(int.MaxValue, again.GetInt("max"));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(0, again.GetInt("missing"));
        Assert.Empty(_log.Lines);
        Assert.Equal(new[] { PrefsPath }, Directory.GetFileSystemEntries(_folder));
    }

    [Fact]
    public void AMissingFolderIsMadeOnTheFirstFlush()
    {
        string path = Path.Combine(_folder, "deeper", "still", "prefs.json");
        var prefs = new FilePreferences(path, _log);
        prefs.SetInt("a", 1);
        prefs.Flush();

        Assert.Equal(1, new FilePreferences(path, _log).GetInt("a"));
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("truncated")]
    [InlineData("garbage")]
    [InlineData("null")]
    [InlineData("an array")]
    [InlineData("a directory")]
    public void AnUnreadableFileStartsFromDefaultsAndIsKeptAside(string what)
    {
        byte[] content = what switch
        {
            "empty" => Array.Empty<byte>(),
            "truncated" => Encoding.UTF8.GetBytes("{\"best\": 512, \"lev"),
            "garbage" => new byte[] { 0xFF, 0xFE, 0x00, 0x13, 0x7B, 0x22, 0xC3, 0x28 },
            "null" => Encoding.UTF8.GetBytes("null"),
            "an array" => Encoding.UTF8.GetBytes("[1, 2, 3]"),
            _ => Array.Empty<byte>(),
        };
        if (what == "a directory")
        {
            Directory.CreateDirectory(PrefsPath);
            File.WriteAllText(Path.Combine(PrefsPath, "inside.txt"), "keep me");
        }
        else File.WriteAllBytes(PrefsPath, content);

        var prefs = new FilePreferences(PrefsPath, _log);

        Assert.False(prefs.HasKey("best"));
        Assert.Equal(5, prefs.GetInt("best", 5));
        Assert.Single(_log.Lines);
        Assert.Contains("preferences", _log.Lines[0]);
        string aside = prefs.SetAsidePath!;
        Assert.NotNull(aside);
        Assert.Contains(aside, _log.Lines[0]);
        if (what == "a directory") Assert.Equal("keep me", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        else Assert.Equal(content, File.ReadAllBytes(aside));

        prefs.SetInt("best", 64);
        prefs.Flush();

        Assert.Equal(64, new FilePreferences(PrefsPath, _log).GetInt("best"));
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void TwoUnreadableFilesInARowAreBothKept()
    {
        File.WriteAllText(PrefsPath, "first garbage");
        var first = new FilePreferences(PrefsPath, _log);
        File.WriteAllText(PrefsPath, "second garbage");
        var second = new FilePreferences(PrefsPath, _log);

        Assert.NotEqual(first.SetAsidePath, second.SetAsidePath);
        Assert.Equal("first garbage", File.ReadAllText(first.SetAsidePath!));
        Assert.Equal("second garbage", File.ReadAllText(second.SetAsidePath!));
    }

    [Fact]
    public void AMissingFileStartsFromDefaultsQuietly()
    {
        var prefs = new FilePreferences(PrefsPath, _log);

        Assert.Equal(3, prefs.GetInt("x", 3));
        Assert.Null(prefs.SetAsidePath);
        Assert.Empty(_log.Lines);
        Assert.Empty(Directory.GetFileSystemEntries(_folder));
    }

    [Fact]
    public void AWriteLeavesNoTemporaryFileAndTheFileIsPlainJson()
    {
        var prefs = new FilePreferences(PrefsPath, _log);
        prefs.SetInt("best", 1024);
        prefs.Flush();
        prefs.SetInt("best", 2048);
        prefs.Flush();

        Assert.Equal(new[] { PrefsPath }, Directory.GetFileSystemEntries(_folder));
        var read = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(PrefsPath));
        Assert.Equal(2048, read!["best"]);
    }

    [Fact]
    public void AFailedWriteKeepsTheOldFileAndTheValuesAndTriesAgain()
    {
        var prefs = new FilePreferences(PrefsPath, _log);
        prefs.SetInt("best", 100);
        prefs.Flush();
        byte[] before = File.ReadAllBytes(PrefsPath);

        // A folder where the temporary file must go makes the write fail without touching the real file.
        Directory.CreateDirectory(PrefsPath + ".tmp");
        prefs.SetInt("best", 200);
        prefs.Flush();
        prefs.SetInt("best", 300);
        prefs.Flush();

        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.Equal(300, prefs.GetInt("best"));
        Assert.Single(_log.Lines);
        Assert.Contains("cannot be saved", _log.Lines[0]);

        Directory.Delete(PrefsPath + ".tmp");
        // A dead folder is not tried every frame, but it is tried again.
        for (int i = 0; i <= FilePreferences.RETRY_FLUSHES; i++) prefs.Flush();

        Assert.Equal(300, new FilePreferences(PrefsPath, _log).GetInt("best"));
        Assert.Equal(2, _log.Lines.Count);
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void DisposingAfterAFailedWriteMakesALastTry()
    {
        var prefs = new FilePreferences(PrefsPath, _log);
        Directory.CreateDirectory(PrefsPath + ".tmp");
        prefs.SetInt("best", 700);
        prefs.Flush();
        Assert.False(File.Exists(PrefsPath));

        Directory.Delete(PrefsPath + ".tmp");
        prefs.Dispose();

        Assert.Equal(700, new FilePreferences(PrefsPath, _log).GetInt("best"));
    }

    [Fact]
    public void TheSceneFlushesAtTheEndOfAFrameThatChangedAValueAndOnExit()
    {
        var prefs = new FilePreferences(PrefsPath, _log);
        var host = new HeadlessHost(preferences: prefs);
        host.Load(scene =>
        {
            var r = World.Recorded(scene, "R", recordUpdates: false);
            r.onUpdate = x => { if (x.Frame == 2) scene.preferences.SetInt("frame", 2); };
        });

        host.RunFrame();
        Assert.False(File.Exists(PrefsPath));
        host.RunFrame();
        Assert.Equal(2, new FilePreferences(PrefsPath, _log).GetInt("frame"));

        host.Scene.preferences.SetInt("exit", 1);
        host.Dispose();
        Assert.Equal(1, new FilePreferences(PrefsPath, _log).GetInt("exit"));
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

        Assert.True(prefs.HasKey("a"));
        Assert.Equal(1, prefs.GetInt("a", 9));
        Assert.Equal(-5, prefs.GetInt("b"));
        Assert.Equal(3, prefs.WriteCount);
    }
}
