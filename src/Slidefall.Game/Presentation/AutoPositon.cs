using System.Numerics;
using Slidefall.Engine;

namespace Slidefall.Game.Presentation;

/// <summary>
/// Shuttles its object between two anchors. Each leg of <see cref="moveTime"/> seconds rests on one anchor,
/// then glides for the last 1/<see cref="moveSpeed"/> seconds to the other, where the next leg starts.
/// Anchors are followed as they move; with one missing the object and the leg clock stand still.
/// </summary>
public sealed class AutoPositon : Behaviour
{
    public Transform? startPos;
    public Transform? endPos;
    public float moveSpeed;
#pragma warning disable IDE1006 // named as the scene knows them
    bool isStart;
    public float moveTime;
    float MOVETIME;
#pragma warning restore IDE1006

    protected override void Awake() => MOVETIME = moveTime;

    protected override void FixedUpdate() => AutoMove();

    public void AutoMove()
    {
        if (!startPos.IsAlive() || !endPos.IsAlive()) return;
        moveTime -= Clock.FixedDeltaTime;
        var from = isStart ? startPos! : endPos!;
        var to = isStart ? endPos! : startPos!;
        Transform.Position = Vector3.Lerp(from.Position, to.Position, Math.Clamp(moveSpeed * moveTime, 0f, 1f));
        if (moveTime <= 0f)
        {
            moveTime = MOVETIME;
            isStart = !isStart;
        }
    }
}
