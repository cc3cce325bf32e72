using Slidefall.Engine;
using Slidefall.Game.Core;
using Slidefall.Game.Presentation;

namespace Slidefall.Game.Board;

/// <summary>
/// The board in play. It plays on the board of its game state (<see cref="Game"/>) and is the only thing that writes it: the
/// rules (<see cref="BoardRules"/>) change the state at once, and the board turns each result into the
/// bars' animations, so the state always says where bars are going and the scene catches up. Each bar
/// on the board has one <see cref="BlockController"/> that shows it. Tools and tests read the board
/// through <see cref="View"/>; input reaches it through <see cref="Press"/> and <see cref="Release"/>.
/// The settle cascade, merging, row breaks, level-ups and the idle hint live in the other parts of this class.
/// </summary>
public sealed partial class BoardController : Behaviour
{
    // The game state's board once the board starts; until then only its size, which the scene sets.
    BoardState _state = new(6, 7);
    // The bar on screen for each bar id of the state.
    BlockController?[] _views = new BlockController?[64];
    bool _started;

    public Transform? upWall;
    public Transform? downWall;
    public Transform? leftWall;
    public Transform? rightWall;
    int _initY = 3;
    public Transform? allBlocks;
    public TargetBlockController? targetBlock;
    public RocketController? rocket;
    public HandController? hand;
    public float handTime;
    public bool isShowingHand;

    readonly DealtRow _dealt = new();
    readonly RaisedRow _raised = new();
    Action? _showFailed;
    // The start-up rows, until they have risen; a resumed game calls them off.
    TweenHandle[] _startRows = Array.Empty<TweenHandle>();
    bool _startedRows;

    /// <summary>The board's state, read only.</summary>
    public BoardView View => _state.View;

    /// <summary>Columns: set by the scene before the board starts, grown by level-ups.</summary>
    public int SizeX
    {
        get => _state.Columns;
        set => Resize(value, _state.Rows);
    }

    /// <summary>Rows: set by the scene before the board starts, grown by level-ups.</summary>
    public int SizeY
    {
        get => _state.Rows;
        set => Resize(_state.Columns, value);
    }

    /// <summary>Rows raised when the board is made.</summary>
    public int InitY { get => _initY; set => _initY = value; }

    /// <summary>Columns and rows added by level-ups so far (at most 3): the game state's, which the board writes.</summary>
    public int GrownBy => Game.grownBy;

    /// <summary>The game this board plays: the game in play when it was made. Its growth, target colour, level, score and flags live there.</summary>
    public GameState Game { get; private set; } = new();

    void Resize(int columns, int rows)
    {
        if (_started) throw new InvalidOperationException("the board's size is set before it starts; then only level-ups grow it");
        _state.Reset(columns, rows);
    }

    // Where this board's bars come from and go back to; kept, so that a board torn down with its level can
    // still hand them back.
    BarPool? _bars;

    protected override void Awake()
    {
        _started = true;
        Game = GameManager.Instance.state;
        // A new board stands as made, empty, on its game's state; a game played on grows it at once (Resume).
        Game.board.Reset(_state.Columns, _state.Rows);
        _state = Game.board;
        Game.grownBy = 0;
        _bars = BlockManager.Instance.Bars;
        _clearAfterRocket = ClearAfterRocket;
        ReserveForFullGrowth();
        _settleStep = SettleStep;
        _showFailed = ShowFailed;
        _announceRest = AnnounceRestIfDue;
        _landFlight = LandFlight;
        // Work a game left due dies with its board.
        Game.pending.Clear();
        if (targetBlock != null)
        {
            targetBlock.TargetShown += _announceRest;
            targetBlock.chooseColour = DrawTargetColour;
        }
        // The target block stands over the board or beside it as the screen has room.
        NoteTargetBlockPlace();
        _followTargetSide = FollowTargetSide;
        _cameras = CameraManager.Instance;
        _cameras.TargetSideChanged += _followTargetSide;
        if (_cameras.TargetBeside) PlaceTargetBlock(0f);
        _startRows = new TweenHandle[_initY];
        for (int t = 0; t < _initY; t++)
        {
            bool last = t == _initY - 1;
            _startRows[t] = Tweens.Delay(GameObject, t * BoardTimings.START_ROW_INTERVAL_SECONDS, last ? RaiseAndSettle : RaiseOnly);
        }
    }

    // The start-up rows: the first decides them all, and the settle cascade that follows the last.
    void RaiseAndSettle() => StartRow(true);

    void RaiseOnly() => StartRow(false);

    void StartRow(bool last)
    {
        if (!_startedRows)
        {
            _startedRows = true;
            Decide(MoveStartKind.StartUp);
        }
        PlayNextStep(StepMode.Row, riseSettles: last);
    }

