using System.Numerics;
using Slidefall.Engine;

namespace Slidefall.Game.Presentation;

/// <summary>
/// Rocks its object between its rotation when it first becomes active and 5° about Z, for ever; with
/// reduced motion it rests at that first rotation.
/// </summary>
public sealed class AutoRotYoyo : AmbientMotion
{
    Quaternion _restRotation;
    TweenHandle _rock;

    protected override void OnFirstActive()
    {
        _restRotation = Transform.LocalRotation;
        Rock();
    }

    protected override void OnMotionSettingChanged()
    {
        _rock.Kill();
        Transform.LocalRotation = _restRotation;
        Rock();
    }

    void Rock()
    {
        if (MotionReduced) return;
        _rock = Tweens.LocalRotate(Transform, new Vector3(0f, 0f, 5f), 0.5f).SetEase(Ease.Linear).SetLoops(-1, true);
    }
}
