using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Core;
using Slidefall.Game.Settings;

namespace Slidefall.Game.Presentation;

/// <summary>
/// Frames the board: sorts the screen into an aspect class, pulls the camera to z = −13 on tall screens,
/// restores the framing with each level and follows the board's growth. A desktop window can be resized at
/// any moment, so the class and the pull-back follow the screen whenever its size changes, leaving the
/// growth's moves (x, y and the field of view) as they stand: the framing is a function of the screen and
/// the growth alone. The pointer reaches the world through this camera the way the picture shows it
/// (<see cref="PointOnPlaneZ"/>), and the desktop's vibrations nudge the view (<see cref="Nudge"/>).
/// </summary>
public sealed class CameraManager : MonoSingleton<CameraManager>
{
    public const float START_FIELD_OF_VIEW = 60f;
    public const float TALL_SCREEN_Z = -13f;

    /// <summary>0 for an aspect from 0.5 to 0.6, 1 below 0.5, 2 above 0.6; follows the screen.</summary>
    public int screenClass;
    public Camera? mainCamera;

    /// <summary>The camera's parent, at rest at the origin; a nudge shakes it, so it never fights the growth's moves.</summary>
    public Transform? nudgeRig;

    Vector3 _framedPosition;
    // The camera's z as the scene placed it, kept for screens that are not tall.
    float _sceneZ;
    int _framedWidth = -1;
    int _framedHeight = -1;
    SettingsManager? _settings;
    Action<bool>? _followMotionSetting;

    /// <summary>The camera's local position at the start of a level, as framed for the screen now.</summary>
    public Vector3 FramedPosition => _framedPosition;

    protected override void Awake()
    {
        // A window resized while the game is paused is framed at once.
        updatesWhilePaused = true;
        if (mainCamera != null)
        {
            _framedPosition = mainCamera.Transform.LocalPosition;
            _sceneZ = _framedPosition.Z;
        }
        FollowScreen();
    }

    protected override void Start()
    {
        _settings = SettingsManager.Instance;
        _followMotionSetting = reduced =>
        {
            if (reduced) StopNudge();
        };
        _settings.ReducedMotion.Changed += _followMotionSetting;
    }

    protected override void OnDestroy()
    {
        if (_settings != null) _settings.ReducedMotion.Changed -= _followMotionSetting;
    }

    protected override void Update() => FollowScreen();

    /// <summary>Sorts the screen again when its size has changed, and pulls the camera back or forward to match.</summary>
    public void FollowScreen()
    {
        var platform = Scene.platform;
        int width = platform.screenWidth, height = platform.screenHeight;
        if (width == _framedWidth && height == _framedHeight) return;
        _framedWidth = width;
        _framedHeight = height;
        // A window of no size (minimised) keeps the framing it had.
        if (width <= 0 || height <= 0) return;
        screenClass = AspectClass(width, height);
        float z = screenClass == 1 ? TALL_SCREEN_Z : _sceneZ;
        _framedPosition.Z = z;
        if (mainCamera == null) return;
        var t = mainCamera.Transform;
        var at = t.LocalPosition;
        if (at.Z != z) t.LocalPosition = new Vector3(at.X, at.Y, z);
    }

    public static int AspectClass(int width, int height)
    {
        float a = height <= 0 ? 1f : width / (float)height;
        if (a > 0.6f) return 2;
        if (a < 0.5f) return 1;
        return 0;
    }

    public void ResetCamera()
    {
        if (mainCamera == null) return;
        FollowScreen();
        // A level-up move still under way would carry the new level's camera off its framing.
        Tweens.Kill(mainCamera.Transform);
        Tweens.Kill(mainCamera);
        mainCamera.Transform.LocalPosition = _framedPosition;
        mainCamera.fieldOfView = START_FIELD_OF_VIEW;
    }

    /// <summary>Frames a board grown by <paramref name="grownBy"/> columns and rows at once, where the level-up moves would have left the camera: a resumed game.</summary>
    public void FrameGrowth(int grownBy)
    {
        ResetCamera();
        if (mainCamera == null || grownBy <= 0) return;
        float shift = BlockManager.Instance.posK * 0.5f * grownBy;
        mainCamera.Transform.LocalPosition = _framedPosition + new Vector3(shift, shift, 0f);
        mainCamera.fieldOfView = START_FIELD_OF_VIEW + 7f * grownBy;
    }

    /// <summary>Half a cell right and up and 7 degrees wider per column and row the board grew by.</summary>
    public void LevelUpCameraMove(int cnt)
    {
        if (mainCamera == null) return;
        var t = mainCamera.Transform;
        float x0 = t.LocalPosition.X, y0 = t.LocalPosition.Y;
        float d = cnt * BoardTimings.GROWTH_SECONDS_PER_COLUMN;
        float posK = BlockManager.Instance.posK;
        Tweens.LocalMoveY(t, y0 + posK * 0.5f * cnt, d).SetEase(Ease.Linear);
        Tweens.LocalMoveX(t, x0 + posK * 0.5f * cnt, d).SetEase(Ease.Linear);
        float v = mainCamera.fieldOfView;
        Tweens.FieldOfView(mainCamera, v, v + 7f * cnt, d).SetEase(Ease.Linear);
    }

    /// <summary>
    /// Where the ray from the eye through a screen point (reference pixels, y up) meets the plane of
    /// constant <paramref name="z"/>, with the camera framed for the screen as it is now. False when there
    /// is no camera or the ray never meets the plane.
    /// </summary>
    public bool PointOnPlaneZ(Vector2 screenPoint, float z, out Vector3 world)
    {
        world = default;
        FollowScreen();
        if (mainCamera == null) return false;
        return mainCamera.ScreenPointToRay(screenPoint, Scene.platform.ReferenceSize).HitPlaneZ(z, out world);
    }

    /// <summary>Where a world point shows on the screen (reference pixels, y up), with the camera framed for the screen now.</summary>
    public Vector2 ScreenPointOf(Vector3 world)
    {
        FollowScreen();
        if (mainCamera == null) return Vector2.Zero;
        var p = mainCamera.WorldToScreenPoint(world, Scene.platform.ReferenceSize);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// A short shake of the whole view, <paramref name="distance"/> world units to each side at first and
    /// fading out over <paramref name="seconds"/>; a new nudge replaces one under way. None with reduced
    /// motion, which also stops one under way.
    /// </summary>
    public void Nudge(float distance, float seconds)
    {
        if (nudgeRig == null || !(distance > 0f) || !(seconds > 0f) || SettingsManager.MotionReduced) return;
        StopNudge();
        Tweens.ShakePosition(nudgeRig, Vector3.Zero, seconds, new Vector3(distance, distance * 0.5f, 0f), NUDGE_SWINGS_PER_SECOND);
    }

    const int NUDGE_SWINGS_PER_SECOND = 30;

    void StopNudge()
    {
        if (nudgeRig == null) return;
        Tweens.Kill(nudgeRig);
        nudgeRig.LocalPosition = Vector3.Zero;
    }
}
