/*
 * Connects input to its effects: TestScene.Build fills the public fields and registers
 * OnDoubleClicked with the button, while Update handles the overlay key. Effects whose nullable
 * fields are unset are skipped.
 */
using Slidefall.Engine;

namespace Slidefall.Desktop;

/// <summary>The test scene's own state: the click counter, the overlay key, the click sound.</summary>
public sealed class TestSceneState : Behaviour
{
    public readonly List<TestCube> cubes = new();
    public UIText? clicksText;
    public GameObject? overlay;
    public AudioSource? sound;
    public AudioClip? clickSound;
    int _clicks;

    public void OnDoubleClicked()
    {
        _clicks++;
        if (clicksText != null) clicksText.text = "Clicks: " + _clicks.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Each click doubles every cube, so after three clicks Cube 2 shows 16.
        foreach (var cube in cubes) cube.Double();
        if (sound != null && clickSound != null) sound.PlayOneShot(clickSound);
        Log($"test scene: button clicked ({_clicks})");
    }

    protected override void Update()
    {
        if (overlay != null && Scene.input.GetKeyDown(Key.O))
        {
            overlay.SetActive(!overlay.ActiveSelf);
            // ActiveSelf is read after the switch, so the log gives the new state.
            Log("test scene: overlay " + (overlay.ActiveSelf ? "on" : "off"));
        }
    }
}
