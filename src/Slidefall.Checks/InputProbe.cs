using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Core;

namespace Slidefall.Checks;

/// <summary>
/// Proves that input changes nothing while input is closed. Between frames, when the game is not in
/// <c>Gaming</c>, the host calls <see cref="Arm"/>, which copies the board's state and records every
/// bar's place, flag and world x, the game state and the move flags. The probe must be the scene's first
/// component: a frame runs input first and then components in creation order, so the probe's first fixed
/// step or frame update of the next frame comes right after the pointer events were handled and before
/// any routine, tween or cascade step of that frame. Whatever differs from the record then was done by
/// input. Only a retry from the failure panel may replace the board; that is allowed and counted.
/// </summary>
public sealed class InputProbe : Behaviour
{
    public const int KEPT_REPORTS = 20;

    struct BarState
    {
        public BlockController bar;
        public int x;
        public int y;
        public float worldX;
        public bool justMoved;
        public bool dragging;
    }

    readonly BoardState _state = new(1, 1);
    readonly List<BlockController> _allBars = new(256);
    readonly List<BarState> _states = new(256);
    BoardController? _board;
    GameProcess _process;
    bool _firstGame;
    bool _rowEarned;
    int _pendingSteps;
    bool _armed;
    int _lastFrame = -1;

    /// <summary>Frames compared, differences found, and board replacements by a retry.</summary>
    public int framesCompared;
    public int differences;
    public int retriesSeen;
    public readonly List<string> reports = new();

    /// <summary>Records the state; the next frame's input is then checked against it.</summary>
    public void Arm(BoardController board)
    {
        _board = board;
        var game = GameManager.Instance;
        _process = game.Process;
        _firstGame = game.state.firstGame;
        _rowEarned = GameManager.Instance.state.rowEarned;
        _pendingSteps = board.PendingSettleSteps;
        board.View.CopyTo(_state);
        _allBars.Clear();
        Scene.FindAll(_allBars);
        _states.Clear();
        for (int i = 0; i < _allBars.Count; i++)
        {
            var bar = _allBars[i];
            if (bar.IsParked) continue;
            _states.Add(new BarState
            {
                bar = bar,
                x = bar.X,
                y = bar.Y,
                worldX = bar.Transform.Position.X,
                justMoved = bar.JustMoved,
                dragging = bar.IsDragging,
            });
        }
        _armed = true;
    }

    protected override void Start()
    {
        if (Scene.Components.Count == 0 || !ReferenceEquals(Scene.Components[0], this))
            throw new InvalidOperationException("the input probe must be the scene's first component, or other work runs before it");
    }

    protected override void FixedUpdate() => Probe();

    protected override void Update() => Probe();

    void Probe()
    {
        if (Clock.FrameCount == _lastFrame) return;
        _lastFrame = Clock.FrameCount;
        if (!_armed) return;
        _armed = false;
        var board = _board!;
        if (LevelManager.Instance.CurrentBoard != board)
        {
            if (_process == GameProcess.Failed) retriesSeen++;
            else Differ("the board was replaced while the game was " + _process);
            return;
        }
        framesCompared++;
        var game = GameManager.Instance;
        if (game.Process != _process) Differ($"input changed the state from {_process} to {game.Process}");
        if (game.state.firstGame != _firstGame) Differ("input changed the first-game flag");
        if (GameManager.Instance.state.rowEarned != _rowEarned) Differ("input changed the earned-row flag");
        if (board.PendingSettleSteps != _pendingSteps) Differ("input scheduled a settle step");
        if (board.View.FirstDifference(_state, out int cx, out int cy))
        {
            if (cx < 0 || !_state.Contains(cx, cy) || !board.View.Contains(cx, cy)) Differ("input changed the size of the board");
            else Differ($"input changed the board at ({cx}, {cy})");
        }
        for (int s = 0; s < _states.Count; s++)
        {
            var was = _states[s];
            var bar = was.bar;
            if (!bar.IsAlive()) continue;
            if (bar.X != was.x || bar.Y != was.y) Differ($"input moved the bar at ({was.x}, {was.y})");
            else if (bar.Transform.Position.X != was.worldX) Differ($"input dragged the bar at ({was.x}, {was.y})");
            else if (bar.JustMoved != was.justMoved || bar.IsDragging != was.dragging) Differ($"input pressed the bar at ({was.x}, {was.y})");
        }
    }

    void Differ(string text)
    {
        differences++;
        if (reports.Count < KEPT_REPORTS) reports.Add($"{text} at t = {Clock.Time:0.00} s");
    }
}
