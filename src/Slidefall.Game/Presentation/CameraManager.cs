using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Core;

namespace Slidefall.Game.Presentation;

/// <summary>
/// Frames the board: sorts the screen into an aspect class (which also picks the drag scaling), pulls the
/// camera to z = −13 on tall screens, restores the framing with each level and follows the board's growth.
/// </summary>
public sealed class CameraManager : MonoSingleton<CameraManager>
{
    public const float START_FIELD_OF_VIEW = 60f;
    public const float TALL_SCREEN_Z = -13f;

    /// <summary>0 for an aspect from 0.5 to 0.6, 1 below 0.5, 2 above 0.6.</summary>
    public int screenClass;
    public Camera? mainCamera;
    Vector3 _framedPosition;

    public Vector3 FramedPosition => _framedPosition;

    protected override void Awake()
    {
        screenClass = AspectClass(Scene.platform.screenWidth, Scene.platform.screenHeight);
        if (mainCamera == null) return;
        var t = mainCamera.Transform;
        if (screenClass == 1)
        {
            var p = t.Position;
            t.Position = new Vector3(p.X, p.Y, TALL_SCREEN_Z);
        }
        _framedPosition = t.LocalPosition;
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
}
