using System.Numerics;
using Slidefall.Desktop;
using Slidefall.Engine;

namespace Slidefall.Tests.Desktop;

/// <summary>
/// What the world renderer leaves out: meshes wholly outside the view and triangles turned away from the
/// eye. Either would have been dropped by the GPU, so leaving them out must never hide a pixel.
/// </summary>
public sealed class DrawCullingTests : IDisposable
{
    /// <summary>
    /// Width over height, 0.5625. It must agree with _screen, or the volume and the projection
    /// would describe different views.
    /// </summary>
    const float ASPECT = 540f / 960f;
    static readonly Vector2 _screen = new(540f, 960f);

    readonly HeadlessHost _host = new(1);
    readonly Camera _camera;

    public DrawCullingTests()
    {
        // A readonly field cannot be assigned inside a lambda, so a local carries the camera out.
        // This relies on Load running the callback before it returns.
        Camera? camera = null;
        _host.Load(scene =>
        {
            var o = new GameObject("camera", scene);
            // With the eye off the origin and turned about all three axes, a mixed-up axis or sign
            // shows instead of cancelling out.
            o.Transform.Position = new Vector3(0.4f, 5f, -14f);
            o.Transform.EulerAngles = new Vector3(8f, -3f, 1f);
            camera = o.AddComponent<Camera>();
            camera.fieldOfView = 50f;
            camera.nearClip = 0.3f;
            camera.farClip = 60f;
        });
        _camera = camera!;
    }

    public void Dispose() => _host.Dispose();

    ViewVolume Volume => ViewVolume.Of(_camera, ASPECT);

    /// <summary>
    /// Row vectors apply the leftmost matrix first: scale, then turn, then move. Degrees hold pitch
    /// in X, yaw in Y and roll in Z, while CreateFromYawPitchRoll wants yaw first.
    /// </summary>
    static Matrix4x4 Placed(Vector3 position, Vector3 size, Vector3 degrees) =>
        Matrix4x4.CreateScale(size)
        * Matrix4x4.CreateFromYawPitchRoll(degrees.Y * MathF.PI / 180f, degrees.X * MathF.PI / 180f, degrees.Z * MathF.PI / 180f)
        * Matrix4x4.CreateTranslation(position);

    // Where a point shows on the screen, as the engine projects it, or null when it is outside the view.
    Vector2? OnScreen(Vector3 world)
    {
        // X and Y are compared in pixels and Z as depth between the clip planes. Points exactly on
        // an edge count as inside.
        var p = _camera.WorldToScreenPoint(world, _screen);
        bool inside = p.Z >= _camera.nearClip && p.Z <= _camera.farClip && p.X >= 0f && p.X <= _screen.X && p.Y >= 0f && p.Y <= _screen.Y;
        return inside ? new Vector2(p.X, p.Y) : null;
    }

    Vector3 Ahead(float distance) => _camera.Transform.Position + _camera.Transform.Forward * distance;

    // Half the screen's height at 10 units ahead, in world units.
    float HalfHeight => 10f * MathF.Tan(_camera.fieldOfView * MathF.PI / 360f);

    [Fact]
    public void AMeshAheadShows() => Assert.True(Volume.MayShow(Placed(Ahead(10f), Vector3.One, new Vector3(10f, 20f, 30f))));

    [Fact]
    public void AMeshBehindTheEyeIsLeftOut() =>
        Assert.False(Volume.MayShow(Placed(_camera.Transform.Position - _camera.Transform.Forward * 2f, Vector3.One, Vector3.Zero)));

    [Fact]
    public void AMeshBeyondTheFarPlaneIsLeftOut() => Assert.False(Volume.MayShow(Placed(Ahead(_camera.farClip + 2f), Vector3.One, Vector3.Zero)));

    [Fact]
    public void AMeshWhollyBelowTheScreenIsLeftOut() =>
        Assert.False(Volume.MayShow(Placed(Ahead(10f) - _camera.Transform.Up * (HalfHeight + 1.5f), new Vector3(1.5f, 1f, 1f), new Vector3(0f, 0f, 40f))));

    [Fact]
    public void AMeshWhollyLeftOfTheScreenIsLeftOut() =>
        Assert.False(Volume.MayShow(Placed(Ahead(10f) - _camera.Transform.Right * (HalfHeight * ASPECT + 1.5f), Vector3.One, Vector3.Zero)));

    [Fact]
    public void AMeshAcrossTheBottomEdgeShows() => Assert.True(Volume.MayShow(Placed(Ahead(10f) - _camera.Transform.Up * HalfHeight, Vector3.One, Vector3.Zero)));

    [Fact]
    public void AMeshAroundTheEyeShows() => Assert.True(Volume.MayShow(Placed(_camera.Transform.Position, new Vector3(5f), Vector3.Zero)));

    [Fact]
    public void AThinSlabAcrossTheWholeViewShows() =>
        Assert.True(Volume.MayShow(Placed(Ahead(20f), new Vector3(200f, 200f, 0.01f), new Vector3(8f, -3f, 1f))));

