namespace Slidefall.Engine;

/// <summary>
/// Shapes the game can ask the pointer to take. A later one is stronger: when several are asked for in one
/// frame, the strongest wins (<see cref="PointerInput.RequestCursor"/>).
/// </summary>
public enum CursorShape
{
    /// <summary>The system's ordinary arrow.</summary>
    Default,

    /// <summary>Something under the pointer can be clicked or picked up.</summary>
    Hand,

    /// <summary>Something is being held and moved.</summary>
    Grabbing,
}
