using Slidefall.Game.Audio;

namespace Slidefall.Game.Presentation;

/// <summary>
/// The desktop's vibrator is the screen: every vibration the game plays nudges the board's view for a
/// moment (<see cref="CameraManager.Nudge"/>), further the stronger it is and longer the longer it lasts,
/// but always short and small. The vibration switch gates every trigger before it gets here, so it turns
/// the nudges off. It answers the vibrator calls as a device with one-shots and waveforms does.
/// </summary>
public sealed class ViewNudgeVibrator : IVibratorBridge
{
    /// <summary>How far a nudge moves the view at the weakest and at the strongest vibration, in world units.</summary>
    public const float LEAST_DISTANCE = 0.03f;
    public const float MOST_DISTANCE = 0.1f;

    /// <summary>A nudge lasts this long, and longer by twice the vibration's length, so even a 20 ms buzz is seen.</summary>
    public const float LEAST_SECONDS = 0.1f;

    const int PLAIN_AMPLITUDE = 120;

    // Stands for the classes, the activity, the vibrator service and the effects: they all exist here.
    static readonly object _handle = new();

    // The effect made last, played by the next vibrate(effect).
    long _effectMilliseconds;
    int _effectAmplitude;

    // One-shots with a strength, as from API level 26.
    public string OperatingSystemText => "desktop view, API-26 ";

    public object? FindClass(string className) => _handle;

    public object? GetStaticObject(object javaClass, string field) => _handle;

    public object? GetSystemService(object activity, string name) => _handle;

    public object? CreateOneShot(object effectClass, long milliseconds, int amplitude)
    {
        _effectMilliseconds = milliseconds;
        _effectAmplitude = amplitude;
        return _handle;
    }

    public object? CreateWaveform(object effectClass, long[] pattern, int[] amplitudes, int repeat)
    {
        long total = 0;
        int strongest = 0;
        for (int i = 0; i < pattern.Length; i++)
        {
            total += pattern[i];
            if (i < amplitudes.Length && amplitudes[i] > strongest) strongest = amplitudes[i];
        }
        return CreateOneShot(effectClass, total, strongest);
    }

    public object? CreateWaveform(object effectClass, long[] pattern, int repeat) =>
        CreateOneShot(effectClass, Total(pattern), PLAIN_AMPLITUDE);

    public void Vibrate(object vibrator, long milliseconds) => Nudge(milliseconds, PLAIN_AMPLITUDE);

    public void Vibrate(object vibrator, long[] pattern, int repeat) => Nudge(Total(pattern), PLAIN_AMPLITUDE);

    public void Vibrate(object vibrator, object effect) => Nudge(_effectMilliseconds, _effectAmplitude);

    public void Cancel(object vibrator) { }

    public void DefaultVibrate() => Nudge(40, PLAIN_AMPLITUDE);

    static long Total(long[] pattern)
    {
        long total = 0;
        for (int i = 0; i < pattern.Length; i++) total += pattern[i];
        return total;
    }

    /// <summary>The nudge a vibration of <paramref name="milliseconds"/> at <paramref name="amplitude"/> (1 to 255) makes: distance and seconds.</summary>
    public static (float distance, float seconds) NudgeFor(long milliseconds, int amplitude)
    {
        float strength = Math.Clamp(amplitude, 0, 255) / 255f;
        float seconds = LEAST_SECONDS + 2f * Math.Clamp(milliseconds, 0, 1000) / 1000f;
        return (LEAST_DISTANCE + (MOST_DISTANCE - LEAST_DISTANCE) * strength, seconds);
    }

    static void Nudge(long milliseconds, int amplitude)
    {
        if (amplitude <= 0 || milliseconds <= 0) return;
        var (distance, seconds) = NudgeFor(milliseconds, amplitude);
        CameraManager.Instance.Nudge(distance, seconds);
    }
}
