/*
 * Checks that points, matrices and camera poses converted from the engine's space to raylib's
 * mirrored one still give the same picture. The matrix tests compare two routes to the same point
 * and watch the determinant. The camera tests build raylib's own view and projection from a
 * converted pose, send converted points through them with Apply, and compare the result with the
 * engine's camera or with the expected side of the screen. System.Numerics multiplies row vectors
 * and raylib column vectors, so a matrix must be transposed when it crosses over.
 */
using System.Numerics;
using Raylib_cs;
using Slidefall.Desktop;
using Slidefall.Engine;
using Camera = Slidefall.Engine.Camera;
using Transform = Slidefall.Engine.Transform;

namespace Slidefall.Tests.Desktop;

public class RaylibSpaceTests
{
    /// <summary>
    /// Position, Euler angles and scale. The scales must stay positive, because the determinant
    /// test requires a positive determinant; uneven scales and mixed turns make a wrong sign or
    /// order show up.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Transforms => new()
    {
        { new Vector3(1f, 2f, 3f), new Vector3(0f, 0f, 0f), new Vector3(1f, 1f, 1f) },
        { new Vector3(-2f, 0.5f, 7f), new Vector3(30f, -45f, 10f), new Vector3(2f, 0.5f, 1.5f) },
        { new Vector3(0f, -3f, -1f), new Vector3(0f, 90f, 0f), new Vector3(1f, 1f, 0.2f) },
        { new Vector3(4f, 4f, 4f), new Vector3(-70f, 15f, 200f), new Vector3(0.3f, 3f, 1f) },
    };

    /// <summary>
    /// With row vectors the leftmost factor acts first: a point is scaled, then turned, then moved.
    /// </summary>
    static Matrix4x4 Trs(Vector3 position, Vector3 euler, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Transform.FromEuler(euler)) * Matrix4x4.CreateTranslation(position);

    [Theory]
    [MemberData(nameof(Transforms))]
    public void AConvertedMatrixTakesMirroredLocalPointsToMirroredWorldPoints(Vector3 position, Vector3 euler, Vector3 scale)
    {
        var m = Trs(position, euler, scale);
        var converted = RaylibSpace.WorldToRaylib(m);
        // The zero point tests the translation alone; the others bring in rotation and scale.
        foreach (var local in new[] { Vector3.Zero, new Vector3(0.5f, -0.5f, -0.5f), new Vector3(-1f, 2f, 3f) })
        {
            // Transforming and then mirroring must equal mirroring and then transforming by the
            // converted matrix. That holds only if the mirror is applied on both sides of the
            // matrix.
            var expected = RaylibSpace.ToRaylib(Vector3.Transform(local, m));
            var actual = Vector3.Transform(RaylibSpace.ToRaylib(local), converted);
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{local}: expected {expected}, got {actual}");
        }
    }

    [Theory]
    [MemberData(nameof(Transforms))]
    public void ConversionKeepsTheDeterminantSoFrontFacesStayFront(Vector3 position, Vector3 euler, Vector3 scale)
    {
        var m = Trs(position, euler, scale);
        float det = m.GetDeterminant();
        // Rotation and translation leave the determinant at the product of the scales: 2 * 0.5 *
        // 1.5 = 1.5 for the second set.
        Assert.True(det > 0f);
        Assert.Equal(det, RaylibSpace.WorldToRaylib(m).GetDeterminant(), 3);
        // What the conversion must not be: a mirror applied once turns every object inside out.
        Assert.True((m * Matrix4x4.CreateScale(1f, 1f, -1f)).GetDeterminant() < 0f);
    }

    [Fact]
    public void RaylibMatricesAreTheTransposeOfOurs()
    {
        var ours = Matrix4x4.CreateTranslation(1f, 2f, 3f);
        Assert.Equal(Raymath.MatrixTranslate(1f, 2f, 3f), RaylibSpace.ToRaylibConvention(ours));
    }

    /// <summary>
    /// One camera looks straight ahead, one is turned about all three axes, and one is turned
    /// almost right round.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Cameras => new()
    {
        { new Vector3(0f, 0f, -10f), Vector3.Zero },
        { new Vector3(2.5f, 5.8f, -14f), new Vector3(12f, -20f, 4f) },
        { new Vector3(-3f, 1f, 6f), new Vector3(-8f, 160f, 0f) },
    };

