using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Slidefall.Engine;

namespace Slidefall.Desktop;

/// <summary>
/// raylib's own messages go into the game's log (standard error and the log file) instead of standard
/// output, which carries nothing but the summary line of a counted run, as it does headless.
/// </summary>
public static unsafe class RaylibLog
{
    static GameLog? _log;

    public static void RouteTo(GameLog log)
    {
        _log = log;
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string prefix = (TraceLogLevel)level switch
            {
                TraceLogLevel.Trace => "TRACE: ",
                TraceLogLevel.Debug => "DEBUG: ",
                TraceLogLevel.Info => "INFO: ",
                TraceLogLevel.Warning => "WARNING: ",
                TraceLogLevel.Error => "ERROR: ",
                TraceLogLevel.Fatal => "FATAL: ",
                _ => "",
            };
            _log?.Write(prefix + Logging.GetLogMessage(new nint(text), new nint(args)));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Nothing may escape into native code; a message that cannot be read is dropped.
        }
    }
}
