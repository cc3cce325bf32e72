using System.Numerics;
using Raylib_cs;
using Slidefall.Engine;
using EngineCamera = Slidefall.Engine.Camera;

namespace Slidefall.Desktop;

/// <summary>
/// Finds the collider under the pointer the way the picture shows it: raylib's camera ray through the
/// viewport pixel, tested against each collider's box in that collider's own (converted) space, so turned
/// and scaled boxes are hit where they are drawn.
/// </summary>
public static class Picking
{
    public static Camera3D RaylibCamera(EngineCamera camera)
    {
        var pose = RaylibSpace.CameraPose(camera.Transform.Position, camera.Transform.Rotation);
        return new Camera3D(pose.position, pose.target, pose.up, camera.fieldOfView, CameraProjection.Perspective);
    }

    /// <summary>The ray through a viewport pixel (y down from the viewport's top), in raylib's space.</summary>
    public static Raylib_cs.Ray RayThrough(EngineCamera camera, Vector2 viewportPixel, Viewport viewport) =>
        Raylib.GetScreenToWorldRayEx(viewportPixel, RaylibCamera(camera), viewport.width, viewport.height);

    /// <summary>Distance along a raylib-space ray to a collider's box, or null when it misses.</summary>
    public static float? HitDistance(Raylib_cs.Ray ray, BoxCollider collider)
    {
        var world = RaylibSpace.WorldToRaylib(collider.Transform.LocalToWorldMatrix);
        if (!Matrix4x4.Invert(world, out var toLocal)) return null;
        var origin = Vector3.Transform(ray.Position, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        if (direction.LengthSquared() < 1e-20f) return null;
        var center = RaylibSpace.ToRaylib(collider.center);
        var half = Vector3.Abs(collider.size) * 0.5f;
        var local = new Raylib_cs.Ray(origin, Vector3.Normalize(direction));
        var hit = Raylib.GetRayCollisionBox(local, new BoundingBox(center - half, center + half));
        if (!hit.Hit) return null;
        var point = Vector3.Transform(hit.Point, world);
        return Vector3.Distance(ray.Position, point);
    }

    /// <summary>The nearest active collider along the ray, or null.</summary>
    public static BoxCollider? Nearest(Scene scene, Raylib_cs.Ray ray)
    {
        BoxCollider? best = null;
        float bestDistance = float.PositiveInfinity;
        var colliders = scene.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (collider.IsDestroyed || !collider.Enabled) continue;
            if (!collider.GameObject.ActiveInHierarchy) continue;
            var distance = HitDistance(ray, collider);
            if (distance is float d && d < bestDistance)
            {
                bestDistance = d;
                best = collider;
            }
        }
        return best;
    }
}
