using System.Numerics;
using Slidefall.Engine;

namespace Slidefall.Tests.Settings;

public enum Vision
{
    Normal,
    Protanopia,
    Deuteranopia,
    Tritanopia,
}

/// <summary>
/// How far apart two colours look, in normal vision and under the three dichromacies: the deficiency is
/// simulated with Machado, Oliveira and Fernandes's (2009) matrices at full severity on linear sRGB (the
/// result clamped to the gamut), the colour taken to CIELAB under D65, and the distance is CIE76 ΔE, the
/// straight-line distance in L*a*b*.
/// </summary>
public static class ColourVision
{
    static readonly Matrix4x4 _protanopia = Rows(
        0.152286f, 1.052583f, -0.204868f,
        0.114503f, 0.786281f, 0.099216f,
        -0.003882f, -0.048116f, 1.051998f);

    static readonly Matrix4x4 _deuteranopia = Rows(
        0.367322f, 0.860646f, -0.227968f,
        0.280085f, 0.672501f, 0.047413f,
        -0.011820f, 0.042940f, 0.968881f);

    static readonly Matrix4x4 _tritanopia = Rows(
        1.255528f, -0.076749f, -0.178779f,
        -0.078411f, 0.930809f, 0.147602f,
        0.004733f, 0.691367f, 0.303900f);

    // Linear sRGB to XYZ, D65.
    static readonly Matrix4x4 _toXyz = Rows(
        0.4124564f, 0.3575761f, 0.1804375f,
        0.2126729f, 0.7151522f, 0.0721750f,
        0.0193339f, 0.1191920f, 0.9503041f);

    static readonly Vector3 _d65White = new(0.95047f, 1f, 1.08883f);

    // Row-major 3×3 into the matrix that takes a column vector through Vector3.Transform.
    static Matrix4x4 Rows(float a, float b, float c, float d, float e, float f, float g, float h, float i) =>
        new(a, d, g, 0f, b, e, h, 0f, c, f, i, 0f, 0f, 0f, 0f, 1f);

    public static Vector3 Linear(Color c) => new(ToLinear(c.r), ToLinear(c.g), ToLinear(c.b));

    static float ToLinear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    /// <summary>The colour as a viewer with <paramref name="vision"/> sees it, in linear sRGB.</summary>
    public static Vector3 Seen(Color c, Vision vision)
    {
        var linear = Linear(c);
        var seen = vision switch
        {
            Vision.Protanopia => Vector3.Transform(linear, _protanopia),
            Vision.Deuteranopia => Vector3.Transform(linear, _deuteranopia),
            Vision.Tritanopia => Vector3.Transform(linear, _tritanopia),
            _ => linear,
        };
        return Vector3.Clamp(seen, Vector3.Zero, Vector3.One);
    }

    public static Vector3 Lab(Color c, Vision vision)
    {
        var xyz = Vector3.Transform(Seen(c, vision), _toXyz) / _d65White;
        float fx = F(xyz.X), fy = F(xyz.Y), fz = F(xyz.Z);
        return new Vector3(116f * fy - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }

    static float F(float t)
    {
        const float D = 6f / 29f;
        return t > D * D * D ? MathF.Cbrt(t) : t / (3f * D * D) + 4f / 29f;
    }

    public static float DeltaE(Color a, Color b, Vision vision) => Vector3.Distance(Lab(a, vision), Lab(b, vision));

    /// <summary>The pair of a set that looks closest under <paramref name="vision"/>, and how far apart it looks.</summary>
    public static (int first, int second, float deltaE) ClosestPair(Color[] colours, Vision vision)
    {
        var closest = (first: -1, second: -1, deltaE: float.MaxValue);
        for (int i = 0; i < colours.Length; i++)
            for (int k = i + 1; k < colours.Length; k++)
            {
                float d = DeltaE(colours[i], colours[k], vision);
                if (d < closest.deltaE) closest = (i, k, d);
            }
        return closest;
    }

    /// <summary>WCAG's contrast ratio of two colours, from 1 (none) to 21 (black on white).</summary>
    public static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    static float Luminance(Color c)
    {
        var l = Linear(c);
        return 0.2126f * l.X + 0.7152f * l.Y + 0.0722f * l.Z;
    }
}
