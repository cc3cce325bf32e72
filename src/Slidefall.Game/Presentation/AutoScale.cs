using System.Numerics;
using Slidefall.Engine;

namespace Slidefall.Game.Presentation;

/// <summary>Pulses its object between its scale when it first becomes active and <see cref="size"/>, for ever.</summary>
public sealed class AutoScale : Behaviour
{
    public float size = 1f;

    protected override void Start() =>
        Tweens.ScaleTo(Transform, new Vector3(size), 1.5f).SetEase(Ease.Linear).SetLoops(-1, true);
}
