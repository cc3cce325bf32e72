/*
 * Checks the built-in meshes as plain lists of triangles, three consecutive vertices each. One
 * theory tests winding, normals and bounds of all four shapes in their own space. The last test
 * projects the cube through an engine camera, to confirm that the winding still comes out right on
 * the screen.
 */
using System.Numerics;
using Slidefall.Desktop;
using Slidefall.Engine;

namespace Slidefall.Tests.Desktop;

public class UnitMeshTests
{
    public static TheoryData<string> Meshes => new() { "cube", "sphere", "cylinder", "cone" };

    /// <summary>
    /// Any name not listed falls through to the cone, so a new entry in Meshes needs its own arm
    /// here.
    /// </summary>
    static UnitMesh Mesh(string name) => name switch
    {
        "cube" => UnitMesh.cube,
        "sphere" => UnitMesh.sphere,
        "cylinder" => UnitMesh.cylinder,
        _ => UnitMesh.cone,
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void EveryTriangleIsWoundToShowFromOutsideWithUnitNormals(string name)
    {
        var mesh = Mesh(name);
        Assert.True(mesh.VertexCount > 0 && mesh.VertexCount % 3 == 0);
        for (int t = 0; t < mesh.VertexCount; t += 3)
        {
            var a = mesh.positions[t];
            var b = mesh.positions[t + 1];
            var c = mesh.positions[t + 2];
            // The triangle's midpoint serves as the outward direction. That works because these
            // shapes are convex and centred on the origin, so the way from the origin to a face
            // leads out of the solid.
            var outward = (a + b + c) / 3f;
            Assert.True(UnitMesh.FacesOutward(a, b, c, outward), $"{name} triangle {t / 3} faces inwards");
            for (int k = 0; k < 3; k++)
            {
                Assert.Equal(1f, mesh.normals[t + k].Length(), 3);
                Assert.True(Vector3.Dot(mesh.normals[t + k], outward) > 0f, $"{name} normal {t + k} points inwards");
            }
            // A unit mesh stays within half a unit of the origin on each axis; the extra 0.0001
            // absorbs float rounding.
            Assert.All(new[] { a, b, c }, p => Assert.True(MathF.Abs(p.X) <= 0.5001f && MathF.Abs(p.Y) <= 0.5001f && MathF.Abs(p.Z) <= 0.5001f));
        }
    }

    [Fact]
    public void TheCubeHasTwoTrianglesPerFace()
    {
        Assert.Equal(36, UnitMesh.cube.VertexCount);
    }

    /// <summary>
    /// Through the engine's camera, faces turned to the viewer must show counter-clockwise (what the GPU
    /// keeps) and faces turned away clockwise (culled). raylib's picture equals the engine camera's, so
    /// this is the winding raylib sees.
    /// </summary>
    [Fact]
    public void FacesTowardTheCameraShowCounterClockwiseAndTheOthersClockwise()
    {
        using var host = new HeadlessHost();
        Camera camera = null!;
        host.Load(scene =>
        {
            var o = new GameObject("camera", scene);
            // Beyond the cube on +X, +Y and -Z, so exactly three faces are turned to the camera.
            o.Transform.Position = new Vector3(2f, 3f, -6f);
            o.Transform.EulerAngles = new Vector3(25f, -15f, 0f);
            camera = o.AddComponent<Camera>();
        });
        var screen = new Vector2(540f, 960f);
        var eye = camera.Transform.Position;
        var mesh = UnitMesh.cube;
        int toward = 0, away = 0;
        for (int t = 0; t < mesh.VertexCount; t += 3)
        {
            var a = camera.WorldToScreenPoint(mesh.positions[t], screen);
            var b = camera.WorldToScreenPoint(mesh.positions[t + 1], screen);
            var c = camera.WorldToScreenPoint(mesh.positions[t + 2], screen);
            // Twice the triangle's signed area. With Y up it is positive for counter-clockwise:
            // (0,0), (1,0), (0,1) gives 1 * 1 - 0 * 0 = 1.
            float signedArea = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            // Decided from the normal and the eye alone, independently of the winding under test.
            // For the +X face the product is 2 - 0.5 = 1.5, for the -X face -2.5.
            bool facesCamera = Vector3.Dot(mesh.normals[t], eye - mesh.positions[t]) > 0f;
            if (facesCamera) { toward++; Assert.True(signedArea > 0f); }
            else { away++; Assert.True(signedArea < 0f); }
        }
        Assert.Equal(6, toward); // three faces of two triangles seen from this corner
        Assert.Equal(6, away);
    }
}
