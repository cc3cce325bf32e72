using System.Numerics;
using EngineCamera = Slidefall.Engine.Camera;

namespace Slidefall.Desktop;

/// <summary>
/// What a camera sees, as <see cref="WorldRenderer"/> projects it: the frustum between its near and far
/// planes for a viewport's aspect, in the engine's world. It answers, for a unit mesh placed by a world
/// matrix, whether any of it may show; one that cannot (the hint hand waiting below the screen) is not
/// sent to the GPU, which would clip every one of its triangles away.
/// </summary>
public readonly struct ViewVolume
{
    // A little room beyond the mesh's bounds, so that rounding never hides what shows at an edge.
    const float MARGIN = 1e-3f;

    readonly Vector3 _eye, _forward;
    readonly float _near, _far;
    // Outward unit normals of the four side planes, each through the eye.
    readonly Vector3 _top, _bottom, _left, _right;

    public ViewVolume(Vector3 eye, Quaternion rotation, float fieldOfView, float nearClip, float farClip, float aspect)
    {
        _eye = eye;
        var right = Vector3.Normalize(Vector3.Transform(Vector3.UnitX, rotation));
        var up = Vector3.Normalize(Vector3.Transform(Vector3.UnitY, rotation));
        _forward = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, rotation));
        var (near, far, tanHalf) = Projection(fieldOfView, nearClip, farClip);
        _near = (float)near;
        _far = (float)far;
        var (sinY, cosY) = MathF.SinCos(MathF.Atan((float)tanHalf));
        var (sinX, cosX) = MathF.SinCos(MathF.Atan((float)tanHalf * aspect));
        _top = up * cosY - _forward * sinY;
        _bottom = -up * cosY - _forward * sinY;
        _right = right * cosX - _forward * sinX;
        _left = -right * cosX - _forward * sinX;
    }

    /// <summary>Where the camera stands, in the engine's world.</summary>
    public Vector3 Eye => _eye;

    public static ViewVolume Of(EngineCamera camera, float aspect) =>
        new(camera.Transform.Position, camera.Transform.Rotation, camera.fieldOfView, camera.nearClip, camera.farClip, aspect);

    /// <summary>The near and far planes and the tangent of half the vertical field of view that drawing uses.</summary>
    public static (double near, double far, double tanHalf) Projection(float fieldOfView, float nearClip, float farClip)
    {
        double near = Math.Max(1e-3, nearClip);
        double far = Math.Max(near * 2.0, farClip);
        double tanHalf = Math.Tan(Math.Clamp(fieldOfView, 1f, 179f) * Math.PI / 360.0);
        return (near, far, tanHalf);
    }

    /// <summary>
    /// False only when the whole of a mesh inside the unit cube around the origin, placed by
    /// <paramref name="engineWorld"/> (row vectors), lies outside the frustum.
    /// </summary>
    public bool MayShow(in Matrix4x4 engineWorld)
    {
        // The placed cube is a box: its centre and the images of its three axes.
        var center = engineWorld.Translation;
        var x = new Vector3(engineWorld.M11, engineWorld.M12, engineWorld.M13);
        var y = new Vector3(engineWorld.M21, engineWorld.M22, engineWorld.M23);
        var z = new Vector3(engineWorld.M31, engineWorld.M32, engineWorld.M33);
        var d = center - _eye;
        float along = Vector3.Dot(d, _forward);
        float depth = Reach(_forward, x, y, z);
        if (along + depth < _near || along - depth > _far) return false;
        return !(Beyond(_top, d, x, y, z) || Beyond(_bottom, d, x, y, z) || Beyond(_left, d, x, y, z) || Beyond(_right, d, x, y, z));
    }

    // How far the box reaches from its centre along a unit direction, with room for rounding.
    static float Reach(Vector3 direction, Vector3 x, Vector3 y, Vector3 z)
    {
        float reach = 0.5f * (MathF.Abs(Vector3.Dot(direction, x)) + MathF.Abs(Vector3.Dot(direction, y)) + MathF.Abs(Vector3.Dot(direction, z)));
        return reach * (1f + MARGIN) + MARGIN;
    }

    // Whether the whole box lies on the outer side of a plane through the eye. Whatever is not a number is kept.
    static bool Beyond(Vector3 normal, Vector3 d, Vector3 x, Vector3 y, Vector3 z) => Vector3.Dot(d, normal) - Reach(normal, x, y, z) > 0f;
}
