namespace Slidefall.Engine;

/// <summary>
/// The root of a screen canvas. Its elements are laid out on a reference screen 1080 pixels wide (as tall as
/// the screen's aspect makes it), y from the bottom, and drawn depth first in child order, later on top.
/// A canvas with a higher <see cref="sortOrder"/> draws above one with a lower, and takes the pointer first.
/// </summary>
public sealed class Canvas : Component
{
    public int sortOrder;
}
