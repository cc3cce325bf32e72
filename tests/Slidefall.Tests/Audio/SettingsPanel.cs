using Slidefall.Engine;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Audio;

/// <summary>The settings panel's buttons as the canvas holds them, clicked through the pointer.</summary>
public sealed class SettingsPanel
{
    readonly GameHarness _game;

    public SettingsPanel(GameHarness game)
    {
        _game = game;
        var root = game.UI.settingUi!.Transform.Parent!.GameObject;
        OpenButton = root.FindChild("settingBtn")!.GetComponent<UIButton>()!;
        var panel = game.UI.settingUi!;
        Close = Find(panel, "closeBtn");
        Sound = Find(panel, "soundBtn");
        SoundIcon = Sound.GameObject.FindChild("icon")!.GetComponent<UIImage>()!;
        var music = panel.FindChild("musicVolume")!;
        MusicDown = Find(music, "down");
        MusicUp = Find(music, "up");
        MusicValue = music.FindChild("value")!.GetComponent<UIText>()!;
        var effects = panel.FindChild("effectsVolume")!;
        EffectsDown = Find(effects, "down");
        EffectsUp = Find(effects, "up");
        EffectsValue = effects.FindChild("value")!.GetComponent<UIText>()!;
        Colours = Find(panel, "colourSetBtn");
        ColourSetName = Colours.GameObject.FindChild("value")!.GetComponent<UIText>()!;
        ReducedMotion = Find(panel, "reducedMotionBtn");
        ReducedMotionIcon = ReducedMotion.GameObject.FindChild("icon")!.GetComponent<UIImage>()!;
    }

    public UIButton OpenButton { get; }
    public UIButton Close { get; }
    public UIButton Sound { get; }
    public UIImage SoundIcon { get; }
    public UIButton MusicDown { get; }
    public UIButton MusicUp { get; }
    public UIText MusicValue { get; }
    public UIButton EffectsDown { get; }
    public UIButton EffectsUp { get; }
    public UIText EffectsValue { get; }
    public UIButton Colours { get; }
    public UIText ColourSetName { get; }
    public UIButton ReducedMotion { get; }
    public UIImage ReducedMotionIcon { get; }

    /// <summary>Every button of the panel, as the canvas holds them.</summary>
    public IEnumerable<UIButton> Buttons => new[] { Sound, MusicDown, MusicUp, EffectsDown, EffectsUp, Colours, ReducedMotion, Close };

    /// <summary>Clicks <paramref name="button"/> <paramref name="times"/> times through the pointer.</summary>
    public void Click(UIButton button, int times = 1)
    {
        for (int i = 0; i < times; i++) _game.Click(button);
    }

    public void Open() => _game.Click(OpenButton);

    // The panel starts hidden, so its children are found by walking it rather than by the scene search.
    static UIButton Find(GameObject panel, string name) => panel.FindChild(name)!.GetComponent<UIButton>()!;
}