    /// <summary>
    /// A board made and not yet run a frame decides its start-up rows now, as their first rise would: true
    /// when it did, and <see cref="Timeline"/> tells of them; false when they were decided already or a game was put on it.
    /// </summary>
    public bool DecideStartUpRowsNow()
    {
        if (_startedRows) return false;
        _startedRows = true;
        Decide(MoveStartKind.StartUp);
        return true;
    }

    /// <summary>The bar on screen for bar <paramref name="bar"/> of the state, or null.</summary>
    public BlockController? ViewOf(int bar) => bar >= 0 && bar < _views.Length ? _views[bar] : null;

    /// <summary>The bar registered at (x, y), or null.</summary>
    public BlockController? BlockAt(int x, int y) => _state.Contains(x, y) ? ViewOf(_state.BarAt(x, y)) : null;

    /// <summary>True when <paramref name="bar"/> stands on this board, registered at its leftmost cell.</summary>
    public bool IsOnBoard(BlockController bar)
    {
        int id = bar.barId;
        if (!ReferenceEquals(bar.board, this) || !_state.IsBar(id) || !ReferenceEquals(_views[id], bar)) return false;
        var at = _state.Bar(id);
        return _state.BarAt(at.column, at.row) == id;
    }

    /// <summary>Whether <paramref name="bar"/> counts as just pressed or just fallen.</summary>
    public bool IsJustMoved(BlockController bar) => IsOnBoard(bar) && _state.Bar(bar.barId).justMoved;

    /// <summary>The nearest bar in row y whose leftmost cell lies left of column x, or null.</summary>
    public BlockController? GetLeftBlock(int x, int y) => ViewOf(BoardRules.LeftNeighbour(View, x, y));

    /// <summary>The nearest bar in row y whose leftmost cell lies right of column x, or null.</summary>
    public BlockController? GetRightBlock(int x, int y) => ViewOf(BoardRules.RightNeighbour(View, x, y));

    /// <summary>
    /// Replaces every bar with those of <paramref name="board"/>, a sound state of this board's size: what
    /// a saved game or a laid-out test board does. Not while a merge is half-way. A state the rules could
    /// not play on is refused, and the board stays as it was.
    /// </summary>
    public void Load(BoardState board)
    {
        if (IsMerging) throw new InvalidOperationException("a merge is half-way");
        CheckLoadable(board, SizeX, SizeY);
        for (int id = 0; id < _views.Length; id++)
        {
            var view = _views[id];
            if (view == null) continue;
            Forget(id);
            if (view.IsAlive()) ReturnBar(view);
        }
        _state.CopyFrom(board);
        for (int id = 0; id < _state.BarSlots; id++)
            if (_state.IsBar(id)) ShowBar(id, _state.Bar(id).row);
    }

    static void CheckLoadable(BoardState board, int columns, int rows)
    {
        if (board.Columns != columns || board.Rows != rows)
            throw new ArgumentException($"a board of {board.Columns} × {board.Rows} does not fit this one of {columns} × {rows}");
        var violations = new List<string>();
        if (BoardRules.FindViolations(board.View, violations) > 0) throw new ArgumentException("an unsound board: " + violations[0]);
    }

    /// <summary>
    /// Plays on a saved game on this new board: the start-up rows are called off, the board stands grown by
    /// <paramref name="grownBy"/> columns and rows at once, with its walls and the camera where the
    /// level-ups would have left them, and <paramref name="board"/>'s bars replace its own. A board of
    /// another size, an unsound one or a growth the board cannot have is refused, and nothing changes.
    /// </summary>
    public void Resume(BoardState board, int grownBy)
    {
        if (GrownBy != 0 || IsSettlePending || IsMerging) throw new InvalidOperationException("only a new board resumes a game");
        if (grownBy < 0 || grownBy > MAX_GROWTH) throw new ArgumentOutOfRangeException(nameof(grownBy), $"a board grows by 0 to {MAX_GROWTH}, not {grownBy}");
        CheckLoadable(board, SizeX + grownBy, SizeY + grownBy);
        for (int i = 0; i < _startRows.Length; i++) _startRows[i].Kill();
        _startedRows = true;
        // The target block's place is measured against the board as it was made, before it grows.
        NoteTargetBlockPlace();
        _state.Grow(SizeX + grownBy, SizeY + grownBy);
        Game.grownBy = grownBy;
        PlaceWallsGrown(grownBy);
        PlaceTargetBlock(0f);
        CameraManager.Instance.FrameGrowth(grownBy);
        Load(board);
        handTime = 0f;
        isShowingHand = false;
    }

