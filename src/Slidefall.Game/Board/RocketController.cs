using System.Numerics;
using Slidefall.Engine;

namespace Slidefall.Game.Board;

/// <summary>The rocket that sweeps the board at a level-up; hidden at its rest place between flights.</summary>
public sealed class RocketController : Behaviour
{
    Vector3 _pos;
    bool _posRecorded;

    readonly Action _land;

    public RocketController() => _land = Land;

    protected override void Awake() => RecordRestPlace();

    void RecordRestPlace()
    {
        if (_posRecorded) return;
        _pos = Transform.Position;
        _posRecorded = true;
    }

    /// <summary>Flies across a board <paramref name="x"/> columns wide, one column step longer than the break.</summary>
    public void FlyAcross(int x)
    {
        RecordRestPlace();
        GameObject.SetActive(true);
        Tweens.LocalMoveX(Transform, BlockManager.Instance.posK * (x + 1), (x + 1) * BoardTimings.ROCKET_SECONDS_PER_COLUMN)
            .SetEase(Ease.Linear)
            .OnComplete(_land);
    }

    void Land()
    {
        GameObject.SetActive(false);
        Transform.Position = _pos;
    }
}
