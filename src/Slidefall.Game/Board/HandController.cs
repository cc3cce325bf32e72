using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Settings;

namespace Slidefall.Game.Board;

/// <summary>
/// The hint hand: points at its cell from the free side and sways one cell that way, and goes back to rest
/// on the next press. The fingertip stays at the face's edge, so the number it points at stays in sight.
/// Where the window's edge is nearer than a cell, the sway stops short of it. With reduced motion it glides
/// once and stays there, pointing the way. Under an open panel it is not drawn: nothing of the board calls
/// for the player's eye there.
/// </summary>
public sealed class HandController : Behaviour
{
    /// <summary>From the fingertip to the middle of the palm, and on to the palm's far side, drawn pointing up.</summary>
    public const float TIP_TO_PALM = 0.67f;
    public const float HAND_LENGTH = TIP_TO_PALM + 0.275f;
    /// <summary>The fingertip's middle from its cell's middle: just past the face's edge.</summary>
    public const float TIP_BESIDE = 0.54f;
    /// <summary>How far the bars' faces stand in front of their middles, which stand at z 0.</summary>
    public const float FACE_DEPTH = 0.45f;
    /// <summary>The room the hand keeps from the window's edge, as a share of the screen's width.</summary>
    public const float SCREEN_MARGIN = 0.01f;

    /// <summary>What is drawn of the hand, turned to point sideways; hidden while a panel is open.</summary>
    public GameObject? figure;

    Vector3 _pos;
    // Where the sway under way starts, which way it goes (0 while the hand rests) and how far.
    Vector3 _swayFrom;
    int _swayDirection;
    float _swayReach;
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
        PointFrom(dir);
        _swayReach = Reach(dir);
        Sway();
    }

    // The figure beside the cell on the free side, pointing back at it. The hand stands in front of the
    // faces, so the fingertip goes where the eye sees the face's side, level with the number.
    void PointFrom(int side)
    {
        if (figure == null) return;
        float posK = BlockManager.Instance.posK;
        var root = Transform.Position;
        var beside = new Vector3(side * TIP_BESIDE * posK, 0f, 0f);
        var cameras = Presentation.CameraManager.Instance;
        var faceSide = new Vector3(root.X + beside.X, root.Y, -FACE_DEPTH);
        if (cameras != null && cameras.PointOnPlaneZ(cameras.ScreenPointOf(faceSide), root.Z, out var seen)) beside = seen - root;
        figure.Transform.LocalPosition = beside;
        // Drawn pointing up, the palm below: a quarter turn puts the palm on the free side.
        figure.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * MathF.PI * 0.5f);
    }

    float Reach(int side)
    {
        float posK = BlockManager.Instance.posK;
        var cameras = Presentation.CameraManager.Instance;
        if (cameras == null) return posK;
        // The hand's far end at rest, and how far across the screen a step of the world that way goes.
        var tip = figure != null ? figure.Transform.Position : Transform.Position;
        var far = tip + new Vector3(side * HAND_LENGTH, 0f, 0f);
        float at = cameras.ScreenPointOf(far).X;
        float perUnit = (cameras.ScreenPointOf(far + new Vector3(side, 0f, 0f)).X - at) * side;
        if (!(perUnit > 0f)) return posK;
        float width = Scene.platform.ReferenceSize.X, margin = width * SCREEN_MARGIN;
        float room = (side > 0 ? width - margin - at : at - margin) / perUnit;
        return Math.Clamp(room, 0f, posK);
    }

    public void StopMove()
    {
        _swayDirection = 0;
        Tweens.Kill(Transform);
        Transform.Position = _pos;
    }

    void Sway()
    {
        var sway = Tweens.LocalMoveX(Transform, _swayFrom.X + _swayReach * _swayDirection, 0.8f).SetEase(Ease.Linear);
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
