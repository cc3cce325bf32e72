using System.Numerics;

namespace Slidefall.Engine;

/// <summary>
/// A perspective camera looking along its object's local +z. <see cref="fieldOfView"/> is vertical, in
/// degrees. Screen points are in reference pixels with y from the bottom.
/// </summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClip = 0.1f;
    public float farClip = 200f;
    public Color backgroundColor = Color.Black;
    public bool isMain = true;

    /// <summary>A ray from the eye through a screen point of a screen of <paramref name="screenSize"/>.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint, Vector2 screenSize)
    {
        float w = Math.Max(1f, screenSize.X), h = Math.Max(1f, screenSize.Y);
        float tanHalf = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float nx = screenPoint.X / w * 2f - 1f;
        float ny = screenPoint.Y / h * 2f - 1f;
        var local = new Vector3(nx * tanHalf * (w / h), ny * tanHalf, 1f);
        var direction = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        return new Ray(Transform.Position, direction);
    }

    /// <summary>Where a world point lands on a screen of <paramref name="screenSize"/> (z: distance along the view).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        float w = Math.Max(1f, screenSize.X), h = Math.Max(1f, screenSize.Y);
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float tanHalf = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float z = Math.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
        float nx = local.X / (z * tanHalf * (w / h));
        float ny = local.Y / (z * tanHalf);
        return new Vector3((nx + 1f) * 0.5f * w, (ny + 1f) * 0.5f * h, local.Z);
    }
}
