using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Core;
using Slidefall.Game.Presentation;

namespace Slidefall.Game.Content;

/// <summary>
/// The menu's part of the screen: a Menu button in the top-right corner of the game's canvas, and on a
/// canvas of its own, above the game's and below the pause panel's, the menu, How to play, the best games
/// and the question before a new game. Every one is a panel (<see cref="UIPanel"/>) over a dimmed screen:
/// its buttons are reached by keyboard and mouse, and Esc or a press beside it closes it. The settings
/// panel of the game's canvas becomes one too.
/// </summary>
public static class MenuContent
{
    /// <summary>The menu's canvas draws over the game's and under the pause panel's.</summary>
    public const int MENU_SORT_ORDER = 50;

    const float ITEM_PITCH = 140f;
    static readonly Vector2 _itemSize = new(560f, 110f);

    /// <summary>What How to play says, one line a text.</summary>
    public static readonly string[] helpLines =
    {
        "Drag a bar left or right, or pick",
        "it with the keys and slide it.",
        "Let go and it drops into its column.",
        "",
        "Touching equal numbers merge:",
        "two 8s make 16, three make 32.",
        "Each move raises a new row below.",
        "",
        "Make the target shown above the",
        "board to reach the next level.",
        "The game ends when a rising row",
        "meets a bar in the top row.",
    };

    /// <summary>The keys, as How to play and the README list them: keys, then what they do.</summary>
    public static readonly (string keys, string what)[] keyLines =
    {
        ("Up, Down, Tab", "choose a bar"),
        ("Left, Right, A, D", "slide it"),
        ("Enter, Space", "drop it"),
        ("Esc", "menu, close a panel"),
        ("F1", "how to play"),
        ("Ctrl+N", "new game"),
        ("Ctrl+Q", "quit"),
    };

