/*
 * Checks a document file that several copies may hold open at once, none of them its only owner.
 * When a copy writes, the stored file is merged with the copy's own text through IDocumentMerge,
 * the result replaces the file, and the copy then reads that result. The tests use sets of lines
 * as documents, so a merge is easy to foresee. The rest covers what must not be lost: damaged or
 * newer files, and writes that fail for a while or until the copy is closed.
 */
using System.Text;
using Slidefall.Engine;

namespace Slidefall.Tests.Engine;

/// <summary>A shared document in a file that copies of the game write in turn, each merging what the other wrote.</summary>
public sealed class SharedDocumentTests : IDisposable
{
    static readonly TimeSpan _wait = PreferencesTests.writeWait;

    readonly string _folder = Path.Combine(Path.GetTempPath(), "slidefall-shared-" + Guid.NewGuid().ToString("N"));
    readonly GameLog _log = new() { writeToStandardError = false };
    readonly List<FileSharedDocument> _open = new();

    public SharedDocumentTests() => Directory.CreateDirectory(_folder);

    string FilePath => Path.Combine(_folder, "table.txt");

    public void Dispose()
    {
        foreach (var d in _open) d.Dispose();
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }

    /// <summary>Documents as sets of lines: a merge keeps every line of both; "odd" lines are damage, a "v2" line a newer format.</summary>
    sealed class LineSet : IDocumentMerge
    {
        /// <summary>
        /// Has three outcomes. Null means the stored file must be left alone; a problem with a
        /// result means the stored file is kept aside before the result replaces it; a result alone
        /// simply replaces it. No stored file counts as no lines. Stored "a, b, c" with ours "a, c,
        /// d" gives "a, b, c, d": the sorted set drops doubles and makes the order the same whoever
        /// wrote first.
        /// </summary>
        public byte[]? Merge(byte[]? stored, byte[] ours, out string? storedProblem)
        {
            storedProblem = null;
            var lines = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var line in Lines(stored))
            {
                if (line == "v2") return null;
                // The damaged line is reported and left out, while the good lines around it still
                // go into the result.
                if (line == "odd") storedProblem = "an odd line";
                else lines.Add(line);
            }
            foreach (var line in Lines(ours)) lines.Add(line);
            return Encoding.UTF8.GetBytes(string.Join("\n", lines));
        }

        static string[] Lines(byte[]? text) =>
            text == null ? Array.Empty<string>() : Encoding.UTF8.GetString(text).Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    FileSharedDocument Open(string? path = null)
    {
        // The merge is set once the constructor has returned and before a test asks for a write.
        // The zero interval lets writes follow one another without a pause.
        var d = new FileSharedDocument(path ?? FilePath, "table", _log, TimeSpan.Zero) { Merge = new LineSet() };
        _open.Add(d);
        return d;
    }

    static string Text(byte[]? bytes) => bytes == null ? "(none)" : Encoding.UTF8.GetString(bytes);

    /// <summary>
    /// Waits for the file before it returns, so that two copies used one after the other write in a
    /// known order. Tests that expect a failure call the document's own Write instead.
    /// </summary>
    void Write(FileSharedDocument d, string text)
    {
        d.Write(Encoding.UTF8.GetBytes(text));
        Assert.True(d.WaitForWrites(_wait));
    }

    [Fact]
    public void TwoCopiesWritingInTurnKeepWhatTheOtherWroteAndEachLearnsIt()
    {
        var first = Open();
        var second = Open();
        Assert.Null(first.Read());

        Write(first, "a\nc");
        // Taken after the first copy's write and before the second's own, so the change seen later
        // comes from the second copy learning "a" and "c" as it merged.
        int version = second.Version;
        Write(second, "b");
        // This text lacks "b", yet the file keeps it: the merge adds to what is stored, and
        // leaving a line out does not delete it.
        Write(first, "a\nc\nd");

        Assert.Equal("a\nb\nc\nd", File.ReadAllText(FilePath));
        Assert.Equal("a\nb\nc\nd", Text(first.Read()));
        Assert.NotEqual(version, second.Version);
        // The next run starts from all of it.
        first.Dispose();
        Assert.Null(first.UnsavedReason);
        Assert.Equal("a\nb\nc\nd", Text(Open().Read()));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void AStoredDocumentTheMergeFindsOddIsKeptAsideBeforeTheMergedOneReplacesIt()
    {
        File.WriteAllText(FilePath, "a\nodd");
        var d = Open();
        Write(d, "b");
        Assert.Equal("a\nb", File.ReadAllText(FilePath));
        // The file kept aside is the whole stored text, including the good line "a" that also went
        // into the merged one.
        Assert.Equal("a\nodd", File.ReadAllText(FilePath + ".unreadable"));
        Assert.Contains("kept aside", Assert.Single(_log.Lines));
    }

    [Fact]
    public void ADocumentOfANewerVersionIsLeftAsItIsWithOneLogLine()
    {
        File.WriteAllText(FilePath, "v2\nz");
        var d = Open();
        Write(d, "a");
        // The refused write still counts as settled, since the helper's wait succeeds both times,
        // and the second refusal adds no log line.
        Write(d, "b");
        Assert.Equal("v2\nz", File.ReadAllText(FilePath));
        Assert.Contains("not ours to rewrite", Assert.Single(_log.Lines));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFolderOrAHugeFileWhereTheDocumentShouldBeIsKeptAsideAtStart(bool folder)
    {
        if (folder) Directory.CreateDirectory(FilePath);
        else File.WriteAllBytes(FilePath, new byte[FileSharedDocument.MAX_FILE_BYTES + 1]);
        var d = Open();
        Assert.Null(d.Read());
        // The obstacle is moved as it is, so a folder stays a folder under the new name; either
        // kind will do here.
        Assert.True(File.Exists(FilePath + ".unreadable") || Directory.Exists(FilePath + ".unreadable"));
        Assert.Contains("kept aside", Assert.Single(_log.Lines));
        Write(d, "a");
        Assert.Equal("a", File.ReadAllText(FilePath));
    }

    [Fact]
    public void AWriteThatFailsIsOneLogLineIsTriedAgainAndAtExitTellsWhatWasLost()
    {
        string folder = Path.Combine(_folder, "state");
        Directory.CreateDirectory(folder);
        var d = Open(Path.Combine(folder, "table.txt"));
        // The folder turns into something that cannot hold files.
        Directory.Delete(folder);
        File.WriteAllText(folder, "a file where the folder should be");
        d.Write(Encoding.UTF8.GetBytes("a"));
        Assert.False(d.WaitForWrites(_wait));
        Assert.Contains("cannot be written", Assert.Single(_log.Lines));

        File.Delete(folder);
        Directory.CreateDirectory(folder);
        // Nothing is written anew here: the document tries again by itself once the folder is
        // back.
        Assert.True(SpinWait.SpinUntil(() => d.WritesDone > 0, _wait));
        Assert.Equal("a", File.ReadAllText(Path.Combine(folder, "table.txt")));
        Assert.Contains("written again", _log.Lines[^1]);

        Directory.Delete(folder, true);
        File.WriteAllText(folder, "in the way again");
        d.Write(Encoding.UTF8.GetBytes("b"));
        // Closing does not throw over the text it could not write; the reason is left in
        // UnsavedReason.
        d.Dispose();
        Assert.NotNull(d.UnsavedReason);
    }
}
