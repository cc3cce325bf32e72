using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Core;

namespace Slidefall.Checks;

/// <summary>
/// Proves that input changes nothing while input is closed. Between frames, when the game is not in
/// <c>Gaming</c>, the host calls <see cref="Arm"/>, which records the grids, every bar's place, flags and
/// world x, the game state and the move flags. The probe must be the scene's first component: a frame
/// runs input first and then components in creation order, so the probe's first fixed step or frame
/// update of the next frame comes right after the pointer events were handled and before any routine,
/// tween or cascade step of that frame. Whatever differs from the record then was done by input.
/// Only a retry from the failure panel may replace the board; that is allowed and counted.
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
        public bool isClick;
        public bool dragging;
    }

    readonly List<BaseBlock?> _cells = new(128);
    readonly List<BlockController?> _bars = new(128);
    readonly List<BlockController> _allBars = new(256);
    readonly List<BarState> _states = new(256);
    BoardController? _board;
    GameProcess _process;
    int _isFirstGame;
    bool _isMove;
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
        _process = game.gameProcess;
        _isFirstGame = game.isFirstGame;
        _isMove = BlockManager.Instance.isMove;
        _pendingSteps = board.PendingSettleSteps;
        _cells.Clear();
        _bars.Clear();
        for (int x = 0; x < board._boardData.Count; x++)
        {
            _cells.AddRange(board._boardData[x]);
            _bars.AddRange(board._allBlockCons[x]);
        }
        _allBars.Clear();
        Scene.FindAll(_allBars);
        _states.Clear();
        for (int i = 0; i < _allBars.Count; i++)
        {
            var bar = _allBars[i];
            _states.Add(new BarState
            {
                bar = bar,
                x = bar._x,
                y = bar._y,
                worldX = bar.Transform.Position.X,
                isClick = bar.isClick,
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
        if (game.gameProcess != _process) Differ($"input changed the state from {_process} to {game.gameProcess}");
        if (game.isFirstGame != _isFirstGame) Differ("input changed the first-game flag");
        if (BlockManager.Instance.isMove != _isMove) Differ("input changed the move flag");
        if (board.PendingSettleSteps != _pendingSteps) Differ("input scheduled a settle step");
        int i = 0;
        bool gridChanged = false;
        for (int x = 0; x < board._boardData.Count && !gridChanged; x++)
        {
            var cells = board._boardData[x];
            var bars = board._allBlockCons[x];
            for (int y = 0; y < cells.Count; y++, i++)
            {
                if (i >= _cells.Count || !ReferenceEquals(cells[y], _cells[i]) || !ReferenceEquals(bars[y], _bars[i]))
                {
                    gridChanged = true;
                    Differ($"input changed the grids at ({x}, {y})");
                    break;
                }
            }
        }
        if (!gridChanged && i != _cells.Count) Differ("input changed the size of the grids");
        for (int s = 0; s < _states.Count; s++)
        {
            var was = _states[s];
            var bar = was.bar;
            if (!bar.IsAlive()) continue;
            if (bar._x != was.x || bar._y != was.y) Differ($"input moved the bar at ({was.x}, {was.y}) in the grids");
            else if (bar.Transform.Position.X != was.worldX) Differ($"input dragged the bar at ({was.x}, {was.y})");
            else if (bar.isClick != was.isClick || bar.IsDragging != was.dragging) Differ($"input pressed the bar at ({was.x}, {was.y})");
        }
    }

    void Differ(string text)
    {
        differences++;
        if (reports.Count < KEPT_REPORTS) reports.Add($"{text} at t = {Clock.Time:0.00} s");
    }
}
