using System.Globalization;

namespace Slidefall.Engine;

/// <summary>
/// Whole-file writes that a kill, a full disk or a second copy of the game can never leave half done: the
/// bytes go to a temporary file with a name of its own, created exclusively (so never through a link or
/// into another file), flushed to the disk, then renamed over the real file. A reader sees the old file or
/// the new one. Also the rule for keeping an unreadable file aside under a name that replaces nothing.
/// </summary>
public static class AtomicFile
{
    const string TEMPORARY_SUFFIX = ".tmp";
    const int MAX_ASIDE_NAMES = 1000;

    /// <summary>Temporary files of writes that were killed are removed once they are this old.</summary>
    public static readonly TimeSpan staleTemporaryAge = TimeSpan.FromMinutes(10);

    /// <summary>Writes <paramref name="contents"/> to <paramref name="path"/> atomically; throws what the file system throws, leaving the old file.</summary>
    public static void Write(string path, ReadOnlySpan<byte> contents)
    {
        string temp = TemporaryName(path);
        try
        {
            // CreateNew fails on anything already there, a link included, instead of writing through it.
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
            {
                stream.Write(contents);
                stream.Flush(true);
            }
            File.Move(temp, path, true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>"name.PID-RANDOM.tmp" beside <paramref name="path"/>: two writers never share one.</summary>
    public static string TemporaryName(string path) =>
        path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..12] + TEMPORARY_SUFFIX;

    /// <summary>Removes temporary files of <paramref name="path"/> that killed writes left behind; a write still under way is younger.</summary>
    public static void DeleteStaleTemporaries(string path)
    {
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return;
            string prefix = Path.GetFileName(path) + ".";
            foreach (string file in Directory.EnumerateFiles(folder, prefix + "*" + TEMPORARY_SUFFIX))
            {
                // A link is removed itself, never what it points to.
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(file) > staleTemporaryAge) TryDelete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Removes the temporary files that killed writes left in <paramref name="folder"/>, whatever file they were for.</summary>
    public static void DeleteStaleTemporariesIn(string folder)
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (string file in Directory.EnumerateFiles(folder, "*" + TEMPORARY_SUFFIX))
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(file) > staleTemporaryAge) TryDelete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Moves the file or folder at <paramref name="path"/> to "path.unreadable", or "path.unreadable-2" and so
    /// on: an earlier one kept aside is never replaced. Returns where it went; throws when it could not be moved.
    /// </summary>
    public static string SetAside(string path)
    {
        string aside = FreeAsideName(path);
        if (Directory.Exists(path) && !File.Exists(path) && !IsLink(path)) Directory.Move(path, aside);
        else File.Move(path, aside, false);
        return aside;
    }

    /// <summary>
    /// <see cref="SetAside"/>, for callers that go on either way: where the file went, or null, with
    /// <paramref name="failure"/> saying why it could not be moved.
    /// </summary>
    public static string? TrySetAside(string path, out string failure)
    {
        failure = "";
        try
        {
            return SetAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            failure = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Reads the whole file at <paramref name="path"/> into <paramref name="contents"/> when it holds at most
    /// <paramref name="maxBytes"/>, while another copy of the game may be replacing it; says instead that there
    /// is nothing there, a folder, something that is not a plain file (a link, a named pipe, a device: never
    /// opened through or waited on), or a larger file. Throws what the file system throws for a file it cannot read.
    /// </summary>
    public static Found ReadWhole(string path, long maxBytes, out byte[] contents)
    {
        contents = Array.Empty<byte>();
        try
        {
            using var stream = PlainFile.OpenRead(path, out var kind);
            if (stream == null)
            {
                return kind switch
                {
                    PlainFile.Kind.Missing => Found.Nothing,
                    PlainFile.Kind.Folder => Found.Folder,
                    _ => Found.NotPlain,
                };
            }
            if (stream.Length > maxBytes) return Found.TooLarge;
            contents = new byte[stream.Length];
            stream.ReadExactly(contents);
            return Found.File;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Renamed away or deleted between the look and the read.
            return Found.Nothing;
        }
    }

    /// <summary>What <see cref="ReadWhole"/> found.</summary>
    public enum Found
    {
        File,
        Nothing,
        Folder,
        TooLarge,
        // A link, a named pipe, a device.
        NotPlain,
    }

    static string FreeAsideName(string path)
    {
        string first = path + ".unreadable";
        for (int n = 1; n <= MAX_ASIDE_NAMES; n++)
        {
            string name = n == 1 ? first : first + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (!File.Exists(name) && !Directory.Exists(name) && !IsLink(name)) return name;
        }
        throw new IOException("too many unreadable files are kept aside already");
    }

    /// <summary>True when <paramref name="path"/> is a symbolic link, whether or not its target exists.</summary>
    public static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget != null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
