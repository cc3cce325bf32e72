namespace Slidefall.Game.Board;

/// <summary>How a bar shows the pointer.</summary>
public enum BarLook
{
    Rest,

    /// <summary>Under the pointer, and free to slide.</summary>
    Hovered,

    /// <summary>Pressed and followed by the pointer.</summary>
    Held,
}
