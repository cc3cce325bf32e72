using System.Numerics;

namespace Slidefall.Engine;

/// <summary>Where a transform stands under its parent (position, rotation and scale), taken at one moment and put back later.</summary>
public readonly struct LocalPlacement
{
    public readonly Vector3 position;
    public readonly Quaternion rotation;
    public readonly Vector3 scale;

    public LocalPlacement(Transform t)
    {
        position = t.LocalPosition;
        rotation = t.LocalRotation;
        scale = t.LocalScale;
    }

    public void ApplyTo(Transform t)
    {
        t.LocalPosition = position;
        t.LocalRotation = rotation;
        t.LocalScale = scale;
    }
}
