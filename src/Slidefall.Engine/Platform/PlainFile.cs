using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Slidefall.Engine;

/// <summary>
/// Opens only plain files. What stands at a path the game reads or appends to may be anything a player or
/// another program put there: a named pipe, whose open waits for a writer for good; a device; a link to a
/// file anywhere on the disk. On Linux the file is opened without waiting (O_NONBLOCK), and what was
/// opened is checked to be a regular file before a byte moves; a file added to is also opened without
/// following a link (O_NOFOLLOW), so nothing is ever written through one. A read may follow a link to a
/// regular file: reading writes nothing, and a player may keep a file elsewhere. Elsewhere than Linux the
/// same is checked by looking first.
/// </summary>
public static class PlainFile
{
    /// <summary>What stands at a path.</summary>
    public enum Kind
    {
        Regular,
        Missing,
        Folder,
        Link,
        // A named pipe, a device or a socket.
        Special,
    }

    /// <summary>
    /// Opens the regular file at <paramref name="path"/> (or that a link there leads to) for reading, or returns
    /// null with <paramref name="found"/> saying what stands there instead. Throws what the system throws for a file it cannot open.
    /// </summary>
    public static FileStream? OpenRead(string path, out Kind found)
    {
        if (Native.isAvailable) return Native.Open(path, write: false, out found);
        found = Look(path);
        if (found == Kind.Link && File.Exists(path) && !Directory.Exists(path)) found = Kind.Regular;
        if (found != Kind.Regular) return null;
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
    }

    /// <summary>
    /// Opens the file at <paramref name="path"/> to add to its end, creating a regular file when nothing is
    /// there. Throws <see cref="IOException"/> when something else stands there (a link is never written
    /// through), or what the system throws.
    /// </summary>
    public static FileStream OpenAppend(string path)
    {
        Kind found;
        FileStream? stream;
        if (Native.isAvailable) stream = Native.Open(path, write: true, out found);
        else
        {
            found = Look(path);
            stream = found is Kind.Regular or Kind.Missing ? new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1) : null;
        }
        return stream ?? throw new IOException(path + " is " + Describe(found) + ", not a plain file; nothing is written through it");
    }

    /// <summary>What stands at <paramref name="path"/>, a link seen as itself.</summary>
    public static Kind Look(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null) return Kind.Link;
            if (Directory.Exists(path)) return Kind.Folder;
            if (!info.Exists) return Kind.Missing;
            if (Native.isAvailable)
            {
                using var stream = Native.Open(path, write: false, out var found);
                return found;
            }
            return Kind.Regular;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Kind.Missing;
        }
    }

    /// <summary>True when anything at all stands at <paramref name="path"/>, a dangling link included.</summary>
    public static bool Stands(string path) => File.Exists(path) || Directory.Exists(path) || AtomicFile.IsLink(path);

    /// <summary>"a link", "a folder", "a named pipe or device": for one-line reports.</summary>
    public static string Describe(Kind kind) => kind switch
    {
        Kind.Link => "a link",
        Kind.Folder => "a folder",
        Kind.Special => "a named pipe or device",
        Kind.Missing => "missing",
        _ => "a file",
    };

    // open(2) and statx(2) from the C library, on Linux on the 64-bit machines the game is built for.
    static class Native
    {
        const int O_WRONLY = 0x1;
        const int O_CREAT = 0x40;
        const int O_APPEND = 0x400;
        const int O_NONBLOCK = 0x800;
        const int O_CLOEXEC = 0x80000;
        const int ENOENT = 2;
        const int ENXIO = 6;
        const int ENOTDIR = 20;
        const int EISDIR = 21;
        const int ELOOP = 40;
        const int AT_EMPTY_PATH = 0x1000;
        const uint STATX_TYPE = 0x1;
        const int STATX_MODE_OFFSET = 28;
        const int FILE_TYPE_MASK = 0xF000;
        const int REGULAR_FILE_TYPE = 0x8000;
        const int FOLDER_FILE_TYPE = 0x4000;

        public static readonly bool isAvailable = OperatingSystem.IsLinux()
            && RuntimeInformation.OSArchitecture is Architecture.X64 or Architecture.Arm64;

        // O_NOFOLLOW differs between the two machines' system headers.
        static int NoFollow => RuntimeInformation.OSArchitecture == Architecture.X64 ? 0x20000 : 0x8000;

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        static extern int OpenFile([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

        [DllImport("libc", EntryPoint = "close")]
        static extern int Close(int fd);

        public static FileStream? Open(string path, bool write, out Kind found)
        {
            int flags = O_NONBLOCK | O_CLOEXEC | (write ? NoFollow | O_WRONLY | O_APPEND | O_CREAT : 0);
            int fd = OpenFile(path, flags, Convert.ToInt32("666", 8));
            if (fd < 0)
            {
                int error = Marshal.GetLastPInvokeError();
                found = error switch
                {
                    ENOENT or ENOTDIR => Kind.Missing,
                    ELOOP => Kind.Link,
                    EISDIR => Kind.Folder,
                    // A named pipe opened to write, with no reader.
                    ENXIO => Kind.Special,
                    _ => throw new IOException(path + ": " + Marshal.GetPInvokeErrorMessage(error)),
                };
                return null;
            }
            var buffer = new byte[256];
            if (Statx(fd, "", AT_EMPTY_PATH, STATX_TYPE, buffer) != 0)
            {
                int error = Marshal.GetLastPInvokeError();
                Close(fd);
                throw new IOException(path + ": " + Marshal.GetPInvokeErrorMessage(error));
            }
            int type = BitConverter.ToUInt16(buffer, STATX_MODE_OFFSET) & FILE_TYPE_MASK;
            if (type != REGULAR_FILE_TYPE)
            {
                Close(fd);
                found = type == FOLDER_FILE_TYPE ? Kind.Folder : Kind.Special;
                return null;
            }
            found = Kind.Regular;
            return new FileStream(new SafeFileHandle(fd, ownsHandle: true), write ? FileAccess.Write : FileAccess.Read, 1);
        }
    }
}
