using System.Numerics;
using Slidefall.Engine;
using static Slidefall.Engine.Translation;
using Slidefall.Game.Audio;
using Slidefall.Game.Presentation;
using Slidefall.Game.Settings;

namespace Slidefall.Game.Content;

/// <summary>
/// The screen canvas on a 1080-wide reference: level caption and score panel at the top, a settings button
/// in the top-left corner, the level-up captions, the fail panel over a dimming overlay, and the settings
/// panel (sound, music and effects volumes, vibration, colours, reduced motion, allow undo), every control an ordinary
/// button; and, on a canvas of its own above, the pause panel. The fail panel shows the best games too, and
/// the keyboard reaches its button.
/// </summary>
public static class CanvasContent
{
    static readonly Color _panel = Color.FromBytes(38, 44, 66);
    static readonly Color _caption = Color.FromBytes(170, 180, 205);
    static readonly Color _gold = Color.FromBytes(250, 214, 90);
    static readonly Color _row = Color.FromBytes(56, 64, 92);
    static readonly Color _green = Color.FromBytes(46, 160, 90);

    // The canvas's colours, for panels built elsewhere to match.
    internal static Color PanelColor => _panel;
    internal static Color CaptionColor => _caption;
    internal static Color GoldColor => _gold;
    internal static Color RowColor => _row;
    internal static Color GreenColor => _green;

    /// <summary>The group of the corner buttons on the game's canvas, under its panels.</summary>
    public const string CORNER_BUTTONS = "cornerButtons";

    public const string SOUND_ON_SPRITE = "check";
    public const string SOUND_OFF_SPRITE = "cross";

    /// <summary>The pause panel's canvas draws over the game's and takes the pointer first.</summary>
    public const int PAUSE_SORT_ORDER = 100;

    /// <summary>Builds the game's canvas; returns its root, where the menu's button joins it.</summary>
    public static GameObject Build(Scene scene, UIManager ui)
    {
        var root = new GameObject("Canvas", scene);
        root.AddComponent<Canvas>();

        ui.levelNumText = Text(scene, root, "levelNumText", new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(600f, 80f), 60f, Color.White, "");
        ui.levelNumText.Show(scene.texts.Format(UIManager.levelCaptionFormat, 1));

        var pointUi = Element<UIImage>(scene, root, "pointUi", new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(1000f, 120f));
        pointUi.color = Color.Clear;
        ui.pointUi = pointUi.GameObject;
        Text(scene, pointUi.GameObject, "bestCaption", new Vector2(0.15f, 0.5f), new Vector2(0f, 30f), new Vector2(300f, 40f), 34f, _caption, Tr("BEST"));
        ui.highPointText = Number(scene, pointUi.GameObject, "highPointText", new Vector2(0.15f, 0.5f), new Vector2(0f, -22f), new Vector2(300f, 64f), 56f, _gold);
        Text(scene, pointUi.GameObject, "scoreCaption", new Vector2(0.85f, 0.5f), new Vector2(0f, 30f), new Vector2(300f, 40f), 34f, _caption, Tr("SCORE"));
        ui.gamePointText = Number(scene, pointUi.GameObject, "gamePointText", new Vector2(0.85f, 0.5f), new Vector2(0f, -22f), new Vector2(300f, 64f), 56f, Color.White);
        // Between the two, on a day's board: which day it is and that day's best so far.
        ui.dailyCaption = Text(scene, pointUi.GameObject, "dailyCaption", new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(360f, 40f), 34f, _caption, "");
        ui.dailyBestText = Number(scene, ui.dailyCaption.GameObject, "dailyBestText", new Vector2(0.5f, 0.5f), new Vector2(0f, -52f), new Vector2(300f, 64f), 56f, _gold);
        ui.dailyCaption.GameObject.SetActive(false);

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

        // The corner buttons (Settings, Menu) lie under every panel's dimming, which dims them and keeps presses off them.
        var corners = new GameObject(CORNER_BUTTONS, scene);
        corners.Transform.SetParent(root.Transform, false);

        var shadow = Element<UIImage>(scene, root, "shadowImg", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(6000f, 8000f));
        shadow.color = new Color(0f, 0f, 0f, 0.62f);
        shadow.blocksPointer = true;
        shadow.GameObject.SetActive(false);
        ui.shadowImg = shadow;

        // Laid out from its top, and tall enough for the best games between the scores and the button.
        var failed = Element<UIImage>(scene, root, "failedUi", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 1340f));
        failed.color = _panel;
        failed.cornerRadius = 48f;
        failed.blocksPointer = true;
        ui.failedUi = failed.GameObject;
        Text(scene, failed.GameObject, "title", new Vector2(0.5f, 1f), new Vector2(0f, -95f), new Vector2(760f, 110f), 96f, Color.White, Tr("Game Over"));

