using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Core;
using Slidefall.Game.Presentation;

namespace Slidefall.Game.DevTools;

/// <summary>
/// A player of our own. Whenever input is open and the pointer is up, it plans a move on a copy of the
/// board (<see cref="MovePlanner"/>) and plays it through the real pointer path: a press on the bar's
/// collider, drag events over <see cref="dragFrames"/> frames, a release. It never writes the grids.
/// With <see cref="checkPredictions"/> on it foresees each move's whole outcome with the game's rules just
/// before it lets go (<see cref="CascadeRules.PlayOut"/>) and, when the move's cascade ends, compares the
/// game as it stands with the game it foresaw, field by field.
/// </summary>
public sealed class Autoplayer : Behaviour
{
    enum Phase { Idle, Dragging, Releasing, RetryPressed }

    readonly MovePlanner _planner = new();
    readonly BoardState _board = new(1, 1);
    readonly GameState _prediction = new();
    readonly GameState _outcome = new();
    readonly CascadeRules _rules = new();
    readonly MoveTimeline _foreseen = new();
    BoardController? _reservedFor;
    Action<BoardController>? _onStep;
    Phase _phase;
    int _frame;
    int _wait;
    // The move in hand: the bar, the middle of its face when pressed, and the x its anchor must reach.
    BlockController? _bar;
    Vector3 _fromFace;
    float _columnsToGo;
    float _targetX;
    int _corrections;
    // Where the retry button was pressed.
    Vector2 _retryPoint;
    bool _stuckCounted;
    float _failedFor;

    // The move in flight, for the prediction check.
    bool _predicting;
    BoardController? _predictedBoard;
    int _movesAtRelease;

    /// <summary>Drag events per move; the release follows the last one.</summary>
    public int dragFrames = 4;

    /// <summary>Frames to wait with input open before each press (a demo reads better with a pause).</summary>
    public int pauseFrames;

    /// <summary>Seconds on the failure panel before pressing retry; negative never retries.</summary>
    public float retryDelay = -1f;

    public bool checkPredictions;

    /// <summary>Moves played: releases of a planned move to another column.</summary>
    public int movesMade;

    /// <summary>Times input opened with no bar able to change column.</summary>
    public int stuck;

    public int retries;
    public int predictionsChecked;
    public int predictionMismatches;
    public string? firstMismatch;

    /// <summary>The last move played, if any.</summary>
    public PlannedMove? LastMove { get; private set; }

    protected override void Awake() => GameManager.Instance.computerPlays = true;

    protected override void OnEnable()
    {
        _onStep ??= OnSettleStep;
        BoardController.SettleStepDone += _onStep;
    }

    protected override void OnDisable()
    {
        if (_onStep != null) BoardController.SettleStepDone -= _onStep;
    }

    protected override void Update()
    {
        var game = GameManager.Instance;
        var input = Scene.input;
        switch (_phase)
        {
            case Phase.Idle:
                if (game.gameProcess == GameProcess.Failed)
                {
                    TryRetry();
                    return;
                }
                _failedFor = 0f;
                if (game.gameProcess != GameProcess.Gaming || input.IsDown)
                {
                    _wait = pauseFrames;
                    _stuckCounted = false;
                    return;
                }
                if (_wait > 0)
                {
                    _wait--;
                    return;
                }
                StartMove();
                return;
            case Phase.Dragging:
                if (_frame == 0 && (Scene.platform.screenWidth, Scene.platform.screenHeight) != _pressedOnScreen)
                {
                    // The screen changed between the press's aim and its delivery: the bar was taken at
                    // another point than the one aimed at. Let go where it stands and aim again.
                    input.Up(input.Position);
                    _bar = null;
                    _phase = Phase.Idle;
                    _wait = pauseFrames;
                    return;
                }
                _frame++;
                // Aimed through the camera as it stands this frame: a window resized mid-drag is followed.
                float part = _frame / (float)Math.Max(1, dragFrames);
                input.Move(ScreenPointOf(_fromFace + new Vector3(_columnsToGo * BlockManager.Instance.posK * part, 0f, 0f)));
                if (_frame >= dragFrames) _phase = Phase.Releasing;
                return;
            case Phase.Releasing:
                if (Correct(input)) return;
                NotePrediction(game);
                input.Up(input.Position);
                movesMade++;
                _bar = null;
                _phase = Phase.Idle;
                _wait = pauseFrames;
                return;
            case Phase.RetryPressed:
                input.Up(_retryPoint);
                _phase = Phase.Idle;
                return;
        }
    }

