using System.Numerics;
using Slidefall.Engine;

namespace Slidefall.Game.Presentation;

/// <summary>
/// Pulses its object between its scale when it first becomes active and <see cref="size"/>, for ever;
/// with reduced motion it rests at that first scale.
/// </summary>
public sealed class AutoScale : AmbientMotion
{
    public float size = 1f;

    Vector3 _restScale;
    TweenHandle _pulse;

    protected override void OnFirstActive()
    {
        _restScale = Transform.LocalScale;
        Pulse();
    }

    protected override void OnMotionSettingChanged()
    {
        _pulse.Kill();
        Transform.LocalScale = _restScale;
        Pulse();
    }

    void Pulse()
    {
        if (MotionReduced) return;
        _pulse = Tweens.ScaleTo(Transform, new Vector3(size), 1.5f).SetEase(Ease.Linear).SetLoops(-1, true);
    }
}
