using Slidefall.Engine;

namespace Slidefall.Game.Audio;

/// <summary>The music player: loops its first clip from the moment it is made.</summary>
public sealed class BGMManager : SoundManagerBase<BGMManager>
{
    /// <summary>What the log says when a clip begins to play, before the clip's name.</summary>
    public const string PLAYS_LINE = "AudioManager:PlayBgm";

#pragma warning disable IDE1006 // the scene names the clip list this way
    public List<AudioClip>? bgm_clip_list;
#pragma warning restore IDE1006

    protected override void Awake()
    {
        base.Awake();
        type = AudioType.BGM;
        audiosource!.playOnAwake = true;
        audiosource.loop = true;
        PlayBgm(0);
    }

    /// <summary>Switches the music to clip <paramref name="index"/> from its start; an index past the list is ignored.</summary>
    public void PlayBgm(int index)
    {
        if (bgm_clip_list == null || index >= bgm_clip_list.Count) return;
        var clip = bgm_clip_list[index];
        audiosource!.clip = clip;
        audiosource.Play();
        Log(PLAYS_LINE + clip.name);
    }

    public static void PlayBgmClip(int index) => Instance?.PlayBgm(index);
}
