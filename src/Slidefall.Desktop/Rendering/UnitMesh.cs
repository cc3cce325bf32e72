using System.Numerics;

namespace Slidefall.Desktop;

/// <summary>
/// A triangle list in the engine's local space (unit size, centred on the origin) with a normal per vertex.
/// Every triangle is wound so that it shows counter-clockwise on screen when seen from outside, which is
/// what raylib's back-face culling keeps: in the engine's left-handed space that means
/// (b − a) × (c − a) points inwards.
/// </summary>
public sealed class UnitMesh
{
    public readonly Vector3[] positions;
    public readonly Vector3[] normals;

    UnitMesh(List<Vector3> positions, List<Vector3> normals)
    {
        this.positions = positions.ToArray();
        this.normals = normals.ToArray();
    }

    public int VertexCount => positions.Length;

    public static readonly UnitMesh cube = MakeCube();
    public static readonly UnitMesh sphere = MakeSphere(14, 24);
    public static readonly UnitMesh cylinder = MakeCylinder(28);
    public static readonly UnitMesh cone = MakeCone(28);

    /// <summary>True when a triangle shows counter-clockwise from the side its outward normal points to.</summary>
    public static bool FacesOutward(Vector3 a, Vector3 b, Vector3 c, Vector3 outward) =>
        Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f;

    sealed class Builder
    {
        public readonly List<Vector3> positions = new();
        public readonly List<Vector3> normals = new();

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Vector3 outward)
        {
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-12f) return;
            if (!FacesOutward(a, b, c, outward))
            {
                (b, c) = (c, b);
                (nb, nc) = (nc, nb);
            }
            positions.Add(a); positions.Add(b); positions.Add(c);
            normals.Add(na); normals.Add(nb); normals.Add(nc);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 na, Vector3 nb, Vector3 nc, Vector3 nd, Vector3 outward)
        {
            Triangle(a, b, c, na, nb, nc, outward);
            Triangle(a, c, d, na, nc, nd, outward);
        }

        public UnitMesh Build() => new(positions, normals);
    }

    static UnitMesh MakeCube()
    {
        var b = new Builder();
        Span<Vector3> axes = stackalloc Vector3[] { -Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY };
        foreach (var n in axes)
        {
            // Two axes across the face; the winding is settled by the builder.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            u *= 0.5f;
            v *= 0.5f;
            b.Quad(c - u - v, c + u - v, c + u + v, c - u + v, n, n, n, n, n);
        }
        return b.Build();
    }

    static UnitMesh MakeSphere(int rings, int slices)
    {
        var b = new Builder();
        for (int i = 0; i < rings; i++)
        {
            float t0 = -MathF.PI / 2f + MathF.PI * i / rings, t1 = -MathF.PI / 2f + MathF.PI * (i + 1) / rings;
            for (int j = 0; j < slices; j++)
            {
                float p0 = 2f * MathF.PI * j / slices, p1 = 2f * MathF.PI * (j + 1) / slices;
                var n00 = OnSphere(t0, p0); var n01 = OnSphere(t0, p1); var n10 = OnSphere(t1, p0); var n11 = OnSphere(t1, p1);
                var outward = Vector3.Normalize(n00 + n01 + n10 + n11);
                b.Quad(n00 * 0.5f, n01 * 0.5f, n11 * 0.5f, n10 * 0.5f, n00, n01, n11, n10, outward);
            }
        }
        return b.Build();
    }

    static Vector3 OnSphere(float latitude, float longitude) =>
        new(MathF.Cos(latitude) * MathF.Cos(longitude), MathF.Sin(latitude), MathF.Cos(latitude) * MathF.Sin(longitude));

    // Stands on the local y axis, one unit tall and one wide.
    static UnitMesh MakeCylinder(int slices)
    {
        var b = new Builder();
        var top = new Vector3(0f, 0.5f, 0f);
        var bottom = new Vector3(0f, -0.5f, 0f);
        for (int j = 0; j < slices; j++)
        {
            var r0 = Ring(j, slices); var r1 = Ring(j + 1, slices);
            var outward = Vector3.Normalize(r0 + r1);
            b.Quad(r0 * 0.5f + bottom, r1 * 0.5f + bottom, r1 * 0.5f + top, r0 * 0.5f + top, r0, r1, r1, r0, outward);
            b.Triangle(top, r0 * 0.5f + top, r1 * 0.5f + top, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY);
            b.Triangle(bottom, r0 * 0.5f + bottom, r1 * 0.5f + bottom, -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY);
        }
        return b.Build();
    }

    // Base one unit wide at the bottom, apex at the top.
    static UnitMesh MakeCone(int slices)
    {
        var b = new Builder();
        var apex = new Vector3(0f, 0.5f, 0f);
        var bottom = new Vector3(0f, -0.5f, 0f);
        const float SLOPE = 0.5f; // base radius over height
        for (int j = 0; j < slices; j++)
        {
            var r0 = Ring(j, slices); var r1 = Ring(j + 1, slices); var rm = Ring(j + 0.5f, slices);
            var n0 = Vector3.Normalize(r0 + Vector3.UnitY * SLOPE);
            var n1 = Vector3.Normalize(r1 + Vector3.UnitY * SLOPE);
            var nm = Vector3.Normalize(rm + Vector3.UnitY * SLOPE);
            b.Triangle(r0 * 0.5f + bottom, r1 * 0.5f + bottom, apex, n0, n1, nm, nm);
            b.Triangle(bottom, r0 * 0.5f + bottom, r1 * 0.5f + bottom, -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY);
        }
        return b.Build();
    }

    static Vector3 Ring(float j, int slices)
    {
        float a = 2f * MathF.PI * j / slices;
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }
}
