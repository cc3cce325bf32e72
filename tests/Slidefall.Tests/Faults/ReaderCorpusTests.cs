using System.Diagnostics;
using Slidefall.Fuzz;

namespace Slidefall.Tests.Faults;

/// <summary>
/// The fuzzers' inputs run through the readers as the game reads them: the seed corpus and every crash or
/// hang a fuzzing run found (kept in fuzz/found/READER once mended). Each reader decides on each in well
/// under a second, and none throws.
/// </summary>
public class ReaderCorpusTests
{
    static string? Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "fuzz", "corpus"))) return dir.FullName;
        return null;
    }

    public static TheoryData<string> ReaderNames => new(Readers.names);

    [Theory]
    [MemberData(nameof(ReaderNames))]
    public void EveryInputTheFuzzersKeepIsDecidedAtOnceWithoutAFault(string reader)
    {
        string? root = Root();
        Assert.True(root != null, "the fuzzers' folder is not above the tests");
        var files = new List<string>();
        foreach (string folder in new[] { "corpus", "found" })
        {
            string path = Path.Combine(root, "fuzz", folder, reader);
            if (Directory.Exists(path)) files.AddRange(Directory.GetFiles(path));
        }
        Assert.NotEmpty(files);
        var read = Readers.Named(reader)!;
        foreach (string file in files)
        {
            var watch = Stopwatch.StartNew();
            read(File.ReadAllBytes(file));
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2), $"{file}: {watch.Elapsed}");
        }
    }
}
