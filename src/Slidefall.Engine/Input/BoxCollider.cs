/*
 * Carries a ray into the object's local space, where the box lies along the axes, then narrows one
 * near-to-far interval through x, y and z in turn.
 */
using System.Numerics;

namespace Slidefall.Engine;

/// <summary>A box in the object's local space that receives pointer events.</summary>
public sealed class BoxCollider : Component
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    /// <summary>Distance along <paramref name="ray"/> (world units when its direction is normalised) to the box, if it is hit.</summary>
    public bool Raycast(Ray ray, out float distance)
    {
        distance = 0f;
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inverse)) return false;
        var origin = Vector3.Transform(ray.origin, inverse);
        // Left unnormalised on purpose: rescaling it here would turn the distance into local units
        // on a scaled object.
        var direction = Vector3.TransformNormal(ray.direction, inverse);
        var min = center - size * 0.5f;
        var max = center + size * 0.5f;
        float near = float.NegativeInfinity, far = float.PositiveInfinity;
        if (!Slab(origin.X, direction.X, min.X, max.X, ref near, ref far)) return false;
        if (!Slab(origin.Y, direction.Y, min.Y, max.Y, ref near, ref far)) return false;
        if (!Slab(origin.Z, direction.Z, min.Z, max.Z, ref near, ref far)) return false;
        if (far < 0f) return false;
        // From inside the box near is negative, so the exit counts: a unit box hit from its centre
        // gives -0.5 and 0.5, hence 0.5.
        distance = near >= 0f ? near : far;
        return true;
    }

    static bool Slab(float origin, float direction, float min, float max, ref float near, ref float far)
    {
        // A ray parallel to these faces never crosses them, so it leaves the interval alone and
        // avoids dividing by zero.
        if (MathF.Abs(direction) < 1e-9f) return origin >= min && origin <= max;
        float a = (min - origin) / direction, b = (max - origin) / direction;
        if (a > b) (a, b) = (b, a);
        near = Math.Max(near, a);
        far = Math.Min(far, b);
        return near <= far;
    }
}
