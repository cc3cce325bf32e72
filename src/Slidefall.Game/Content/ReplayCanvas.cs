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

        var strip = CanvasContent.Element<UIImage>(scene, root, "replayStrip", new Vector2(0.5f, 0f), new Vector2(0f, 95f), new Vector2(1040f, 170f));
        strip.color = _strip;
        strip.cornerRadius = 36f;
        banner.strip = strip.GameObject;
        banner.title = CanvasContent.Text(scene, strip.GameObject, "title", new Vector2(0f, 0.5f), new Vector2(350f, 34f), new Vector2(640f, 50f), 38f, Color.White, Tr("Replay"));
        banner.title.align = TextAlign.Left;
        banner.status = CanvasContent.Text(scene, strip.GameObject, "status", new Vector2(0f, 0.5f), new Vector2(350f, -30f), new Vector2(640f, 70f), 28f, _caption, "");
        banner.status.align = TextAlign.Left;

        banner.speedButton = CanvasContent.Button(scene, strip.GameObject, "speedBtn", new Vector2(1f, 0.5f), new Vector2(-290f, 0f), new Vector2(140f, 100f), _button);
        banner.speedLabel = CanvasContent.Text(scene, banner.speedButton.GameObject, "label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140f, 60f), 48f, Color.White, "1×");
        banner.leaveButton = CanvasContent.Button(scene, strip.GameObject, "leaveBtn", new Vector2(1f, 0.5f), new Vector2(-110f, 0f), new Vector2(180f, 100f), _green);
        banner.leaveLabel = CanvasContent.Text(scene, banner.leaveButton.GameObject, "label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180f, 60f), 44f, Color.White, Tr("Back"));
        strip.GameObject.SetActive(false);

        return banner;
    }
}
