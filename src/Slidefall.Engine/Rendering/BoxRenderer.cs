using System.Numerics;

namespace Slidefall.Engine;

/// <summary>A box of <see cref="size"/> around <see cref="center"/> in the object's local space, lit per face.</summary>
public sealed class BoxRenderer : Renderer
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    /// <summary>
    /// A ring drawn round the box's front face (the one towards −z) in this colour, a few of the window's
    /// pixels wide however near or far the box stands, with a dark edge so it shows on any colour; clear
    /// for none.
    /// </summary>
    public Color outline = Color.Clear;
}
