using System.Numerics;

namespace Slidefall.Engine;

public readonly record struct Ray
{
    public readonly Vector3 origin;
    public readonly Vector3 direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = direction;
    }

    public Vector3 GetPoint(float distance) => origin + direction * distance;

    /// <summary>Where the ray meets the plane of constant <paramref name="z"/>; false when it runs along it or away from it.</summary>
    public bool HitPlaneZ(float z, out Vector3 point)
    {
        point = default;
        if (MathF.Abs(direction.Z) < 1e-9f) return false;
        float distance = (z - origin.Z) / direction.Z;
        if (!(distance >= 0f)) return false;
        point = GetPoint(distance);
        point.Z = z;
        return true;
    }
}
