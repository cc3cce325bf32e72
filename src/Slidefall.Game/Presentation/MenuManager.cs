using System.Globalization;
using Slidefall.Engine;
using static Slidefall.Engine.Translation;
using Slidefall.Game.Core;

namespace Slidefall.Game.Presentation;

/// <summary>
/// The menu and the shortcuts. Esc opens the menu (Resume, New game, Daily game, Scores, Statistics, Copy
/// replay, How to play, Settings, Quit) when no panel that Esc would close is open; F1 opens How to play, and closes
/// it; Ctrl+N starts a new game, asking first when one is under way, as Daily game does before it gives a
/// game up for the day's board; Ctrl+V watches a replay's text from the clipboard, over any panel, which
/// then closes; Ctrl+Q quits, after the game and every file are stored. The scores panel shows the best
/// games or the daily boards of the last days, with Watch on each game whose record is kept. A panel
/// opened from another of these panels takes its place, and the one it covered comes back when it closes,
/// with the focus where it was. Each panel's buttons are reached from the keyboard and the mouse alike
/// (<see cref="PanelNavigator"/>), and an open panel pauses the game, a watched replay too. How to play
/// also shows at the first start of the game. Runs while the game is paused.
/// </summary>
public sealed class MenuManager : MonoSingleton<MenuManager>
{
    /// <summary>Set once How to play has shown at the first start.</summary>
    public const string HELP_SHOWN_KEY = "howToPlayShown";

    public UIPanel? menuPanel;
    /// <summary>The menu's Resume, left out over a game that is over, and the item the ring starts on then.</summary>
    public UIButton? resumeButton;
    public UIButton? newGameButton;
    public UIPanel? helpPanel;
    public UIPanel? scoresPanel;
    public UIPanel? confirmPanel;
    public UIPanel? settingsPanel;
    public UIPanel? statisticsPanel;
    public UIPanel? resetStatisticsPanel;
    public StatisticsView? statisticsView;
    public ScoresView? scoresView;
    public DailyView? dailyView;
    public UIButton? bestTab;
    public UIButton? dailyTab;

    /// <summary>The colours of a tab's plate: the view shown, and the other.</summary>
    public Color chosenTabColor = Color.White;
    public Color tabColor = Color.Black;

    /// <summary>The question's title and its yes, which say which game takes the place of the one given up.</summary>
    public UIText? confirmTitle;
    public UIText? confirmLabel;

    public static readonly string replayCopied = Tr("Replay copied");
    public static readonly string nothingToCopy = Tr("No replay to copy yet");
    public static readonly string clipboardRefused = Tr("The clipboard could not take the replay");
    /// <summary>The question before a game is given up, and its yes, by the game that takes its place.</summary>
    public static readonly string newGameQuestion = Tr("New game?");
    public static readonly string newGameAnswer = Tr("New game");
    public static readonly string dailyQuestion = Tr("Daily game?");
    public static readonly string dailyAnswer = Tr("Daily game");
    public static readonly string watchWaits = Tr("The replay starts once the board has settled");
    public static readonly string resultCopied = Tr("Result copied");
    public static readonly string noResult = Tr("No daily result to copy");
    public static readonly string clipboardRefusedResult = Tr("The clipboard could not take the result");

    /// <summary>Show How to play at the first start of the game (a player's run, not a test's or a demo's).</summary>
    public bool helpAtFirstStart;

    /// <summary>Tell the log what the menu does, and when input first opens (developer runs, and scripts that drive the window).</summary>
    public bool devLog;

    bool _inputOpenTold;
    // The question asked is for the day's board, not a new game.
    bool _askingForDaily;

    // Panels hidden under the one shown over them, and that one, pair by pair, the last on top.
    readonly List<UIPanel> _covered = new(4);
    readonly List<UIPanel> _over = new(4);

    protected override void Awake() => updatesWhilePaused = true;

    protected override void Start()
    {
        if (!helpAtFirstStart || Scene.preferences.GetInt(HELP_SHOWN_KEY, 0) == 1) return;
        Scene.preferences.SetInt(HELP_SHOWN_KEY, 1);
        OpenHelp();
    }

