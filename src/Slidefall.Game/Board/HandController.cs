using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Settings;

namespace Slidefall.Game.Board;

/// <summary>
/// The hint hand: sways one cell towards a free side, and goes back to rest on the next press. With
/// reduced motion it glides that cell once and stays there, pointing the way. Under an open panel it is
/// not drawn: nothing of the board calls for the player's eye there.
/// </summary>
public sealed class HandController : Behaviour
{
    /// <summary>What is drawn of the hand; hidden while a panel is open.</summary>
    public GameObject? figure;

    Vector3 _pos;
    // Where the sway under way starts and which way it goes; 0 while the hand rests.
    Vector3 _swayFrom;
    int _swayDirection;
    SettingsManager? _settings;
    Action<bool>? _followMotionSetting;

    protected override void Awake()
    {
        _pos = Transform.Position;
        // A panel opens and closes while the game is paused.
        updatesWhilePaused = true;
    }

    protected override void Update()
    {
        if (figure == null) return;
        bool show = Scene.panels.OpenCount == 0;
        if (figure.ActiveSelf != show) figure.SetActive(show);
    }

    protected override void Start()
    {
        _settings = SettingsManager.Instance;
        _followMotionSetting = _ => Resway();
        _settings.ReducedMotion.Changed += _followMotionSetting;
    }

    protected override void OnDestroy()
    {
        if (_settings != null) _settings.ReducedMotion.Changed -= _followMotionSetting;
    }

    public Vector3 RestPosition => _pos;

    public void Move(int dir)
    {
        _swayFrom = Transform.Position;
        _swayDirection = dir;
        Sway();
    }

    public void StopMove()
    {
        _swayDirection = 0;
        Tweens.Kill(Transform);
        Transform.Position = _pos;
    }

    void Sway()
    {
        float posK = BlockManager.Instance.posK;
        var sway = Tweens.LocalMoveX(Transform, _swayFrom.X + posK * _swayDirection, 0.8f).SetEase(Ease.Linear);
        if (!SettingsManager.MotionReduced) sway.SetLoops(-1, true);
    }

    // A change of the motion setting while the hint shows starts its sway again the new way.
    void Resway()
    {
        if (_swayDirection == 0) return;
        Tweens.Kill(Transform);
        Transform.Position = _swayFrom;
        Sway();
    }
}
