using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Core;
using Slidefall.Game.Settings;

namespace Slidefall.Game.Presentation;

/// <summary>
/// Frames the board: fits the board in its frame and the target block to the screen below the heading,
/// with even margins, restores the framing with each level and follows the board's growth. The target
/// block stands over the board where the screen is tall enough for both, and beside its top row where it
/// is not (a wide window). A desktop window can be resized at any moment, so the framing follows the
/// screen whenever its size changes, leaving the growth's moves (x, y and the field of view) as they
/// stand: the framing is a function of the screen and the growth alone. The aspect class (0 from 0.5 to
/// 0.6, 1 below, 2 above) is kept as the screen's class for tools and tests. The pointer reaches the world through this camera the way
/// the picture shows it (<see cref="PointOnPlaneZ"/>), and the desktop's vibrations nudge the view (<see cref="Nudge"/>).
/// </summary>
public sealed class CameraManager : MonoSingleton<CameraManager>
{
    public const float START_FIELD_OF_VIEW = 60f;

    /// <summary>Reference pixels at the top of the screen that the heading (level, best and score) takes.</summary>
    public const float HEADING_HEIGHT = 270f;
    /// <summary>The margin round what is framed, as a share of the screen's shorter side.</summary>
    public const float MARGIN_SHARE = 0.025f;
    // Room for the front faces, which stand nearer the eye than the board's plane and so show larger.
    const float NEAR_FACES_ALLOWANCE = 1.06f;
    const float BESIDE_GAIN = 1.15f;
    /// <summary>The farthest the camera stands from the board; the scene's far clip lies beyond it.</summary>
    public const float MAX_DISTANCE = 80f;

    /// <summary>0 for an aspect from 0.5 to 0.6, 1 below 0.5, 2 above 0.6; follows the screen.</summary>
    public int screenClass;
    public Camera? mainCamera;

    /// <summary>The camera's parent, at rest at the origin; a nudge shakes it, so it never fights the growth's moves.</summary>
    public Transform? nudgeRig;

    /// <summary>The board at its start as it stands in the world: its frame's outer edges, the walls included.</summary>
    public Vector2 boardMin;
    public Vector2 boardMax;
    public float frameThickness;
    /// <summary>The target block over the board: its middle's height and half its size, the rim included.</summary>
    public float targetAboveY;
    public float targetHalfSize;
    /// <summary>The gap between the frame and the target block when it stands beside the board.</summary>
    public float targetBesideGap = 0.4f;

    Vector3 _framedPosition;
    float _footHeight;
    int _framedWidth = -1;
    int _framedHeight = -1;
    SettingsManager? _settings;
    Action<bool>? _followMotionSetting;

    /// <summary>The camera's local position at the start of a level, as framed for the screen now.</summary>
    public Vector3 FramedPosition => _framedPosition;

    /// <summary>The target block stands beside the board's top row rather than over it.</summary>
    public bool TargetBeside { get; private set; }

    /// <summary>Where the level-up captions show, in reference pixels: between the board and the target block, or beside the board.</summary>
    public Vector2 CaptionPoint { get; private set; }

    /// <summary>The widest a level-up caption may be drawn there without reaching the frame, in reference pixels.</summary>
    public float CaptionWidth { get; private set; } = float.MaxValue;

    /// <summary>Heard when the target block changes between over and beside the board.</summary>
    public event Action? TargetSideChanged;

    protected override void Awake()
    {
        // A window resized while the game is paused is framed at once.
        updatesWhilePaused = true;
        if (mainCamera != null) _framedPosition = mainCamera.Transform.LocalPosition;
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

    /// <summary>Keeps <paramref name="height"/> reference pixels at the screen's foot clear of the board (0: none), framing again at once.</summary>
    public void KeepFootClear(float height)
    {
        if (height == _footHeight) return;
        _footHeight = height;
        _framedWidth = -1;
        FollowScreen();
    }

    /// <summary>Frames the screen again when its size has changed, moving the camera by as much as the framing moved.</summary>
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
        bool wasBeside = TargetBeside;
        var framed = Frame(platform.ReferenceSize);
        var moved = framed - _framedPosition;
        _framedPosition = framed;
        if (mainCamera != null && moved != Vector3.Zero) mainCamera.Transform.LocalPosition += moved;
        if (wasBeside != TargetBeside) TargetSideChanged?.Invoke();
    }

    // The largest scale (reference pixels per world unit on the board's plane) at which a box fits the
    // room below the heading, margins kept.
    static float Fit(Vector2 room, float boxWidth, float boxHeight) =>
        MathF.Min(room.X / boxWidth, room.Y / boxHeight) / NEAR_FACES_ALLOWANCE;

    Vector3 Frame(Vector2 screen)
    {
        float margin = MARGIN_SHARE * MathF.Min(screen.X, screen.Y);
        float foot = MathF.Min(_footHeight, screen.Y * 0.5f);
        var room = new Vector2(screen.X - 2f * margin, screen.Y - HEADING_HEIGHT - foot - 2f * margin);
        float boardWidth = boardMax.X - boardMin.X, boardHeight = boardMax.Y - boardMin.Y;
        if (!(boardWidth > 0f) || !(boardHeight > 0f) || !(room.X > 0f) || !(room.Y > 0f)) return _framedPosition;
        float centreX = (boardMin.X + boardMax.X) * 0.5f;
        // Over the board: the box runs from the frame's foot to the target block's top.
        float aboveTop = MathF.Max(boardMax.Y, targetAboveY + targetHalfSize);
        float above = Fit(room, boardWidth, aboveTop - boardMin.Y);
        // Beside it: as wide on the left as the block takes on the right, so the board keeps the middle.
        float besideReach = boardMax.X + targetBesideGap + 2f * targetHalfSize - centreX;
        float beside = Fit(room, 2f * besideReach, boardHeight);
        // Beside only where it shows the board clearly larger: a wide window, not a squarish portrait one.
        TargetBeside = beside > above * BESIDE_GAIN;
        float scale = TargetBeside ? beside : above;
        float top = TargetBeside ? boardMax.Y : aboveTop;
        float middleY = (boardMin.Y + top) * 0.5f;
        float tanHalf = MathF.Tan(START_FIELD_OF_VIEW * MathF.PI / 360f);
        // A sliver of a window would send the camera out of sight of the board: beyond this it is cropped instead.
        float distance = screen.Y / (2f * scale * tanHalf);
        if (distance > MAX_DISTANCE)
        {
            distance = MAX_DISTANCE;
            scale = screen.Y / (2f * distance * tanHalf);
        }
        // The box's middle shows in the middle of the room between the heading and the foot.
        float y = middleY + (HEADING_HEIGHT - foot) * 0.5f / scale;
        float roomMiddle = (screen.Y - HEADING_HEIGHT + foot) * 0.5f;

        if (TargetBeside)
        {
            // On the left of the board, clear of its frame, level with its upper rows.
            float frameLeft = screen.X * 0.5f - (centreX - boardMin.X) * scale * NEAR_FACES_ALLOWANCE;
            CaptionPoint = new Vector2((margin + frameLeft) * 0.5f, roomMiddle + (boardMax.Y - 1f - middleY) * scale);
            CaptionWidth = MathF.Max(0f, frameLeft - 2f * margin);
        }
        else
        {
            float gapMiddle = (boardMax.Y + targetAboveY - targetHalfSize) * 0.5f;
            CaptionPoint = new Vector2(screen.X * 0.5f, roomMiddle + (gapMiddle - middleY) * scale);
            CaptionWidth = screen.X - 2f * margin;
        }
        return new Vector3(centreX, y, -distance);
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
