using Slidefall.Engine;

namespace Slidefall.Game.Settings;

/// <summary>A set of bar colours the player can choose, by the name the settings panel shows.</summary>
public sealed class ColourSet
{
    public readonly string name;

    /// <summary>One colour per bar colour index, as many as there are bar materials.</summary>
    public readonly Color[] colours;

    public ColourSet(string name, Color[] colours)
    {
        this.name = name;
        this.colours = colours;
    }
}
