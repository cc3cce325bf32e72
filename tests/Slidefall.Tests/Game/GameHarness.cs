using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Audio;
using Slidefall.Game.Board;
using Slidefall.Game.Content;
using Slidefall.Game.Core;
using Slidefall.Game.Presentation;

namespace Slidefall.Tests.Game;

/// <summary>The real game scene on the headless host: fixed 1/60 s frames, a seeded random generator.</summary>
public sealed class GameHarness : IDisposable
{
    public readonly HeadlessHost host;
    public readonly RecordingAnalytics analytics = new();

    public GameHarness(int seed = 1, IPreferences? preferences = null, int screenWidth = 1080, int screenHeight = 1920, bool devTools = false, string? dataPath = null,
        IVibratorBridge? vibrator = null, string? deviceModel = null, ISaveSlot? savedGame = null, bool helpAtFirstStart = false,
        ISharedDocument? scores = null, TimeProvider? clock = null, Action<GameSetup>? configure = null, ISharedDocument? statistics = null)
    {
        host = new HeadlessHost(seed, preferences, null, screenWidth, screenHeight);
        if (dataPath != null) host.Scene.platform.dataPath = dataPath;
        if (deviceModel != null) host.Scene.platform.deviceModel = deviceModel;
        // A game given a saved-game slot plays on what it holds and keeps its game there.
        if (savedGame != null) host.Scene.platform.saveSlot = savedGame;
        if (scores != null) host.Scene.platform.scores = scores;
        if (statistics != null) host.Scene.platform.statistics = statistics;
        var setup = new GameSetup { analytics = analytics, devTools = devTools, resume = savedGame != null, helpAtFirstStart = helpAtFirstStart };
        if (vibrator != null) setup.vibrator = vibrator;
        configure?.Invoke(setup);
        host.Load(scene => GameScene.Build(scene, setup));
        // No game can end before the first frame.
        if (clock != null) ScoresManager.Instance.clock = clock;
    }

    public Scene Scene => host.Scene;

    public GameManager Game => GameManager.Instance;

    public LevelManager Levels => LevelManager.Instance;

    public BoardController Board => Levels.currentLevel!.GetComponentInChildren<BoardController>()!;

    public UIManager UI => UIManager.Instance;

    public BlockManager Blocks => BlockManager.Instance;

    public KeyboardPlay Keyboard => Scene.FindFirstObjectOfType<KeyboardPlay>()!;

    public MenuManager Menu => MenuManager.Instance;

    public ScoresManager Scores => ScoresManager.Instance;

