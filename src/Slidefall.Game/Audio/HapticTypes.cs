namespace Slidefall.Game.Audio;

/// <summary>The haptic types, by the numbers the game triggers.</summary>
public enum HapticTypes
{
    Selection = 0,
    LightImpact = 1,
    MediumImpact = 2,
    HeavyImpact = 3,
    Success = 4,
    Warning = 5,
    Failure = 6,
}
