using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Presentation;

namespace Slidefall.Game.Content;

/// <summary>
/// The screen canvas on a 1080-wide reference: level caption and score panel at the top, the level-up
/// captions, and the fail panel over a dimming overlay.
/// </summary>
public static class CanvasContent
{
    static readonly Color _panel = Color.FromBytes(38, 44, 66);
    static readonly Color _caption = Color.FromBytes(170, 180, 205);
    static readonly Color _gold = Color.FromBytes(250, 214, 90);

    public static void Build(Scene scene, UIManager ui)
    {
        var root = new GameObject("Canvas", scene);
        root.AddComponent<Canvas>();

        ui.levelNumText = Text(scene, root, "levelNumText", new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(600f, 80f), 60f, Color.White, "Level 1");

        var pointUi = Element<UIImage>(scene, root, "pointUi", new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(1000f, 120f));
        pointUi.color = Color.Clear;
        ui.pointUi = pointUi.GameObject;
        Text(scene, pointUi.GameObject, "bestCaption", new Vector2(0.15f, 0.5f), new Vector2(0f, 30f), new Vector2(300f, 40f), 34f, _caption, "BEST");
        ui.highPointText = Text(scene, pointUi.GameObject, "highPointText", new Vector2(0.15f, 0.5f), new Vector2(0f, -22f), new Vector2(300f, 64f), 56f, _gold, "0");
        Text(scene, pointUi.GameObject, "scoreCaption", new Vector2(0.85f, 0.5f), new Vector2(0f, 30f), new Vector2(300f, 40f), 34f, _caption, "SCORE");
        ui.gamePointText = Text(scene, pointUi.GameObject, "gamePointText", new Vector2(0.85f, 0.5f), new Vector2(0f, -22f), new Vector2(300f, 64f), 56f, Color.White, "0");

        var levelUpUi = new GameObject("levelUpUi", scene);
        levelUpUi.Transform.SetParent(root.Transform, false);
        ui.levelUpUi = levelUpUi;
        ui.levelUpTexts = new UIText[GameContent.levelUpCaptions.Length];
        for (int i = 0; i < ui.levelUpTexts.Length; i++)
        {
            var caption = Text(scene, levelUpUi, "levelUpText" + i, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(1000f, 120f), 96f, _gold.WithAlpha(0f), GameContent.levelUpCaptions[i]);
            caption.GameObject.SetActive(false);
            ui.levelUpTexts[i] = caption;
        }

        var shadow = Element<UIImage>(scene, root, "shadowImg", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(6000f, 8000f));
        shadow.color = new Color(0f, 0f, 0f, 0.62f);
        shadow.blocksPointer = true;
        shadow.GameObject.SetActive(false);
        ui.shadowImg = shadow;

        var failed = Element<UIImage>(scene, root, "failedUi", new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(820f, 900f));
        failed.color = _panel;
        failed.cornerRadius = 48f;
        failed.blocksPointer = true;
        ui.failedUi = failed.GameObject;
        Text(scene, failed.GameObject, "title", new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(760f, 110f), 96f, Color.White, "Game Over");

        var scoreUi = Element<UIImage>(scene, failed.GameObject, "scoreUi", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(600f, 220f));
        scoreUi.color = Color.Clear;
        ui.scoreUi = scoreUi.GameObject;
        Text(scene, scoreUi.GameObject, "scoreCaption", new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(600f, 50f), 40f, _caption, "SCORE");
        ui.scoreText = Text(scene, scoreUi.GameObject, "scoreText", new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(600f, 120f), 110f, Color.White, "0");

        Text(scene, failed.GameObject, "bestCaption", new Vector2(0.5f, 0.36f), new Vector2(0f, 30f), new Vector2(600f, 44f), 36f, _caption, "BEST");
        ui.bestScoreText = Text(scene, failed.GameObject, "bestScoreText", new Vector2(0.5f, 0.36f), new Vector2(0f, -24f), new Vector2(600f, 70f), 62f, _gold, "0");

        var buttonImage = Element<UIImage>(scene, failed.GameObject, "failedBtnImg", new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(440f, 130f));
        buttonImage.color = Color.FromBytes(46, 160, 90);
        buttonImage.cornerRadius = 40f;
        ui.failedBtnImg = buttonImage;
        var button = buttonImage.GameObject.AddComponent<UIButton>();
        button.anchor = buttonImage.anchor;
        button.offset = buttonImage.offset;
        button.size = buttonImage.size;
        ui.failedBtn = button;
        Text(scene, buttonImage.GameObject, "label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440f, 90f), 64f, Color.White, "Retry");
        failed.GameObject.SetActive(false);
    }

    static T Element<T>(Scene scene, GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size) where T : CanvasElement, new()
    {
        var o = new GameObject(name, scene);
        o.Transform.SetParent(parent.Transform, false);
        var element = o.AddComponent<T>();
        element.anchor = anchor;
        element.offset = offset;
        element.size = size;
        return element;
    }

    static UIText Text(Scene scene, GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize, Color color, string text)
    {
        var t = Element<UIText>(scene, parent, name, anchor, offset, size);
        t.fontSize = fontSize;
        t.color = color;
        t.text = text;
        return t;
    }
}
