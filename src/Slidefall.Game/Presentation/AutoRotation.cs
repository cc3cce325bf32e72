using System.Numerics;
using Slidefall.Engine;

namespace Slidefall.Game.Presentation;

/// <summary>Spins its object steadily about one of its own axes, <see cref="rotSpeed"/> degrees a second.</summary>
public sealed class AutoRotation : Behaviour
{
    public enum Direction
    {
        Forward = 0,
        Right = 1,
        Up = 2,
    }

    public float rotSpeed;
    public Direction dir;

    protected override void FixedUpdate() => AutoRotate();

    public void AutoRotate()
    {
        Vector3 axis;
        switch (dir)
        {
            case Direction.Forward: axis = Vector3.UnitZ; break;
            case Direction.Right: axis = Vector3.UnitX; break;
            case Direction.Up: axis = Vector3.UnitY; break;
            default: return;
        }
        Transform.RotateLocal(axis, rotSpeed * Clock.FixedDeltaTime);
    }
}
