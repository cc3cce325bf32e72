using System.Runtime.InteropServices;
using Raylib_cs;
using Slidefall.Engine;

namespace Slidefall.Desktop;

/// <summary>
/// Plays what the scene's audio sources ask for on raylib's audio device. Looping sources stream as music,
/// others play as sounds, one-shots from a small pool of aliases per clip. Clips become WAV bytes in
/// memory; a music stream reads its bytes lazily, so they live in native memory until the stream is gone.
/// Without a device everything keeps time silently (playback time, ends of clips) and no raylib audio
/// call is made at all: some of them crash without a device.
/// </summary>
public sealed unsafe class AudioPlayer : IDisposable
{
    const int MAX_ONE_SHOT_VOICES = 8;

    sealed class Voice
    {
        public int request;
        public AudioClip? clip;
        public bool playing;
        public double started;
        public float volume = -1f;
        public bool hasMusic;
        public Music music;
        public byte* musicData;
        public bool hasSound;
        public Sound sound;
    }

    sealed class ClipSounds
    {
        public Sound source;
        public readonly List<Sound> aliases = new();
        public int next;
    }

    readonly bool _device;
    readonly GameLog _log;
    readonly Dictionary<AudioSource, Voice> _voices = new();
    readonly Dictionary<AudioClip, ClipSounds?> _sounds = new();
    readonly HashSet<AudioClip> _reportedBad = new();
    readonly List<AudioClip> _oneShots = new(8);
    readonly List<AudioSource> _gone = new(8);
    bool _paused;
    double _pausedAt;
    bool _disposed;

    /// <param name="useDevice">False: run silent without touching raylib's audio (tests, servers).</param>
    public AudioPlayer(GameLog log, bool useDevice) : this(log, useDevice ? Task.FromResult(OpenDevice()) : null)
    {
    }

    /// <param name="device">The device being opened by <see cref="OpenDevice"/> (whether it opened), or null to run silent.</param>
    public AudioPlayer(GameLog log, Task<bool>? device)
    {
        _log = log;
        _device = device != null && device.GetAwaiter().GetResult();
        if (!_device) _log.Write("no audio device: the game runs silent");
    }

    /// <summary>
    /// Opens raylib's audio device; true when it is ready. The sound system takes a while to answer, so on Linux
    /// the window host asks on another thread while the window opens; no other audio call is made meanwhile.
    /// </summary>
    public static bool OpenDevice(GameLog log)
    {
        // The sound library's probing goes to the log, not the player's terminal.
        AlsaMessages.RouteTo(log);
        return OpenDevice();
    }

    /// <inheritdoc cref="OpenDevice(GameLog)"/>
    public static bool OpenDevice()
    {
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady();
    }

    public bool HasDevice => _device;

    /// <summary>
    /// Keeps playback in step with the scene; <paramref name="now"/> is real time in seconds. While
    /// <paramref name="paused"/> what plays over time (the music, a clip under way) holds where it is, and
    /// one-shots asked for meanwhile (the clicks of a menu over the paused game) still play at once.
    /// </summary>
    public void Update(Scene scene, double now, bool paused)
    {
        if (_disposed) return;
        if (paused != _paused) SetPaused(paused, now);
        if (paused)
        {
            // A menu over the paused game may change a volume: the held music takes it at once.
            PlayOneShots(scene);
            FollowVolumes();
            return;
        }

        var sources = scene.AudioSources;
        for (int i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            if (source.IsDestroyed) continue;
            bool live = source.Enabled && source.GameObject.ActiveInHierarchy;
            _oneShots.Clear();
            source.TakeOneShots(_oneShots);
            if (live)
                for (int k = 0; k < _oneShots.Count; k++) PlayOneShot(_oneShots[k], Volume(source));

            if (!_voices.TryGetValue(source, out var voice))
            {
                if (source.PlayRequest == 0) continue;
                voice = new Voice();
                _voices.Add(source, voice);
            }
            if (!live)
            {
                if (voice.playing) StopVoice(voice);
                continue;
            }
            if (source.PlayRequest != voice.request)
            {
                voice.request = source.PlayRequest;
                StopVoice(voice);
                if (source.IsPlaying && source.clip != null) StartVoice(voice, source, now);
            }
            else if (voice.playing && !source.IsPlaying) StopVoice(voice);
            if (voice.playing) Advance(voice, source, now);
        }
        _oneShots.Clear();
        ForgetDestroyedSources();
    }