    protected override void Update()
    {
        var input = Scene.input;
        // Most frames bring no key and have no panel to bring back.
        if (input.KeyCount == 0 && _over.Count == 0 && input.PastedText == null && (_inputOpenTold || !devLog)) return;
        if (devLog && !_inputOpenTold && GameManager.Instance.Process == GameProcess.Gaming)
        {
            _inputOpenTold = true;
            Log("game: input open");
        }
        BringBackCovered();
        // An open panel that Esc closes has used it already.
        if (input.GetKeyDown(Key.Escape)) OpenMenu();
        if (input.GetKeyDown(Key.F1)) ToggleHelp();
        if (input.GetKeyDown(Key.N, KeyModifiers.Control)) AskNewGame();
        if (input.GetKeyDown(Key.Z, KeyModifiers.Control)) Undo();
        if (input.GetKeyDown(Key.Q, KeyModifiers.Control)) Quit();
        if (input.PastedText is string pasted) WatchPasted(pasted);
    }

    /// <summary>Text the player pasted: a replay is watched, every panel closing; anything else is said to be none.</summary>
    public void WatchPasted(string text)
    {
        if (GameManager.Instance.watch is not { } watch) return;
        watch.NoteWhereOpened();
        if (!watch.WatchText(text)) return;
        CloseAll();
        SayIfWaiting(watch);
    }

    // A move still settles: the player sees their board go on for a moment, and is told why.
    static void SayIfWaiting(Replays.ReplayWatch watch)
    {
        if (watch.IsPending) Toast.Instance?.Show(watchWaits);
    }

    public bool IsOpen(UIPanel? panel) => panel != null && panel.IsOpen;

    public void OpenMenu()
    {
        // A game that is over has nothing to resume: its panel is answered with Retry.
        if (menuPanel != null && resumeButton != null)
        {
            bool over = GameManager.Instance.Process == GameProcess.Failed;
            resumeButton.GameObject.SetActive(!over);
            menuPanel.firstFocus = over ? newGameButton : resumeButton;
        }
        ShowOver(menuPanel);
    }

    /// <summary>Resume: the menu closes and the game goes on.</summary>
    public void CloseMenu()
    {
        if (menuPanel == null || !menuPanel.IsOpen) return;
        Note("resume");
        menuPanel.Close();
    }

    public void OpenHelp() => ShowOver(helpPanel);

    public void ToggleHelp()
    {
        if (IsOpen(helpPanel)) helpPanel!.Close();
        else OpenHelp();
    }

    /// <summary>The scores panel, on the best games.</summary>
    public void OpenScores()
    {
        ShowBestGames();
        ShowOver(scoresPanel);
    }

    /// <summary>The scores panel's view of the ten best games, Watch on those whose record is kept.</summary>
    public void ShowBestGames()
    {
        var scores = ScoresManager.Instance;
        scoresView?.Show(scores.Table, scores.LastRank, Watchable());
        ShowView(daily: false);
    }

    /// <summary>The scores panel's view of the daily boards of the last days, today first.</summary>
    public void ShowDailyBoards()
    {
        var game = GameManager.Instance;
        var recorder = game.recorder;
        var days = recorder != null ? recorder.DailyBests.LastDays(game.Today) : new List<Daily.DailyBest>();
        dailyView?.Show(days, game.Today, Watchable());
        ShowView(daily: true);
    }

    /// <summary>The scores panel shows the daily view.</summary>
    public bool ShowsDaily => dailyView != null && dailyView.GameObject.ActiveSelf;

    void ShowView(bool daily)
    {
        scoresView?.GameObject.SetActive(!daily);
        dailyView?.GameObject.SetActive(daily);
        Mark(bestTab, !daily);
        Mark(dailyTab, daily);
    }

    void Mark(UIButton? tab, bool chosen)
    {
        var plate = tab?.GameObject.GetComponent<UIImage>();
        if (plate != null) plate.color = chosen ? chosenTabColor : tabColor;
    }

    static HashSet<string>? Watchable() => GameManager.Instance.recorder?.Finished.IdsOnHand();

