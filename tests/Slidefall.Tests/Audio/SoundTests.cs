/*
 * Checks the music player, the effects player and the one sound switch that drives both their
 * volumes. Most tests start a game on a GameHarness, act through AudioManager or the settings
 * panel, then read the two audio sources, the stored preference and the host's log. Muting works
 * by volume alone, so the tests count play requests to prove that the music was not restarted. The
 * last test needs no game and looks at the samples of the built sounds.
 */
using Slidefall.Engine;
using Slidefall.Game.Audio;
using Slidefall.Game.Content;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Audio;

public class SoundTests
{
    /// <summary>
    /// Looked up through the static instance on each use, so it gives the player of the harness now
    /// running. It is valid only after a harness has been built.
    /// </summary>
    static AudioSource Music => BGMManager.Instance!.audiosource!;

    static AudioSource Effects => SFXManager.Instance!.audiosource!;

    [Theory]
    // A fresh install plays; only a stored 1 means on, and the start-up rewrites what it read.
    [InlineData(null, true, 1)]
    [InlineData(1, true, 1)]
    [InlineData(0, false, 0)]
    [InlineData(2, false, 0)]
    public void TheMusicStartsAndTheStoredSwitchSetsBothVolumes(int? stored, bool on, int rewritten)
    {
        var store = new MemoryPreferences();
        // The value is stored before the game starts. A stored 2 is read as off and written back
        // as 0, so one start leaves just 0 or 1 in the store.
        if (stored is int value) store.SetInt(AudioManager.SOUND_ON_KEY, value);
        using var game = new GameHarness(1, store);

        Assert.Equal(on, AudioManager.SoundOn);
        Assert.Equal(rewritten, store.GetInt(AudioManager.SOUND_ON_KEY, 99));
        Assert.Equal(on ? 1f : 0f, Music.volume);
        Assert.Equal(on ? 1f : 0f, Effects.volume);
        // The music plays, looping, even when muted.
        Assert.True(Music.IsPlaying);
        Assert.True(Music.loop);
        Assert.Equal("music", Music.clip!.name);
        Assert.Equal(1, Music.PlayRequest);
        Assert.False(Effects.loop);
        Assert.False(Effects.IsPlaying);
        // The whole log is compared, so any further line written at start-up fails the test.
        Assert.Equal(new[] { "AudioManager:PlayBgmmusic" }, game.host.LogLines);
        // And so does the fresh install's vibration switch.
        Assert.Equal(1, store.GetInt(VibratorManager.VIBRATOR_ENABLE_KEY, 99));
    }

    [Fact]
    public void TogglingOffAndOnMutesTheMusicWithoutRestartingItAndClicks()
    {
        using var game = new GameHarness();
        game.Frames(30);
        var panel = new SettingsPanel(game);
        panel.Open();
        Assert.Equal(CanvasContent.SOUND_ON_SPRITE, panel.SoundIcon.sprite);
        var clicks = new List<AudioClip>();

        game.Click(panel.Sound);
        Assert.False(AudioManager.SoundOn);
        Assert.Equal(0, game.Scene.preferences.GetInt(AudioManager.SOUND_ON_KEY, 99));
        Assert.Equal(0f, Music.volume);
        Assert.Equal(0f, Effects.volume);
        Assert.Equal(CanvasContent.SOUND_OFF_SPRITE, panel.SoundIcon.sprite);
        // The click is asked for at volume 0: turning sound off is silent.
        Assert.Equal(1, Effects.TakeOneShots(clicks));

        game.Frames(20);
        game.Click(panel.Sound);
        Assert.True(AudioManager.SoundOn);
        Assert.Equal(1f, Music.volume);
        Assert.Equal(1f, Effects.volume);
        Assert.Equal(CanvasContent.SOUND_ON_SPRITE, panel.SoundIcon.sprite);
        // One again, not two: taking the one-shots also clears them, so the earlier click is not
        // counted a second time.
        Assert.Equal(1, Effects.TakeOneShots(clicks));
        Assert.All(clicks, clip => Assert.Equal("click", clip.name));

        Assert.True(Music.IsPlaying);
        // Still the single request from start-up. A mute made by stopping and replaying would have
        // raised it to 2.
        Assert.Equal(1, Music.PlayRequest);
        // The count covers the whole test, so opening the panel must not have asked for a click of
        // its own.
        Assert.Equal(2, game.host.LogLines.Count(l => l == "AudioManager:PlaySFXclick"));
    }

