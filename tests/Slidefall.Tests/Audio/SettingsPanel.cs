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
    }

    public UIButton OpenButton { get; }
    public UIButton Close { get; }
    public UIButton Sound { get; }
    public UIImage SoundIcon { get; }

    public void Open() => _game.Click(OpenButton);

    // The panel starts hidden, so its children are found by walking it rather than by the scene search.
    static UIButton Find(GameObject panel, string name) => panel.FindChild(name)!.GetComponent<UIButton>()!;
}