    public static void Build(Scene scene, GameObject gameCanvas, UIManager ui, MenuManager menu)
    {
        var open = CanvasContent.Button(scene, gameCanvas, "menuBtn", new Vector2(1f, 1f), new Vector2(-125f, -80f), new Vector2(200f, 76f), CanvasContent.RowColor);
        CanvasContent.Text(scene, open.GameObject, "label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 50f), 36f, CanvasContent.CaptionColor, "Menu");
        open.AddListener(menu.OpenMenu);

        var root = new GameObject("MenuCanvas", scene);
        root.AddComponent<Canvas>().sortOrder = MENU_SORT_ORDER;

        menu.menuPanel = BuildMenu(scene, root, menu);
        menu.helpPanel = BuildHelp(scene, root);
        menu.scoresPanel = BuildScores(scene, root, out var scores);
        menu.scoresView = scores;
        menu.confirmPanel = BuildConfirm(scene, root, menu);
        menu.settingsPanel = SettingsPanel(ui);
    }

    static UIPanel BuildMenu(Scene scene, GameObject root, MenuManager menu)
    {
        var panel = Panel(scene, root, "menuUi", new Vector2(720f, 1080f), "Menu", out var plate);
        float y = -230f;
        panel.firstFocus = Item(scene, plate, "resumeBtn", "Resume", ref y, menu.CloseMenu);
        Item(scene, plate, "newGameBtn", "New game", ref y, menu.AskNewGame);
        Item(scene, plate, "scoresBtn", "Scores", ref y, menu.OpenScores);
        Item(scene, plate, "helpBtn", "How to play", ref y, menu.OpenHelp);
        Item(scene, plate, "settingsBtn", "Settings", ref y, menu.OpenSettings);
        Item(scene, plate, "quitBtn", "Quit", ref y, menu.Quit);
        return panel;
    }

    static UIPanel BuildHelp(Scene scene, GameObject root)
    {
        var panel = Panel(scene, root, "helpUi", new Vector2(920f, 1340f), "How to play", out var plate);
        const float PITCH = 48f;
        float y = -190f;
        for (int i = 0; i < helpLines.Length; i++, y -= helpLines[i - 1].Length == 0 ? PITCH * 0.5f : PITCH)
        {
            if (helpLines[i].Length == 0) continue;
            var line = CanvasContent.Text(scene, plate.GameObject, "line" + i, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(820f, PITCH), 38f, Color.White, helpLines[i]);
            line.align = TextAlign.Left;
        }
        y -= PITCH * 0.5f;
        for (int i = 0; i < keyLines.Length; i++, y -= PITCH)
        {
            var keys = CanvasContent.Text(scene, plate.GameObject, "keys" + i, new Vector2(0.5f, 1f), new Vector2(-225f, y), new Vector2(410f, PITCH), 36f, CanvasContent.GoldColor, keyLines[i].keys);
            keys.align = TextAlign.Right;
            var what = CanvasContent.Text(scene, plate.GameObject, "what" + i, new Vector2(0.5f, 1f), new Vector2(225f, y), new Vector2(410f, PITCH), 36f, Color.White, keyLines[i].what);
            what.align = TextAlign.Left;
        }
        panel.firstFocus = Close(scene, plate, panel, "Close");
        return panel;
    }

    static UIPanel BuildScores(Scene scene, GameObject root, out ScoresView view)
    {
        var panel = Panel(scene, root, "scoresUi", new Vector2(920f, 1000f), "Best games", out var plate);
        view = Table(scene, plate.GameObject, -200f, 58f, 38f);
        panel.firstFocus = Close(scene, plate, panel, "Close");
        return panel;
    }

    static UIPanel BuildConfirm(Scene scene, GameObject root, MenuManager menu)
    {
        var panel = Panel(scene, root, "newGameUi", new Vector2(760f, 600f), "New game?", out var plate);
        CanvasContent.Text(scene, plate.GameObject, "line", new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(700f, 60f), 40f, CanvasContent.CaptionColor, "This game ends here.");
        float y = -330f;
        panel.firstFocus = Item(scene, plate, "confirmBtn", "New game", ref y, menu.StartNewGame);
        Item(scene, plate, "keepBtn", "Keep playing", ref y, menu.KeepPlaying);
        return panel;
    }

    // The settings panel of the game's canvas, as a panel: its first plate is its body, and closing it is its own close.
    static UIPanel? SettingsPanel(UIManager ui)
    {
        var shade = ui.settingUi;
        if (shade == null) return null;
        var panel = shade.AddComponent<UIPanel>();
        panel.onClose = ui.HideSettingUi;
        for (int i = 0; i < shade.Transform.ChildCount && panel.body == null; i++)
            panel.body = shade.Transform.GetChild(i).GameObject.GetComponent<CanvasElement>();
        return panel;
    }

    // A dimmed screen that blocks the pointer, a plate in its middle, and the title at the plate's top; hidden.
    static UIPanel Panel(Scene scene, GameObject root, string name, Vector2 size, string title, out UIImage plate)
    {
        var shade = CanvasContent.Element<UIImage>(scene, root, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(6000f, 8000f));
        shade.color = new Color(0f, 0f, 0f, 0.6f);
        shade.blocksPointer = true;
        plate = CanvasContent.Element<UIImage>(scene, shade.GameObject, "panel", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        plate.color = CanvasContent.PanelColor;
        plate.cornerRadius = 48f;
        CanvasContent.Text(scene, plate.GameObject, "title", new Vector2(0.5f, 1f), new Vector2(0f, -95f), new Vector2(size.X - 60f, 100f), 80f, Color.White, title);
        var panel = shade.GameObject.AddComponent<UIPanel>();
        panel.body = plate;
        shade.GameObject.SetActive(false);
        return panel;
    }

    static UIButton Item(Scene scene, UIImage plate, string name, string label, ref float y, Action onClick)
    {
        var button = CanvasContent.Button(scene, plate.GameObject, name, new Vector2(0.5f, 1f), new Vector2(0f, y), _itemSize, CanvasContent.RowColor);
        CanvasContent.Text(scene, button.GameObject, "label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(_itemSize.X, 70f), 54f, Color.White, label);
        button.AddListener(onClick);
        y -= ITEM_PITCH;
        return button;
    }

    static UIButton Close(Scene scene, UIImage plate, UIPanel panel, string label)
    {
        var button = CanvasContent.Button(scene, plate.GameObject, "closeBtn", new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(360f, 110f), CanvasContent.GreenColor);
        CanvasContent.Text(scene, button.GameObject, "label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 80f), 56f, Color.White, label);
        button.AddListener(panel.Close);
        return button;
    }

    // Columns of a row, by their centres across the table and their widths.
    const float RANK_X = -370f, DATE_X = -195f, SCORE_X = 40f, LEVEL_X = 210f, MERGES_X = 345f;

    /// <summary>
    /// The best games as a table under <paramref name="parent"/>, its header <paramref name="top"/> below the
    /// parent's top and its rows <paramref name="pitch"/> apart: rank, date, score, level, merges.
    /// </summary>
    internal static ScoresView Table(Scene scene, GameObject parent, float top, float pitch, float fontSize)
    {
        var table = new GameObject("scoresTable", scene);
        table.Transform.SetParent(parent.Transform, false);
        var view = table.AddComponent<ScoresView>();
        view.textColor = Color.White;
        view.markedColor = CanvasContent.GoldColor;
        var header = new GameObject("header", scene);
        header.Transform.SetParent(table.Transform, false);
        Columns(scene, header, top, pitch, fontSize * 0.85f, CanvasContent.CaptionColor, "#", "Date", "Score", "Level", "Merges");

        view.rows = new ScoresView.Row[ScoreTable.KEPT];
        for (int i = 0; i < view.rows.Length; i++)
        {
            float y = top - pitch * (i + 1);
            var rowObject = new GameObject("row" + i, scene);
            rowObject.Transform.SetParent(table.Transform, false);
            var plate = CanvasContent.Element<UIImage>(scene, rowObject, "mark", new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(840f, pitch - 4f));
            plate.color = CanvasContent.GoldColor.WithAlpha(0.2f);
            plate.cornerRadius = (pitch - 4f) * 0.5f;
            plate.GameObject.SetActive(false);
            var texts = Columns(scene, rowObject, y, pitch, fontSize, Color.White, "", "", "", "", "");
            view.rows[i] = new ScoresView.Row
            {
                root = rowObject,
                plate = plate,
                rank = texts[0],
                date = texts[1],
                score = texts[2],
                level = texts[3],
                merges = texts[4],
            };
            rowObject.SetActive(false);
        }
        view.emptyText = CanvasContent.Text(scene, table, "empty", new Vector2(0.5f, 1f), new Vector2(0f, top - pitch * 1.5f), new Vector2(800f, pitch), fontSize, CanvasContent.CaptionColor, "No games yet");
        return view;
    }

    static UIText[] Columns(Scene scene, GameObject row, float y, float pitch, float fontSize, Color color, string rank, string date, string score, string level, string merges)
    {
        var size = new Vector2(0f, pitch);
        UIText Column(string name, float x, float width, string text, TextAlign align)
        {
            var t = CanvasContent.Text(scene, row, name, new Vector2(0.5f, 1f), new Vector2(x, y), size with { X = width }, fontSize, color, text);
            t.align = align;
            return t;
        }
        return new[]
        {
            Column("rank", RANK_X, 80f, rank, TextAlign.Right),
            Column("date", DATE_X, 230f, date, TextAlign.Center),
            Column("score", SCORE_X, 180f, score, TextAlign.Right),
            Column("level", LEVEL_X, 120f, level, TextAlign.Center),
            Column("merges", MERGES_X, 150f, merges, TextAlign.Center),
        };
    }
}
