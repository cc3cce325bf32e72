using Slidefall.Engine;

namespace Slidefall.Game.Audio;

/// <summary>
/// The vibration switch, stored under "VibratorEnable" as 1 or 0 (on only when exactly 1, on when missing),
/// the triggers, and a limiter for rapid ones in game time. No error from the vibration path reaches a caller.
/// </summary>
public sealed class VibratorManager : Behaviour
{
    public const string VIBRATOR_ENABLE_KEY = "VibratorEnable";

    static readonly List<Action<bool>> _onSwitch = new();
    static bool _vibratorEnable;
    static float _lastTriggerTime;

    /// <summary>The platform's way to the vibrator; the desktop has none.</summary>
    public IVibratorBridge bridge = NullVibratorBridge.instance;

    static VibratorManager() => StaticState.Register(() =>
    {
        _onSwitch.Clear();
        _vibratorEnable = false;
        _lastTriggerTime = 0f;
    });

    /// <summary>Game time of the last limited trigger, in seconds.</summary>
    public static float LastTriggerTime => _lastTriggerTime;

    public static bool VibratorEnable
    {
        get => _vibratorEnable;
        set
        {
            _vibratorEnable = value;
            Scene.Current?.preferences.SetInt(VIBRATOR_ENABLE_KEY, value ? 1 : 0);
            for (int i = 0; i < _onSwitch.Count; i++) _onSwitch[i](value);
        }
    }

    protected override void Awake()
    {
        AndroidTaptic.Use(bridge);
        VibratorEnable = Scene.preferences.GetInt(VIBRATOR_ENABLE_KEY, 1) == 1;
    }

    public static void Switch() => VibratorEnable = !VibratorEnable;

    /// <summary>Adds <paramref name="listener"/>, then tells every listener the current state.</summary>
    public static void BindEvent(Action<bool> listener)
    {
        _onSwitch.Add(listener);
        for (int i = 0; i < _onSwitch.Count; i++) _onSwitch[i](_vibratorEnable);
    }

    /// <summary>Plays haptic type <paramref name="level"/> when the switch is on; unknown types do nothing.</summary>
    public static void Trigger(int level)
    {
        if (!VibratorEnable) return;
        try
        {
            AndroidTaptic.Haptic((HapticTypes)level);
        }
        catch (Exception e)
        {
            Scene.Current?.log.Write(e.Message);
        }
    }

    /// <summary><see cref="Trigger"/>, at most once per <paramref name="interval"/> seconds of game time; the limiter runs even when switched off.</summary>
    public static void UpdateTrigger(int level, float interval)
    {
        if (GameTime() - _lastTriggerTime < interval) return;
        Trigger(level);
        _lastTriggerTime = GameTime();
    }

    static float GameTime() => (float)(Scene.Current?.clock.Time ?? 0.0);

    public static bool IsiPadOriPod()
    {
        string model = Scene.Current?.platform.deviceModel ?? "";
        return model.Contains("Pad", StringComparison.Ordinal) || model.Contains("Pod", StringComparison.Ordinal);
    }

    // Hardware with a tactile engine, read from the model text ("iPhone10,3" is generation 10). No caller yet.
    internal static bool IsTapticEngine()
    {
        if (IsiPadOriPod()) return false;
        try
        {
            string model = Scene.Current?.platform.deviceModel ?? "";
            int generation = model[7] == ','
                ? int.Parse(model.AsSpan(6, 1), System.Globalization.CultureInfo.InvariantCulture)
                : int.Parse(model.AsSpan(6, 2), System.Globalization.CultureInfo.InvariantCulture);
            return generation > 8;
        }
        catch (Exception e)
        {
            Scene.Current?.log.Write(e.Message);
            return false;
        }
    }
}
