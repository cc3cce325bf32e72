namespace Slidefall.Game.Audio;

/// <summary>The kind of a sound player.</summary>
public enum AudioType
{
    BGM = 0,
    SFX = 1,
}
