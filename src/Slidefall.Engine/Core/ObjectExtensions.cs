namespace Slidefall.Engine;

/// <summary>The one liveness test: a destroyed object counts as an empty reference.</summary>
public static class ObjectExtensions
{
    public static bool IsAlive(this GameObject? o) => o != null && !o.destroyed;

    public static bool IsAlive(this Component? c) => c != null && !c.IsDestroyed;

    public static bool IsAlive(this Transform? t) => t != null && !t.GameObject.destroyed;
}
