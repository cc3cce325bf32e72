using System.Globalization;
using Slidefall.Engine;
using Slidefall.Game.Core;

namespace Slidefall.Game.Presentation;

/// <summary>
/// The menu and the shortcuts. Esc opens the menu (Resume, New game, Scores, How to play, Settings, Quit)
/// when no panel that Esc would close is open; F1 opens How to play, and closes it; Ctrl+N starts a new
/// game, asking first when one is under way; Ctrl+Q quits, after the game and every file are stored. A
/// panel opened from another of these panels takes its place, and the one it covered comes back when it
/// closes, with the focus where it was. Each panel's buttons are reached from the keyboard and the mouse
/// alike (<see cref="PanelNavigator"/>), and an open panel pauses the game. How to play also shows at the
/// first start of the game. Runs while the game is paused.
/// </summary>
public sealed class MenuManager : MonoSingleton<MenuManager>
{
    /// <summary>Set once How to play has shown at the first start.</summary>
    public const string HELP_SHOWN_KEY = "howToPlayShown";

    public UIPanel? menuPanel;
    public UIPanel? helpPanel;
    public UIPanel? scoresPanel;
    public UIPanel? confirmPanel;
    public UIPanel? settingsPanel;
    public ScoresView? scoresView;

    /// <summary>Show How to play at the first start of the game (a player's run, not a test's or a demo's).</summary>
    public bool helpAtFirstStart;

    /// <summary>Tell the log what the menu does, and when input first opens (developer runs, and scripts that drive the window).</summary>
    public bool devLog;

    bool _inputOpenTold;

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
        if (input.KeyCount == 0 && _over.Count == 0 && (_inputOpenTold || !devLog)) return;
        if (devLog && !_inputOpenTold && GameManager.Instance.gameProcess == GameProcess.Gaming)
        {
            _inputOpenTold = true;
            Log("game: input open");
        }
        BringBackCovered();
        // An open panel that Esc closes has used it already.
        if (input.GetKeyDown(Key.Escape)) OpenMenu();
        if (input.GetKeyDown(Key.F1)) ToggleHelp();
        if (input.GetKeyDown(Key.N, KeyModifiers.Control)) AskNewGame();
        if (input.GetKeyDown(Key.Q, KeyModifiers.Control)) Quit();
    }

    public bool IsOpen(UIPanel? panel) => panel != null && panel.IsOpen;

    public void OpenMenu() => ShowOver(menuPanel);

    /// <summary>Resume: the menu closes and the game goes on.</summary>
    public void CloseMenu() => menuPanel?.Close();

    public void OpenHelp() => ShowOver(helpPanel);

    public void ToggleHelp()
    {
        if (IsOpen(helpPanel)) helpPanel!.Close();
        else OpenHelp();
    }

    public void OpenScores()
    {
        var scores = ScoresManager.Instance;
        scoresView?.Show(scores.Table, scores.LastRank);
        ShowOver(scoresPanel);
    }

    public void OpenSettings() => ShowOver(settingsPanel);

    /// <summary>A new game, at once when none is under way, else after the player says so.</summary>
    public void AskNewGame()
    {
        if (!ScoresManager.Instance.GameUnderWay) StartNewGame();
        else ShowOver(confirmPanel);
    }

    /// <summary>Every panel closes and a fresh game starts (<see cref="GameManager.NewGame"/>).</summary>
    public void StartNewGame()
    {
        _covered.Clear();
        _over.Clear();
        Hide(menuPanel);
        Hide(helpPanel);
        Hide(scoresPanel);
        Hide(confirmPanel);
        settingsPanel?.Close();
        Note("new game");
        GameManager.Instance.NewGame();
    }

    public void KeepPlaying() => confirmPanel?.Close();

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
        ReferenceEquals(panel, menuPanel) || ReferenceEquals(panel, helpPanel) || ReferenceEquals(panel, scoresPanel) || ReferenceEquals(panel, confirmPanel);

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
