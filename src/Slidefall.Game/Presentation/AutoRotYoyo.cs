using System.Numerics;
using Slidefall.Engine;

namespace Slidefall.Game.Presentation;

/// <summary>Rocks its object between its rotation when it first becomes active and 5° about Z, for ever.</summary>
public sealed class AutoRotYoyo : Behaviour
{
    protected override void Start() =>
        Tweens.LocalRotate(Transform, new Vector3(0f, 0f, 5f), 0.5f).SetEase(Ease.Linear).SetLoops(-1, true);
}
