using System.Numerics;
using Slidefall.Engine;

namespace Slidefall.Game.Presentation;

/// <summary>
/// Shuttles its object between two anchors. Each leg of <see cref="moveTime"/> seconds rests on one anchor,
/// then glides for the last 1/<see cref="moveSpeed"/> seconds to the other, where the next leg starts.
/// Anchors are followed as they move; with one missing the object and the leg clock stand still, and so
/// they do with reduced motion.
/// </summary>
public sealed class AutoPosition : AmbientMotion
{
    public Transform? startPos;
    public Transform? endPos;
    public float moveSpeed;
    /// <summary>Seconds left of the current leg.</summary>
    public float moveTime;
    // The length of a leg, as the scene set it.
    float _legTime;
    // This leg rests on the end anchor and heads back to the start one.
    bool _backToStart;

    protected override void Awake() => _legTime = moveTime;

    protected override void FixedUpdate()
    {
        if (!MotionReduced) AutoMove();
    }

    public void AutoMove()
    {
        if (!startPos.IsAlive() || !endPos.IsAlive()) return;
        moveTime -= Clock.FixedDeltaTime;
        var from = _backToStart ? startPos! : endPos!;
        var to = _backToStart ? endPos! : startPos!;
        Transform.Position = Vector3.Lerp(from.Position, to.Position, Math.Clamp(moveSpeed * moveTime, 0f, 1f));
        if (moveTime <= 0f)
        {
            moveTime = _legTime;
            _backToStart = !_backToStart;
        }
    }
}
