/*
 * Plays haptics by mapping a haptic type to a fixed buzz or pattern and handing it, through a
 * replaceable bridge, to the Android vibrator. Haptic is the entry that runs the set-up; the other
 * vibrate calls use the vibrator it stored, so until a Haptic call has found one they do nothing,
 * except Vib, which asks the bridge directly. The API level then picks the path: up to 25 the raw
 * times go to the vibrator, above it an effect object is built first. The bridge, the objects
 * found through it and the level are shared static state, cleared together by Reset.
 */
using System.Globalization;
using Slidefall.Engine;

namespace Slidefall.Game.Audio;

/// <summary>
/// Turns a haptic type into calls on the Android vibrator service: one-shots with a strength from API level
/// 26, plain timed vibrations below it. Sets itself up on first use; the vibrator and the API level are
/// looked up once. Missing objects are logged here; every other error goes to the caller.
/// </summary>
public static class AndroidTaptic
{
    public const string PLAYER_CLASS = "com.slidefall.engine.GameActivity";
    public const string VIBRATION_EFFECT_CLASS = "android.os.VibrationEffect";

    public static long LightDuration { get; } = 20;
    public static long MediumDuration { get; } = 40;
    public static long HeavyDuration { get; } = 80;
    public static int LightAmplitude { get; } = 40;
    public static int MediumAmplitude { get; } = 120;
    public static int HeavyAmplitude { get; } = 255;

    /// <summary>
    /// -1 stands for not read yet.
    /// </summary>
    static int _sdkVersion = -1;
    /// <summary>
    /// Times in milliseconds alternate wait and buzz, starting with a wait; amplitudes pair with
    /// them by index, 0 during a wait. Success is no wait, 20 on at 40, 20 off, 80 on at 255: 120
    /// ms in all. Static initialisers run in textual order, so the durations and amplitudes must
    /// stay declared above these arrays, or zeros would be copied in.
    /// </summary>
    static readonly long[] _successPattern = { 0, LightDuration, LightDuration, HeavyDuration };
    static readonly int[] _successPatternAmplitude = { 0, LightAmplitude, 0, HeavyAmplitude };
    static readonly long[] _warningPattern = { 0, HeavyDuration, LightDuration, MediumDuration };
    static readonly int[] _warningPatternAmplitude = { 0, HeavyAmplitude, 0, MediumAmplitude };
    static readonly long[] _failurePattern = { 0, MediumDuration, LightDuration, MediumDuration, LightDuration, HeavyDuration, LightDuration, LightDuration };
    static readonly int[] _failurePatternAmplitude = { 0, MediumAmplitude, 0, MediumAmplitude, 0, HeavyAmplitude, 0, LightAmplitude };

    static IVibratorBridge _bridge = NullVibratorBridge.instance;
    static bool _setUp;

    public static object? PlayerClass { get; private set; }
    public static object? CurrentActivity { get; private set; }
    public static object? AndroidVibrator { get; private set; }
    public static object? VibrationEffectClass { get; private set; }
    public static object? VibrationEffect { get; private set; }

    static AndroidTaptic() => StaticState.Register(Reset);

    /// <summary>
    /// The objects and the level were obtained through the old bridge, so they go with it; a level
    /// left behind could send the next bridge down the wrong path.
    /// </summary>
    static void Reset()
    {
        _bridge = NullVibratorBridge.instance;
        _setUp = false;
        _sdkVersion = -1;
        PlayerClass = null;
        CurrentActivity = null;
        AndroidVibrator = null;
        VibrationEffectClass = null;
        VibrationEffect = null;
    }

    /// <summary>The platform bridge to use from now on; the set-up runs again on the next use.</summary>
    public static void Use(IVibratorBridge bridge)
    {
        // Reset comes first because it puts the null bridge back; the other way round it would
        // discard the new one.
        Reset();
        _bridge = bridge;
    }

    // A set-up that throws leaves _setUp false, so the next use tries again.
    static void SetUp()
    {
        if (_setUp) return;
        PlayerClass = _bridge.FindClass(PLAYER_CLASS);
        CurrentActivity = _bridge.GetStaticObject(PlayerClass!, "currentActivity");
        AndroidVibrator = _bridge.GetSystemService(CurrentActivity!, "vibrator");
        // Set even when a lookup returned null, so a missing vibrator is not looked for again
        // until Reset has run.
        _setUp = true;
    }

