/*
 * Checks how clips are encoded as WAV bytes and how AudioPlayer moves an AudioSource's playback
 * time on. The encoder tests read header fields and samples back at fixed offsets. The player
 * tests run without a device and hand each Update a clock value in seconds, so no test waits for
 * real time. Play only asks for playback: the next unpaused Update fixes the moment from which
 * later updates measure.
 */
using System.Buffers.Binary;
using System.Text;
using Slidefall.Desktop;
using Slidefall.Engine;

namespace Slidefall.Tests.Desktop;

public class AudioTests
{
    [Fact]
    public void AClipBecomesA16BitPcmWavFile()
    {
        var clip = new AudioClip("tone", new[] { 0f, 0.5f, -0.5f, 1f, -1f, 2f, -3f, float.NaN }, 22050, 2);
        var wav = WavEncoder.Encode(clip)!;
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal("fmt ", Encoding.ASCII.GetString(wav, 12, 4));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        var s = wav.AsSpan();
        // The RIFF size leaves out the tag and the size field itself, 8 bytes: here 44 + 16 - 8 =
        // 52.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(s[4..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[20..]));       // PCM
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(s[22..]));       // channels
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(s[24..]));
        Assert.Equal(22050 * 4, BinaryPrimitives.ReadInt32LittleEndian(s[28..]));
        Assert.Equal(4, BinaryPrimitives.ReadInt16LittleEndian(s[32..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(s[34..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(s[40..]));
        // Samples scale by 32767 and round, so 0.5 gives 16383.5, stored as 16384. Values beyond
        // full scale are held at it, so -3 gives -32767, and NaN becomes silence.
        short[] expected = { 0, 16384, -16384, 32767, -32767, 32767, -32767, 0 };
        for (int i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], BinaryPrimitives.ReadInt16LittleEndian(s[(44 + 2 * i)..]));
    }

    /// <summary>
    /// In turn: no rate, no channels, no samples, and one sample where a stereo frame needs two, so
    /// no whole frame is left.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 10)]
    [InlineData(44100, 0, 10)]
    [InlineData(44100, 1, 0)]
    [InlineData(44100, 2, 1)]
    public void AClipWithNothingToPlayGivesNoFile(int rate, int channels, int samples)
    {
        Assert.Null(WavEncoder.Encode(new AudioClip("bad", new float[samples], rate, channels)));
    }

    [Fact]
    public void AnOddSampleLeftOverFromTheLastFrameIsDropped()
    {
        var wav = WavEncoder.Encode(new AudioClip("odd", new float[5], 8000, 2))!;
        // Five samples hold two whole stereo frames of 4 bytes each; the fifth has no partner and
        // adds nothing to the length.
        Assert.Equal(44 + 4 * 2, wav.Length);
    }

    /// <summary>
    /// At 1000 samples a second each sample lasts a millisecond, so 0.5 gives 500 samples. The
    /// source is made inside Load's callback and handed out through the local; the caller must
    /// dispose the host.
    /// </summary>
    static (HeadlessHost host, AudioSource source) SourceScene(float seconds, bool loop)
    {
        var host = new HeadlessHost();
        AudioSource source = null!;
        host.Load(scene =>
        {
            source = new GameObject("speaker", scene).AddComponent<AudioSource>();
            source.clip = new AudioClip("c", new float[(int)(1000 * seconds)], 1000);
            source.loop = loop;
        });
        return (host, source);
    }

    [Fact]
    public void WithoutADeviceAClipStillKeepsTimeAndEnds()
    {
        var (host, source) = SourceScene(0.5f, loop: false);
        using (host)
        {
            var log = new GameLog { writeToStandardError = false };
            using var player = new AudioPlayer(log, useDevice: false);
            Assert.False(player.HasDevice);
            Assert.True(log.Contains("no audio device"));

            source.Play();
            // The first update after Play starts the clock at 10.0 and counts nothing yet; the
            // second then finds 0.2 s gone.
            player.Update(host.Scene, 10.0, paused: false);
            player.Update(host.Scene, 10.2, paused: false);
            Assert.True(source.IsPlaying);
            Assert.Equal(0.2f, source.PlaybackTime, 3);

            // A minimised window: the clip waits.
            player.Update(host.Scene, 10.2, paused: true);
            player.Update(host.Scene, 15.0, paused: true);
            // The 4.9 s of the pause are left out: this update only sets the clip going again at
            // 0.2, counting from 15.1.
            player.Update(host.Scene, 15.1, paused: false);
            Assert.True(source.IsPlaying);
            Assert.Equal(0.2f, source.PlaybackTime, 3);
            player.Update(host.Scene, 15.2, paused: false);
            Assert.Equal(0.3f, source.PlaybackTime, 3);

            // 0.3 s more would make 0.6, past the end of the 0.5 s clip, so playback stops and the
            // time is held at the clip's length.
            player.Update(host.Scene, 15.5, paused: false);
            Assert.False(source.IsPlaying);
            Assert.Equal(0.5f, source.PlaybackTime, 3);
        }
    }

    [Fact]
    public void WhilePausedTheMusicHoldsAndOneShotsAreNotKeptBackForLater()
    {
        var (host, source) = SourceScene(2f, loop: true);
        using (host)
        {
            using var player = new AudioPlayer(new GameLog { writeToStandardError = false }, useDevice: false);
            source.Play();
            player.Update(host.Scene, 1.0, paused: false);
            player.Update(host.Scene, 1.5, paused: false);
            host.Scene.pause.Pause(PauseReason.FocusLost);
            player.Update(host.Scene, 1.6, paused: host.Scene.pause.IsPaused);
            source.PlayOneShot(source.clip!);
            player.Update(host.Scene, 9.0, paused: host.Scene.pause.IsPaused);

            // The source still shows the time of the last running update, 1.5; the 0.1 s up to the
            // pause at 1.6 appears only after resuming.
            Assert.Equal(0.5f, source.PlaybackTime, 3);
            Assert.Equal(0, source.TakeOneShots(new List<AudioClip>()));
            // The music was heard up to the moment the pause was seen, and goes on from there.
            host.Scene.pause.Resume(PauseReason.FocusLost);
            player.Update(host.Scene, 9.25, paused: host.Scene.pause.IsPaused);
            Assert.Equal(0.6f, source.PlaybackTime, 3);
            player.Update(host.Scene, 9.5, paused: host.Scene.pause.IsPaused);
            Assert.Equal(0.85f, source.PlaybackTime, 3);
        }
    }

    [Fact]
    public void AVolumeChangeReachesWhatPlaysAtTheNextUpdateEvenWhileTheGameIsPaused()
    {
        var (host, source) = SourceScene(2f, loop: true);
        using (host)
        {
            using var player = new AudioPlayer(new GameLog { writeToStandardError = false }, useDevice: false);
            // -1 means the player is not playing this source, which keeps it apart from 0, a
            // playing source turned silent.
            Assert.Equal(-1f, player.PlayingVolume(source));
            source.volume = 0.49f;
            source.Play();
            player.Update(host.Scene, 1.0, paused: false);
            player.Update(host.Scene, 1.1, paused: false);
            Assert.Equal(0.49f, player.PlayingVolume(source));

            // The settings panel over a paused game: the music holds, and is heard at the new volume.
            player.Update(host.Scene, 1.2, paused: true);
            source.volume = 0.09f;
            player.Update(host.Scene, 1.3, paused: true);
            Assert.Equal(0.09f, player.PlayingVolume(source));
            source.volume = 0f;
            player.Update(host.Scene, 1.4, paused: false);
            Assert.Equal(0f, player.PlayingVolume(source));
            // What the game cannot mean is heard as the nearest it could.
            source.volume = 3f;
            player.Update(host.Scene, 1.5, paused: false);
            Assert.Equal(1f, player.PlayingVolume(source));
            // NaN fails every ordered comparison, so a clamp made of plain comparisons could let
            // it through.
            source.volume = float.NaN;
            player.Update(host.Scene, 1.6, paused: false);
            Assert.Equal(0f, player.PlayingVolume(source));
        }
    }

    [Fact]
    public void ALoopWrapsAroundAndAPlayRestartsFromTheBeginning()
    {
        var (host, source) = SourceScene(1f, loop: true);
        using (host)
        {
            using var player = new AudioPlayer(new GameLog { writeToStandardError = false }, useDevice: false);
            source.Play();
            player.Update(host.Scene, 0.0, false);
            // 2.25 s into a 1 s loop is two full rounds and a quarter, so one long step must wrap
            // more than once.
            player.Update(host.Scene, 2.25, false);
            Assert.True(source.IsPlaying);
            Assert.Equal(0.25f, source.PlaybackTime, 3);
            source.Play();
            player.Update(host.Scene, 2.5, false);
            player.Update(host.Scene, 2.6, false);
            Assert.Equal(0.1f, source.PlaybackTime, 3);
        }
    }

    [Fact]
    public void StoppedOrInactiveSourcesStopAdvancing()
    {
        var (host, source) = SourceScene(1f, loop: true);
        using (host)
        {
            using var player = new AudioPlayer(new GameLog { writeToStandardError = false }, useDevice: false);
            source.Play();
            player.Update(host.Scene, 0.0, false);
            player.Update(host.Scene, 0.3, false);
            source.Stop();
            player.Update(host.Scene, 0.6, false);
            Assert.Equal(0.3f, source.PlaybackTime, 3);

            source.Play();
            player.Update(host.Scene, 1.0, false);
            // Play set the time back to 0, and the next 0.5 s do not count because the object is
            // inactive when the update comes.
            source.GameObject.SetActive(false);
            player.Update(host.Scene, 1.5, false);
            Assert.Equal(0f, source.PlaybackTime, 3);

            host.Scene.Destroy(source.GameObject);
            host.RunFrame();
            // Nothing is asserted once the object is destroyed: the test passes if the player gets
            // through an update without the source it played.
            player.Update(host.Scene, 2.0, false);
        }
    }
}
