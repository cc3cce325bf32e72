using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Slidefall.Engine;

namespace Slidefall.Desktop;

/// <summary>
/// ALSA's own error messages into the game's log instead of the terminal. The sound library probes every
/// device it knows of when the audio device opens, and without a sound card ALSA prints a few dozen lines
/// of it to standard error from its default error handler. ALSA lets a program set that handler
/// (<c>snd_lib_error_set_handler</c>), for every user of the library in the process, so it is set in the
/// same libasound the sound library loads, before it opens the device. Where there is no libasound
/// (another system, no ALSA) there is nothing to quiet.
/// </summary>
public static unsafe class AlsaMessages
{
    const string LIBRARY = "libasound.so.2";
    const string SET_HANDLER = "snd_lib_error_set_handler";

    // A start without a sound card says about 35; a device that keeps failing must not fill the log.
    const int MAX_LOGGED = 60;

    static GameLog? _log;
    static int _logged;
    static nint _library;

    /// <summary>True once ALSA's messages go to <paramref name="log"/>; false where there is no ALSA to quiet.</summary>
    public static bool RouteTo(GameLog log)
    {
        _log = log;
        if (!OperatingSystem.IsLinux()) return false;
        // Kept loaded for the rest of the run: the handler lives in the library, and must not be lost with it.
        if (_library == 0 && !NativeLibrary.TryLoad(LIBRARY, out _library)) return false;
        if (!NativeLibrary.TryGetExport(_library, SET_HANDLER, out var setHandler)) return false;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler;
        return set(&OnMessage) == 0;
    }

    // ALSA's handler is variadic: the format's arguments follow the format. They are left unread, which the
    // C calling conventions of the systems ALSA runs on allow, and the format is logged as it stands.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMessage(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            var log = _log;
            if (log == null) return;
            int n = Interlocked.Increment(ref _logged);
            if (n > MAX_LOGGED + 1) return;
            if (n == MAX_LOGGED + 1)
            {
                log.Write($"audio: ALSA says more; the rest of its messages are left out");
                return;
            }
            log.Write(Describe(Text(file), line, Text(function), error, Text(format)));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Nothing may escape into native code; a message that cannot be read is dropped.
        }
    }

    /// <summary>One log line for one of ALSA's messages.</summary>
    public static string Describe(string file, int line, string function, int error, string format)
    {
        string said = format.Trim();
        string where = file.Length > 0 ? $"{file}:{line}" : "";
        if (function.Length > 0) where += (where.Length > 0 ? " " : "") + "(" + function + ")";
        string code = error != 0 ? $" [error {error}]" : "";
        return "audio: ALSA " + (where.Length > 0 ? where + " " : "") + said + code;
    }

    static string Text(sbyte* text) => text == null ? "" : Program.OneLine(Marshal.PtrToStringUTF8((nint)text) ?? "");
}
