using System.Numerics;

namespace Slidefall.Engine;

public enum ShapeKind
{
    Sphere,
    Cylinder,
    Cone,
    Cube,
}

/// <summary>
/// A simple primitive for figures such as a rocket or a hand. Cylinders and cones stand along the local
/// y axis, <see cref="size"/>.y tall, <see cref="size"/>.x wide at the base.
/// </summary>
public sealed class ShapeRenderer : Renderer
{
    public ShapeKind shape;
    public Vector3 center;
    public Vector3 size = Vector3.One;
}
