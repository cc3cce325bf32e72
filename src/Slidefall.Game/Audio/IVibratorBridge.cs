namespace Slidefall.Game.Audio;

/// <summary>
/// The platform's way to the Android classes the vibration path uses. Handles are opaque; null means the
/// class, object or service does not exist. The host supplies one; the desktop has no vibrator.
/// </summary>
public interface IVibratorBridge
{
    /// <summary>The operating-system description text; on Android it carries "API-nn".</summary>
    string OperatingSystemText { get; }

    /// <summary>A handle of a Java class by its full name, or null.</summary>
    object? FindClass(string className);

    /// <summary>A static object field of a class, such as the player class's "currentActivity".</summary>
    object? GetStaticObject(object javaClass, string field);

    /// <summary>"getSystemService"(name) on the activity.</summary>
    object? GetSystemService(object activity, string name);

    /// <summary>Static "createOneShot"(milliseconds, amplitude) of the VibrationEffect class.</summary>
    object? CreateOneShot(object effectClass, long milliseconds, int amplitude);

    /// <summary>Static "createWaveform"(pattern, amplitudes, repeat) of the VibrationEffect class.</summary>
    object? CreateWaveform(object effectClass, long[] pattern, int[] amplitudes, int repeat);

    /// <summary>Static "createWaveform"(pattern, repeat) of the VibrationEffect class.</summary>
    object? CreateWaveform(object effectClass, long[] pattern, int repeat);

    /// <summary>"vibrate"(milliseconds) on the vibrator service.</summary>
    void Vibrate(object vibrator, long milliseconds);

    /// <summary>"vibrate"(pattern, repeat) on the vibrator service.</summary>
    void Vibrate(object vibrator, long[] pattern, int repeat);

    /// <summary>"vibrate"(effect) on the vibrator service.</summary>
    void Vibrate(object vibrator, object effect);

    /// <summary>"cancel" on the vibrator service.</summary>
    void Cancel(object vibrator);

    /// <summary>The platform's plain default vibration.</summary>
    void DefaultVibrate();
}
