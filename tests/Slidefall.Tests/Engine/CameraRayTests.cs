/*
 * Checks that a ray cast through a screen point and the projection back to the screen undo each
 * other, and that a highlight alters a drawn colour without altering its material. xUnit builds a
 * new instance for each test case, so _host is a scene of that case's own, closed by Dispose.
 * MakeCamera places the cameras that the round trips look through.
 */
using System.Numerics;
using Slidefall.Engine;

namespace Slidefall.Tests.Engine;

public sealed class CameraRayTests : IDisposable
{
    readonly HeadlessHost _host = World.NewHost();

    public void Dispose() => _host.Dispose();

    Camera MakeCamera(Vector3 at, Vector3 eulerDegrees, float fieldOfView)
    {
        var o = World.Make(_host.Scene, "camera");
        o.Transform.Position = at;
        o.Transform.EulerAngles = eulerDegrees;
        var camera = o.AddComponent<Camera>();
        camera.fieldOfView = fieldOfView;
        return camera;
    }

    [Theory]
    // Straight at the board, a 9:16 and a 3:4 screen, near and far planes; then turned and widened.
    [InlineData(0f, 0f, 60f, 1080f, 1920f, -0.45f)]
    [InlineData(0f, 0f, 60f, 1080f, 1440f, 0f)]
    [InlineData(0f, 0f, 81f, 1080f, 2400f, 2.5f)]
    [InlineData(8f, -12f, 67f, 1080f, 1920f, -0.45f)]
    public void TheRayThroughAScreenPointMeetsAPlaneWhereThatPointShows(float pitch, float yaw, float fieldOfView, float width, float height, float planeZ)
    {
        var camera = MakeCamera(new Vector3(2.5f, 5.8f, -15f), new Vector3(pitch, yaw, 0f), fieldOfView);
        var screen = new Vector2(width, height);
        // The same four points serve every screen size, so (333, 1700) lies outside the one 1440
        // high; the round trip has to hold there too.
        foreach (var point in new[] { new Vector2(540f, 960f), new Vector2(10f, 30f), new Vector2(1000f, 1300f), new Vector2(333f, 1700f) })
        {
            Assert.True(camera.ScreenPointToRay(point, screen).HitPlaneZ(planeZ, out var world));
            // Compared without tolerance: rounding left over from origin plus distance times
            // direction would fail here.
            Assert.Equal(planeZ, world.Z);
            var back = camera.WorldToScreenPoint(world, screen);
            Assert.Equal(point.X, back.X, 2);
            Assert.Equal(point.Y, back.Y, 2);
        }
    }

    [Fact]
    public void ARayAlongThePlaneOrAwayFromItNeverMeetsIt()
    {
        Assert.False(new Ray(new Vector3(0f, 0f, -5f), Vector3.UnitX).HitPlaneZ(0f, out _));
        Assert.False(new Ray(new Vector3(0f, 0f, -5f), -Vector3.UnitZ).HitPlaneZ(0f, out _));
        // The ray climbs 5 in Z from -5 to 0 and moves equally far in X, so it lands at X = 1 + 5
        // = 6 with Y still 2.
        Assert.True(new Ray(new Vector3(1f, 2f, -5f), Vector3.Normalize(new Vector3(1f, 0f, 1f))).HitPlaneZ(0f, out var hit));
        Assert.Equal(new Vector3(6f, 2f, 0f), hit);
    }

    /// <summary>
    /// Each channel moves by highlight times its distance to 1: 0.2 at 0.5 gives 0.2 + 0.8 * 0.5 =
    /// 0.6. The rows with 3 and -1 show the highlight held to the range 0 to 1, and alpha stays 0.5
    /// throughout.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f, 0.4f, 0.6f)]
    [InlineData(0.5f, 0.6f, 0.7f, 0.8f)]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(3f, 1f, 1f, 1f)]
    [InlineData(-1f, 0.2f, 0.4f, 0.6f)]
    public void AHighlightLiftsTheDrawnColourTowardsWhiteAndLeavesTheSharedMaterialAlone(float highlight, float r, float g, float b)
    {
        var shared = new Material("shared", new Color(0.2f, 0.4f, 0.6f, 0.5f));
        var o = World.Make(_host.Scene, "box");
        var renderer = o.AddComponent<BoxRenderer>();
        renderer.SharedMaterial = shared;
        renderer.highlight = highlight;

        var drawn = renderer.DrawColor;
        Assert.Equal(r, drawn.r, 5);
        Assert.Equal(g, drawn.g, 5);
        Assert.Equal(b, drawn.b, 5);
        Assert.Equal(0.5f, drawn.a);
        Assert.Same(shared, renderer.SharedMaterial);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), shared.BaseColor);
    }
}