    // Boxes turned, stretched, flattened and mirrored all about the view: none with a corner on the screen
    // is ever left out, and most of those far from it are.
    [Fact]
    public void NoBoxWithACornerOnTheScreenIsLeftOut()
    {
        var random = new Random(5);
        var volume = Volume;
        int leftOut = 0, seen = 0;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int n = 0; n < 20_000; n++)
        {
            var size = new Vector3(Scale(random), Scale(random), Scale(random));
            // About one box in eight is mirrored; a negative scale must not upset the test.
            if (random.Next(8) == 0) size.X = -size.X;
            var degrees = new Vector3(random.Next(360), random.Next(360), random.Next(360));
            // Distances run from 10 behind the eye to 70 ahead, past the far plane at 60, so boxes
            // land on both sides of each clip plane.
            var position = Ahead((float)(random.NextDouble() * 80.0 - 10.0))
                + new Vector3((float)(random.NextDouble() - 0.5) * 60f, (float)(random.NextDouble() - 0.5) * 60f, (float)(random.NextDouble() - 0.5) * 30f);
            var world = Placed(position, size, degrees);
            // The low three bits of i pick the side on X, Y and Z: i = 5 gives (0.5, -0.5, 0.5)
            // before placing.
            for (int i = 0; i < 8; i++)
                corners[i] = Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), world);
            bool cornerSeen = false;
            foreach (var corner in corners) cornerSeen |= OnScreen(corner) != null;
            bool shows = volume.MayShow(world);
            // The check goes one way only. A box without a visible corner may still cross the
            // view, so either answer is accepted for it.
            if (cornerSeen)
            {
                seen++;
                Assert.True(shows, $"box {n} at {position}, size {size}, turned {degrees} has a corner on the screen but was left out");
            }
            if (!shows) leftOut++;
        }
        Assert.True(seen > 1000, $"{seen} boxes seen");
        Assert.True(leftOut > 5000, $"{leftOut} boxes left out");
    }

    /// <summary>
    /// Spreads sizes evenly over powers of ten: a draw of 0 gives 0.1, 0.5 gives 1, and draws near
    /// 1 approach 10.
    /// </summary>
    static float Scale(Random random) => (float)Math.Pow(10.0, random.NextDouble() * 2.0 - 1.0);

    // The GPU keeps a triangle when its corners run counter-clockwise on the screen. A triangle left out
    // always runs clockwise there; one plainly counter-clockwise is always kept.
    [Fact]
    public void ATriangleIsLeftOutOnlyWhenItRunsClockwiseOnTheScreen()
    {
        var random = new Random(11);
        // The eye and the corners must go through the same conversion, since MayFaceEye is given
        // them all in raylib's space.
        var eye = RaylibSpace.ToRaylib(_camera.Transform.Position);
        int leftOut = 0, kept = 0;
        for (int n = 0; n < 50_000; n++)
        {
            var center = Ahead((float)(random.NextDouble() * 30.0 + 2.0))
                + new Vector3((float)(random.NextDouble() - 0.5) * 8f, (float)(random.NextDouble() - 0.5) * 8f, 0f);
            float size = Scale(random);
            Vector3 Corner() => center + size * new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f);
            Vector3 a = Corner(), b = Corner(), c = Corner();
            var sa = _camera.WorldToScreenPoint(a, _screen);
            var sb = _camera.WorldToScreenPoint(b, _screen);
            var sc = _camera.WorldToScreenPoint(c, _screen);
            // A corner at or before the near plane has no dependable screen position, so its
            // triangle is skipped and enters neither count.
            if (sa.Z <= _camera.nearClip || sb.Z <= _camera.nearClip || sc.Z <= _camera.nearClip) continue;
            // Twice the signed area on the screen (y up): positive when counter-clockwise.
            float area = (sb.X - sa.X) * (sc.Y - sa.Y) - (sb.Y - sa.Y) * (sc.X - sa.X);
            // Area grows with the square of size, so comparing it with extent squared works for
            // large and small triangles alike. Edges (10, 0) and (0, 10) give area 100 and extent
            // 10, well above the limit of 0.1.
            float extent = MathF.Max(MathF.Abs(sb.X - sa.X) + MathF.Abs(sb.Y - sa.Y), MathF.Abs(sc.X - sa.X) + MathF.Abs(sc.Y - sa.Y));
            bool mayFace = WorldRenderer.MayFaceEye(RaylibSpace.ToRaylib(a), RaylibSpace.ToRaylib(b), RaylibSpace.ToRaylib(c), eye);
            if (!mayFace)
            {
                leftOut++;
                Assert.True(area < 0f, $"triangle {n} runs counter-clockwise on the screen (area {area}) but was left out");
            }
            else kept++;
            if (area > 1e-3f * extent * extent) Assert.True(mayFace, $"triangle {n} plainly faces the eye (area {area}) but was left out");
        }
        // Both answers must be common, or the checks above would have proved little.
        Assert.True(leftOut > 10_000 && kept > 10_000, $"{leftOut} left out, {kept} kept");
    }
}
