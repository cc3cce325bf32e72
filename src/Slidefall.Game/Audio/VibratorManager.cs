using Slidefall.Engine;

namespace Slidefall.Game.Audio;

/// <summary>
/// The vibration switch, stored under "VibratorEnable" as 1 or 0 (on only when exactly 1, on when missing),
/// the triggers, and a limiter for rapid ones in game time. No error from the vibration path reaches a caller.
/// </summary>
public sealed class VibratorManager : Behaviour
{
    public const string VIBRATOR_ENABLE_KEY = "VibratorEnable";

    static VibratorManager? _instance;
    static float _lastTriggerTime;

    readonly ObservableValue<bool> _vibration = new(false);

    /// <summary>The platform's way to the vibrator; the desktop has none.</summary>
    public IVibratorBridge bridge = NullVibratorBridge.instance;

    static VibratorManager() => StaticState.Register(() =>
    {
        _instance = null;
        _lastTriggerTime = 0f;
    });

    /// <summary>Game time of the last limited trigger, in seconds.</summary>
    public static float LastTriggerTime => _lastTriggerTime;

    /// <summary>The vibration switch: off until this manager has read the stored one, then as the player sets it.</summary>
    public IReadOnlyObservableValue<bool> Vibration => _vibration;

    /// <summary>The switch of the scene's manager; off while there is none. Writing it is <see cref="SetVibration"/>.</summary>
    public static bool VibratorEnable
    {
        get => _instance.IsAlive() && _instance!._vibration.Value;
        set => _instance?.SetVibration(value);
    }

    /// <summary>Stores the switch (every write does, the one at start-up too), then sets it.</summary>
    public void SetVibration(bool on)
    {
        Scene.preferences.SetInt(VIBRATOR_ENABLE_KEY, on ? 1 : 0);
        _vibration.Value = on;
    }

    protected override void Awake()
    {
        _instance = this;
        AndroidTaptic.Use(bridge);
        SetVibration(Scene.preferences.GetInt(VIBRATOR_ENABLE_KEY, 1) == 1);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public static void Switch() => VibratorEnable = !VibratorEnable;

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