    void StartMove()
    {
        var board = LevelManager.Instance.CurrentBoard;
        // A recorded game plays on its own; nothing may draw from its generator.
        if (board == null || board.PlaysRecording) return;
        if (!ReferenceEquals(board, _reservedFor))
        {
            // Room for the board fully grown, so that planning on it never takes anything new.
            _reservedFor = board;
            int columns = board.FullGrownColumns, rows = board.FullGrownRows, slots = board.FullGrownBarSlots;
            _planner.Reserve(columns, rows, slots);
            _board.Reserve(columns, rows, slots);
            _prediction.board.Reserve(columns, rows, slots);
            _outcome.board.Reserve(columns, rows, slots);
            _rules.Reserve(columns * rows, slots);
        }
        board.View.CopyTo(_board);
        var random = board.Game.random;
        long drawsBefore = random.Draws;
        var move = _planner.Plan(_board, random);
        // Its tie-breaks come from the game's generator: the record notes them, so a replay draws them too.
        GameManager.Instance.recorder?.NoteDrawn((int)(random.Draws - drawsBefore));
        if (move == null)
        {
            if (!_stuckCounted) stuck++;
            _stuckCounted = true;
            return;
        }
        var m = move.Value;
        var bar = board.BlockAt(m.x, m.y);
        var collider = bar?.GameObject.GetComponent<BoxCollider>();
        if (bar == null || collider == null) return;
        LastMove = m;
        // Through the camera, as a player's pointer goes: pressed on the middle of the bar's face, dragged
        // along that face's plane by the move's columns.
        _bar = bar;
        _fromFace = bar.FrontFaceCentre;
        _columnsToGo = m.Columns;
        _targetX = m.toX * BlockManager.Instance.posK;
        _corrections = 0;
        Scene.input.Down(collider, ScreenPointOf(_fromFace));
        _pressedOnScreen = (Scene.platform.screenWidth, Scene.platform.screenHeight);
        _frame = 0;
        _phase = dragFrames > 0 ? Phase.Dragging : Phase.Releasing;
    }

    const int MAX_CORRECTIONS = 3;

    (int width, int height) _pressedOnScreen;

    static Vector2 ScreenPointOf(Vector3 world) => CameraManager.Instance.ScreenPointOf(world);

    // A player looks before letting go: if the window changed under the drag and the bar stands off its
    // column, one more move of the pointer puts it there. Without a change this never happens.
    bool Correct(PointerInput input)
    {
        var bar = _bar;
        if (!bar.IsAlive() || !bar!.IsDragging || _corrections >= MAX_CORRECTIONS) return false;
        float off = _targetX - bar.Transform.Position.X;
        if (MathF.Abs(off) < BlockManager.Instance.posK * 0.25f) return false;
        _corrections++;
        input.Move(ScreenPointOf(bar.FrontFaceCentre + new Vector3(off, 0f, 0f)));
        return true;
    }

    void TryRetry()
    {
        if (retryDelay < 0f) return;
        var ui = UIManager.Instance;
        var button = ui.failedBtn;
        if (button == null || !button.GameObject.ActiveInHierarchy || Scene.input.IsDown) return;
        _failedFor += Clock.DeltaTime;
        if (_failedFor < retryDelay) return;
        _failedFor = 0f;
        _retryPoint = button.ComputeRect(Scene.platform.ReferenceSize).center;
        Scene.input.Down(_retryPoint);
        retries++;
        _phase = Phase.RetryPressed;
    }

    // Just before the release: the move's whole outcome, as the rules decide it, from the game as it stands.
    void NotePrediction(GameManager game)
    {
        _predicting = false;
        if (!checkPredictions || LastMove is not { } move) return;
        var board = LevelManager.Instance.CurrentBoard;
        if (board == null) return;
        _predicting = true;
        _predictedBoard = board;
        _movesAtRelease = game.stats.moves;
        _prediction.TakeFrom(board);
        // The release comes with the next frame; what falls due before then plays first.
        long now = Scene.NowTicks;
        _rules.PlayOut(_prediction, board.Setup, MoveStartKind.Release, move.x, move.y, move.toX, now + GameClock.ToTicks(Clock.DeltaTime), _foreseen,
            pendingDueBy: now);
    }

    // When the move's cascade ends (input open again, or the game lost), the game must be the one foreseen.
    void OnSettleStep(BoardController board)
    {
        if (!_predicting || !ReferenceEquals(board, _predictedBoard)) return;
        var game = GameManager.Instance;
        if (game.stats.moves != _movesAtRelease + 1)
        {
            if (game.stats.moves != _movesAtRelease) _predicting = false;
            return;
        }
        if (game.gameProcess != GameProcess.Gaming && game.gameProcess != GameProcess.Failed) return;
        _predicting = false;
        predictionsChecked++;
        _outcome.TakeFrom(board);
        if (_outcome.SameAs(_prediction)) return;
        predictionMismatches++;
        firstMismatch ??= $"move {LastMove}: foresaw {_prediction.DifferenceFrom(_outcome)}";
    }
}
