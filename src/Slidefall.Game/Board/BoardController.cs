using Slidefall.Engine;
using Slidefall.Game.Core;
using Slidefall.Game.Presentation;

namespace Slidefall.Game.Board;

/// <summary>
/// The board: two parallel grids indexed [column][row] (cells, and bars registered at their leftmost
/// cell), the rows that rise from below, and the neighbour queries of dragging. The grids always describe
/// where bars are going: a rule rewrites them at once and starts tweens, and the scene catches up.
/// The settle cascade, merging, row breaks, level-ups and the idle hint live in the other parts of this class.
/// </summary>
public sealed partial class BoardController : Behaviour
{
    internal readonly List<List<BaseBlock?>> _boardData = new();
    internal readonly List<List<BlockController?>> _allBlockCons = new();
    public int sizeX = 6;
    public int sizeY = 7;
    public Transform? upWall;
    public Transform? downWall;
    public Transform? leftWall;
    public Transform? rightWall;
    int _initY = 3;
    int _maxFallH;
    public Transform? allBlocks;
    public TargetBlockController? targetBlockCon;
    public RocketController? rocketCon;
    int _currentLlNum;
    public HandController? hand;
    public float handTime;
    const float HAND_TIME = 10f;
    public bool isShowingHand;

    Action? _settleStep;
    int _pendingSteps;
    int _mergesInFlight;

    /// <summary>Rows raised when the board is made.</summary>
    public int InitY { get => _initY; set => _initY = value; }

    /// <summary>Columns and rows added by level-ups so far (at most 3).</summary>
    public int GrownBy => _currentLlNum;

    /// <summary>The longest fall of the last gravity pass, in rows.</summary>
    public int MaxFallH => _maxFallH;

    /// <summary>A step of the settle cascade is scheduled and has not run yet.</summary>
    public bool IsSettlePending => _pendingSteps > 0;

    /// <summary>Settle steps scheduled and not run yet; more than one would be two cascades at once.</summary>
    public int PendingSettleSteps => _pendingSteps;

    /// <summary>A merge pass found groups whose completion has not run yet: the grids are half-way.</summary>
    public bool IsMerging => _mergesInFlight > 0;

    protected override void Awake()
    {
        _settleStep = SettleStep;
        InitBoardData();
        for (int t = 0; t < _initY; t++)
        {
            bool last = t == _initY - 1;
            Tweens.Delay(GameObject, t * BlockManager.INIT_BLOCK_SPEED, last ? RaiseAndSettle : RaiseOnly);
        }
    }

    void RaiseAndSettle() => InitBoardOneBlock(true);

    void RaiseOnly() => InitBoardOneBlock(false);

    public void InitBoardData()
    {
        for (int x = 0; x < sizeX; x++)
        {
            _boardData.Add(NewColumn<BaseBlock>(sizeY));
            _allBlockCons.Add(NewColumn<BlockController>(sizeY));
        }
    }

    static List<T?> NewColumn<T>(int rows) where T : class
    {
        var column = new List<T?>(rows + 3);
        for (int y = 0; y < rows; y++) column.Add(null);
        return column;
    }

    /// <summary>Raises one random row from below, pushing every bar up; a bar already in the top row loses the game.</summary>
    public void InitBoardOneBlock(bool isFall)
    {
        var game = GameManager.Instance;
        game.stats.rowsRaised++;
        bool lost = false;
        int top = sizeY - 1;
        for (int x = 0; x < sizeX; x++)
        {
            var block = _allBlockCons[x][top];
            if (block == null) continue;
            block.AutoFailedMoveY(0.5f, BlockManager.AUTO_MOVE_SPEED);
            game.gameProcess = GameProcess.Failed;
            lost = true;
        }

        for (int a = sizeY - 1; a >= 1; a--)
        {
            for (int j = 0; j < sizeX; j++)
            {
                _boardData[j][a] = _boardData[j][a - 1];
                _allBlockCons[j][a] = _allBlockCons[j][a - 1];
            }
        }
        for (int j = 0; j < sizeX; j++)
        {
            _boardData[j][0] = null;
            _allBlockCons[j][0] = null;
        }

        FillBottomRow();

        for (int x = 0; x < sizeX; x++)
        {
            for (int y = 0; y < sizeY; y++)
            {
                var block = _allBlockCons[x][y];
                if (block == null) continue;
                if (lost) block.AutoFailedMoveY(0.5f, BlockManager.AUTO_MOVE_SPEED);
                else block.AutoMoveY(1, BlockManager.AUTO_MOVE_SPEED);
            }
        }

        if (lost)
        {
            Tweens.Delay(GameObject, 0.1f, ShowFailed);
            return;
        }
        if (isFall) BlocksWhileFallDown(BlockManager.AUTO_MOVE_SPEED);
    }

    void ShowFailed() => UIManager.Instance.ShowFailedUi(LevelManager.Instance.Score);

    // Left to right: a free cell before each bar half of the time; a bar that does not fit with its gap ends the row.
    void FillBottomRow()
    {
        var manager = BlockManager.Instance;
        int r = sizeX;
        while (r >= 1)
        {
            int g = Random.Range(0, 2);
            var made = manager.GetRandomBlock(r);
            var block = made.GetComponent<BlockController>()!;
            int n = block.length;
            block.boardCon = this;
            if (r - n - g < 0)
            {
                Scene.Destroy(made);
                break;
            }
            int x = sizeX - r + g;
            block.SetPosititon(x, -1, 0f);
            block.InitBaseBlocks();
            for (int k = 0; k < n; k++) _boardData[x + k][0] = block.baseBlockCons[k];
            _allBlockCons[x][0] = block;
            made.Transform.SetParent(allBlocks, true);
            r = r - n - g;
        }
    }

    /// <summary>The nearest bar in row y whose leftmost cell lies left of column x, or null.</summary>
    public BlockController? GetLeftBlock(int x, int y)
    {
        for (int i = x - 1; i >= 0; i--)
        {
            var block = _allBlockCons[i][y];
            if (block != null) return block;
        }
        return null;
    }

    /// <summary>The nearest bar in row y whose leftmost cell lies right of column x, or null.</summary>
    public BlockController? GetRightBlock(int x, int y)
    {
        for (int i = x + 1; i < _allBlockCons.Count; i++)
        {
            var block = _allBlockCons[i][y];
            if (block != null) return block;
        }
        return null;
    }

    /// <summary>The cell at (x, y), or null off the board or when empty.</summary>
    public BaseBlock? CellAt(int x, int y) =>
        x >= 0 && x < _boardData.Count && y >= 0 && y < _boardData[x].Count ? _boardData[x][y] : null;

    /// <summary>The bar registered at (x, y), or null.</summary>
    public BlockController? BlockAt(int x, int y) =>
        x >= 0 && x < _allBlockCons.Count && y >= 0 && y < _allBlockCons[x].Count ? _allBlockCons[x][y] : null;
}
