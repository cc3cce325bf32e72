/*
 * Scales each channel by 255, rounds and clamps it, so out-of-range colours saturate instead of
 * wrapping.
 */
using EngineColor = Slidefall.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Slidefall.Desktop;

/// <summary>Engine colours (floats in 0..1) as raylib's bytes.</summary>
public static class ColorBytes
{
    /// <summary>
    /// NaN is caught before the integer cast, which has no meaningful result for it.
    /// </summary>
    public static byte ToByte(float channel) => float.IsNaN(channel) ? (byte)0 : (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    public static RlColor ToRaylib(EngineColor c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static RlColor Opaque(EngineColor c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), (byte)255);
}
