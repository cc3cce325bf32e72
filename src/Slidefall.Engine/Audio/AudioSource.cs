namespace Slidefall.Engine;

/// <summary>
/// A sound source. The game sets the clip, volume and flags and asks to play; the host plays what is asked
/// (or nothing, when there is no audio device) and keeps <see cref="PlaybackTime"/> up to date.
/// </summary>
public sealed class AudioSource : Component
{
    readonly List<AudioClip> _oneShots = new();

    public AudioClip? clip;
    public float volume = 1f;
    public bool loop;
    public bool playOnAwake;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/> (or the end of a clip that does not loop).</summary>
    public bool IsPlaying { get; internal set; }

    /// <summary>Bumped by every <see cref="Play"/>, so the host can tell a restart from a clip that keeps playing.</summary>
    public int PlayRequest { get; private set; }

    /// <summary>Seconds into the clip, as the host last reported.</summary>
    public float PlaybackTime { get; set; }

    protected internal override void Awake()
    {
        if (playOnAwake && clip != null) Play();
    }

    /// <summary>Plays <see cref="clip"/> from its start.</summary>
    public void Play()
    {
        IsPlaying = clip != null;
        PlaybackTime = 0f;
        PlayRequest++;
    }

    public void Stop() => IsPlaying = false;

    /// <summary>Plays a clip once over whatever is playing, at this source's volume.</summary>
    public void PlayOneShot(AudioClip oneShot) => _oneShots.Add(oneShot);

    /// <summary>For the host: one-shots asked for since the last call.</summary>
    public int TakeOneShots(List<AudioClip> into)
    {
        int n = _oneShots.Count;
        into.AddRange(_oneShots);
        _oneShots.Clear();
        return n;
    }

    /// <summary>For the host: the clip reached its end.</summary>
    public void MarkFinished()
    {
        if (!loop) IsPlaying = false;
    }
}
