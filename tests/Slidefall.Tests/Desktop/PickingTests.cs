/*
 * Checks that picking through Raylib's ray and box test agrees with the engine's own raycast.
 * Build sets up a small scene in a headless host, ViewportPixelOf finds the pixel at which a world
 * point appears, and Picking turns that pixel back into a ray to test against the colliders. The
 * host owns the scene, so it has to stay undisposed while a test uses the World that Build
 * returned.
 */
using System.Numerics;
using Slidefall.Desktop;
using Slidefall.Engine;

namespace Slidefall.Tests.Desktop;

public class PickingTests
{
    /// <summary>
    /// Handles to the objects the tests aim at. They are null until the callback in Build assigns
    /// them.
    /// </summary>
    sealed class World
    {
        public Camera camera = null!;
        public BoxCollider turned = null!;
        public BoxCollider front = null!;
        public BoxCollider back = null!;
    }

    static World Build(HeadlessHost host)
    {
        var w = new World();
        host.Load(scene =>
        {
            var cam = new GameObject("camera", scene);
            cam.Transform.Position = new Vector3(0f, 1f, -10f);
            cam.Transform.EulerAngles = new Vector3(5f, 0f, 0f);
            w.camera = cam.AddComponent<Camera>();

            // Turned about three axes, scaled unevenly and given an off-centre collider, so a
            // mistake in rotation order, scale or centre would move the hit.
            var turned = new GameObject("turned", scene);
            turned.Transform.Position = new Vector3(-1.5f, 0.5f, 2f);
            turned.Transform.EulerAngles = new Vector3(20f, 35f, 10f);
            turned.Transform.LocalScale = new Vector3(2f, 1f, 1.5f);
            w.turned = turned.AddComponent<BoxCollider>();
            w.turned.center = new Vector3(0.1f, 0f, 0f);

            var front = new GameObject("front", scene);
            front.Transform.Position = new Vector3(2f, 0f, 0f);
            w.front = front.AddComponent<BoxCollider>();
            // Stands behind the front box as seen from the camera at z -10, and is three times as
            // large, so a ray aimed at the front box's centre goes on into this one.
            var back = new GameObject("back", scene);
            back.Transform.Position = new Vector3(2f, 0f, 3f);
            back.Transform.LocalScale = new Vector3(3f);
            w.back = back.AddComponent<BoxCollider>();
        });
        return w;
    }

    static readonly Viewport _viewport = new(0, 0, 540, 960);

    /// <summary>
    /// Goes from world to reference screen, then to window, then to viewport pixel, because
    /// RayThrough expects the last of these.
    /// </summary>
    static Vector2 ViewportPixelOf(Camera camera, Vector3 world)
    {
        var reference = camera.WorldToScreenPoint(world, _viewport.ReferenceSize);
        var window = _viewport.FromReference(new Vector2(reference.X, reference.Y));
        return _viewport.ToViewportPixel(window);
    }

    [Fact]
    public void RaylibsRayHitsATurnedScaledBoxWhereTheEngineDoesAndAsFarAway()
    {
        using var host = new HeadlessHost();
        var w = Build(host);
        // Offsets in the collider's own space, with no component beyond half a unit, so the aimed
        // point lies in or on the box.
        var locals = new[] { Vector3.Zero, new Vector3(0.35f, 0.3f, -0.5f), new Vector3(-0.3f, -0.35f, -0.5f), new Vector3(0.4f, 0.45f, 0f) };
        foreach (var local in locals)
        {
            var world = w.turned.Transform.TransformPoint(w.turned.center + local);
            var pixel = ViewportPixelOf(w.camera, world);
            var ray = Picking.RayThrough(w.camera, pixel, _viewport);
            var distance = Picking.HitDistance(ray, w.turned);
            // The engine's ray starts from the same pixel, converted back to reference units, so
            // both rays aim at one point. The distances are compared to two decimals, which leaves
            // room for rounding between the two calculations.
            var reference = _viewport.ToReference(pixel);
            Assert.True(w.turned.Raycast(w.camera.ScreenPointToRay(reference, _viewport.ReferenceSize), out float engineDistance));
            Assert.NotNull(distance);
            Assert.Equal(engineDistance, distance!.Value, 2);
        }
    }

    [Fact]
    public void RaylibsRayMissesBesideTheBox()
    {
        using var host = new HeadlessHost();
        var w = Build(host);
        // Each offset goes well past half a unit on at least one axis, which puts the aimed point
        // outside the box.
        foreach (var local in new[] { new Vector3(0.9f, 0f, 0f), new Vector3(0f, 1.2f, 0f), new Vector3(-1f, -1f, 0f) })
        {
            var world = w.turned.Transform.TransformPoint(w.turned.center + local);
            var ray = Picking.RayThrough(w.camera, ViewportPixelOf(w.camera, world), _viewport);
            Assert.Null(Picking.HitDistance(ray, w.turned));
        }
    }

    /// <summary>
    /// Colliders are taken away one by one along the same ray. The front one goes by deactivating
    /// its object and the back one by disabling the component, so both ways of switching off are
    /// covered. The turned box is off this ray, which is why nothing is left at the end.
    /// </summary>
    [Fact]
    public void TheNearestColliderAlongTheRayWins()
    {
        using var host = new HeadlessHost();
        var w = Build(host);
        var ray = Picking.RayThrough(w.camera, ViewportPixelOf(w.camera, w.front.Transform.Position), _viewport);
        Assert.Same(w.front, Picking.Nearest(host.Scene, ray));
        w.front.GameObject.SetActive(false);
        Assert.Same(w.back, Picking.Nearest(host.Scene, ray));
        w.back.Enabled = false;
        Assert.Null(Picking.Nearest(host.Scene, ray));
    }
}
