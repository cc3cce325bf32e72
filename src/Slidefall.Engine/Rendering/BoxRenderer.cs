using System.Numerics;

namespace Slidefall.Engine;

/// <summary>A box of <see cref="size"/> around <see cref="center"/> in the object's local space, lit per face.</summary>
public sealed class BoxRenderer : Renderer
{
    public Vector3 center;
    public Vector3 size = Vector3.One;
}
