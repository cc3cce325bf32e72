using System.Numerics;
using Slidefall.Engine;

namespace Slidefall.Game.Presentation;

/// <summary>
/// Rocks its object between its rotation when it first becomes active and 5° about Z, for ever; with
/// reduced motion it rests at that first rotation.
/// </summary>
public sealed class AutoRotYoyo : AmbientLoop
{
    Quaternion _restRotation;

    protected override void KeepRest() => _restRotation = Transform.LocalRotation;

    protected override void BackToRest() => Transform.LocalRotation = _restRotation;

    protected override TweenHandle StartLoop() =>
        Tweens.LocalRotate(Transform, new Vector3(0f, 0f, 5f), 0.5f).SetEase(Ease.Linear).SetLoops(-1, true);
}
