namespace Slidefall.Game.Board;

/// <summary>What made a press or a release of a bar: the mouse (and whatever plays through the pointer) or the keyboard.</summary>
public enum MoveInput
{
    Mouse,
    Keyboard,
}
