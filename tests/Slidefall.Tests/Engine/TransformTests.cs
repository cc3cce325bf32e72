/*
 * Checks the engine's Transform through the world it reports: positions, rotations and scales
 * carried down a parent chain, Euler angles, moves between parents, refusal of non-finite input,
 * and world values that must follow a change. Each test builds a small hierarchy in the scene of a
 * headless host, writes local or world values, and compares what it reads back with numbers worked
 * by hand or with the Fresh helpers, which recompute from local values alone. Near, SameRotation
 * and AngleGap hold the tolerances the tests share. Tweens need frames to act, so tests that use
 * them run the host before reading again.
 */
using System.Numerics;
using Slidefall.Engine;

namespace Slidefall.Tests.Engine;

public sealed class TransformTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each theory row starts with
    /// its own host and scene, and Dispose closes that host when the row ends.
    /// </summary>
    readonly HeadlessHost _host = World.NewHost();

    Scene Scene => _host.Scene;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The tolerance is on the straight-line distance between the two points, not on each
    /// component. A NaN in either vector makes the comparison false, so it fails the test instead
    /// of slipping through.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation stand for the same rotation, so the sign of the dot product is
    /// dropped. The dot product is the cosine of half the angle between the two, so the limit of 1
    /// − 1e-5 lets through a difference of about half a degree. Both sides are normalized first, or
    /// a length other than one would shift the result.
    /// </summary>
    static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))) > 1f - 1e-5f,
            $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares angles round the circle, so that 330 and −30 count as equal: their difference is
    /// 360, which the remainder turns into 0.
    /// </summary>
    static float AngleGap(float a, float b)
    {
        float d = MathF.Abs(a - b) % 360f;
        // A remainder above 180 is the long way round. For 350 and 10 it is 340, and the gap is
        // 20.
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

        // The parent's (0, 0, 1) doubles to (0, 0, 2) under the grandparent's scale, turns to (2,
        // 0, 0) and shifts by 10 to x = 12.
        Near(new Vector3(12, 0, 0), parent.Position);
        // Up the chain, (0, 1, 0) turns to (−1, 0, 0) in the parent and moves to (−1, 0, 1). The
        // grandparent doubles it to (−2, 0, 2), turns it to (2, 0, 2) and shifts it to (12, 0, 2).
        Near(new Vector3(12, 0, 2), child.Position);
        Near(new Vector3(0, 0, 1), child.Up);
        Near(new Vector3(12, 0, 2), parent.TransformPoint(new Vector3(0, 1, 0)));
        Near(new Vector3(0, 1, 0), parent.InverseTransformPoint(new Vector3(12, 0, 2)));
        Near(new Vector3(2, 2, 2), child.LossyScale);

        // Setting a world position has to run the chain backwards: (12, 0, 4) less the shift is
        // (2, 0, 4), turned back (−4, 0, 2), halved (−2, 0, 1), less the parent's offset (−2, 0,
        // 0), and turned back about z (0, 2, 0).
        child.Position = new Vector3(12, 0, 4);
        Near(new Vector3(12, 0, 4), child.Position);
        Near(new Vector3(0, 2, 0), child.LocalPosition);
    }

    /// <summary>
    /// Each row gives three Euler angles, a vector to turn and the expected result. The rows with
    /// two angles fix the order, because the other order gives another answer: with 90° about x and
    /// y, +x is untouched by the x turn and then goes to −z, whereas y first would send it to −z
    /// and then up or down.
    /// </summary>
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

        // The quaternion and the matrix are checked separately, since they must agree on the order
        // of turns. TransformNormal leaves out the translation, so only the turning part of the
        // matrix counts.
        Near(new Vector3(wx, wy, wz), Vector3.Transform(new Vector3(vx, vy, vz), t.LocalRotation));
        Near(new Vector3(wx, wy, wz), Vector3.TransformNormal(new Vector3(vx, vy, vz), t.LocalToWorldMatrix));
    }

    /// <summary>
    /// These rows keep the pitch strictly within a quarter turn of level, where 350 counts as −10,
    /// because only there does a rotation have a single reading in angles. A negative input comes
    /// back in the range 0 to 360, so −30 reads as 330 and AngleGap treats the two as equal.
    /// </summary>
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

    /// <summary>
    /// At a pitch of 90 or 270 yaw and roll turn about the same line, and past it the angles have a
    /// second reading: (120, 0, 0) is the same rotation as (60, 180, 180). The angles may therefore
    /// change on the way through, and only the rotation is compared.
    /// </summary>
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

    /// <summary>
    /// With the pitch at a quarter turn only the combination of yaw and roll can be recovered, so
    /// ToEuler must put it into yaw and report a roll of zero. A roll of 30 looking down therefore
    /// comes back as a yaw of 330.
    /// </summary>
    [Theory]
    [InlineData(90, 30, 0, 30)]
    [InlineData(90, 0, 30, 330)]  // looking straight down, a roll is the opposite yaw
    [InlineData(270, 0, 30, 30)]  // looking straight up, the same yaw
    public void AtAQuarterTurnOfPitchTheTurnReadsAsYaw(float x, float y, float z, float yaw)
    {
        var back = Transform.ToEuler(Transform.FromEuler(new Vector3(x, y, z)));

        Assert.True(AngleGap(x, back.X) < 1e-3f && AngleGap(yaw, back.Y) < 1e-3f && AngleGap(0, back.Z) < 1e-3f, $"got {back}");
    }

    /// <summary>
    /// The parent sits under a shifted and rolled grandparent, so keeping the placement has to
    /// account for the whole chain and not just the direct parent.
    /// </summary>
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
        // Under a parent scaled unevenly, a turned child would be sheared, which a position, a
        // rotation and a scale cannot express together. The row with scale (3, 1, 2) therefore
        // leaves the child unturned and checks only its position and its links.
        bool uniform = sx == sy && sy == sz;

        var child = World.Make(Scene, "child").Transform;
        child.Position = new Vector3(2, -1, 4);
        child.LocalEulerAngles = uniform ? new Vector3(10, 20, 30) : Vector3.Zero;
        child.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        // The world rotation is read while the child is still at the root, as the reference for
        // both moves below.
        var rotation = child.Rotation;

        child.SetParent(parent);

        Assert.Same(parent, child.Parent);
        Assert.Contains(child, Enumerable.Range(0, parent.ChildCount).Select(parent.GetChild));
        Near(new Vector3(2, -1, 4), child.Position, 1e-3f);
        if (uniform)
        {
            SameRotation(rotation, child.Rotation);
            // The local scale has to cancel the parent's: under a parent scaled by 0.5, a world
            // scale of 1.5 becomes a local scale of 3.
            Near(new Vector3(1.5f / sx, 1.5f / sx, 1.5f / sx), child.LocalScale, 1e-3f);
            Near(new Vector3(1.5f, 1.5f, 1.5f), child.LossyScale, 1e-3f);
        }

        // Going back to the root must write the world placement into the local values, so
        // afterwards the local and the world position agree.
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

        // With false the local values stay as they are and the world placement changes: (0, 0, 1)
        // turns to (1, 0, 0) under the parent and lands at x = 6.
        child.SetParent(parent, false);

        Near(new Vector3(0, 0, 1), child.LocalPosition);
        Near(new Vector3(6, 0, 0), child.Position);
    }

    /// <summary>
    /// A loop in the parent links would leave any walk up the chain, such as FreshWorld, without an
    /// end. The refusal must also come before a link is changed, which the two checks of Parent
    /// after the exceptions confirm.
    /// </summary>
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

    /// <summary>
    /// Each row names one way a NaN, an infinity or a zero-length value could get in, and the
    /// switch below performs it. A new row needs a case of the same name, or the default throws.
    /// </summary>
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
        // A scale of zero flattens everything beneath it to a point, so the matrix has no inverse
        // and a world value cannot be converted to a local one by dividing.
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
            // The move under the flat parent keeps the local placement, so the world position set
            // after it is the step under test.
            case "Position under a flat parent": t.SetParent(flat, false); t.Position = new Vector3(4, 4, 4); break;
            case "SetParent under a flat parent": t.SetParent(flat); break;
            case "LocalMove to NaN": Tweens.LocalMove(t, new Vector3(nan, nan, nan), 0.1f); break;
            case "ScaleTo infinity": Tweens.ScaleTo(t, new Vector3(float.PositiveInfinity, 1, 1), 0.1f); break;
            case "LocalRotate to NaN": Tweens.LocalRotate(t, new Vector3(nan, 0, 0), 0.1f); break;
            case "ShakeRotation NaN strength": Tweens.ShakeRotation(t, 0.5f, new Vector3(nan, 10, 0)); break;
            default: throw new ArgumentException(what);
        }
        // Lets the tweens write their values. The 0.1 s tweens end within these 20 frames, while
        // the 0.5 s shake is still swinging when the values are read.
        _host.RunFrames(20);

        foreach (var v in new[] { t.LocalPosition, t.Position, t.LocalScale, t.LossyScale, t.LocalEulerAngles, t.Forward })
            Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"{what}: {v}");
        var q = t.LocalRotation;
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W), $"{what}: {q}");
        // A quaternion of zeros is finite and would pass the check above, so its length is tested
        // too.
        Assert.Equal(1f, q.Length(), 3);
    }

    // World values worked out from the local ones alone, with nothing kept between reads.
    static Matrix4x4 FreshWorld(Transform t)
    {
        // System.Numerics multiplies row vectors, so the leftmost factor applies first: scale,
        // then rotation, then translation, and after that the parent's matrix on the right.
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent == null ? local : local * FreshWorld(t.Parent);
    }

    /// <summary>
    /// For quaternions the right factor applies first, the reverse of the matrices above, so the
    /// parent's rotation stands on the left.
    /// </summary>
    static Quaternion FreshRotation(Transform t) => t.Parent == null ? t.LocalRotation : FreshRotation(t.Parent) * t.LocalRotation;

    /// <summary>
    /// Multiplies the scales component by component without regard to rotation. Under a turned,
    /// unevenly scaled parent it is not what the matrix does to lengths, but it is the rule
    /// LossyScale is held to.
    /// </summary>
    static Vector3 FreshLossyScale(Transform t) => t.Parent == null ? t.LocalScale : t.LocalScale * FreshLossyScale(t.Parent);

    static void NearMatrix(Matrix4x4 expected, Matrix4x4 actual, string what)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-4f, $"{what}: [{r},{c}] expected {expected[r, c]}, got {actual[r, c]}");
    }

    // Every world value of t agrees with a fresh computation.
    static void WorldIsFresh(Transform t, string what)
    {
        // The expected matrix comes only from local values and parent links, so a world value left
        // over from before a change shows up as a difference.
        var world = FreshWorld(t);
        NearMatrix(world, t.LocalToWorldMatrix, what + ", " + t.GameObject.name + " matrix");
        Near(world.Translation, t.Position);
        SameRotation(FreshRotation(t), t.Rotation);
        Near(FreshLossyScale(t), t.LossyScale);
        var point = new Vector3(0.3f, -1.2f, 2f);
        Near(Vector3.Transform(point, world), t.TransformPoint(point));
        // The helper needs a chain without a zero scale; a matrix that cannot be inverted fails
        // here.
        Assert.True(Matrix4x4.Invert(world, out var inverse));
        // The inverse magnifies rounding, so the tolerance is ten times wider than for the forward
        // direction.
        Near(Vector3.Transform(point, inverse), t.InverseTransformPoint(point), 1e-3f);
    }

    [Fact]
    public void AMovedParentMovesItsChildrensWorldPlacement()
    {
        var parent = World.Make(Scene, "parent").Transform;
        var child = World.Make(Scene, "child", parent).Transform;
        var grandchild = World.Make(Scene, "grandchild", child).Transform;
        child.LocalPosition = new Vector3(1, 0, 0);
        grandchild.LocalPosition = new Vector3(0, 1, 0);
        // Reading before the first change matters: a world value kept from this read would be
        // wrong after the parent moves.
        Near(new Vector3(1, 1, 0), grandchild.Position);

        parent.LocalPosition = new Vector3(0, 0, 5);
        Near(new Vector3(1, 0, 5), child.Position);
        Near(new Vector3(1, 1, 5), grandchild.Position);

        parent.LocalEulerAngles = new Vector3(0, 0, 90); // +x turns to +y, +y to −x
        Near(new Vector3(0, 1, 5), child.Position);
        Near(new Vector3(-1, 1, 5), grandchild.Position);

        // The parent's scale applies before its turn and shift, so the grandchild's (1, 1, 0)
        // becomes (2, 2, 0), turns to (−2, 2, 0) and ends at z = 5, which is not scaled.
        parent.LocalScale = new Vector3(2, 2, 2);
        Near(new Vector3(0, 2, 5), child.Position);
        Near(new Vector3(-2, 2, 5), grandchild.Position);
        Near(new Vector3(2, 2, 2), grandchild.LossyScale);
    }

    /// <summary>
    /// Each row makes one kind of change in a chain of three, with a separate fourth transform as
    /// the other parent. The row's text picks the case in the switch, and an unknown text throws.
    /// </summary>
    [Theory]
    [InlineData("local position of the top")]
    [InlineData("local position of the middle")]
    [InlineData("local rotation of the top")]
    [InlineData("Euler angles of the middle")]
    [InlineData("turn about an own axis")]
    [InlineData("local scale of the top")]
    [InlineData("world position of the bottom")]
    [InlineData("world rotation of the middle")]
    [InlineData("middle to another parent, keeping the world placement")]
    [InlineData("middle to another parent, keeping the local placement")]
    [InlineData("middle to the root")]
    [InlineData("the other parent moved after the move")]
    [InlineData("tween of the top's local position")]
    [InlineData("tween of the top's world position")]
    [InlineData("tween of the middle's scale")]
    [InlineData("tween of the top's rotation")]
    [InlineData("shake of the middle")]
    public void AKeptWorldValueNeverGoesStale(string change)
    {
        var top = World.Make(Scene, "top").Transform;
        top.LocalPosition = new Vector3(1, 2, 3);
        top.LocalEulerAngles = new Vector3(10, 20, 30);
        var middle = World.Make(Scene, "middle", top).Transform;
        middle.LocalPosition = new Vector3(0, 1, 0);
        middle.LocalScale = new Vector3(2, 2, 2);
        var bottom = World.Make(Scene, "bottom", middle).Transform;
        bottom.LocalPosition = new Vector3(0.5f, 0, -1);
        var other = World.Make(Scene, "other").Transform;
        other.LocalPosition = new Vector3(-3, 0, 1);
        other.LocalEulerAngles = new Vector3(0, 45, 0);
        var all = new[] { top, middle, bottom, other };
        // Reads the world values before the change, so that anything kept between reads is already
        // filled in and could go stale.
        foreach (var t in all) WorldIsFresh(t, "before");
        var bottomWorld = bottom.Position;

        switch (change)
        {
            case "local position of the top": top.LocalPosition = new Vector3(-2, 0, 4); break;
            case "local position of the middle": middle.LocalPosition = new Vector3(3, 3, 0); break;
            case "local rotation of the top": top.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f); break;
            case "Euler angles of the middle": middle.LocalEulerAngles = new Vector3(0, 90, 45); break;
            case "turn about an own axis": top.RotateLocal(Vector3.UnitY, 33f); break;
            case "local scale of the top": top.LocalScale = new Vector3(0.5f, 3, 1); break;
            case "world position of the bottom":
                bottom.Position = new Vector3(7, 8, 9);
                Near(new Vector3(7, 8, 9), bottom.Position, 1e-3f);
                break;
            case "world rotation of the middle": middle.EulerAngles = new Vector3(5, 5, 5); break;
            // Middle's scale is even and neither top nor other is scaled, so middle's world
            // placement can be kept exactly and bottom must not move with it.
            case "middle to another parent, keeping the world placement":
                middle.SetParent(other);
                Near(bottomWorld, bottom.Position, 1e-3f);
                break;
            case "middle to another parent, keeping the local placement": middle.SetParent(other, false); break;
            case "middle to the root":
                middle.SetParent(null);
                Near(bottomWorld, bottom.Position, 1e-3f);
                break;
            // The check in the middle refills kept values under the new parent. Moving that parent
            // afterwards shows whether middle and bottom now follow it and not the old one.
            case "the other parent moved after the move":
                middle.SetParent(other);
                foreach (var t in all) WorldIsFresh(t, "between");
                other.LocalPosition = new Vector3(0, -5, 0);
                break;
            case "tween of the top's local position": Tweens.LocalMove(top, new Vector3(4, 4, 4), 0.5f); break;
            case "tween of the top's world position": Tweens.Move(top, new Vector3(-4, 1, 0), 0.5f); break;
            case "tween of the middle's scale": Tweens.ScaleTo(middle, new Vector3(0.25f, 1, 4), 0.5f); break;
            case "tween of the top's rotation": Tweens.LocalRotate(top, new Vector3(0, 180, 0), 0.5f); break;
            case "shake of the middle": Tweens.ShakeRotation(middle, 0.5f, new Vector3(20, 20, 20)); break;
            default: throw new ArgumentException(change);
        }
        // Checked before a frame runs, so a direct change has to show at once and not only after
        // the next frame.
        foreach (var t in all) WorldIsFresh(t, change);

        // Part-way through a tween, and at its end.
        for (int frame = 0; frame < 40; frame++)
        {
            _host.RunFrame();
            if (frame % 7 == 0)
                foreach (var t in all) WorldIsFresh(t, change + " at frame " + frame);
        }
        foreach (var t in all) WorldIsFresh(t, change + " after the tweens");
    }
}
