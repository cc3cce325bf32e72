using System.Globalization;
using Slidefall.Engine;
using Slidefall.Game.Audio;
using Slidefall.Game.Language;
using Slidefall.Game.Settings;

namespace Slidefall.Game.Presentation;

/// <summary>
/// The settings panel's own controls: − and + for each volume with its value, and the colour set's row
/// with its name and colours (the on/off rows are <see cref="OnOffToggle"/>s). Each press changes the setting at once; what the
/// panel shows follows the settings, whoever changed them.
/// </summary>
public sealed class SettingsControls : Behaviour
{
    public UIButton? musicDown;
    public UIButton? musicUp;
    public UIText? musicValue;
    public UIButton? effectsDown;
    public UIButton? effectsUp;
    public UIText? effectsValue;
    public UIButton? colourSetButton;
    public UIText? colourSetName;
    public UIImage[] colourSwatches = Array.Empty<UIImage>();
    public UIButton? languageButton;
    public UIText? languageName;

    SettingsManager? _settings;
    Action<int>? _showMusic;
    Action<int>? _showEffects;
    Action<int>? _showColourSet;
    Action? _showLanguage;

    // Every behaviour exists by now, so the settings have been read.
    protected override void Start()
    {
        var settings = _settings = SettingsManager.Instance;
        musicDown?.AddListener(() => settings.SetMusicVolume(settings.MusicVolume.Value - SettingsManager.VOLUME_STEP));
        musicUp?.AddListener(() => settings.SetMusicVolume(settings.MusicVolume.Value + SettingsManager.VOLUME_STEP));
        effectsDown?.AddListener(() => ChangeEffects(-SettingsManager.VOLUME_STEP));
        effectsUp?.AddListener(() => ChangeEffects(SettingsManager.VOLUME_STEP));
        colourSetButton?.AddListener(settings.NextColourSet);
        languageButton?.AddListener(() =>
        {
            LanguageManager.Instance.ChooseNext();
            ShowLanguage();
        });
        _showLanguage = ShowLanguage;
        Scene.texts.Changed += _showLanguage;
        ShowLanguage();

        _showMusic = v => ShowVolume(musicValue, v);
        _showEffects = v => ShowVolume(effectsValue, v);
        _showColourSet = _ => ShowColourSet();
        settings.MusicVolume.Changed += _showMusic;
        settings.EffectsVolume.Changed += _showEffects;
        settings.ColourSetIndex.Changed += _showColourSet;
        ShowVolume(musicValue, settings.MusicVolume.Value);
        ShowVolume(effectsValue, settings.EffectsVolume.Value);
        ShowColourSet();
    }

    protected override void OnDestroy()
    {
        if (_showLanguage != null) Scene.texts.Changed -= _showLanguage;
        if (_settings == null) return;
        _settings.MusicVolume.Changed -= _showMusic;
        _settings.EffectsVolume.Changed -= _showEffects;
        _settings.ColourSetIndex.Changed -= _showColourSet;
    }

    // The click plays at the new volume, so the player hears what was chosen.
    void ChangeEffects(int by)
    {
        _settings!.SetEffectsVolume(_settings.EffectsVolume.Value + by);
        AudioManager.PlaySFX(0);
    }

    // The setting as it stands: "System", or the language's own name, the same in every language.
    void ShowLanguage()
    {
        if (languageName == null) return;
        var chosen = LanguageManager.Instance.Chosen;
        if (chosen == null) languageName.Say(LanguageManager.systemName);
        else languageName.Show(chosen.OwnName);
    }

    static void ShowVolume(UIText? value, int volume)
    {
        value?.Show(volume.ToString(CultureInfo.InvariantCulture) + "%");
    }

    void ShowColourSet()
    {
        var set = _settings!.CurrentColourSet;
        colourSetName?.Say(set?.name ?? "");
        for (int i = 0; i < colourSwatches.Length; i++)
            colourSwatches[i].color = set != null && i < set.colours.Length ? set.colours[i] : Color.Clear;
    }
}
