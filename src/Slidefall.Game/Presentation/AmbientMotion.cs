using Slidefall.Engine;
using Slidefall.Game.Settings;

namespace Slidefall.Game.Presentation;

/// <summary>
/// Base of the decorative motions that move an object by themselves. Each stands still while the player
/// asks for reduced motion, and takes up again when they no longer do, from the moment the setting changes.
/// </summary>
public abstract class AmbientMotion : Behaviour
{
    SettingsManager? _settings;
    Action<bool>? _follow;

    /// <summary>The player asks for reduced motion: stand still.</summary>
    protected bool MotionReduced { get; private set; }

    protected sealed override void Start()
    {
        _settings = SettingsManager.Instance;
        MotionReduced = _settings.ReducedMotion.Value;
        _follow = Follow;
        _settings.ReducedMotion.Changed += _follow;
        OnFirstActive();
    }

    protected override void OnDestroy()
    {
        if (_settings != null) _settings.ReducedMotion.Changed -= _follow;
    }

    void Follow(bool reduced)
    {
        MotionReduced = reduced;
        OnMotionSettingChanged();
    }

    /// <summary>When the object first becomes active, with <see cref="MotionReduced"/> already read.</summary>
    protected virtual void OnFirstActive() { }

    /// <summary>Reduced motion was turned on or off.</summary>
    protected virtual void OnMotionSettingChanged() { }
}
