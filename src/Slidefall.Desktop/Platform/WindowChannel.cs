using System.Net.Sockets;
using System.Text;
using Slidefall.Engine;

namespace Slidefall.Desktop;

/// <summary>
/// One copy of the game on a state folder: the copy that holds the saved game listens on a local socket in
/// that folder (<see cref="SOCKET_FILE"/>, readable and writable by its user alone), and a player's second
/// launch on the same folder asks it to bring its window forward instead of opening one of its own. The
/// listener runs on a thread of its own and only raises a flag the frame loop takes (<see cref="TakeRaiseAsked"/>);
/// it reads one short line from each caller, with a time limit, and answers it; anything else is dropped.
/// Where no copy answers (none runs, or a system without such sockets) the second launch goes on as before.
/// </summary>
public sealed class WindowChannel : IDisposable
{
    public const string SOCKET_FILE = "Slidefall.socket";
    const string ASK = "raise";
    const string ANSWER = "raised";

    // A request is one short line; more than this is not one.
    const int MAX_MESSAGE_BYTES = 64;
    static readonly TimeSpan _answerWait = TimeSpan.FromSeconds(2);

    // The system's limit on a socket's path (sun_path), less room for its end.
    const int MAX_PATH_BYTES = 100;

    readonly Socket _listener;
    readonly string _path;
    readonly GameLog _log;
    readonly Thread _thread;
    int _raiseAsked;
    volatile bool _closed;

    WindowChannel(Socket listener, string path, GameLog log)
    {
        _listener = listener;
        _path = path;
        _log = log;
        _thread = new Thread(Listen) { IsBackground = true, Name = "window channel" };
        _thread.Start();
    }

    public static string SocketPath(string stateFolder) => Path.Combine(stateFolder, SOCKET_FILE);

    static bool Usable(string path) => Socket.OSSupportsUnixDomainSockets && !OperatingSystem.IsWindows() && Encoding.UTF8.GetByteCount(path) <= MAX_PATH_BYTES;

    /// <summary>
    /// Asks the copy listening in <paramref name="stateFolder"/> to bring its window forward; true once it said
    /// it did. False, soon, when nobody listens or nobody answers in time.
    /// </summary>
    public static bool AskToRaise(string stateFolder, GameLog log)
    {
        string path = SocketPath(stateFolder);
        if (!Usable(path) || !File.Exists(path) || AtomicFile.IsLink(path)) return false;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.SendTimeout = socket.ReceiveTimeout = (int)_answerWait.TotalMilliseconds;
            var connected = socket.ConnectAsync(new UnixDomainSocketEndPoint(path));
            if (!connected.Wait(_answerWait)) return false;
            socket.Send(Encoding.ASCII.GetBytes(ASK + "\n"));
            return ReadLine(socket) == ANSWER;
        }
        catch (Exception e) when (e is SocketException or IOException or AggregateException or ObjectDisposedException or UnauthorizedAccessException)
        {
            log.Write("window channel: no answer from the copy on " + stateFolder + " (" + Program.OneLine(e.Message) + ")");
            return false;
        }
    }

    /// <summary>Listens in <paramref name="stateFolder"/> for the copies launched after this one; null, with a log line, where it cannot.</summary>
    public static WindowChannel? Listen(string stateFolder, GameLog log)
    {
        string path = SocketPath(stateFolder);
        if (OperatingSystem.IsWindows() || !Usable(path)) return null;
        try
        {
            if (AtomicFile.IsLink(path))
            {
                log.Write("window channel: " + path + " is a link; later launches open windows of their own");
                return null;
            }
            // Only the copy that holds the saved game listens: a socket left there is one a copy that ended left.
            if (File.Exists(path)) File.Delete(path);
            var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                listener.Bind(new UnixDomainSocketEndPoint(path));
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                listener.Listen(4);
                return new WindowChannel(listener, path, log);
            }
            catch
            {
                listener.Dispose();
                throw;
            }
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            log.Write("window channel: cannot listen on " + path + " (" + Program.OneLine(e.Message) + "); later launches open windows of their own");
            return null;
        }
    }

    /// <summary>True once per request since the last call: the frame loop brings the window forward.</summary>
    public bool TakeRaiseAsked() => Interlocked.Exchange(ref _raiseAsked, 0) != 0;

    void Listen()
    {
        while (!_closed)
        {
            Socket caller;
            try
            {
                caller = _listener.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                if (!_closed) _log.Write("window channel: stopped listening (" + Program.OneLine(e.Message) + ")");
                return;
            }
            using (caller)
            {
                try
                {
                    caller.ReceiveTimeout = caller.SendTimeout = (int)_answerWait.TotalMilliseconds;
                    if (ReadLine(caller) != ASK) continue;
                    Interlocked.Exchange(ref _raiseAsked, 1);
                    caller.Send(Encoding.ASCII.GetBytes(ANSWER + "\n"));
                }
                catch (Exception e) when (e is SocketException or IOException or ObjectDisposedException)
                {
                    // A caller that went away or said nothing in time is dropped.
                }
            }
        }
    }

    // One line of at most MAX_MESSAGE_BYTES, without its end; null when the caller said more or stopped short.
    static string? ReadLine(Socket socket)
    {
        var buffer = new byte[MAX_MESSAGE_BYTES];
        int length = 0;
        while (length < buffer.Length)
        {
            int read = socket.Receive(buffer, length, buffer.Length - length, SocketFlags.None);
            if (read <= 0) return null;
            length += read;
            int end = Array.IndexOf(buffer, (byte)'\n', 0, length);
            if (end >= 0) return end == length - 1 ? Encoding.ASCII.GetString(buffer, 0, end) : null;
        }
        return null;
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        _listener.Dispose();
        try
        {
            // No other copy listens while this one holds the saved game: the socket there is this one's.
            if (!AtomicFile.IsLink(_path)) File.Delete(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        _thread.Join(TimeSpan.FromSeconds(1));
    }
}
