/*
 * Checks the music and effects volumes from the settings panel through to the audio sources and
 * the stored preferences. Most tests start a GameHarness, press the panel's buttons or keys, and
 * compare the source's volume with AudioManager.VolumeGain of the expected percentage. Settings
 * are whole percentages from 0 to 100, changed in steps of 10, while sources hold the gain worked
 * out from them. The sound switch is separate: it silences both sources without losing either
 * percentage.
 */
using Slidefall.Engine;
using Slidefall.Game.Audio;
using Slidefall.Game.Settings;
using Slidefall.Tests.Audio;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Settings;

public class VolumeTests
{
    /// <summary>
    /// Looked up on each use, so it belongs to the game the current test has just started.
    /// </summary>
    static AudioSource Music => BGMManager.Instance!.audiosource!;

    static AudioSource Effects => SFXManager.Instance!.audiosource!;

    [Theory]
    // music or effects, presses of −, then presses of +, the volume they leave
    [InlineData(true, 1, 0, 90)]
    [InlineData(true, 3, 1, 80)]
    [InlineData(true, 12, 0, 0)]
    [InlineData(false, 4, 0, 60)]
    [InlineData(false, 0, 2, 100)]
    [InlineData(false, 11, 1, 10)]
    public void MinusAndPlusStepTheVolumeWithinItsRangeStoreItAndTheVolumeReachesThePlayerAtOnce(bool music, int downs, int ups, int volume)
    {
        using var game = new GameHarness();
        var panel = new SettingsPanel(game);
        panel.Open();
        panel.Click(music ? panel.MusicDown : panel.EffectsDown, downs);
        // Starting from 100, three presses down and one up give 70 and then 80. Presses past an
        // end are not saved up: eleven down stop at 0, so one up gives 10.
        panel.Click(music ? panel.MusicUp : panel.EffectsUp, ups);

        string key = music ? SettingsManager.MUSIC_VOLUME_KEY : SettingsManager.EFFECTS_VOLUME_KEY;
        Assert.Equal(volume, game.Scene.preferences.GetInt(key, -1));
        Assert.Equal(volume + "%", (music ? panel.MusicValue : panel.EffectsValue).text);
        var (changed, other) = music ? (Music, Effects) : (Effects, Music);
        Assert.Equal(AudioManager.VolumeGain(volume), changed.volume);
        // The other source must keep its full gain, which shows that the two volumes are
        // independent.
        Assert.Equal(1f, other.volume);
        // The sound switch is left as it was.
        Assert.True(AudioManager.SoundOn);
        Assert.Equal(1, game.Scene.preferences.GetInt(AudioManager.SOUND_ON_KEY, -1));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void LeftAndRightStepTheVolumeWhoseButtonHasTheRing(bool music, bool onPlus)
    {
        using var game = new GameHarness();
        var panel = new SettingsPanel(game);
        panel.Open();
        var target = music ? (onPlus ? panel.MusicUp : panel.MusicDown) : (onPlus ? panel.EffectsUp : panel.EffectsDown);
        // Stops after 12 presses, so a button the ring cannot reach fails the next assertion
        // instead of looping forever.
        for (int i = 0; i < 12 && game.Scene.panels.Focused != target; i++) game.Keys("Down");
        Assert.Same(target, game.Scene.panels.Focused);

        // Three steps down and one up: 100, 90, 80, 70, 80. Left lowers and Right raises whichever
        // of the two buttons has the ring.
        game.KeysOneByOne("Left Left Left Right");
        string key = music ? SettingsManager.MUSIC_VOLUME_KEY : SettingsManager.EFFECTS_VOLUME_KEY;
        Assert.Equal(80, game.Scene.preferences.GetInt(key, -1));
        Assert.Equal("80%", (music ? panel.MusicValue : panel.EffectsValue).text);
        // The ring stays where it was.
        Assert.Same(target, game.Scene.panels.Focused);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(50, 0.25f)]
    [InlineData(100, 1f)]
    [InlineData(-10, 0f)]
    [InlineData(140, 1f)]
    public void AVolumeSettingPlaysAtTheSquareOfItsShareSoZeroIsSilent(int volume, float gain)
    {
        // The percentage is held to 0 to 100 and its share squared: 50 gives 0.5 × 0.5 = 0.25, -10
        // counts as 0 and 140 as 100.
        Assert.Equal(gain, AudioManager.VolumeGain(volume), 6);
    }

    [Fact]
    public void TheSoundSwitchStaysTheMasterMuteAndGivesBackEachVolumeAsSet()
    {
        using var game = new GameHarness();
        var panel = new SettingsPanel(game);
        panel.Open();
        // Seven steps down from 100 leave 30, the level expected back after the mute.
        panel.Click(panel.MusicDown, 7);
        panel.Click(panel.Sound);
        Assert.Equal((0f, 0f), (Music.volume, Effects.volume));
        // Turned down while muted: still silent, and heard at the new level once sound is back.
        panel.Click(panel.EffectsDown, 5);
        Assert.Equal(0f, Effects.volume);

        panel.Click(panel.Sound);
        Assert.Equal(AudioManager.VolumeGain(30), Music.volume);
        // Five steps from 100 taken during the mute leave 50, a gain of 0.25.
        Assert.Equal(AudioManager.VolumeGain(50), Effects.volume);
        Assert.Equal(1, game.Scene.preferences.GetInt(AudioManager.SOUND_ON_KEY, -1));
    }

    [Fact]
    public void EachChangeOfTheEffectsVolumeClicksAtTheNewVolumeAndTheMusicsDoesNot()
    {
        using var game = new GameHarness();
        var panel = new SettingsPanel(game);
        panel.Open();
        var clicks = new List<AudioClip>();
        // Takes away whatever opening the panel played, and the list is then emptied, so the
        // counts and clicks[0] below concern only the presses that follow.
        Effects.TakeOneShots(clicks);
        clicks.Clear();

        panel.Click(panel.MusicDown, 2);
        Assert.Equal(0, Effects.TakeOneShots(clicks));
        panel.Click(panel.EffectsDown);
        Assert.Equal(1, Effects.TakeOneShots(clicks));
        Assert.Equal("click", clicks[0].name);
        // The host plays a one-shot at its source's volume as it stands when the frame ends.
        Assert.Equal(AudioManager.VolumeGain(90), Effects.volume);
    }

    [Theory]
    // stored music, effects: what the game reads
    [InlineData(null, null, 100, 100)]
    [InlineData(40, 0, 40, 0)]
    [InlineData(-5, 250, 0, 100)]
    public void StoredVolumesAreReadWithinTheirRangeAndNotRewrittenAtStart(int? music, int? effects, int musicRead, int effectsRead)
    {
        var store = new MemoryPreferences();
        // A null leaves its key absent, which must read as 100.
        if (music is int m) store.SetInt(SettingsManager.MUSIC_VOLUME_KEY, m);
        if (effects is int e) store.SetInt(SettingsManager.EFFECTS_VOLUME_KEY, e);
        using var game = new GameHarness(1, store);
        var settings = SettingsManager.Instance;
        // Out-of-range values are brought to the nearest end when read: -5 becomes 0 and 250
        // becomes 100.
        Assert.Equal((musicRead, effectsRead), (settings.MusicVolume.Value, settings.EffectsVolume.Value));
        Assert.Equal(AudioManager.VolumeGain(musicRead), Music.volume);
        Assert.Equal(AudioManager.VolumeGain(effectsRead), Effects.volume);
        // HasKey tells an absent key from a stored 0, which the fallback of 0 below cannot. The
        // stored numbers must also stay raw, so 250 is still 250 after the start.
        Assert.Equal(music != null, store.HasKey(SettingsManager.MUSIC_VOLUME_KEY));
        Assert.Equal(music ?? 0, store.GetInt(SettingsManager.MUSIC_VOLUME_KEY, 0));
        Assert.Equal(effects ?? 0, store.GetInt(SettingsManager.EFFECTS_VOLUME_KEY, 0));
    }
}
