/*
 * Turns a tween's linear progress into the weight TweenRunner uses to blend from its start value
 * to its end value.
 */
namespace Slidefall.Engine;

/// <summary>Easing curves; <see cref="Default"/> is quadratic ease-out.</summary>
public enum Ease
{
    Default,
    Linear,
    InQuad,
    OutQuad,
    InSine,
    OutBounce,
}

public static class Easing
{
    /// <summary>The eased value of progress <paramref name="t"/> in 0..1, by the standard formulas.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Both ends are returned exactly, whatever rounding the curve would add.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.Default:
            case Ease.OutQuad:
            default: return t * (2f - t);
        }
    }

    static float OutBounce(float t)
    {
        // N is D squared, so the first parabola reaches 1 at t = 1/D; at t = 2/D the second gives
        // 0.25 + 0.75 = 1 again.
        const float N = 7.5625f;
        const float D = 2.75f;
        if (t < 1f / D) return N * t * t;
        if (t < 2f / D) { t -= 1.5f / D; return N * t * t + 0.75f; }
        if (t < 2.5f / D) { t -= 2.25f / D; return N * t * t + 0.9375f; }
        t -= 2.625f / D;
        return N * t * t + 0.984375f;
    }
}
