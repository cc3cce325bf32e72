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

    public SFXManager? sfxManager;
    public BGMManager? bgmManager;

    readonly ObservableValue<bool> _sound = new(false);
    SettingsManager? _settings;
    Action<int>? _volumeChanged;

    static AudioManager() => StaticState.Register(() => _instance = null);

    /// <summary>The sound switch: off until this manager has read the stored one, then as the player sets it.</summary>
    public IReadOnlyObservableValue<bool> Sound => _sound;

    /// <summary>The switch of the scene's manager; off while there is none. Writing it is <see cref="SetSound"/>.</summary>
    public static bool SoundOn
    {
        get => _instance.IsAlive() && _instance!._sound.Value;
        set => _instance?.SetSound(value);
    }

    /// <summary>Stores the switch (every write does, the one at start-up too), then sets it and both volumes.</summary>
    public void SetSound(bool on)
    {
        Scene.preferences.SetInt(SOUND_ON_KEY, on ? 1 : 0);
        _sound.Value = on;
        ApplyVolumes();
    }

    // Both players have found their sources by now: they are made first, so this first write sets both volumes.
    protected override void Awake()
    {
        _instance = this;
        _settings = SettingsManager.Instance;
        _volumeChanged = _ => ApplyVolumes();
        _settings.MusicVolume.Changed += _volumeChanged;
        _settings.EffectsVolume.Changed += _volumeChanged;
        SetSound(Scene.preferences.GetInt(SOUND_ON_KEY, 1) == 1);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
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
        if (sfxManager?.audiosource is { } sfx) sfx.volume = _sound.Value ? VolumeGain(settings.EffectsVolume.Value) : 0f;
        if (bgmManager?.audiosource is { } bgm) bgm.volume = _sound.Value ? VolumeGain(settings.MusicVolume.Value) : 0f;
    }

    public static void Switch() => SoundOn = !SoundOn;

    public static void PlaySFX(int index) => _instance?.sfxManager?.PlayClip(index);

    public static void PlayBgm(int index) => _instance?.bgmManager?.PlayBgm(index);
}
