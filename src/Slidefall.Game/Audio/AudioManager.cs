using Slidefall.Engine;

namespace Slidefall.Game.Audio;

/// <summary>
/// The sound switch, stored under "SoundOn" as 1 or 0 (on only when exactly 1, on when missing), and the
/// route to the two players. Muting zeroes both volumes; the music keeps playing silently, so turning
/// sound back on resumes it where it has got to.
/// </summary>
public sealed class AudioManager : Behaviour
{
    public const string SOUND_ON_KEY = "SoundOn";

    static AudioManager? _instance;

    /// <summary>Told every new switch state. Listeners are added, never removed.</summary>
    public static event Action<bool>? OnSwitch;

    public SFXManager? sfxManager;
    public BGMManager? bgmManager;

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
            float volume = value ? 1f : 0f;
            if (manager?.sfxManager?.audiosource is { } sfx) sfx.volume = volume;
            if (manager?.bgmManager?.audiosource is { } bgm) bgm.volume = volume;
            OnSwitch?.Invoke(value);
        }
    }

    // Both players have found their sources by now: they are made first, so this first write sets both volumes.
    protected override void Awake()
    {
        _instance = this;
        SoundOn = Scene.preferences.GetInt(SOUND_ON_KEY, 1) == 1;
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
