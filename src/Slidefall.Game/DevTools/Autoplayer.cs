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
/// With <see cref="checkPredictions"/> on it also compares the board that the cascade settled to, when
/// the move's new row rises, with the board it predicted; moves that reached a target are not compared.
/// </summary>
public sealed class Autoplayer : Behaviour
{
    enum Phase { Idle, Dragging, Releasing, RetryPressed }

    readonly MovePlanner _planner = new();
    readonly BoardState _board = new(1, 1);
    readonly BoardState _settled = new(1, 1);
    readonly BoardState _prediction = new(1, 1);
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
    int _rowsAtRelease;
    int _levelAtRelease;
    int _grownAtRelease;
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
            _settled.Reserve(columns, rows, slots);
            _prediction.Reserve(columns, rows, slots);
        }
        board.View.CopyTo(_board);
        long drawsBefore = Random.Draws;
        var move = _planner.Plan(_board, Random);
        // Its tie-breaks come from the game's generator: the record notes them, so a replay draws them too.
        GameManager.Instance.recorder?.NoteDrawn((int)(Random.Draws - drawsBefore));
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
        _settled.CopyFrom(_planner.predicted);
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

    void NotePrediction(GameManager game)
    {
        _predicting = false;
        if (!checkPredictions) return;
        var board = LevelManager.Instance.CurrentBoard;
        if (board == null) return;
        _predicting = true;
        _predictedBoard = board;
        _prediction.CopyFrom(_settled);
        _rowsAtRelease = game.stats.rowsRaised;
        _movesAtRelease = game.stats.moves;
        _levelAtRelease = GameManager.Instance.state.levelIndex;
        _grownAtRelease = board.GrownBy;
    }

    // When the move's row has risen, the rows under the new one must be the board the move was predicted to settle to.
    void OnSettleStep(BoardController board)
    {
        if (!_predicting || !ReferenceEquals(board, _predictedBoard)) return;
        var game = GameManager.Instance;
        if (GameManager.Instance.state.levelIndex != _levelAtRelease || board.GrownBy != _grownAtRelease || game.stats.moves != _movesAtRelease + 1)
        {
            _predicting = false;
            return;
        }
        if (game.stats.rowsRaised == _rowsAtRelease) return;
        _predicting = false;
        predictionsChecked++;
        if (board.View.SameRows(_prediction, 1, 0, board.SizeY - 1)) return;
        predictionMismatches++;
        firstMismatch ??= $"move {LastMove}: predicted {BoardText.Summary(_prediction.View)}, the rows under the new one are {BoardText.Summary(board.View)}";
    }
}
