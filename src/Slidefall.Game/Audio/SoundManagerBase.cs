using Slidefall.Engine;

namespace Slidefall.Game.Audio;

/// <summary>
/// Base of the two sound players. Each drives the audio source on its own object; the first player of a
/// type made becomes <see cref="Instance"/>, and a second one is left alone.
/// </summary>
public abstract class SoundManagerBase<T> : Behaviour where T : SoundManagerBase<T>
{
    protected AudioType type;

#pragma warning disable IDE1006 // the scene names the source this way
    public AudioSource? audiosource;
#pragma warning restore IDE1006

    public static T? Instance { get; private set; }

    static SoundManagerBase() => StaticState.Register(() => Instance = null);

    // The game runs in one scene for its whole life, so the players outlive everything else without help.
    protected override void Awake()
    {
        audiosource = GameObject.GetComponent<AudioSource>();
        if (!Instance.IsAlive()) Instance = (T)this;
    }
}