    /// <summary>"Watch" on a game of the scores: every panel closes and its record plays; one that cannot be watched is said.</summary>
    public void WatchGame(string gameId)
    {
        if (GameManager.Instance.watch is not { } watch) return;
        watch.NoteWhereOpened();
        CloseAll();
        Note("watch " + gameId);
        if (watch.WatchGame(gameId)) SayIfWaiting(watch);
    }

    /// <summary>
    /// "Daily game": the day's board. Its game in play, not over, goes on (the menu closes); another game
    /// under way is given up for it after the player says so, as for a new game.
    /// </summary>
    public void AskDailyGame()
    {
        var game = GameManager.Instance;
        bool watching = game.IsWatching;
        if (!watching && game.GameDaily == game.Today && game.Process != GameProcess.Failed)
        {
            CloseAll();
            return;
        }
        if (!ScoresManager.Instance.GameUnderWay) StartDailyGame();
        else Ask(daily: true);
    }

    /// <summary>Every panel closes and the day's board starts (<see cref="GameManager.StartDailyGame"/>).</summary>
    public void StartDailyGame()
    {
        CloseAll();
        Note("daily game");
        GameManager.Instance.StartDailyGame();
    }

    /// <summary>The question's yes: the game in play is given up for a new one, or for the day's board.</summary>
    public void ConfirmGivingUp()
    {
        if (_askingForDaily) StartDailyGame();
        else StartNewGame();
    }

    /// <summary>
    /// "Copy replay": the replay watched, else the game in play's as it stood at its last rest, else the
    /// last finished game's, as text on the clipboard; a short line says whether it went there.
    /// </summary>
    public void CopyReplay()
    {
        var game = GameManager.Instance;
        string? text = game.watch is { IsWatching: true } watch ? watch.ShareText() : game.recorder?.ShareText();
        string said = text == null ? nothingToCopy : Scene.platform.clipboard.SetText(text) ? replayCopied : clipboardRefused;
        Note("copy replay: " + said);
        Toast.Instance?.Show(said);
    }

    /// <summary>Undo (Ctrl+Z, or from the menu): every panel closes and the last move is taken back, or a line says why it cannot be.</summary>
    public void Undo()
    {
        if (GameManager.Instance.IsWatching) return;
        var undo = UndoManager.Instance;
        if (undo.Refusal() == null) CloseAll();
        bool taken = undo.Undo();
        Note(taken ? "undo" : "undo refused");
    }

    /// <summary>"Copy result" after a daily game: its result line and its replay on the clipboard; a short line says whether they went there.</summary>
    public void CopyResult()
    {
        string? text = GameManager.Instance.IsWatching ? null : GameManager.Instance.recorder?.DailyResultText();
        string said = text == null ? noResult : Scene.platform.clipboard.SetText(text) ? resultCopied : clipboardRefusedResult;
        Note("copy result: " + said);
        Toast.Instance?.Show(said);
    }

    /// <summary>Tells the log that <paramref name="what"/> happened, in a developer's run.</summary>
    internal void Tell(string what) => Note(what);

    public void OpenSettings() => ShowOver(settingsPanel);

    /// <summary>The Statistics panel, from the menu or the scores panel, filled as the statistics stand now.</summary>
    public void OpenStatistics()
    {
        ShowStatistics();
        ShowOver(statisticsPanel);
    }

    void ShowStatistics() => statisticsView?.Show(StatisticsManager.Instance.Statistics, GameManager.Instance.Today);

    /// <summary>"Reset" on the Statistics panel: asks first.</summary>
    public void AskResetStatistics() => ShowOver(resetStatisticsPanel);

    /// <summary>The question's yes: every game counted is forgotten, and the Statistics panel shows it.</summary>
    public void ResetStatistics()
    {
        Note("statistics reset");
        StatisticsManager.Instance.Reset();
        ShowStatistics();
        resetStatisticsPanel?.Close();
    }

    public void KeepStatistics() => resetStatisticsPanel?.Close();