    /// <summary>
    /// Index 0 is the one clip that plays, so 1 is the first index past the end and 5 lies well
    /// beyond it.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void APlayRequestPastTheClipListIsIgnored(int index)
    {
        using var game = new GameHarness();
        var clip = Music.clip;
        // Counted before the calls, so the line logged at start-up does not hide a new one.
        int lines = game.host.LogLines.Count;

        AudioManager.PlayBgm(index);
        AudioManager.PlaySFX(index);
        BGMManager.PlayBgmClip(index);
        SFXManager.Play(index);

        Assert.Same(clip, Music.clip);
        Assert.Equal(1, Music.PlayRequest);
        Assert.True(Music.IsPlaying);
        Assert.Equal(0, Effects.TakeOneShots(new List<AudioClip>()));
        Assert.Equal(lines, game.host.LogLines.Count);
    }

    [Fact]
    public void PlayingTheMusicAgainStartsItFromTheTop()
    {
        using var game = new GameHarness();
        // Moved away from zero first, otherwise a restart could not be told from a request that
        // did nothing.
        Music.PlaybackTime = 1.5f;
        AudioManager.PlayBgm(0);
        Assert.Equal(2, Music.PlayRequest);
        Assert.Equal(0f, Music.PlaybackTime);
        Assert.Equal(2, game.host.LogLines.Count(l => l == "AudioManager:PlayBgmmusic"));
    }

    [Fact]
    public void TheSwitchTellsEachListenerOfEachChangeOnceAndAWriteOfTheSameStateTellsNoOneButIsStored()
    {
        var store = new MemoryPreferences();
        using var game = new GameHarness(1, store);
        var sound = game.Scene.FindFirstObjectOfType<AudioManager>()!.Sound;
        var first = new List<bool>();
        var second = new List<bool>();
        sound.Changed += first.Add;
        AudioManager.Switch();
        // The second listener joins after the first change, so it hears only the switch back on:
        // the first gets false then true, the second just true.
        sound.Changed += second.Add;
        AudioManager.Switch();
        // The store is changed behind the switch's back. Setting on while already on raises no
        // event, yet 1 must replace the 7, which shows that the write does not depend on a change.
        store.SetInt(AudioManager.SOUND_ON_KEY, 7);
        AudioManager.SoundOn = true;
        Assert.Equal(new[] { false, true }, first);
        Assert.Equal(new[] { true }, second);
        Assert.True(sound.Value);
        Assert.Equal(1, store.GetInt(AudioManager.SOUND_ON_KEY, 99));
    }

    [Fact]
    public void TheToggleShowsASwitchMadeElsewhereEvenBeforeThePanelFirstOpens()
    {
        using var game = new GameHarness();
        var panel = new SettingsPanel(game);
        Assert.Equal(CanvasContent.SOUND_ON_SPRITE, panel.SoundIcon.sprite);
        // The panel has not been opened yet, so the icon must follow the switch itself and not
        // wait for the panel to be shown.
        AudioManager.Switch();
        Assert.Equal(CanvasContent.SOUND_OFF_SPRITE, panel.SoundIcon.sprite);
        panel.Open();
        Assert.Equal(CanvasContent.SOUND_OFF_SPRITE, panel.SoundIcon.sprite);
        AudioManager.Switch();
        Assert.Equal(CanvasContent.SOUND_ON_SPRITE, panel.SoundIcon.sprite);
    }

    [Fact]
    public void ASecondPlayerOfAKindIsNeitherRegisteredNorRemoved()
    {
        using var game = new GameHarness();
        var first = BGMManager.Instance;
        var o = new GameObject("another music player", game.Scene);
        o.AddComponent<AudioSource>();
        var second = o.AddComponent<BGMManager>();
        // The second player stays alive with the audio source of its own object, but the static
        // instance must go on pointing at the first.
        Assert.Same(first, BGMManager.Instance);
        Assert.True(second.IsAlive());
        Assert.NotSame(first!.audiosource, second.audiosource);
    }

    [Fact]
    public void TheSoundsAreShortMonoAndLoopWithoutAClick()
    {
        var music = GameSounds.Music();
        var click = GameSounds.Click();
        Assert.Equal((GameSounds.SAMPLE_RATE, 1), (music.sampleRate, music.channels));
        Assert.InRange(music.Length, 2f, 8f);
        Assert.InRange(click.Length, 0.01f, 0.2f);
        Assert.All(music.samples, s => Assert.InRange(s, -1f, 1f));
        Assert.All(click.samples, s => Assert.InRange(s, -1f, 1f));
        // A buffer of zeros would pass the range checks above, so one sample has to rise clearly
        // above silence.
        Assert.True(music.samples.Max() > 0.1f, "the music is not silent");
        // Both ends are near silence, so the loop's seam does not pop.
        Assert.InRange(music.samples[0], -0.01f, 0.01f);
        Assert.InRange(music.samples[^1], -0.01f, 0.01f);
    }
}