    /// <summary>
    /// Presses keys, written as "Down Down Shift+Tab Ctrl+N", all in one frame, and runs that frame.
    /// </summary>
    public void Keys(string keys)
    {
        foreach (var name in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Key(name);
        Frames(1);
    }

    /// <summary>Presses each key in a frame of its own.</summary>
    public void KeysOneByOne(string keys)
    {
        foreach (var name in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Key(name);
            Frames(1);
        }
    }

    void Key(string name)
    {
        var modifiers = KeyModifiers.None;
        while (name.Contains('+'))
        {
            int plus = name.IndexOf('+');
            modifiers |= name[..plus] switch
            {
                "Shift" => KeyModifiers.Shift,
                "Ctrl" => KeyModifiers.Control,
                "Alt" => KeyModifiers.Alt,
                var other => throw new ArgumentException("no modifier " + other),
            };
            name = name[(plus + 1)..];
        }
        Scene.input.KeyPressed(Enum.Parse<Key>(name), modifiers);
    }

    /// <summary>The keeper of the saved game, when the game was given a slot.</summary>
    public SavedGameKeeper? Keeper => Game.savedGame;

    public double Time => host.Time;

    public void Frames(int n) => host.RunFrames(n);

    public void Seconds(double s) => host.RunSeconds(s);

    /// <summary>Runs frames until the clock reaches <paramref name="time"/>: everything due by then has run.</summary>
    public void RunTo(double time)
    {
        while (Time < time - 1e-9) host.RunFrame();
    }

    /// <summary>Runs frames up to the last one before <paramref name="time"/>: nothing due at that time has run yet.</summary>
    public void RunBefore(double time)
    {
        while (Time + HeadlessHost.FRAME_SECONDS < time - 1e-9) host.RunFrame();
    }

    /// <summary>A settled game (input open) whose board is then laid out from <paramref name="rows"/>, top row first.</summary>
    public static GameHarness Ready(params string[] rows) => Ready(1, null, rows);

    public static GameHarness Ready(int seed, IPreferences? preferences, params string[] rows)
    {
        return Ready(new GameHarness(seed, preferences), rows);
    }

    /// <summary>Settles <paramref name="game"/> as <see cref="Ready(string[])"/> does, then lays out <paramref name="rows"/>.</summary>
    public static GameHarness Ready(GameHarness game, params string[] rows)
    {
        if (!game.Settle() || game.Game.Process != GameProcess.Gaming) throw new InvalidOperationException("start-up did not settle");
        // Let the start-up merges' popups and sparkles finish, so a test sees only its own.
        game.RunUntil(() => game.Popups().Count == 0, 130);
        if (rows.Length > 0) BoardFixture.Layout(game.Board, rows);
        return game;
    }

    /// <summary>The texts of the score popups on show now, from left to right (then bottom to top).</summary>
    public List<string> Popups()
    {
        var texts = new List<string>();
        var shown = ShownPopups().OrderBy(p => p.Transform.Position.X).ThenBy(p => p.Transform.Position.Y);
        foreach (var popup in shown) texts.Add(popup.GameObject.GetComponent<TextLabel>()!.text);
        return texts;
    }

    /// <summary>The score popups on show now (not those the effect manager keeps hidden for later).</summary>
    public List<PointEffectController> ShownPopups()
    {
        var all = new List<PointEffectController>();
        Scene.FindAll(all);
        all.RemoveAll(p => !p.GameObject.ActiveInHierarchy);
        return all;
    }

    /// <summary>
    /// Loses the game through the real path: a tower up to the top row and a move that earns a row, which
    /// rises at once and meets the tower. Returns the time of that rise; the failure panel follows 0.1 s later.
    /// </summary>
    public double Lose()
    {
        var rows = new string[Board.SizeY];
        for (int i = 0; i < rows.Length; i++) rows[i] = i % 2 == 0 ? "2" : "4";
        rows[^1] += " . . 8";
        BoardFixture.Layout(Board, rows);
        double t = BoardFixture.Move(this, 3, 0, 1f);
        if (Game.Process != GameProcess.Failed) throw new InvalidOperationException("the rise did not lose");
        return t;
    }

    /// <summary>Clicks a canvas button through the pointer: press and release on its centre.</summary>
    public void Click(UIButton button)
    {
        var at = button.ComputeRect(Scene.platform.ReferenceSize).center;
        host.Press(at);
        Frames(1);
        host.Release(at);
        Frames(1);
    }

    public bool RunUntil(Func<bool> condition, int maxFrames = 6000) => host.RunUntil(condition, maxFrames);

    /// <summary>Runs until input opens (<see cref="GameProcess.Gaming"/>) or the game is lost.</summary>
    public bool Settle(int maxFrames = 6000) =>
        RunUntil(() => Game.Process is GameProcess.Gaming or GameProcess.Failed, maxFrames);

    /// <summary>Runs until the board is at rest with input open (nothing falling, merging, breaking or flying), or the game is lost.</summary>
    public bool RunToRest(int maxFrames = 6000) =>
        RunUntil(() => Game.Process == GameProcess.Failed || (Game.Process == GameProcess.Gaming && Board.IsAtRest), maxFrames);

    /// <summary>
    /// Runs to the frame in which the merge under way completes (the merged cells stand on the grids), or
    /// the next merge to begin when none is under way.
    /// </summary>
    public void RunPastMerge(int maxFrames = 6000)
    {
        if (!RunUntil(() => Board.IsMerging, maxFrames) || !RunUntil(() => !Board.IsMerging, maxFrames))
            throw new InvalidOperationException("no merge completed");
    }

    public Vector2 ScreenOf(Vector3 world) => host.ScreenPointOf(world);

    public void Dispose() => host.Dispose();
}
