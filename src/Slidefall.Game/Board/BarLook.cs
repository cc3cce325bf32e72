namespace Slidefall.Game.Board;

/// <summary>How a bar shows the pointer, or the keyboard's choice; a later one is stronger.</summary>
public enum BarLook
{
    Rest,

    /// <summary>Under the pointer, or chosen with the keys, and free to slide.</summary>
    Hovered,

    /// <summary>Pressed and followed by the pointer, or slid with the keys and not yet dropped.</summary>
    Held,
}
