using System.Numerics;
using Slidefall.Engine;

namespace Slidefall.Game.Board;

/// <summary>The hint hand: sways one cell towards a free side, and goes back to rest on the next press.</summary>
public sealed class HandController : Behaviour
{
    Vector3 _pos;

    protected override void Awake() => _pos = Transform.Position;

    public Vector3 RestPosition => _pos;

    public void Move(int dir)
    {
        float posK = BlockManager.Instance.posK;
        Tweens.LocalMoveX(Transform, Transform.Position.X + posK * dir, 0.8f).SetEase(Ease.Linear).SetLoops(-1, true);
    }

    public void StopMove()
    {
        Tweens.Kill(Transform);
        Transform.Position = _pos;
    }
}
