using System.Numerics;
using Slidefall.Engine;

namespace Slidefall.Game.Presentation;

/// <summary>
/// Pulses its object between its scale when it first becomes active and <see cref="size"/>, for ever;
/// with reduced motion it rests at that first scale.
/// </summary>
public sealed class AutoScale : AmbientLoop
{
    public float size = 1f;

    Vector3 _restScale;

    protected override void KeepRest() => _restScale = Transform.LocalScale;

    protected override void BackToRest() => Transform.LocalScale = _restScale;

    protected override TweenHandle StartLoop() =>
        Tweens.ScaleTo(Transform, new Vector3(size), 1.5f).SetEase(Ease.Linear).SetLoops(-1, true);
}