        var scoreUi = Element<UIImage>(scene, failed.GameObject, "scoreUi", new Vector2(0.5f, 1f), new Vector2(0f, -285f), new Vector2(600f, 200f));
        scoreUi.color = Color.Clear;
        ui.scoreUi = scoreUi.GameObject;
        Text(scene, scoreUi.GameObject, "scoreCaption", new Vector2(0.5f, 0.5f), new Vector2(0f, 55f), new Vector2(600f, 50f), 40f, _caption, Tr("SCORE"));
        ui.scoreText = Number(scene, scoreUi.GameObject, "scoreText", new Vector2(0.5f, 0.5f), new Vector2(0f, -25f), new Vector2(600f, 120f), 110f, Color.White);

        ui.failedBestCaption = Text(scene, failed.GameObject, "bestCaption", new Vector2(0.5f, 1f), new Vector2(0f, -430f), new Vector2(600f, 44f), 36f, _caption, Tr("BEST"));
        // In its place when the game just lost beat the best.
        ui.newBestCaption = Text(scene, failed.GameObject, "newBestCaption", new Vector2(0.5f, 1f), new Vector2(0f, -430f), new Vector2(600f, 50f), 44f, _gold, Tr("New best!"));
        ui.newBestCaption.GameObject.SetActive(false);
        ui.bestScoreText = Number(scene, failed.GameObject, "bestScoreText", new Vector2(0.5f, 1f), new Vector2(0f, -485f), new Vector2(600f, 70f), 62f, _gold);

        ui.failedScores = MenuContent.Table(scene, failed.GameObject, -585f, 48f, 34f);

