using Slidefall.Engine;

namespace Slidefall.Game.Audio;

/// <summary>The effect player: one-shots over whatever is playing.</summary>
public sealed class SFXManager : SoundManagerBase<SFXManager>
{
#pragma warning disable IDE1006 // the scene names the clip list this way
    public List<AudioClip>? clip_list;
#pragma warning restore IDE1006

    protected override void Awake()
    {
        base.Awake();
        type = AudioType.SFX;
        audiosource!.playOnAwake = false;
        audiosource.loop = false;
    }

    /// <summary>Plays clip <paramref name="index"/> once; an index past the list is ignored.</summary>
    public void PlayClip(int index)
    {
        if (clip_list == null || index >= clip_list.Count) return;
        var clip = clip_list[index];
        audiosource!.PlayOneShot(clip);
        Log("AudioManager:PlaySFX" + clip.name);
    }

    public static void Play(int index) => Instance?.PlayClip(index);
}
