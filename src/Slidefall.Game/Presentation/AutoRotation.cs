using System.Numerics;
using Slidefall.Engine;

namespace Slidefall.Game.Presentation;

/// <summary>
/// Spins its object steadily about one of its own axes, <see cref="rotSpeed"/> degrees a second; with
/// reduced motion it stands as it stood when it first became active.
/// </summary>
public sealed class AutoRotation : AmbientMotion
{
    public enum Direction
    {
        Forward = 0,
        Right = 1,
        Up = 2,
    }

    public float rotSpeed;
    public Direction dir;

    Quaternion _restRotation;

    protected override void OnFirstActive() => _restRotation = Transform.LocalRotation;

    protected override void OnMotionSettingChanged()
    {
        if (MotionReduced) Transform.LocalRotation = _restRotation;
    }

    protected override void FixedUpdate()
    {
        if (!MotionReduced) AutoRotate();
    }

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