    void PlayOneShots(Scene scene)
    {
        var sources = scene.AudioSources;
        for (int i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            if (source.IsDestroyed) continue;
            _oneShots.Clear();
            source.TakeOneShots(_oneShots);
            if (!source.Enabled || !source.GameObject.ActiveInHierarchy) continue;
            for (int k = 0; k < _oneShots.Count; k++) PlayOneShot(_oneShots[k], Volume(source));
        }
        _oneShots.Clear();
    }

    void FollowVolumes()
    {
        foreach (var pair in _voices)
            if (pair.Value.playing && !pair.Key.IsDestroyed) SetVolume(pair.Value, Volume(pair.Key));
    }

    /// <summary>The volume a source's voice plays at now, from 0 to 1; −1 when nothing of it plays.</summary>
    internal float PlayingVolume(AudioSource source) =>
        _voices.TryGetValue(source, out var voice) && voice.playing ? voice.volume : -1f;

    void ForgetDestroyedSources()
    {
        foreach (var pair in _voices)
            if (pair.Key.IsDestroyed) _gone.Add(pair.Key);
        if (_gone.Count == 0) return;
        for (int i = 0; i < _gone.Count; i++)
        {
            StopVoice(_voices[_gone[i]]);
            _voices.Remove(_gone[i]);
        }
        _gone.Clear();
    }

    static float Volume(AudioSource source) => float.IsNaN(source.volume) ? 0f : Math.Clamp(source.volume, 0f, 1f);

    void StartVoice(Voice voice, AudioSource source, double now)
    {
        var clip = source.clip!;
        voice.clip = clip;
        voice.started = now;
        voice.volume = -1f;
        voice.playing = true;
        if (!_device) return;
        if (source.loop)
        {
            if (!LoadMusic(voice, clip)) { voice.playing = false; return; }
            Raylib.SetMusicVolume(voice.music, Volume(source));
            voice.volume = Volume(source);
            Raylib.PlayMusicStream(voice.music);
        }
        else
        {
            var sounds = SoundsOf(clip);
            if (sounds == null) { voice.playing = false; return; }
            voice.sound = Raylib.LoadSoundAlias(sounds.source);
            voice.hasSound = true;
            Raylib.SetSoundVolume(voice.sound, Volume(source));
            voice.volume = Volume(source);
            Raylib.PlaySound(voice.sound);
        }
    }

    void Advance(Voice voice, AudioSource source, double now)
    {
        var clip = voice.clip!;
        float length = clip.Length;
        float elapsed = (float)(now - voice.started);
        bool finished;
        float time;
        SetVolume(voice, Volume(source));
        if (voice.hasMusic)
        {
            Raylib.UpdateMusicStream(voice.music);
            time = Raylib.GetMusicTimePlayed(voice.music);
            finished = false;
        }
        else if (voice.hasSound)
        {
            finished = !Raylib.IsSoundPlaying(voice.sound);
            time = Math.Min(elapsed, length);
        }
        else if (source.loop)
        {
            finished = false;
            time = length > 0f ? elapsed % length : 0f;
        }
        else
        {
            finished = elapsed >= length;
            time = Math.Min(elapsed, length);
        }
        source.PlaybackTime = time;
        if (!finished) return;
        StopVoice(voice);
        source.PlaybackTime = length;
        source.MarkFinished();
    }

    void SetVolume(Voice voice, float volume)
    {
        if (volume == voice.volume) return;
        voice.volume = volume;
        if (voice.hasMusic) Raylib.SetMusicVolume(voice.music, volume);
        else if (voice.hasSound) Raylib.SetSoundVolume(voice.sound, volume);
    }

