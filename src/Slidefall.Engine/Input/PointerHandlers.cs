using System.Numerics;

namespace Slidefall.Engine;

/// <summary>A pointer event on a collider; <see cref="position"/> is in reference pixels, y from the bottom.</summary>
public readonly record struct PointerEvent
{
    public readonly Vector2 position;
    public readonly BoxCollider collider;

    public PointerEvent(Vector2 position, BoxCollider collider)
    {
        this.position = position;
        this.collider = collider;
    }
}

/// <summary>The pointer went down on this object's collider.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

/// <summary>Every frame after the press while that pointer stays down, wherever it is.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}

/// <summary>The pointer that went down on this object's collider came up, wherever it then is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}
