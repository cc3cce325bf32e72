using System.Numerics;
using Slidefall.Engine;
using static Slidefall.Engine.Translation;
using Slidefall.Game.Core;
using Slidefall.Game.Presentation;

namespace Slidefall.Game.Content;

/// <summary>
/// The menu's part of the screen: a Menu button in the top-right corner of the game's canvas, and on a
/// canvas of its own, above the game's and below the pause panel's, the menu, How to play, the scores (the
/// best games and the daily boards), the statistics, and the questions before a game is given up and before
/// the statistics are reset. Every one is a panel
/// (<see cref="UIPanel"/>) over a dimmed screen: its buttons are reached by keyboard and mouse, and Esc or a
/// press beside it closes it. The settings panel of the game's canvas becomes one too. Above them all but
/// the pause panel, a short line now and then (<see cref="Toast"/>).
/// </summary>
public static class MenuContent
{
    /// <summary>The menu's canvas draws over the game's and under the pause panel's.</summary>
    public const int MENU_SORT_ORDER = 50;

    /// <summary>Short lines show over the menu's panels, under the pause panel.</summary>
    public const int TOAST_SORT_ORDER = 60;

    /// <summary>Days of the daily view on one page.</summary>
    public const int DAYS_PER_PAGE = 10;

    const float ITEM_PITCH = 106f;
    static readonly Vector2 _itemSize = new(560f, 92f);

    /// <summary>
    /// What How to play says, a paragraph a text, its lines broken where the panel needs them: a translation
    /// breaks its own lines, and keeps to as many as the English has.
    /// </summary>
    public static readonly string[] helpParagraphs =
    {
        Tr("Drag a bar left or right, or pick\nit with the keys and slide it.\nLet go and it drops into its column."),
        Tr("Touching equal numbers merge:\ntwo 8s make 16, three make 32.\nEach move raises a new row below."),
        Tr("Make the target's number exactly\n(a bigger one does not count) to\nreach the next level. The game ends\nwhen a rising row meets a bar in\nthe top row."),
    };

    /// <summary>The keys, as How to play and the README list them: keys, then what they do.</summary>
    public static readonly (string keys, string what)[] keyLines =
    {
        (Tr("Up, Down, Tab"), Tr("choose a bar")),
        (Tr("Left, Right, A, D"), Tr("slide it")),
        (Tr("Enter, Space"), Tr("drop it")),
        (Tr("Esc"), Tr("menu, close a panel")),
        (Tr("P, Pause"), Tr("pause, go on")),
        (Tr("F1"), Tr("how to play")),
        (Tr("Ctrl+N"), Tr("new game")),
        (Tr("Ctrl+Z"), Tr("undo a move")),
        (Tr("Ctrl+V"), Tr("watch a copied replay")),
        (Tr("1, 2, 4, Backspace"), Tr("replay speed, back")),
        (Tr("F11, Alt+Enter"), Tr("full screen")),
        (Tr("Ctrl+Q"), Tr("quit")),
    };

