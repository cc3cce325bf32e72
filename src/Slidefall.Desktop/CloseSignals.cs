using System.Runtime.InteropServices;
using Slidefall.Engine;

namespace Slidefall.Desktop;

/// <summary>
/// Ctrl+C in a terminal, the terminal closing, or logging out of the desktop close the window as its
/// close button does, so the game in play and the best score are put away first; a headless run stops at
/// its next frame as at its end. They are heard from the start of the program, before the window opens.
/// A second signal while the program closes ends it at once, as the signal would by itself.
/// </summary>
public sealed class CloseSignals : IDisposable
{
    readonly PosixSignalRegistration[] _registrations;
    readonly GameLog _log;
    readonly string _what;
    volatile bool _asked;

    /// <param name="what">The run and what it does on a signal, for the log line ("window: … closing as at the close button").</param>
    public CloseSignals(GameLog log, string what = "window: {0} received; closing as at the close button")
    {
        _log = log;
        _what = what;
        var signals = new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP };
        var registrations = new List<PosixSignalRegistration>(signals.Length);
        foreach (var signal in signals)
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                // Some systems have no such signal: it then keeps its usual effect.
            }
        }
        _registrations = registrations.ToArray();
    }

    /// <summary>True once a signal asked the window to close; read by the frame loop.</summary>
    public bool Asked => _asked;

    void OnSignal(PosixSignalContext context)
    {
        if (_asked) return;
        context.Cancel = true;
        _asked = true;
        _log.Write(string.Format(System.Globalization.CultureInfo.InvariantCulture, _what, context.Signal));
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }
}
