using System.Numerics;
using Slidefall.Engine;
using static Slidefall.Engine.Translation;
using Slidefall.Game.Presentation;
using Slidefall.Game.Replays;

namespace Slidefall.Game.Content;

/// <summary>
/// The watch's own canvas, under the game's: the strip along the bottom while a recorded game plays, the
/// pane that keeps the pointer off the watched board.
/// Under the game's canvas, so the game's panels (the failure panel's retry, the settings) stay on top.
/// </summary>
public static class ReplayCanvas
{
    /// <summary>Below the game's canvas (0) and the pause panel's.</summary>
    public const int SORT_ORDER = -10;

    /// <summary>The strip's size and its distance from the screen's foot, in reference pixels; the framing keeps the board above it.</summary>
    public static readonly Vector2 stripSize = new(1040f, 236f);
    public const float STRIP_BOTTOM = 12f;

    /// <summary>44 reference pixels are 11 window pixels in the narrowest window, 270 wide.</summary>
    public const float TEXT_SIZE = 44f;
    const float PAD_X = 30f;
    const float PAD_Y = 18f;
    const float GAP = 20f;
    const float STATUS_HEIGHT = 100f;
    static readonly Vector2 _speedSize = new(140f, 84f);
    static readonly Vector2 _leaveSize = new(230f, 84f);

    static readonly Color _strip = Color.FromBytes(24, 28, 44, 235);
    static readonly Color _caption = Color.FromBytes(170, 180, 205);
    static readonly Color _button = Color.FromBytes(56, 64, 92);
    static readonly Color _green = Color.FromBytes(46, 160, 90);

    public static ReplayBanner Build(Scene scene, UIManager ui)
    {
        var root = new GameObject("ReplayCanvas", scene);
        root.AddComponent<Canvas>().sortOrder = SORT_ORDER;
        var banner = root.AddComponent<ReplayBanner>();
        banner.retryLabel = ui.failedBtn?.GameObject.FindChild("label")?.GetComponent<UIText>();

        var shield = CanvasContent.Element<UIImage>(scene, root, "pointerShield", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(6000f, 8000f));
        shield.color = Color.Clear;
        shield.blocksPointer = true;
        shield.GameObject.SetActive(false);
        banner.pointerShield = shield;

        // Two rows: what is watched beside the speed, then how it goes (on two lines where one is too
        // narrow) beside the way back. Every text is at least 11 window pixels high in the narrowest window.
        var strip = CanvasContent.Element<UIImage>(scene, root, "replayStrip", new Vector2(0.5f, 0f), new Vector2(0f, STRIP_BOTTOM + stripSize.Y * 0.5f), stripSize);
        strip.color = _strip;
        strip.cornerRadius = 36f;
        banner.strip = strip.GameObject;
        banner.footHeight = STRIP_BOTTOM + stripSize.Y;
        float statusWidth = stripSize.X - 2f * PAD_X - _leaveSize.X - GAP;
        banner.title = CanvasContent.Text(scene, strip.GameObject, "title", new Vector2(0f, 1f), new Vector2(PAD_X + (statusWidth + _leaveSize.X - _speedSize.X) * 0.5f, -PAD_Y - _speedSize.Y * 0.5f),
            new Vector2(statusWidth + _leaveSize.X - _speedSize.X, _speedSize.Y), TEXT_SIZE, Color.White, Tr("Replay"));
        banner.title.align = TextAlign.Left;
        banner.status = CanvasContent.Text(scene, strip.GameObject, "status", new Vector2(0f, 0f), new Vector2(PAD_X + statusWidth * 0.5f, PAD_Y + STATUS_HEIGHT * 0.5f),
            new Vector2(statusWidth, STATUS_HEIGHT), TEXT_SIZE, _caption, "");
        banner.status.align = TextAlign.Left;
        banner.status.wrap = true;

        banner.speedButton = CanvasContent.Button(scene, strip.GameObject, "speedBtn", new Vector2(1f, 1f), new Vector2(-PAD_X - _speedSize.X * 0.5f, -PAD_Y - _speedSize.Y * 0.5f), _speedSize, _button);
        banner.speedLabel = CanvasContent.Text(scene, banner.speedButton.GameObject, "label", new Vector2(0.5f, 0.5f), Vector2.Zero, _speedSize, TEXT_SIZE, Color.White, "1×");
        banner.leaveButton = CanvasContent.Button(scene, strip.GameObject, "leaveBtn", new Vector2(1f, 0f), new Vector2(-PAD_X - _leaveSize.X * 0.5f, PAD_Y + STATUS_HEIGHT * 0.5f), _leaveSize, _green);
        banner.leaveLabel = CanvasContent.Text(scene, banner.leaveButton.GameObject, "label", new Vector2(0.5f, 0.5f), Vector2.Zero, _leaveSize - new Vector2(20f, 0f), TEXT_SIZE, Color.White, Tr("Back"));
        strip.GameObject.SetActive(false);

        return banner;
    }
}