    void StopVoice(Voice voice)
    {
        voice.playing = false;
        if (voice.hasMusic)
        {
            Raylib.StopMusicStream(voice.music);
            Raylib.UnloadMusicStream(voice.music);
            voice.hasMusic = false;
        }
        if (voice.musicData != null)
        {
            NativeMemory.Free(voice.musicData);
            voice.musicData = null;
        }
        if (voice.hasSound)
        {
            Raylib.StopSound(voice.sound);
            Raylib.UnloadSoundAlias(voice.sound);
            voice.hasSound = false;
        }
    }

    bool LoadMusic(Voice voice, AudioClip clip)
    {
        var wav = Encode(clip);
        if (wav == null) return false;
        voice.musicData = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.AsSpan().CopyTo(new Span<byte>(voice.musicData, wav.Length));
        fixed (byte* type = ".wav\0"u8)
            voice.music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, voice.musicData, wav.Length);
        if (!Raylib.IsMusicValid(voice.music))
        {
            NativeMemory.Free(voice.musicData);
            voice.musicData = null;
            Report(clip, "raylib could not stream it");
            return false;
        }
        voice.music.Looping = true;
        voice.hasMusic = true;
        return true;
    }

    ClipSounds? SoundsOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var known)) return known;
        ClipSounds? sounds = null;
        var wav = Encode(clip);
        if (wav != null)
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", wav);
            var sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            if (Raylib.IsSoundValid(sound)) sounds = new ClipSounds { source = sound };
            else Report(clip, "raylib could not load it");
        }
        _sounds[clip] = sounds;
        return sounds;
    }

    void PlayOneShot(AudioClip clip, float volume)
    {
        if (!_device) return;
        var sounds = SoundsOf(clip);
        if (sounds == null) return;
        Sound voice = default;
        bool found = false;
        for (int i = 0; i < sounds.aliases.Count && !found; i++)
        {
            if (Raylib.IsSoundPlaying(sounds.aliases[i])) continue;
            voice = sounds.aliases[i];
            found = true;
        }
        if (!found)
        {
            if (sounds.aliases.Count < MAX_ONE_SHOT_VOICES)
            {
                voice = Raylib.LoadSoundAlias(sounds.source);
                sounds.aliases.Add(voice);
            }
            else
            {
                // All voices busy: the oldest one starts over.
                voice = sounds.aliases[sounds.next];
                sounds.next = (sounds.next + 1) % sounds.aliases.Count;
                Raylib.StopSound(voice);
            }
        }
        Raylib.SetSoundVolume(voice, volume);
        Raylib.PlaySound(voice);
    }

    byte[]? Encode(AudioClip clip)
    {
        var wav = WavEncoder.Encode(clip);
        if (wav == null) Report(clip, "it has no playable samples");
        return wav;
    }

    void Report(AudioClip clip, string why)
    {
        if (_reportedBad.Add(clip)) _log.Write($"audio clip '{clip.name}' not played: {why}");
    }

    void SetPaused(bool paused, double now)
    {
        _paused = paused;
        if (paused) _pausedAt = now;
        foreach (var voice in _voices.Values)
        {
            if (!voice.playing) continue;
            if (!paused) voice.started += now - _pausedAt;
            if (voice.hasMusic)
            {
                if (paused) Raylib.PauseMusicStream(voice.music);
                else Raylib.ResumeMusicStream(voice.music);
                // The stream's own clock: the same figure both times shows it really stood still.
                string played = Raylib.GetMusicTimePlayed(voice.music).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture);
                _log.Write(paused ? $"music held at {played} s" : $"music goes on at {played} s");
            }
            else if (voice.hasSound)
            {
                if (paused) Raylib.PauseSound(voice.sound);
                else Raylib.ResumeSound(voice.sound);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var voice in _voices.Values) StopVoice(voice);
        _voices.Clear();
        if (!_device) return;
        foreach (var sounds in _sounds.Values)
        {
            if (sounds == null) continue;
            foreach (var alias in sounds.aliases) Raylib.UnloadSoundAlias(alias);
            Raylib.UnloadSound(sounds.source);
        }
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
