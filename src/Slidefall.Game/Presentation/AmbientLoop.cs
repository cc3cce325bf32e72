using Slidefall.Engine;

namespace Slidefall.Game.Presentation;

/// <summary>
/// An ambient motion made of one endless tween from the object's rest: it starts when the object first
/// becomes active, and with reduced motion it is stopped and the object put back at rest.
/// </summary>
public abstract class AmbientLoop : AmbientMotion
{
    TweenHandle _loop;

    protected sealed override void OnFirstActive()
    {
        KeepRest();
        Loop();
    }

    protected sealed override void OnMotionSettingChanged()
    {
        _loop.Kill();
        BackToRest();
        Loop();
    }

    void Loop()
    {
        if (!MotionReduced) _loop = StartLoop();
    }

    /// <summary>Notes the object's rest as it is now.</summary>
    protected abstract void KeepRest();

    protected abstract void BackToRest();

    protected abstract TweenHandle StartLoop();
}