    public static void Haptic(HapticTypes type)
    {
        // Stands outside the try, so an error during set-up, a null reference included, reaches
        // the caller.
        SetUp();
        try
        {
            switch (type)
            {
                case HapticTypes.Selection:
                case HapticTypes.LightImpact:
                    AndroidVibrate(LightDuration, LightAmplitude);
                    break;
                case HapticTypes.MediumImpact:
                    AndroidVibrate(MediumDuration, MediumAmplitude);
                    break;
                case HapticTypes.HeavyImpact:
                    AndroidVibrate(HeavyDuration, HeavyAmplitude);
                    break;
                case HapticTypes.Success:
                    // A repeat of -1 plays the pattern once.
                    AndroidVibrate(_successPattern, _successPatternAmplitude, -1);
                    break;
                case HapticTypes.Warning:
                    AndroidVibrate(_warningPattern, _warningPatternAmplitude, -1);
                    break;
                case HapticTypes.Failure:
                    AndroidVibrate(_failurePattern, _failurePatternAmplitude, -1);
                    break;
            }
        }
        catch (NullReferenceException e)
        {
            // With no current scene the message is dropped.
            Scene.Current?.log.Write(e.StackTrace ?? e.Message);
        }
    }

    public static void Vibrate() => AndroidVibrate(MediumDuration);

    public static void Vib() => _bridge.DefaultVibrate();

    public static void AndroidVibrate(long milliseconds)
    {
        if (AndroidVibrator != null) _bridge.Vibrate(AndroidVibrator, milliseconds);
    }

    public static void AndroidVibrate(long milliseconds, int amplitude)
    {
        if (AndroidSDKVersion() <= 25)
        {
            AndroidVibrate(milliseconds);
            return;
        }
        // Only a class that was found is kept; after a null result the next call looks again.
        VibrationEffectClass ??= _bridge.FindClass(VIBRATION_EFFECT_CLASS);
        if (VibrationEffectClass != null) VibrationEffect = _bridge.CreateOneShot(VibrationEffectClass, milliseconds, amplitude);
        // Without an effect it falls back to a plain buzz of the same length, and the amplitude is
        // lost.
        if (VibrationEffect != null && AndroidVibrator != null) _bridge.Vibrate(AndroidVibrator, VibrationEffect);
        else AndroidVibrate(milliseconds);
    }

    /// <summary>
    /// An index of 0 or more in repeat loops the pattern from there until AndroidCancelVibrations.
    /// Up to level 25 the amplitudes are ignored and only the timing is kept.
    /// </summary>
    public static void AndroidVibrate(long[] pattern, int[] amplitudes, int repeat)
    {
        if (AndroidSDKVersion() <= 25)
        {
            if (AndroidVibrator != null) _bridge.Vibrate(AndroidVibrator, pattern, repeat);
            return;
        }
        VibrationEffectClass ??= _bridge.FindClass(VIBRATION_EFFECT_CLASS);
        if (VibrationEffectClass != null) VibrationEffect = _bridge.CreateWaveform(VibrationEffectClass, pattern, amplitudes, repeat);
        // Unlike the one-shot there is no plain fallback: without an effect nothing plays.
        if (VibrationEffect != null && AndroidVibrator != null) _bridge.Vibrate(AndroidVibrator, VibrationEffect);
    }

    public static void AndroidVibrate(long[] pattern, int repeat)
    {
        if (AndroidSDKVersion() <= 25)
        {
            if (AndroidVibrator != null) _bridge.Vibrate(AndroidVibrator, pattern, repeat);
            return;
        }
        VibrationEffectClass ??= _bridge.FindClass(VIBRATION_EFFECT_CLASS);
        if (VibrationEffectClass != null) VibrationEffect = _bridge.CreateWaveform(VibrationEffectClass, pattern, repeat);
        if (VibrationEffect != null && AndroidVibrator != null) _bridge.Vibrate(AndroidVibrator, VibrationEffect);
    }

    public static void AndroidCancelVibrations()
    {
        if (AndroidVibrator != null) _bridge.Cancel(AndroidVibrator);
    }

    /// <summary>
    /// The API level: the three characters after the first "-" of the system text, blanks allowed around
    /// the number. Read once; a text that does not parse throws and is read again next time.
    /// </summary>
    public static int AndroidSDKVersion()
    {
        if (_sdkVersion == -1)
        {
            string text = _bridge.OperatingSystemText;
            int dash = text.IndexOf('-');
            // For "API-28 (X" the three characters are "28 ", which parse to 28. With no dash,
            // IndexOf gives -1 and the first three characters are read; fewer than three left
            // makes Substring throw.
            _sdkVersion = int.Parse(text.Substring(dash + 1, 3), NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
        return _sdkVersion;
    }
}
