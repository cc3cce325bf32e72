using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Core;

namespace Slidefall.Game.Settings;

/// <summary>
/// The player's comfort settings, each stored as an int the moment it changes and applied at once by
/// whoever listens: the music and effects volumes ("musicVolume", "effectsVolume", 0 to 100, 100 when
/// missing), the bar colour set ("colourSet", an index into <see cref="colourSets"/>, 0 when missing) and
/// reduced motion ("reducedMotion", on only when exactly 1) and undo ("allowUndo", on only when exactly 1). A stored volume out of range reads as the
/// nearest in range and a colour set that does not exist as the first; nothing stored is rewritten until
/// the player changes it. The sound and vibration switches keep their own keys and meaning.
/// </summary>
public sealed class SettingsManager : MonoSingleton<SettingsManager>
{
    public const string MUSIC_VOLUME_KEY = "musicVolume";
    public const string EFFECTS_VOLUME_KEY = "effectsVolume";
    public const string COLOUR_SET_KEY = "colourSet";
    public const string REDUCED_MOTION_KEY = "reducedMotion";
    public const string ALLOW_UNDO_KEY = "allowUndo";

    public const int MAX_VOLUME = 100;

    /// <summary>How far one press of a volume's − or + moves it.</summary>
    public const int VOLUME_STEP = 10;

    /// <summary>The colour sets on offer, set in the scene; the first is the game's own.</summary>
    public ColourSet[] colourSets = Array.Empty<ColourSet>();

    readonly ObservableValue<int> _musicVolume = new(MAX_VOLUME);
    readonly ObservableValue<int> _effectsVolume = new(MAX_VOLUME);
    readonly ObservableValue<int> _colourSet = new(0);
    readonly ObservableValue<bool> _reducedMotion = new(false);
    readonly ObservableValue<bool> _allowUndo = new(false);

    /// <summary>Moves can be taken back (off unless the player turns it on: the game as designed has no undo).</summary>
    public IReadOnlyObservableValue<bool> AllowUndo => _allowUndo;

    public IReadOnlyObservableValue<int> MusicVolume => _musicVolume;

    public IReadOnlyObservableValue<int> EffectsVolume => _effectsVolume;

    /// <summary>The index of the colour set the bars show.</summary>
    public IReadOnlyObservableValue<int> ColourSetIndex => _colourSet;

    /// <summary>
    /// No shakes, sparkles or ambient motion, and nothing else that moves only for show; every motion that
    /// carries the rules' timing keeps its length.
    /// </summary>
    public IReadOnlyObservableValue<bool> ReducedMotion => _reducedMotion;

    /// <summary>True when reduced motion is on in the scene now: a check for what is about to move for show.</summary>
    public static bool MotionReduced => Instance._reducedMotion.Value;

    public ColourSet? CurrentColourSet => _colourSet.Value < colourSets.Length ? colourSets[_colourSet.Value] : null;

    protected override void Awake()
    {
        var store = Scene.preferences;
        _musicVolume.Value = Math.Clamp(store.GetInt(MUSIC_VOLUME_KEY, MAX_VOLUME), 0, MAX_VOLUME);
        _effectsVolume.Value = Math.Clamp(store.GetInt(EFFECTS_VOLUME_KEY, MAX_VOLUME), 0, MAX_VOLUME);
        int set = store.GetInt(COLOUR_SET_KEY, 0);
        _colourSet.Value = set >= 0 && set < colourSets.Length ? set : 0;
        _reducedMotion.Value = store.GetInt(REDUCED_MOTION_KEY, 0) == 1;
        _allowUndo.Value = store.GetInt(ALLOW_UNDO_KEY, 0) == 1;
    }

    // The bars' materials exist once every behaviour has been made; they take the stored set before the
    // first bar rises.
    protected override void Start() => ShowColourSet();

    public void SetMusicVolume(int volume) => Store(_musicVolume, MUSIC_VOLUME_KEY, Math.Clamp(volume, 0, MAX_VOLUME));

    public void SetEffectsVolume(int volume) => Store(_effectsVolume, EFFECTS_VOLUME_KEY, Math.Clamp(volume, 0, MAX_VOLUME));

    /// <summary>Shows colour set <paramref name="index"/> on every bar and on the target block at once; an index with no set is ignored.</summary>
    public void SetColourSet(int index)
    {
        if (index < 0 || index >= colourSets.Length) return;
        Store(_colourSet, COLOUR_SET_KEY, index);
        ShowColourSet();
    }

    /// <summary>The next colour set, round to the first after the last.</summary>
    public void NextColourSet()
    {
        if (colourSets.Length > 0) SetColourSet((_colourSet.Value + 1) % colourSets.Length);
    }

    public void SetReducedMotion(bool on)
    {
        Scene.preferences.SetInt(REDUCED_MOTION_KEY, on ? 1 : 0);
        _reducedMotion.Value = on;
    }

    /// <summary>Turns undo on or off; off forgets the rests kept so far, on keeps them from this rest on.</summary>
    public void SetAllowUndo(bool on)
    {
        Scene.preferences.SetInt(ALLOW_UNDO_KEY, on ? 1 : 0);
        _allowUndo.Value = on;
        UndoManager.Instance.SettingChanged(on);
    }

    void Store(ObservableValue<int> value, string key, int v)
    {
        Scene.preferences.SetInt(key, v);
        value.Value = v;
    }

    void ShowColourSet()
    {
        if (CurrentColourSet is { } set) BlockManager.Instance.ShowColours(set.colours);
    }
}
