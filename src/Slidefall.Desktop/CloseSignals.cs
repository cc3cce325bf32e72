using System.Runtime.InteropServices;
using Slidefall.Engine;

namespace Slidefall.Desktop;

/// <summary>
/// Ctrl+C in a terminal, the terminal closing, or logging out of the desktop close the window as its
/// close button does, so the game in play and the best score are put away first. A second signal while
/// the window closes ends the program at once, as the signal would by itself.
/// </summary>
public sealed class CloseSignals : IDisposable
{
    readonly PosixSignalRegistration[] _registrations;
    readonly GameLog _log;
    volatile bool _asked;

    public CloseSignals(GameLog log)
    {
        _log = log;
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
        _log.Write("window: " + context.Signal + " received; closing as at the close button");
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }
}