    /// <summary>
    /// Where raylib draws a world point (its own look-at and perspective on the converted camera and point)
    /// must be where the engine says it is on screen: same side, same height, nothing mirrored.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cameras))]
    public void RaylibProjectsConvertedPointsWhereTheEngineCameraSees(Vector3 cameraPosition, Vector3 cameraEuler)
    {
        using var host = new HeadlessHost();
        // Assigned inside the load callback, which has to run before Load returns, as the pose
        // below reads it.
        Camera camera = null!;
        host.Load(scene =>
        {
            var o = new GameObject("camera", scene);
            o.Transform.Position = cameraPosition;
            o.Transform.EulerAngles = cameraEuler;
            camera = o.AddComponent<Camera>();
            camera.fieldOfView = 50f;
        });
        var screen = new Vector2(540f, 960f);
        var pose = RaylibSpace.CameraPose(camera.Transform.Position, camera.Transform.Rotation);
        var view = Raymath.MatrixLookAt(pose.position, pose.target, pose.up);
        // Angle and aspect must match the engine camera's: the same 50 degrees, given in radians,
        // and the same screen size.
        var projection = Raymath.MatrixPerspective(50.0 * Math.PI / 180.0, screen.X / screen.Y, 0.1, 100.0);

        int checkedPoints = 0;
        foreach (var offset in new[] { new Vector3(0f, 0f, 8f), new Vector3(2f, 1f, 9f), new Vector3(-1.5f, -2f, 6f), new Vector3(1f, -1f, 12f) })
        {
            // The offset is in the camera's own space, so a z of 6 to 12 lies in front of it and
            // between the clip planes, wherever the camera stands.
            var world = camera.Transform.TransformPoint(offset);
            var expected = camera.WorldToScreenPoint(world, screen);
            var clip = Apply(projection, Apply(view, new Vector4(RaylibSpace.ToRaylib(world), 1f)));
            var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
            // Maps -1..1 to pixels: 0.5 across becomes 1.5 * 0.5 * 540 = 405. The y axis is not
            // flipped, so the engine's screen y must grow upwards too.
            var actual = new Vector2((ndc.X + 1f) * 0.5f * screen.X, (ndc.Y + 1f) * 0.5f * screen.Y);
            Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), actual) < 0.05f, $"{offset}: engine {expected}, raylib {actual}");
            checkedPoints++;
        }
        Assert.Equal(4, checkedPoints);
    }

    [Fact]
    public void APointToTheCamerasRightIsDrawnOnTheRightAndOneAboveIsDrawnHigher()
    {
        // An unturned camera looks along positive z, so the points around the origin are 10 units
        // ahead of it.
        var pose = RaylibSpace.CameraPose(new Vector3(0f, 0f, -10f), Quaternion.Identity);
        var view = Raymath.MatrixLookAt(pose.position, pose.target, pose.up);
        var projection = Raymath.MatrixPerspective(Math.PI / 3.0, 0.5625, 0.1, 100.0);
        float NdcX(Vector3 engine) { var c = Apply(projection, Apply(view, new Vector4(RaylibSpace.ToRaylib(engine), 1f))); return c.X / c.W; }
        float NdcY(Vector3 engine) { var c = Apply(projection, Apply(view, new Vector4(RaylibSpace.ToRaylib(engine), 1f))); return c.Y / c.W; }
        // At distance 10 with a 60-degree view, one unit sideways comes to about 0.31 and one unit
        // up to about 0.17, well past the 0.05 margin.
        Assert.True(NdcX(new Vector3(1f, 0f, 0f)) > 0.05f);
        Assert.True(NdcX(new Vector3(-1f, 0f, 0f)) < -0.05f);
        Assert.True(NdcY(new Vector3(0f, 1f, 0f)) > 0.05f);
        // Nearer (smaller z) is drawn in front: smaller depth.
        var near = Apply(projection, Apply(view, new Vector4(RaylibSpace.ToRaylib(new Vector3(0f, 0f, -5f)), 1f)));
        var far = Apply(projection, Apply(view, new Vector4(RaylibSpace.ToRaylib(new Vector3(0f, 0f, 5f)), 1f)));
        Assert.True(near.Z / near.W < far.Z / far.W);
    }

    // raylib's matrices multiply column vectors.
    static Vector4 Apply(Matrix4x4 raylibMatrix, Vector4 v) => Vector4.Transform(v, Matrix4x4.Transpose(raylibMatrix));
}
