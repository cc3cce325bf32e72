using Slidefall.Game.Audio;

namespace Slidefall.Tests.Audio;

/// <summary>
/// A vibrator bridge that writes every call as a line: "vibrate 40", "createOneShot 40 120",
/// "vibrate effect", "createWaveform 0,20,20,80 0,40,0,255 -1", "vibrate 0,20,20,80 -1".
/// </summary>
public sealed class RecordingVibrator : IVibratorBridge
{
    /// <summary>
    /// The markers carry no data; only their identity matters, when Record and Vibrate check what
    /// they are given.
    /// </summary>
    readonly object _class = new();
    readonly object _activity = new();
    readonly object _vibrator = new();
    readonly object _effect = new();

    public readonly List<string> calls = new();

    /// <summary>
    /// The three characters after the first dash are "26 ", so tests run at API level 26 unless
    /// they change this.
    /// </summary>
    public string operatingSystem = "Android OS 8.0.0 / API-26 (OPR6.170623.013/4283548)";
    public bool hasVibrator = true;
    public bool hasEffectClass = true;

    /// <summary>Thrown by every call on the vibrator service, when set.</summary>
    public Exception? vibrateFault;

    /// <summary>Thrown by the class look-up of the set-up, when set.</summary>
    public Exception? setUpFault;

    public string OperatingSystemText => operatingSystem;

    /// <summary>Only the vibrator's own calls and the effects built, not the set-up's look-ups.</summary>
    public List<string> Vibrations => calls.FindAll(c => c.StartsWith("vibrate", StringComparison.Ordinal) || c.StartsWith("create", StringComparison.Ordinal));

    public object? FindClass(string className)
    {
        // Thrown before the line is added, so a failed set-up leaves no trace in the list.
        // Look-ups of other classes are not affected.
        if (setUpFault != null && className == AndroidTaptic.PLAYER_CLASS) throw setUpFault;
        calls.Add("class " + className);
        // The player class is found whatever hasEffectClass says, so the set-up can succeed while
        // the effect class is missing.
        return className == AndroidTaptic.PLAYER_CLASS || hasEffectClass ? _class : null;
    }

    public object? GetStaticObject(object javaClass, string field)
    {
        calls.Add("static " + field);
        return _activity;
    }

    public object? GetSystemService(object activity, string name)
    {
        calls.Add("getSystemService " + name);
        // The look-up is recorded even when it finds no service.
        return hasVibrator ? _vibrator : null;
    }

    public object? CreateOneShot(object effectClass, long milliseconds, int amplitude)
    {
        calls.Add($"createOneShot {milliseconds} {amplitude}");
        return _effect;
    }

    public object? CreateWaveform(object effectClass, long[] pattern, int[] amplitudes, int repeat)
    {
        calls.Add($"createWaveform {string.Join(',', pattern)} {string.Join(',', amplitudes)} {repeat}");
        return _effect;
    }

    public object? CreateWaveform(object effectClass, long[] pattern, int repeat)
    {
        calls.Add($"createWaveform {string.Join(',', pattern)} {repeat}");
        return _effect;
    }

    public void Vibrate(object vibrator, long milliseconds) => Record(vibrator, $"vibrate {milliseconds}");

    public void Vibrate(object vibrator, long[] pattern, int repeat) => Record(vibrator, $"vibrate {string.Join(',', pattern)} {repeat}");

    /// <summary>
    /// An effect that this bridge did not build is written as "vibrate ?", which fails a test that
    /// expects "vibrate effect".
    /// </summary>
    public void Vibrate(object vibrator, object effect) => Record(vibrator, ReferenceEquals(effect, _effect) ? "vibrate effect" : "vibrate ?");

    public void Cancel(object vibrator) => Record(vibrator, "cancel");

    /// <summary>
    /// Takes no vibrator, so it skips Record and vibrateFault does not apply to it.
    /// </summary>
    public void DefaultVibrate() => calls.Add("default");

    // Kept a frame of its own: the fault's stack trace must name this class however hot the calls get.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    void Record(object vibrator, string call)
    {
        if (!ReferenceEquals(vibrator, _vibrator)) throw new InvalidOperationException("not the vibrator service");
        // Checked before the line is added, so a call that throws is not counted as a vibration.
        if (vibrateFault != null) throw vibrateFault;
        calls.Add(call);
    }
}
