using Slidefall.Engine;
using Slidefall.Game.Settings;

namespace Slidefall.Game.Audio;

/// <summary>
/// The sound switch, stored under "SoundOn" as 1 or 0 (on only when exactly 1, on when missing), and the
/// route to the two players. Muting zeroes both volumes; the music keeps playing silently, so turning
/// sound back on resumes it where it has got to. While sound is on, each player plays at its own volume
/// setting (<see cref="SettingsManager"/>), from the moment it changes.
/// </summary>
public sealed class AudioManager : Behaviour
{
    public const string SOUND_ON_KEY = "SoundOn";

    static AudioManager? _instance;

    /// <summary>Told every new switch state. Listeners are added, never removed.</summary>
    public static event Action<bool>? OnSwitch;

    public SFXManager? sfxManager;
    public BGMManager? bgmManager;

    SettingsManager? _settings;
    Action<int>? _volumeChanged;

#pragma warning disable IDE1006 // the switch is a public static field by name
    public static bool _soundon;
#pragma warning restore IDE1006

    static AudioManager() => StaticState.Register(() =>
    {
        _instance = null;
        OnSwitch = null;
        _soundon = false;
    });

    public static bool SoundOn
    {
        get => _soundon;
        set
        {
            _soundon = value;
            var manager = _instance;
            manager?.Scene.preferences.SetInt(SOUND_ON_KEY, value ? 1 : 0);
            manager?.ApplyVolumes();
            OnSwitch?.Invoke(value);
        }
    }

    // Both players have found their sources by now: they are made first, so this first write sets both volumes.
    protected override void Awake()
    {
        _instance = this;
        _settings = SettingsManager.Instance;
        _volumeChanged = _ => ApplyVolumes();
        _settings.MusicVolume.Changed += _volumeChanged;
        _settings.EffectsVolume.Changed += _volumeChanged;
        SoundOn = Scene.preferences.GetInt(SOUND_ON_KEY, 1) == 1;
    }

    protected override void OnDestroy()
    {
        if (_settings == null) return;
        _settings.MusicVolume.Changed -= _volumeChanged;
        _settings.EffectsVolume.Changed -= _volumeChanged;
    }

    /// <summary>
    /// The loudness a source plays at for a volume setting of 0 to 100: the square of its share, so each
    /// step sounds about as large as the last (half way is a quarter of full scale, some 12 dB down).
    /// </summary>
    public static float VolumeGain(int volume)
    {
        float share = Math.Clamp(volume, 0, SettingsManager.MAX_VOLUME) / (float)SettingsManager.MAX_VOLUME;
        return share * share;
    }

    void ApplyVolumes()
    {
        var settings = _settings ?? SettingsManager.Instance;
        if (sfxManager?.audiosource is { } sfx) sfx.volume = _soundon ? VolumeGain(settings.EffectsVolume.Value) : 0f;
        if (bgmManager?.audiosource is { } bgm) bgm.volume = _soundon ? VolumeGain(settings.MusicVolume.Value) : 0f;
    }

    public static void Switch() => SoundOn = !SoundOn;

    public static void PlaySFX(int index) => _instance?.sfxManager?.PlayClip(index);

    public static void PlayBgm(int index) => _instance?.bgmManager?.PlayBgm(index);

    /// <summary>Adds <paramref name="listener"/>, then tells every listener the current state.</summary>
    public static void BindEvent(Action<bool> listener)
    {
        OnSwitch += listener;
        OnSwitch?.Invoke(_soundon);
    }
}