    /// <summary>A new game, at once when none is under way, else after the player says so.</summary>
    public void AskNewGame()
    {
        if (!ScoresManager.Instance.GameUnderWay) StartNewGame();
        else Ask(daily: false);
    }

    void Ask(bool daily)
    {
        _askingForDaily = daily;
        confirmTitle?.Say(daily ? dailyQuestion : newGameQuestion);
        confirmLabel?.Say(daily ? dailyAnswer : newGameAnswer);
        ShowOver(confirmPanel);
    }

    /// <summary>Every panel closes and a fresh game starts (<see cref="GameManager.NewGame"/>).</summary>
    public void StartNewGame()
    {
        CloseAll();
        Note("new game");
        GameManager.Instance.NewGame();
    }

    /// <summary>Every panel of the menu closes, and the settings.</summary>
    public void CloseAll()
    {
        _covered.Clear();
        _over.Clear();
        Hide(menuPanel);
        Hide(helpPanel);
        Hide(scoresPanel);
        Hide(confirmPanel);
        Hide(statisticsPanel);
        Hide(resetStatisticsPanel);
        settingsPanel?.Close();
    }

    public void KeepPlaying() => confirmPanel?.Close();

    /// <summary>Adds the panels of the menu open now to <paramref name="into"/>, bottom first: those covered, then the one on top.</summary>
    public void OpenPanels(List<UIPanel> into)
    {
        if (Scene.panels.TopPanel is not { } top || !IsMine(top)) return;
        into.AddRange(_covered);
        into.Add(top);
    }

    /// <summary>
    /// Opens <paramref name="panels"/> again, bottom first, each over the one before (<see cref="OpenPanels"/>),
    /// the scores panel on the daily boards when <paramref name="daily"/>: where the player was.
    /// </summary>
    public void Reopen(List<UIPanel> panels, bool daily)
    {
        for (int i = 0; i < panels.Count; i++)
        {
            var panel = panels[i];
            if (ReferenceEquals(panel, menuPanel)) OpenMenu();
            else if (ReferenceEquals(panel, scoresPanel))
            {
                if (daily) ShowDailyBoards();
                else ShowBestGames();
                ShowOver(scoresPanel);
            }
            else if (ReferenceEquals(panel, statisticsPanel)) OpenStatistics();
            else ShowOver(panel);
        }
    }

    /// <summary>Ends the program: the host stores the game and writes every file before it closes.</summary>
    public void Quit()
    {
        Note("quit");
        Scene.platform.RequestQuit();
    }

    static void Hide(UIPanel? panel)
    {
        if (panel != null && panel.IsOpen) panel.GameObject.SetActive(false);
    }

    bool IsMine(UIPanel panel) =>
        ReferenceEquals(panel, menuPanel) || ReferenceEquals(panel, helpPanel) || ReferenceEquals(panel, scoresPanel) || ReferenceEquals(panel, confirmPanel)
        || ReferenceEquals(panel, statisticsPanel) || ReferenceEquals(panel, resetStatisticsPanel);

    // One of these panels on top gives way to the new one until it closes.
    void ShowOver(UIPanel? panel)
    {
        if (panel == null || panel.IsOpen) return;
        var top = Scene.panels.TopPanel;
        if (top != null && IsMine(top))
        {
            _covered.Add(top);
            _over.Add(panel);
            top.GameObject.SetActive(false);
        }
        panel.ResetFocus();
        if (ReferenceEquals(panel, settingsPanel)) UIManager.Instance.ShowSettingUi();
        else panel.GameObject.SetActive(true);
        Note(panel.GameObject.name + " opened");
    }

    void BringBackCovered()
    {
        for (int i = _over.Count - 1; i >= 0 && !_over[i].IsOpen; i--)
        {
            var under = _covered[i];
            _over.RemoveAt(i);
            _covered.RemoveAt(i);
            if (!under.IsOpen) under.GameObject.SetActive(true);
            Note(under.GameObject.name + " back");
        }
    }

    void Note(string what)
    {
        if (devLog) Log("menu: " + what + " at " + Clock.Time.ToString("0.000", CultureInfo.InvariantCulture) + " s of game time");
    }
}
