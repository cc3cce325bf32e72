namespace Slidefall.Game.Audio;

/// <summary>
/// A platform with no vibrator (the desktop). The classes exist but there is no vibrator service, and the
/// system text reads as API level 0, so every call takes the plain path, finds no vibrator and does nothing.
/// </summary>
public sealed class NullVibratorBridge : IVibratorBridge
{
    public static readonly NullVibratorBridge instance = new();

    static readonly object _handle = new();

    public string OperatingSystemText => "no vibrator, API-0  ";

    public object? FindClass(string className) => _handle;

    public object? GetStaticObject(object javaClass, string field) => _handle;

    public object? GetSystemService(object activity, string name) => null;

    public object? CreateOneShot(object effectClass, long milliseconds, int amplitude) => null;

    public object? CreateWaveform(object effectClass, long[] pattern, int[] amplitudes, int repeat) => null;

    public object? CreateWaveform(object effectClass, long[] pattern, int repeat) => null;

    public void Vibrate(object vibrator, long milliseconds) { }

    public void Vibrate(object vibrator, long[] pattern, int repeat) { }

    public void Vibrate(object vibrator, object effect) { }

    public void Cancel(object vibrator) { }

    public void DefaultVibrate() { }
}
