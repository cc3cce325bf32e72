using System.Numerics;

namespace Slidefall.Engine;

/// <summary>A rectangle on the canvas, in reference pixels.</summary>
public readonly record struct CanvasRect
{
    public readonly Vector2 center;
    public readonly Vector2 size;
    public readonly Vector2 scale;

    public CanvasRect(Vector2 center, Vector2 size, Vector2 scale)
    {
        this.center = center;
        this.size = size;
        this.scale = scale;
    }

    public Vector2 Min => center - size * 0.5f;
    public Vector2 Max => center + size * 0.5f;

    public bool Contains(Vector2 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y;
}

/// <summary>
/// Base of canvas elements. The element's centre sits at <see cref="anchor"/> (0..1 across the parent
/// element's rectangle, or the screen) plus <see cref="offset"/>; its transform's local scale scales it
/// about that centre, and its children with it.
/// </summary>
public abstract class CanvasElement : Component
{
    public Vector2 anchor = new(0.5f, 0.5f);
    public Vector2 offset;
    public Vector2 size = new(100f, 100f);

    /// <summary>The element's rectangle on a reference screen of <paramref name="screen"/> size.</summary>
    public CanvasRect ComputeRect(Vector2 screen)
    {
        CanvasRect parent = ParentRect(screen);
        var scale = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y) * parent.scale;
        var center = parent.center + (anchor - new Vector2(0.5f)) * parent.size + offset * parent.scale;
        return new CanvasRect(center, size * scale, scale);
    }

    CanvasRect ParentRect(Vector2 screen)
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var element = t.GameObject.GetComponent<CanvasElement>();
            if (element != null) return element.ComputeRect(screen);
            if (t.GameObject.GetComponent<Canvas>() != null) break;
        }
        return new CanvasRect(screen * 0.5f, screen, Vector2.One);
    }
}
