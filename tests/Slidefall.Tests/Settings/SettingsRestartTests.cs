/*
 * Checks that settings outlive a restart by running two game sessions over one preferences file.
 * The first session changes settings through clicks on the panel and is then closed; the file's
 * text is read directly; a second store and game on the same path must show the choices in the
 * settings, the audio, the block colours and the panel. The second session is read through static
 * instances, so it is built only after the first has been disposed.
 */
using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Audio;
using Slidefall.Game.Content;
using Slidefall.Game.Settings;
using Slidefall.Tests.Audio;
using Slidefall.Tests.Faults;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Settings;

public class SettingsRestartTests
{
    [Fact]
    public void EverySettingChosenOnThePanelIsThereAfterARestartThroughThePreferencesFile()
    {
        using var folder = new TempFolder();
        string path = folder.File("preferences.json");
        using (var store = new FilePreferences(path))
        {
            // Declared inside the store's block, so the game is disposed first and the store after
            // it, before the file is read.
            using var game = new GameHarness(1, store);
            var panel = new SettingsPanel(game);
            panel.Open();
            // Each click takes 10 off a starting 100: four leave the music at 60, ten bring the
            // effects exactly to 0.
            panel.Click(panel.MusicDown, 4);
            panel.Click(panel.EffectsDown, 10);
            panel.Click(panel.Colours);
            panel.Click(panel.ReducedMotion);
            panel.Click(panel.Sound);
        }
        var text = File.ReadAllText(path);
        // Spaces are stripped so that the JSON layout does not matter. VibratorEnable is expected
        // too, although nothing here clicks it.
        foreach (var key in new[] { "\"musicVolume\":60", "\"effectsVolume\":0", "\"colourSet\":1", "\"reducedMotion\":1", "\"SoundOn\":0", "\"VibratorEnable\":1" })
            Assert.Contains(key, text.Replace(" ", ""));

        using (var store = new FilePreferences(path))
        {
            using var game = new GameHarness(2, store);
            var settings = SettingsManager.Instance;
            Assert.Equal((60, 0, 1, true), (settings.MusicVolume.Value, settings.EffectsVolume.Value, settings.ColourSetIndex.Value, settings.ReducedMotion.Value));
            Assert.False(AudioManager.SoundOn);
            Assert.Equal(GameContent.distinctBlockColors, game.Blocks.materials.Select(m => m.BaseColor));

            var panel = new SettingsPanel(game);
            panel.Open();
            Assert.Equal(("60%", "0%", "Distinct"), (panel.MusicValue.text, panel.EffectsValue.text, panel.ColourSetName.text));
            Assert.Equal(CanvasContent.SOUND_ON_SPRITE, panel.ReducedMotionIcon.sprite);
            // Sound comes back at the volumes kept: the music at 60 %, the effects silent.
            panel.Click(panel.Sound);
            Assert.Equal(AudioManager.VolumeGain(60), BGMManager.Instance!.audiosource!.volume);
            Assert.Equal(0f, SFXManager.Instance!.audiosource!.volume);
            // Reduced motion must hold this child still: after 45 frames its scale has to be
            // exactly one.
            var pulse = game.Board.targetBlock!.Transform.GetChild(0);
            game.Frames(45);
            Assert.Equal(Vector3.One, pulse.LocalScale);
        }
    }
}
