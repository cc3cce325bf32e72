using System.Numerics;

namespace Slidefall.Tests.Game;

/// <summary>Vector checks to a few decimal places: positions come from tweens and float maths.</summary>
public static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual, int precision = 3)
    {
        double tolerance = 0.5 * Math.Pow(10, -precision);
        Assert.True(Math.Abs(expected.X - actual.X) <= tolerance && Math.Abs(expected.Y - actual.Y) <= tolerance && Math.Abs(expected.Z - actual.Z) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}
