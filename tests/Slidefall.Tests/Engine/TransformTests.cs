using System.Numerics;
using Slidefall.Engine;

namespace Slidefall.Tests.Engine;

public sealed class TransformTests : IDisposable
{
    readonly HeadlessHost _host = World.NewHost();

    Scene Scene => _host.Scene;

    public void Dispose() => _host.Dispose();

    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))) > 1f - 1e-5f,
            $"expected {expected}, got {actual}");

    static float AngleGap(float a, float b)
    {
        float d = MathF.Abs(a - b) % 360f;
        return MathF.Min(d, 360f - d);
    }

    [Fact]
    public void WorldPositionFollowsEveryParent()
    {
        // Worked by hand: +90° about y turns +z into +x and +x into −z; +90° about z turns +y into −x.
        var grand = World.Make(Scene, "grand").Transform;
        grand.LocalPosition = new Vector3(10, 0, 0);
        grand.LocalEulerAngles = new Vector3(0, 90, 0);
        grand.LocalScale = new Vector3(2, 2, 2);
        var parent = World.Make(Scene, "parent", grand).Transform;
        parent.LocalPosition = new Vector3(0, 0, 1);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        var child = World.Make(Scene, "child", parent).Transform;
        child.LocalPosition = new Vector3(0, 1, 0);

        Near(new Vector3(12, 0, 0), parent.Position);
        Near(new Vector3(12, 0, 2), child.Position);
        Near(new Vector3(0, 0, 1), child.Up);
        Near(new Vector3(12, 0, 2), parent.TransformPoint(new Vector3(0, 1, 0)));
        Near(new Vector3(0, 1, 0), parent.InverseTransformPoint(new Vector3(12, 0, 2)));
        Near(new Vector3(2, 2, 2), child.LossyScale);

        child.Position = new Vector3(12, 0, 4);
        Near(new Vector3(12, 0, 4), child.Position);
        Near(new Vector3(0, 2, 0), child.LocalPosition);
    }

    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]    // +90° about y: +z to +x
    [InlineData(0, 90, 0, 1, 0, 0, 0, 0, -1)]   // and +x to −z
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]   // +90° about x tips +z down
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]    // +90° about z: +x to +y
    [InlineData(90, 90, 0, 1, 0, 0, 0, 0, -1)]  // x before y
    [InlineData(90, 90, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(90, 0, 90, 1, 0, 0, 0, 0, 1)]   // z before x
    [InlineData(0, 90, 90, 1, 0, 0, 0, 1, 0)]   // z before y
    public void EulerAnglesTurnZThenXThenY(float ex, float ey, float ez, float vx, float vy, float vz, float wx, float wy, float wz)
    {
        var t = World.Make(Scene, "o").Transform;
        t.LocalEulerAngles = new Vector3(ex, ey, ez);

        Near(new Vector3(wx, wy, wz), Vector3.Transform(new Vector3(vx, vy, vz), t.LocalRotation));
        Near(new Vector3(wx, wy, wz), Vector3.TransformNormal(new Vector3(vx, vy, vz), t.LocalToWorldMatrix));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 15)]
    [InlineData(45, 300, 270)]
    [InlineData(0, 0, 0)]
    [InlineData(89, 10, 10)]
    [InlineData(-30, -45, -60)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var t = World.Make(Scene, "o").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var back = t.LocalEulerAngles;

        Assert.InRange(back.X, 0f, 360f);
        Assert.InRange(back.Y, 0f, 360f);
        Assert.InRange(back.Z, 0f, 360f);
        Assert.True(AngleGap(x, back.X) < 1e-2f && AngleGap(y, back.Y) < 1e-2f && AngleGap(z, back.Z) < 1e-2f, $"got {back}");
    }

    [Theory]
    [InlineData(90, 30, 0)]
    [InlineData(90, 0, 0)]
    [InlineData(270, 10, 40)]
    [InlineData(89.99f, 200, 300)]
    [InlineData(120, 0, 0)]
    public void EulerAnglesAtOrPastAQuarterTurnOfPitchKeepTheRotation(float x, float y, float z)
    {
        var t = World.Make(Scene, "o").Transform;
        var q = Transform.FromEuler(new Vector3(x, y, z));
        t.LocalEulerAngles = Transform.ToEuler(q);

        SameRotation(q, t.LocalRotation);
    }

    [Theory]
    [InlineData(90, 30, 0, 30)]
    [InlineData(90, 0, 30, 330)]  // looking straight down, a roll is the opposite yaw
    [InlineData(270, 0, 30, 30)]  // looking straight up, the same yaw
    public void AtAQuarterTurnOfPitchTheTurnReadsAsYaw(float x, float y, float z, float yaw)
    {
        var back = Transform.ToEuler(Transform.FromEuler(new Vector3(x, y, z)));

        Assert.True(AngleGap(x, back.X) < 1e-3f && AngleGap(yaw, back.Y) < 1e-3f && AngleGap(0, back.Z) < 1e-3f, $"got {back}");
    }

    [Theory]
    // parent position, parent Euler angles, parent scale
    [InlineData(1, 2, 3, 0, 0, 30, 2, 2, 2)]
    [InlineData(-4, 1, 0, 20, 90, 0, 0.5f, 0.5f, 0.5f)]
    [InlineData(0, 0, 5, 0, 45, 10, 3, 1, 2)]
    public void ReparentingKeepsTheWorldPlacement(float px, float py, float pz, float rx, float ry, float rz, float sx, float sy, float sz)
    {
        var grand = World.Make(Scene, "grand").Transform;
        grand.LocalPosition = new Vector3(0, -1, 0);
        grand.LocalEulerAngles = new Vector3(0, 0, 15);
        var parent = World.Make(Scene, "parent", grand).Transform;
        parent.Position = new Vector3(px, py, pz);
        parent.LocalEulerAngles = new Vector3(rx, ry, rz);
        parent.LocalScale = new Vector3(sx, sy, sz);
        bool uniform = sx == sy && sy == sz;

        var child = World.Make(Scene, "child").Transform;
        child.Position = new Vector3(2, -1, 4);
        child.LocalEulerAngles = uniform ? new Vector3(10, 20, 30) : Vector3.Zero;
        child.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        var rotation = child.Rotation;

        child.SetParent(parent);

        Assert.Same(parent, child.Parent);
        Assert.Contains(child, Enumerable.Range(0, parent.ChildCount).Select(parent.GetChild));
        Near(new Vector3(2, -1, 4), child.Position, 1e-3f);
        if (uniform)
        {
            SameRotation(rotation, child.Rotation);
            Near(new Vector3(1.5f / sx, 1.5f / sx, 1.5f / sx), child.LocalScale, 1e-3f);
            Near(new Vector3(1.5f, 1.5f, 1.5f), child.LossyScale, 1e-3f);
        }

        child.SetParent(null);

        Assert.Null(child.Parent);
        Assert.Equal(0, parent.ChildCount);
        Near(new Vector3(2, -1, 4), child.Position, 1e-3f);
        Near(new Vector3(2, -1, 4), child.LocalPosition, 1e-3f);
        if (uniform) SameRotation(rotation, child.Rotation);
    }

    [Fact]
    public void ReparentingWithoutKeepingTheWorldPlacementKeepsTheLocalOne()
    {
        var parent = World.Make(Scene, "parent").Transform;
        parent.LocalPosition = new Vector3(5, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = World.Make(Scene, "child").Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        child.SetParent(parent, false);

        Near(new Vector3(0, 0, 1), child.LocalPosition);
        Near(new Vector3(6, 0, 0), child.Position);
    }

    [Fact]
    public void AnObjectCannotBecomeItsOwnDescendant()
    {
        var a = World.Make(Scene, "a").Transform;
        var b = World.Make(Scene, "b", a).Transform;

        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        Assert.Null(a.Parent);
        Assert.Same(a, b.Parent);
    }

    [Theory]
    [InlineData("LocalPosition")]
    [InlineData("Position")]
    [InlineData("Position infinite")]
    [InlineData("LocalScale")]
    [InlineData("LocalRotation")]
    [InlineData("LocalRotation zero")]
    [InlineData("Rotation")]
    [InlineData("LocalEulerAngles")]
    [InlineData("EulerAngles")]
    [InlineData("RotateLocal zero axis")]
    [InlineData("RotateLocal NaN degrees")]
    [InlineData("Position under a flat parent")]
    [InlineData("SetParent under a flat parent")]
    [InlineData("LocalMove to NaN")]
    [InlineData("ScaleTo infinity")]
    [InlineData("LocalRotate to NaN")]
    [InlineData("ShakeRotation NaN strength")]
    public void NaNNeverReachesATransform(string what)
    {
        float nan = float.NaN;
        var flat = World.Make(Scene, "flat").Transform;
        flat.LocalPosition = new Vector3(1, 1, 1);
        flat.LocalScale = Vector3.Zero;
        var parent = World.Make(Scene, "parent").Transform;
        parent.LocalPosition = new Vector3(1, 2, 3);
        var t = World.Make(Scene, "o", parent).Transform;
        t.LocalPosition = new Vector3(0.5f, 0.25f, -1f);
        t.LocalEulerAngles = new Vector3(10, 20, 30);
        t.LocalScale = new Vector3(1, 2, 3);

        switch (what)
        {
            case "LocalPosition": t.LocalPosition = new Vector3(nan, 0, 0); break;
            case "Position": t.Position = new Vector3(0, nan, 0); break;
            case "Position infinite": t.Position = new Vector3(0, 0, float.PositiveInfinity); break;
            case "LocalScale": t.LocalScale = new Vector3(1, nan, 1); break;
            case "LocalRotation": t.LocalRotation = new Quaternion(nan, 0, 0, 1); break;
            case "LocalRotation zero": t.LocalRotation = new Quaternion(0, 0, 0, 0); break;
            case "Rotation": t.Rotation = new Quaternion(0, 0, nan, 1); break;
            case "LocalEulerAngles": t.LocalEulerAngles = new Vector3(nan, 0, 0); break;
            case "EulerAngles": t.EulerAngles = new Vector3(0, float.NegativeInfinity, 0); break;
            case "RotateLocal zero axis": t.RotateLocal(Vector3.Zero, 45f); break;
            case "RotateLocal NaN degrees": t.RotateLocal(Vector3.UnitY, nan); break;
            case "Position under a flat parent": t.SetParent(flat, false); t.Position = new Vector3(4, 4, 4); break;
            case "SetParent under a flat parent": t.SetParent(flat); break;
            case "LocalMove to NaN": Tweens.LocalMove(t, new Vector3(nan, nan, nan), 0.1f); break;
            case "ScaleTo infinity": Tweens.ScaleTo(t, new Vector3(float.PositiveInfinity, 1, 1), 0.1f); break;
            case "LocalRotate to NaN": Tweens.LocalRotate(t, new Vector3(nan, 0, 0), 0.1f); break;
            case "ShakeRotation NaN strength": Tweens.ShakeRotation(t, 0.5f, new Vector3(nan, 10, 0)); break;
            default: throw new ArgumentException(what);
        }
        _host.RunFrames(20);

        foreach (var v in new[] { t.LocalPosition, t.Position, t.LocalScale, t.LossyScale, t.LocalEulerAngles, t.Forward })
            Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"{what}: {v}");
        var q = t.LocalRotation;
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W), $"{what}: {q}");
        Assert.Equal(1f, q.Length(), 3);
    }
}