        var buttonImage = Element<UIImage>(scene, failed.GameObject, "failedBtnImg", new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(440f, 130f));
        buttonImage.color = Color.FromBytes(46, 160, 90);
        buttonImage.cornerRadius = 40f;
        ui.failedBtnImg = buttonImage;
        var button = buttonImage.GameObject.AddComponent<UIButton>();
        button.anchor = buttonImage.anchor;
        button.offset = buttonImage.offset;
        button.size = buttonImage.size;
        ui.failedBtn = button;
        Text(scene, buttonImage.GameObject, "label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440f, 90f), 64f, Color.White, Tr("Retry"));
        // Only after a daily game, and then Retry steps aside for it.
        var copyResult = Button(scene, failed.GameObject, "copyResultBtn", new Vector2(0.5f, 0f), new Vector2(UIManager.FAILED_BUTTON_SHIFT, 110f), new Vector2(380f, 130f), _row);
        Text(scene, copyResult.GameObject, "label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380f, 80f), 52f, Color.White, Tr("Copy result"));
        ui.copyResultBtn = copyResult;
        copyResult.GameObject.SetActive(false);
        // Answered with Retry: Esc and a press beside it leave it up, and the game is over, not paused.
        var failedPanel = failed.GameObject.AddComponent<UIPanel>();
        failedPanel.body = failed;
        failedPanel.closable = false;
        failedPanel.pausesGame = false;
        failedPanel.firstFocus = button;
        failed.GameObject.SetActive(false);

        BuildSettings(scene, root, corners, ui);
        return root;
    }

    /// <summary>The "Paused" panel over a dimmed screen, on a canvas of its own above the game's.</summary>
    public static PauseOverlay BuildPauseOverlay(Scene scene)
    {
        var root = new GameObject("PauseCanvas", scene);
        root.AddComponent<Canvas>().sortOrder = PAUSE_SORT_ORDER;
        var overlay = root.AddComponent<PauseOverlay>();

        var shade = Element<UIImage>(scene, root, "pauseUi", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(6000f, 8000f));
        shade.color = new Color(0f, 0f, 0f, 0.55f);
        shade.blocksPointer = true;
        var panel = Element<UIImage>(scene, shade.GameObject, "panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 260f));
        panel.color = _panel;
        panel.cornerRadius = 48f;
        Text(scene, panel.GameObject, "title", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 120f), 110f, Color.White, Tr("Paused"));
        shade.GameObject.SetActive(false);
        overlay.panel = shade.GameObject;
        return overlay;
    }

    // Rows of the settings panel, from its top edge: the switches, the volumes, the look, the motion.
    const float SETTINGS_WIDTH = 940f;
    const float SETTINGS_HEIGHT = 1360f;
    const float ROW_WIDTH = 820f;
    const float ROW_HEIGHT = 102f;
    const float FIRST_ROW = -235f;
    const float ROW_PITCH = 120f;

    static Vector2 RowOffset(int row) => new(0f, FIRST_ROW - row * ROW_PITCH);

    static readonly Vector2 _rowAnchor = new(0.5f, 1f);

    static void BuildSettings(Scene scene, GameObject root, GameObject corners, UIManager ui)
    {
        var open = Button(scene, corners, "settingBtn", new Vector2(0f, 1f), new Vector2(125f, -80f), new Vector2(200f, 76f), _row);
        Text(scene, open.GameObject, "label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 50f), 36f, _caption, Tr("Settings"));
        open.AddListener(ui.ShowSettingUi);

        // A dimming overlay over the whole screen keeps presses off the board while the panel is up.
        var shade = Element<UIImage>(scene, root, "settingUi", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(6000f, 8000f));
        shade.color = new Color(0f, 0f, 0f, 0.5f);
        shade.blocksPointer = true;
        ui.settingUi = shade.GameObject;

        // As tall as fits the squattest screen the game is shown on (3:4, 1440 high) with a margin.
        var panel = Element<UIImage>(scene, shade.GameObject, "panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(SETTINGS_WIDTH, SETTINGS_HEIGHT));
        panel.color = _panel;
        panel.cornerRadius = 48f;
        Text(scene, panel.GameObject, "title", new Vector2(0.5f, 1f), new Vector2(0f, -95f), new Vector2(700f, 100f), 80f, Color.White, Tr("Settings"));
        var controls = panel.GameObject.AddComponent<SettingsControls>();

        var sound = Toggle(scene, panel.GameObject, "soundBtn", RowOffset(0), Tr("Sound"), out var soundIcon);
        if (scene.FindFirstObjectOfType<AudioManager>() is { } audio) SwitchToggles.Sound(OnOff(sound, soundIcon), audio);

        controls.musicValue = Volume(scene, panel.GameObject, "musicVolume", RowOffset(1), Tr("Music"), out controls.musicDown, out controls.musicUp);
        controls.effectsValue = Volume(scene, panel.GameObject, "effectsVolume", RowOffset(2), Tr("Effects"), out controls.effectsDown, out controls.effectsUp);

        // The vibration toggle keeps its icon and crosses it out while vibration is off.
        var vibration = Toggle(scene, panel.GameObject, "vibrationButton", RowOffset(3), Tr("Vibration"), out var vibrationIcon);
        ui.vibrationButton = vibration;
        var ban = Element<UIImage>(scene, vibrationIcon.GameObject, "vibrationOffOverlay", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84f, 84f));
        ban.color = _row;
        var banCross = Element<UIImage>(scene, ban.GameObject, "cross", new Vector2(0.5f, 0.5f), Vector2.Zero, vibrationIcon.size);
        banCross.sprite = SOUND_OFF_SPRITE;
        banCross.color = _gold;
        ui.vibrationOffOverlay = ban;
        var vibrationToggle = vibration.GameObject.AddComponent<OnOffToggle>();
        vibrationToggle.btn = vibration;
        vibrationToggle.offOverlay = ban;
        if (scene.FindFirstObjectOfType<VibratorManager>() is { } vibrator) SwitchToggles.Vibration(vibrationToggle, vibrator);

        // The whole row changes the colour set; it shows the set's name and its colours as they stand.
        var colours = Button(scene, panel.GameObject, "colourSetBtn", _rowAnchor, RowOffset(4), new Vector2(ROW_WIDTH, ROW_HEIGHT), _row);
        RowCaption(scene, colours.GameObject, Tr("Colours"));
        controls.colourSetButton = colours;
        Adjusts(colours, colours, colours);
        controls.colourSetName = Text(scene, colours.GameObject, "value", new Vector2(1f, 0.5f), new Vector2(-150f, 0f), new Vector2(240f, 60f), 46f, _gold, "");
        controls.colourSetName.align = TextAlign.Right;
        controls.colourSwatches = new UIImage[GameContent.blockColors.Length];
        for (int i = 0; i < controls.colourSwatches.Length; i++)
        {
            var swatch = Element<UIImage>(scene, colours.GameObject, "swatch" + i, new Vector2(0.5f, 0.5f), new Vector2((i - 2.5f) * 38f, 0f), new Vector2(30f, 30f));
            swatch.cornerRadius = 8f;
            controls.colourSwatches[i] = swatch;
        }

        var motion = Toggle(scene, panel.GameObject, "reducedMotionBtn", RowOffset(5), Tr("Reduced motion"), out var motionIcon);
        SwitchToggles.ReducedMotion(OnOff(motion, motionIcon), SettingsManager.Instance);

        // The whole row changes the language: the system's, then each language in turn.
        var language = Button(scene, panel.GameObject, "languageBtn", _rowAnchor, RowOffset(6), new Vector2(ROW_WIDTH, ROW_HEIGHT), _row);
        var languageCaption = Text(scene, language.GameObject, "label", new Vector2(0f, 0.5f), new Vector2(215f, 0f), new Vector2(350f, 70f), 54f, Color.White, Tr("Language"));
        languageCaption.align = TextAlign.Left;
        controls.languageButton = language;
        controls.languageName = Text(scene, language.GameObject, "value", new Vector2(1f, 0.5f), new Vector2(-230f, 0f), new Vector2(400f, 60f), 44f, _gold, "");
        controls.languageName.align = TextAlign.Right;

        var undo = Toggle(scene, panel.GameObject, "allowUndoBtn", RowOffset(7), Tr("Allow undo"), out var undoIcon);
        SwitchToggles.AllowUndo(OnOff(undo, undoIcon), SettingsManager.Instance);

        var close = Button(scene, panel.GameObject, "closeBtn", new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(360f, 110f), _green);
        Text(scene, close.GameObject, "label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 80f), 56f, Color.White, Tr("Close"));
        close.AddListener(ui.HideSettingUi);

        shade.GameObject.SetActive(false);
    }

    // The shared toggle on a row's button, showing the switch with the on and off sprites on the row's icon.
    static OnOffToggle OnOff(UIButton button, UIImage icon)
    {
        var toggle = button.GameObject.AddComponent<OnOffToggle>();
        toggle.btn = button;
        toggle.btnImg = icon;
        toggle.onSprite = SOUND_ON_SPRITE;
        toggle.offSprite = SOUND_OFF_SPRITE;
        return toggle;
    }

    // A row with a caption on the left and an icon on the right; the whole row is the button.
    static UIButton Toggle(Scene scene, GameObject parent, string name, Vector2 offset, string caption, out UIImage icon)
    {
        var button = Button(scene, parent, name, _rowAnchor, offset, new Vector2(ROW_WIDTH, ROW_HEIGHT), _row);
        RowCaption(scene, button.GameObject, caption);
        icon = Element<UIImage>(scene, button.GameObject, "icon", new Vector2(1f, 0.5f), new Vector2(-75f, 0f), new Vector2(70f, 70f));
        icon.sprite = SOUND_ON_SPRITE;
        icon.color = _gold;
        return button;
    }

    // A row that is no button itself: its caption on the left, then "−", the value and "+" on the right.
    static UIText Volume(Scene scene, GameObject parent, string name, Vector2 offset, string caption, out UIButton down, out UIButton up)
    {
        var row = Element<UIImage>(scene, parent, name, _rowAnchor, offset, new Vector2(ROW_WIDTH, ROW_HEIGHT));
        row.color = _row;
        row.cornerRadius = ROW_HEIGHT * 0.5f;
        RowCaption(scene, row.GameObject, caption);
        var step = new Vector2(96f, 96f);
        down = Button(scene, row.GameObject, "down", new Vector2(1f, 0.5f), new Vector2(-330f, 0f), step, _panel);
        Text(scene, down.GameObject, "label", new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), step, 72f, Color.White, "\u2212");
        var value = Text(scene, row.GameObject, "value", new Vector2(1f, 0.5f), new Vector2(-195f, 0f), new Vector2(170f, 60f), 50f, _gold, "");
        up = Button(scene, row.GameObject, "up", new Vector2(1f, 0.5f), new Vector2(-60f, 0f), step, _panel);
        Text(scene, up.GameObject, "label", new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), step, 72f, Color.White, "+");
        // With the ring on either, Left and Right step the volume.
        Adjusts(down, down, up);
        Adjusts(up, down, up);
        return value;
    }

    static void Adjusts(UIButton button, UIButton less, UIButton more)
    {
        var adjuster = button.GameObject.AddComponent<StepAdjuster>();
        adjuster.less = less;
        adjuster.more = more;
    }

    static void RowCaption(Scene scene, GameObject row, string caption)
    {
        var label = Text(scene, row, "label", new Vector2(0f, 0.5f), new Vector2(260f, 0f), new Vector2(440f, 70f), 54f, Color.White, caption);
        label.align = TextAlign.Left;
    }

    // A rounded plate with a button over exactly the same rectangle.
    internal static UIButton Button(Scene scene, GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color)
    {
        var plate = Element<UIImage>(scene, parent, name, anchor, offset, size);
        plate.color = color;
        plate.cornerRadius = size.Y * 0.5f;
        var button = plate.GameObject.AddComponent<UIButton>();
        button.anchor = anchor;
        button.offset = offset;
        button.size = size;
        return button;
    }

    internal static T Element<T>(Scene scene, GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size) where T : CanvasElement, new()
    {
        var o = new GameObject(name, scene);
        o.Transform.SetParent(parent.Transform, false);
        var element = o.AddComponent<T>();
        element.anchor = anchor;
        element.offset = offset;
        element.size = size;
        return element;
    }

    internal static UIText Text(Scene scene, GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize, Color color, string text)
    {
        var t = Element<UIText>(scene, parent, name, anchor, offset, size);
        t.fontSize = fontSize;
        t.color = color;
        t.Say(text);
        return t;
    }

    // Scores: their digits change all through play, and are written without making a string each time.
    static UINumberText Number(Scene scene, GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize, Color color)
    {
        var t = Element<UINumberText>(scene, parent, name, anchor, offset, size);
        t.fontSize = fontSize;
        t.color = color;
        return t;
    }
}