    // A new bar on screen for bar id, standing in row placeRow (the new row starts below the board).
    BlockController ShowBar(int id, int placeRow)
    {
        var bar = _state.Bar(id);
        var manager = BlockManager.Instance;
        var view = manager.GetBlock(bar.length).GetComponent<BlockController>()!;
        view.board = this;
        view.CubeRenderer.SharedMaterial = manager.MaterialOf(bar.colour);
        for (int i = 0; i < bar.length; i++) view.ShowNumber(i, _state.NumberAt(bar.column + i, bar.row));
        view.PlaceAt(bar.column, placeRow, 0f);
        view.Transform.SetParent(allBlocks, true);
        if (id >= _views.Length) Array.Resize(ref _views, Math.Max(id + 1, _views.Length * 2));
        _views[id] = view;
        view.barId = id;
        return view;
    }

    /// <summary>A bar that has left the board goes back to the pool for a later use.</summary>
    internal void ReturnBar(BlockController bar)
    {
        if (_bars != null) _bars.Return(bar);
        else Scene.Destroy(bar.GameObject);
    }

    Action? _followTargetSide;
    // Kept to stop listening at the teardown, when asking for the manager could make one.
    CameraManager? _cameras;

    void FollowTargetSide()
    {
        // A target block on its way to a new target is left to its tween.
        if (targetBlock != null && !targetBlock.IsChanging) PlaceTargetBlock(0f);
    }

    // The level is being torn down (a retry, or the scene's end): every bar still on it, or under way from
    // it, goes back to the pool rather than down with the level. The level's parts are torn down in the
    // order they were made, the board before the bar container, so the bars are all still there.
    protected override void OnDestroy()
    {
        if (_cameras != null) _cameras.TargetSideChanged -= _followTargetSide;
        if (allBlocks == null || !allBlocks.IsAlive()) return;
        for (int i = allBlocks.ChildCount - 1; i >= 0; i--)
        {
            var child = allBlocks.GetChild(i).GameObject;
            var bar = child.IsDestroyed ? null : child.GetComponent<BlockController>();
            if (bar != null) ReturnBar(bar);
        }
    }

    // Bar id has left the state; its bar on screen, if any, no longer stands for it.
    void Forget(int id)
    {
        var view = _views[id];
        if (view != null && view.barId == id) view.barId = BoardState.NO_BAR;
        _views[id] = null;
    }

    /// <summary>
    /// Raises one random row from below, pushing every bar up; a bar already in the top row loses the game.
    /// With <paramref name="settleAfter"/> the settle cascade follows, decided at once with the row.
    /// </summary>
    public void RaiseRow(bool settleAfter)
    {
        if (!settleAfter)
        {
            RiseNow(Scene.NowTicks, false);
            return;
        }
        Decide(MoveStartKind.RaiseRow);
        PlayNextStep(StepMode.Row);
    }

    // A row rises now: dealt from the game's generator as the rules deal it, and on screen.
    void RiseNow(long tick, bool settleAfter)
    {
        var game = GameManager.Instance;
        var manager = BlockManager.Instance;
        game.stats.rowsRaised++;
        BoardRules.DealRow(Game.random, SizeX, manager.blockTemplates.Length, BaseBlockManager.Instance.numbers,
            ref Game.nextColour, manager.materials.Length, _dealt);
        BoardRules.RaiseRow(_state, _dealt, _raised);
        game.stats.highestThisGame = _dealt.Highest(game.stats.highestThisGame);
        bool lost = _raised.Lost;
        // The bars pushed off the top stay where they are, jolted with the rest.
        for (int i = 0; i < _raised.PushedOffCount; i++)
        {
            int id = _raised.PushedOff(i);
            ViewOf(id)?.AutoFailedMoveY(BoardTimings.LOSS_JOLT_ROWS, BoardTimings.ROW_RISE_SECONDS);
            Forget(id);
            game.Process = GameProcess.Failed;
        }
        for (int i = 0; i < _raised.AddedCount; i++) ShowBar(_raised.Added(i), -1);

        for (int x = 0; x < SizeX; x++)
        {
            for (int y = 0; y < SizeY; y++)
            {
                var view = ViewOf(_state.BarAt(x, y));
                if (view == null) continue;
                if (lost) view.AutoFailedMoveY(BoardTimings.LOSS_JOLT_ROWS, BoardTimings.ROW_RISE_SECONDS);
                else view.AutoMoveY(1, BoardTimings.ROW_RISE_SECONDS);
            }
        }

        if (lost)
        {
            EndCascade();
            Tweens.Delay(GameObject, BoardTimings.FAILURE_PANEL_DELAY_SECONDS, _showFailed!);
            return;
        }
        if (settleAfter) ScheduleNextStep(tick);
    }

    /// <summary>Heard when a lost board shows the failure panel: the game is over, with the score the panel shows.</summary>
    public static event Action<BoardController>? Lost;

    void ShowFailed()
    {
        Lost?.Invoke(this);
        UIManager.Instance.ShowFailedUi(LevelManager.Instance.Score);
    }
}