    public static void Build(Scene scene, GameObject gameCanvas, UIManager ui, MenuManager menu)
    {
        var open = CanvasContent.Button(scene, gameCanvas.FindChild(CanvasContent.CORNER_BUTTONS) ?? gameCanvas, "menuBtn", new Vector2(1f, 1f), new Vector2(-125f, -80f), new Vector2(200f, 76f), CanvasContent.RowColor);
        CanvasContent.Text(scene, open.GameObject, "label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 50f), 36f, CanvasContent.CaptionColor, Tr("Menu"));
        open.AddListener(menu.OpenMenu);

        var root = new GameObject("MenuCanvas", scene);
        root.AddComponent<Canvas>().sortOrder = MENU_SORT_ORDER;

        menu.menuPanel = BuildMenu(scene, root, menu);
        menu.helpPanel = BuildHelp(scene, root);
        menu.scoresPanel = BuildScores(scene, root, menu);
        menu.confirmPanel = BuildConfirm(scene, root, menu);
        menu.statisticsPanel = BuildStatistics(scene, root, menu);
        menu.resetStatisticsPanel = BuildResetStatistics(scene, root, menu);
        menu.settingsPanel = SettingsPanel(ui);
        BuildToast(scene);
    }

    static void BuildToast(Scene scene)
    {
        var root = new GameObject("ToastCanvas", scene);
        root.AddComponent<Canvas>().sortOrder = TOAST_SORT_ORDER;
        var toast = root.AddComponent<Toast>();
        // Just under the score row, clear of the score; as tall as its lines (Toast sizes it).
        var plate = CanvasContent.Element<UIImage>(scene, root, "toast", new Vector2(0.5f, 1f), new Vector2(0f, -Toast.TOP - 65f), new Vector2(900f, 130f));
        plate.color = CanvasContent.PanelColor.WithAlpha(0.96f);
        plate.cornerRadius = 40f;
        toast.plate = plate.GameObject;
        toast.text = CanvasContent.Text(scene, plate.GameObject, "text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 110f), Toast.LINE_HEIGHT, Color.White, "");
        plate.GameObject.SetActive(false);
    }

    static UIPanel BuildMenu(Scene scene, GameObject root, MenuManager menu)
    {
        var panel = Panel(scene, root, "menuUi", new Vector2(720f, 1380f), Tr("Menu"), out var plate);
        float y = -215f;
        panel.firstFocus = menu.resumeButton = Item(scene, plate, "resumeBtn", Tr("Resume"), ref y, menu.CloseMenu);
        Item(scene, plate, "undoBtn", Tr("Undo"), ref y, menu.Undo);
        menu.newGameButton = Item(scene, plate, "newGameBtn", Tr("New game"), ref y, menu.AskNewGame);
        Item(scene, plate, "dailyBtn", Tr("Daily game"), ref y, menu.AskDailyGame);
        Item(scene, plate, "scoresBtn", Tr("Scores"), ref y, menu.OpenScores);
        Item(scene, plate, "statisticsBtn", Tr("Statistics"), ref y, menu.OpenStatistics);
        Item(scene, plate, "copyReplayBtn", Tr("Copy replay"), ref y, menu.CopyReplay);
        Item(scene, plate, "helpBtn", Tr("How to play"), ref y, menu.OpenHelp);
        Item(scene, plate, "settingsBtn", Tr("Settings"), ref y, menu.OpenSettings);
        Item(scene, plate, "quitBtn", Tr("Quit"), ref y, menu.Quit);
        return panel;
    }

    static UIPanel BuildHelp(Scene scene, GameObject root)
    {
        var panel = Panel(scene, root, "helpUi", new Vector2(920f, 1340f), Tr("How to play"), out var plate);
        // Laid out by the language shown (HelpLayout): each text here only needs its column.
        var layout = plate.GameObject.AddComponent<HelpLayout>();
        layout.top = -166f;
        layout.bottom = -1170f;
        layout.paragraphs = new UIText[helpParagraphs.Length];
        for (int i = 0; i < helpParagraphs.Length; i++)
        {
            var paragraph = CanvasContent.Text(scene, plate.GameObject, "paragraph" + i, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(820f, 48f), 38f, Color.White, helpParagraphs[i]);
            paragraph.align = TextAlign.Left;
            layout.paragraphs[i] = paragraph;
        }
        layout.keyRows = new (UIText, UIText)[keyLines.Length];
        for (int i = 0; i < keyLines.Length; i++)
        {
            var keys = CanvasContent.Text(scene, plate.GameObject, "keys" + i, new Vector2(0.5f, 1f), new Vector2(-225f, 0f), new Vector2(410f, 48f), 36f, CanvasContent.GoldColor, keyLines[i].keys);
            keys.align = TextAlign.Right;
            var what = CanvasContent.Text(scene, plate.GameObject, "what" + i, new Vector2(0.5f, 1f), new Vector2(225f, 0f), new Vector2(410f, 48f), 36f, Color.White, keyLines[i].what);
            what.align = TextAlign.Left;
            layout.keyRows[i] = (keys, what);
        }
        layout.LayOut();
        panel.firstFocus = Close(scene, plate, panel, Tr("Close"));
        return panel;
    }

    // Two views of one panel: the best games and the daily boards, a tab each.
    static UIPanel BuildScores(Scene scene, GameObject root, MenuManager menu)
    {
        var panel = Panel(scene, root, "scoresUi", new Vector2(920f, 1320f), Tr("Scores"), out var plate);
        menu.chosenTabColor = CanvasContent.GreenColor;
        menu.tabColor = CanvasContent.RowColor;
        menu.bestTab = Tab(scene, plate, "bestTab", Tr("Best games"), -165f, menu.ShowBestGames);
        menu.dailyTab = Tab(scene, plate, "dailyTab", Tr("Daily"), 165f, menu.ShowDailyBoards);
        var best = Table(scene, plate.GameObject, -280f, 58f, 36f, withWatch: true);
        menu.scoresView = best;
        best.onWatch = menu.WatchGame;
        menu.dailyView = DailyTable(scene, plate.GameObject, -280f, 58f, 36f, menu);
        var statistics = CanvasContent.Button(scene, plate.GameObject, "statisticsBtn", new Vector2(0.5f, 0f), new Vector2(0f, 225f), new Vector2(360f, 90f), CanvasContent.RowColor);
        CanvasContent.Text(scene, statistics.GameObject, "label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 64f), 46f, Color.White, Tr("Statistics"));
        statistics.AddListener(menu.OpenStatistics);
        panel.firstFocus = Close(scene, plate, panel, Tr("Close"));
        return panel;
    }

    /// <summary>The Statistics panel's lines: what each says, then its value.</summary>
    public static readonly string[] statisticsLines =
    {
        Tr("Games played"), Tr("Time played"), Tr("Mean score"), Tr("Median score"), Tr("Best score"), Tr("Highest level"), Tr("Highest number"), Tr("Merges made"), Tr("Daily streak"),
    };

    static readonly Vector2 _chartSize = new(800f, 330f);

    /// <summary>The chart's title, with the mean of the games it shows; and what its colours mean.</summary>
    public static readonly string chartTitle = Tr("Last {0} games, mean {1}");
    public static readonly string chartLegend = Tr("Gold: the daily board. Pale: with undo. Line: the mean.");

    /// <summary>The mark of a game with undo in a table of scores, and what it means.</summary>
    public const string WITH_UNDO_MARK = "*";
    public static readonly string withUndoNote = Tr("* with undo");

    /// <summary>The mark of a game played on a daily board in a table of scores, after its date, and what it means.</summary>
    public const string DAILY_MARK = "\u2022";
    public static readonly string dailyNote = Tr("\u2022 daily board");

    /// <summary>Why a move cannot be taken back, in one line.</summary>
    public static readonly string undoNotDaily = Tr("No undo on the daily board: everyone's result stays comparable");
    public static readonly string undoOff = Tr("Turn on Allow undo in Settings to take moves back");
    public static readonly string undoBetweenMoves = Tr("Undo works between moves");
    public static readonly string undoNothing = Tr("No move to take back");

    /// <summary>Said as a move is taken back, the player's or a watched game's.</summary>
    public static readonly string moveTakenBack = Tr("Move taken back");

    /// <summary>How the Statistics panel words its values.</summary>
    public static readonly string gamesWithUndo = Tr("{0} ({1} with undo)");
    public static readonly string streak = Tr("{0}, longest {1}");
    public static readonly string oneDay = Tr("1 day");
    public static readonly string days = Tr("{0} days");
    public static readonly string seconds = Tr("{0} s");
    public static readonly string minutes = Tr("{0} min");
    public static readonly string hours = Tr("{0} h {1} min");

    // The lines of what the statistics say, the chart of the last games under them, Reset and Close.
    static UIPanel BuildStatistics(Scene scene, GameObject root, MenuManager menu)
    {
        var panel = Panel(scene, root, "statisticsUi", new Vector2(920f, 1380f), Tr("Statistics"), out var plate);
        var view = plate.GameObject.AddComponent<StatisticsView>();
        menu.statisticsView = view;
        const float PITCH = 54f;
        var values = new UIText[statisticsLines.Length];
        for (int i = 0; i < statisticsLines.Length; i++)
        {
            float y = -190f - i * PITCH;
            var label = CanvasContent.Text(scene, plate.GameObject, "label" + i, new Vector2(0.5f, 1f), new Vector2(-190f, y), new Vector2(400f, PITCH), 38f, CanvasContent.CaptionColor, statisticsLines[i]);
            label.align = TextAlign.Left;
            values[i] = CanvasContent.Text(scene, plate.GameObject, "value" + i, new Vector2(0.5f, 1f), new Vector2(190f, y), new Vector2(420f, PITCH), 38f, Color.White, "");
            values[i].align = TextAlign.Right;
        }
        view.gamesValue = values[0];
        view.timeValue = values[1];
        view.meanValue = values[2];
        view.medianValue = values[3];
        view.bestValue = values[4];
        view.levelValue = values[5];
        view.highestValue = values[6];
        view.mergesValue = values[7];
        view.streakValue = values[8];

        float chartTop = -190f - statisticsLines.Length * PITCH - 30f;
        view.chartTitle = CanvasContent.Text(scene, plate.GameObject, "chartTitle", new Vector2(0.5f, 1f), new Vector2(0f, chartTop), new Vector2(800f, 48f), 36f, CanvasContent.CaptionColor, "");
        var chart = CanvasContent.Element<UIImage>(scene, plate.GameObject, "chart", new Vector2(0.5f, 1f), new Vector2(0f, chartTop - 40f - _chartSize.Y * 0.5f), _chartSize);
        chart.color = CanvasContent.RowColor;
        chart.cornerRadius = 24f;
        // The bars and the mean stand in a frame a little inside the plate's rounded corners.
        var inner = CanvasContent.Element<UIImage>(scene, chart.GameObject, "bars", new Vector2(0.5f, 0.5f), Vector2.Zero, _chartSize - new Vector2(40f, 40f));
        inner.color = Color.Clear;
        view.chart = inner;
        view.barColor = CanvasContent.GreenColor;
        view.dailyColor = CanvasContent.GoldColor;
        view.bars = new UIImage[PlayerStatistics.CHART_GAMES];
        for (int i = 0; i < view.bars.Length; i++)
        {
            var bar = CanvasContent.Element<UIImage>(scene, inner.GameObject, "bar" + i, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(8f, 8f));
            bar.cornerRadius = 3f;
            bar.GameObject.SetActive(false);
            view.bars[i] = bar;
        }
        var mean = CanvasContent.Element<UIImage>(scene, inner.GameObject, "meanLine", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(inner.size.X + 16f, 4f));
        mean.color = Color.White.WithAlpha(0.85f);
        view.meanLine = mean;
        // Two lines where one is too narrow, each at least 11 window pixels high in the narrowest window.
        view.chartLegend = CanvasContent.Text(scene, plate.GameObject, "chartLegend", new Vector2(0.5f, 1f), new Vector2(0f, chartTop - 40f - _chartSize.Y - 70f), new Vector2(840f, 100f), 44f,
            CanvasContent.CaptionColor, chartLegend);
        view.chartLegend.wrap = true;
        view.chartEmpty = CanvasContent.Text(scene, chart.GameObject, "empty", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 50f), 38f, CanvasContent.CaptionColor, Tr("No games yet"));

        var reset = CanvasContent.Button(scene, plate.GameObject, "resetBtn", new Vector2(0.5f, 0f), new Vector2(-200f, 100f), new Vector2(320f, 110f), CanvasContent.RowColor);
        CanvasContent.Text(scene, reset.GameObject, "label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320f, 80f), 52f, Color.White, Tr("Reset"));
        reset.AddListener(menu.AskResetStatistics);
        var close = Close(scene, plate, panel, Tr("Close"));
        close.offset = close.offset with { X = 200f };
        var closePlate = close.GameObject.GetComponent<UIImage>();
        if (closePlate != null) closePlate.offset = close.offset;
        panel.firstFocus = close;
        return panel;
    }

    static UIPanel BuildResetStatistics(Scene scene, GameObject root, MenuManager menu)
    {
        var panel = Panel(scene, root, "resetStatisticsUi", new Vector2(760f, 600f), Tr("Reset statistics?"), out var plate);
        CanvasContent.Text(scene, plate.GameObject, "line", new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(700f, 60f), 40f, CanvasContent.CaptionColor, Tr("Every game counted is forgotten."));
        float y = -330f;
        panel.firstFocus = Item(scene, plate, "keepBtn", Tr("Keep them"), ref y, menu.KeepStatistics);
        Item(scene, plate, "confirmBtn", Tr("Reset"), ref y, menu.ResetStatistics);
        return panel;
    }

    static UIButton Tab(Scene scene, UIImage plate, string name, string label, float x, Action onClick)
    {
        var button = CanvasContent.Button(scene, plate.GameObject, name, new Vector2(0.5f, 1f), new Vector2(x, -185f), new Vector2(310f, 84f), CanvasContent.RowColor);
        CanvasContent.Text(scene, button.GameObject, "label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(310f, 60f), 44f, Color.White, label);
        button.AddListener(onClick);
        return button;
    }

    static UIPanel BuildConfirm(Scene scene, GameObject root, MenuManager menu)
    {
        var panel = Panel(scene, root, "newGameUi", new Vector2(760f, 600f), Tr("New game?"), out var plate);
        menu.confirmTitle = plate.GameObject.FindChild("title")!.GetComponent<UIText>();
        CanvasContent.Text(scene, plate.GameObject, "line", new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(700f, 60f), 40f, CanvasContent.CaptionColor, Tr("This game ends here."));
        float y = -330f;
        var confirm = Item(scene, plate, "confirmBtn", Tr("New game"), ref y, menu.ConfirmGivingUp);
        menu.confirmLabel = confirm.GameObject.FindChild("label")!.GetComponent<UIText>();
        // The ring starts on the answer that loses nothing: one Enter never throws the game away.
        panel.firstFocus = Item(scene, plate, "keepBtn", Tr("Keep playing"), ref y, menu.KeepPlaying);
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

    // Columns of a row, by their centres across the table: without Watch, and with it at the right.
    const float RANK_X = -370f, DATE_X = -195f, SCORE_X = 40f, LEVEL_X = 210f, MERGES_X = 345f;
    const float RANK_WX = -395f, DATE_WX = -245f, SCORE_WX = -40f, LEVEL_WX = 110f, MERGES_WX = 225f, WATCH_WX = 365f;
    const float DAY_DX = -345f, DATE_DX = -160f, SCORE_DX = 45f, LEVEL_DX = 205f;
    static readonly Vector2 _watchSize = new(150f, 50f);
    // Where the daily board's mark starts, from the date column's middle: just past the date's ink.
    const float DAILY_MARK_DX = 104f, DAILY_MARK_WIDTH = 30f;

    /// <summary>
    /// The best games as a table under <paramref name="parent"/>, its header <paramref name="top"/> below the
    /// parent's top and its rows <paramref name="pitch"/> apart: rank, date, score, level, merges, and with
    /// <paramref name="withWatch"/> a Watch button at the right of each row.
    /// </summary>
    internal static ScoresView Table(Scene scene, GameObject parent, float top, float pitch, float fontSize, bool withWatch = false)
    {
        var table = new GameObject("scoresTable", scene);
        table.Transform.SetParent(parent.Transform, false);
        var view = table.AddComponent<ScoresView>();
        view.textColor = Color.White;
        view.markedColor = CanvasContent.GoldColor;
        var header = new GameObject("header", scene);
        header.Transform.SetParent(table.Transform, false);
        var xs = withWatch ? new[] { RANK_WX, DATE_WX, SCORE_WX, LEVEL_WX, MERGES_WX } : new[] { RANK_X, DATE_X, SCORE_X, LEVEL_X, MERGES_X };
        Columns(scene, header, xs, top, pitch, fontSize * 0.85f, CanvasContent.CaptionColor, "#", Tr("Date"), Tr("Score"), Tr("Level"), Tr("Merges"));

        view.rows = new ScoresView.Row[ScoreTable.KEPT];
        for (int i = 0; i < view.rows.Length; i++)
        {
            int row = i;
            view.rows[i] = Row(scene, table, "row" + i, xs, top - pitch * (i + 1), pitch, fontSize, withWatch ? () => view.WatchRow(row) : null);
        }
        // What the marks mean, on one line under the rows: each note alone in the middle, or the two side by side.
        float notesY = top - pitch * (ScoreTable.KEPT + 1) - 4f;
        view.undoNote = CanvasContent.Text(scene, table, "undoNote", new Vector2(0.5f, 1f), new Vector2(0f, notesY), new Vector2(ScoresView.NOTES_WIDTH, pitch * 0.8f),
            fontSize * 0.92f, CanvasContent.CaptionColor, withUndoNote);
        view.undoNote.GameObject.SetActive(false);
        view.dailyNote = CanvasContent.Text(scene, table, "dailyNote", new Vector2(0.5f, 1f), new Vector2(0f, notesY), new Vector2(ScoresView.NOTES_WIDTH, pitch * 0.8f),
            fontSize * 0.92f, CanvasContent.CaptionColor, dailyNote);
        view.dailyNote.GameObject.SetActive(false);
        view.emptyText = CanvasContent.Text(scene, table, "empty", new Vector2(0.5f, 1f), new Vector2(0f, top - pitch * 1.5f), new Vector2(800f, pitch), fontSize, CanvasContent.CaptionColor, Tr("No games yet"));
        return view;
    }

    // The last days' daily boards: a mark for today, the day, its best and level, and Watch; a page at a time.
    static DailyView DailyTable(Scene scene, GameObject parent, float top, float pitch, float fontSize, MenuManager menu)
    {
        var table = new GameObject("dailyTable", scene);
        table.Transform.SetParent(parent.Transform, false);
        var view = table.AddComponent<DailyView>();
        view.textColor = Color.White;
        view.markedColor = CanvasContent.GoldColor;
        view.onWatch = menu.WatchGame;
        var xs = new[] { DAY_DX, DATE_DX, SCORE_DX, LEVEL_DX };
        var header = new GameObject("header", scene);
        header.Transform.SetParent(table.Transform, false);
        DayColumn(Columns(scene, header, xs, top, pitch, fontSize * 0.85f, CanvasContent.CaptionColor, "", Tr("Day"), Tr("Best"), Tr("Level")), pitch);
        view.rows = new ScoresView.Row[DAYS_PER_PAGE];
        for (int i = 0; i < view.rows.Length; i++)
        {
            int row = i;
            view.rows[i] = Row(scene, table, "day" + i, xs, top - pitch * (i + 1), pitch, fontSize, () => view.WatchRow(row));
            DayColumn(new[] { view.rows[i].rank! }, pitch);
        }
        float pagerY = top - pitch * (DAYS_PER_PAGE + 1) - 20f;
        view.newerButton = PageButton(scene, table, "newerBtn", Tr("Newer"), -200f, pagerY, view.Newer);
        view.olderButton = PageButton(scene, table, "olderBtn", Tr("Older"), 200f, pagerY, view.Older);
        CanvasContent.Text(scene, table, "about", new Vector2(0.5f, 1f), new Vector2(0f, pagerY - 70f), new Vector2(840f, 44f), fontSize * 0.75f, CanvasContent.CaptionColor,
            Tr("Each day everyone gets the same board (UTC)."));
        table.SetActive(false);
        return view;
    }

    // The mark of today is a word, wider than a rank.
    static UIText[] DayColumn(UIText[] texts, float pitch)
    {
        texts[0].size = new Vector2(150f, pitch);
        texts[0].align = TextAlign.Center;
        return texts;
    }

    // One row of a table at y, hidden: a mark plate behind it, a text for each of xs, and Watch when there is somewhere to send it.
    static ScoresView.Row Row(Scene scene, GameObject table, string name, float[] xs, float y, float pitch, float fontSize, Action? onWatch)
    {
        var rowObject = new GameObject(name, scene);
        rowObject.Transform.SetParent(table.Transform, false);
        var plate = CanvasContent.Element<UIImage>(scene, rowObject, "mark", new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(840f, pitch - 4f));
        plate.color = CanvasContent.GoldColor.WithAlpha(0.2f);
        plate.cornerRadius = (pitch - 4f) * 0.5f;
        plate.GameObject.SetActive(false);
        var blank = new string[xs.Length];
        Array.Fill(blank, "");
        var texts = Columns(scene, rowObject, xs, y, pitch, fontSize, Color.White, blank);
        var row = new ScoresView.Row
        {
            root = rowObject,
            plate = plate,
            rank = texts[0],
            date = texts[1],
            score = texts[2],
            level = texts[3],
            merges = texts.Length > 4 ? texts[4] : null,
            watch = onWatch != null ? Watch(scene, rowObject, y, pitch, fontSize, onWatch) : null,
        };
        // The daily board's mark just after the date, which keeps its place in the column.
        row.dailyMark = CanvasContent.Text(scene, rowObject, "dailyMark", new Vector2(0.5f, 1f), new Vector2(xs[1] + DAILY_MARK_DX + DAILY_MARK_WIDTH * 0.5f, y),
            new Vector2(DAILY_MARK_WIDTH, pitch), fontSize, Color.White, DAILY_MARK);
        row.dailyMark.align = TextAlign.Left;
        row.dailyMark.GameObject.SetActive(false);
        rowObject.SetActive(false);
        return row;
    }

    static UIButton PageButton(Scene scene, GameObject table, string name, string label, float x, float y, Action onClick)
    {
        var button = CanvasContent.Button(scene, table, name, new Vector2(0.5f, 1f), new Vector2(x, y), new Vector2(240f, 76f), CanvasContent.RowColor);
        CanvasContent.Text(scene, button.GameObject, "label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 56f), 38f, Color.White, label);
        button.AddListener(onClick);
        button.GameObject.SetActive(false);
        return button;
    }

    static UIButton Watch(Scene scene, GameObject row, float y, float pitch, float fontSize, Action onClick)
    {
        var size = _watchSize with { Y = Math.Min(_watchSize.Y, pitch - 8f) };
        var button = CanvasContent.Button(scene, row, "watchBtn", new Vector2(0.5f, 1f), new Vector2(WATCH_WX, y), size, CanvasContent.GreenColor);
        CanvasContent.Text(scene, button.GameObject, "label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.X, size.Y), fontSize * 0.8f, Color.White, Tr("Watch"));
        button.AddListener(onClick);
        button.GameObject.SetActive(false);
        return button;
    }

    static UIText[] Columns(Scene scene, GameObject row, float[] xs, float y, float pitch, float fontSize, Color color, params string[] texts)
    {
        var size = new Vector2(0f, pitch);
        UIText Column(string name, float x, float width, string text, TextAlign align)
        {
            var t = CanvasContent.Text(scene, row, name, new Vector2(0.5f, 1f), new Vector2(x, y), size with { X = width }, fontSize, color, text);
            t.align = align;
            return t;
        }
        // Rank, date, score, level, merges: their widths and how each lines up.
        var widths = new[] { 80f, 230f, 180f, 115f, 115f };
        var aligns = new[] { TextAlign.Right, TextAlign.Center, TextAlign.Right, TextAlign.Center, TextAlign.Center };
        var names = new[] { "rank", "date", "score", "level", "merges" };
        var made = new UIText[texts.Length];
        for (int i = 0; i < texts.Length; i++) made[i] = Column(names[i], xs[i], widths[i], texts[i], aligns[i]);
        return made;
    }
}
