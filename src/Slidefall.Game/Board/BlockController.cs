using System.Globalization;
using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Core;
using Slidefall.Game.Presentation;

namespace Slidefall.Game.Board;

/// <summary>
/// One horizontal bar on the board: its cells, labels, place and flags, the three vertical moves other
/// rules ask of it, and the player's press, drag and release. The bar's anchor is its leftmost cell.
/// </summary>
public sealed class BlockController : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public int length = 1;
    internal int _x;
    internal int _y;
    public GameObject? cube;
    public readonly List<BaseBlock> baseBlockCons = new();
    public List<TextLabel> baseNums = new();
    bool _isStart;
    float _startMousePos;
    float _endMousePos;
    float _offsetPos;
    public bool isMark;
    public bool isClick;
    public BoardController? boardCon;

    public int X => _x;

    public int Y => _y;

    /// <summary>A drag is in progress.</summary>
    public bool IsDragging => _isStart;

    public BoxRenderer CubeRenderer => cube!.GetComponent<BoxRenderer>()!;

    /// <summary>Gives the bar <see cref="length"/> cells; neighbouring cells never carry the same number.</summary>
    public void InitBaseBlocks()
    {
        var numbers = BaseBlockManager.Instance.numbers;
        int previous = 0;
        for (int i = 0; i < length; i++)
        {
            var cell = new BaseBlock();
            int number = numbers[Random.Range(0, numbers.Length)];
            while (i > 0 && number == previous) number = numbers[Random.Range(0, numbers.Length)];
            previous = number;
            cell.number = number;
            ChangeBaseNum(i, number);
            cell.parent = this;
            cell.index = i;
            baseBlockCons.Add(cell);
        }
    }

    /// <summary>Writes label <paramref name="n"/> for a number; the cell's number is left alone.</summary>
    public void ChangeBaseNum(int n, int number)
    {
        var label = baseNums[n];
        label.text = LabelText(number);
        float size = LabelFontSize(number);
        if (size > 0) label.fontSize = size;
    }

    public static string LabelText(int number) => number == 4096 ? "4K" : number.ToString(CultureInfo.InvariantCulture);

    /// <summary>Font size for a cell number; 0 for numbers the rule leaves alone.</summary>
    public static float LabelFontSize(int number) => number switch
    {
        2 or 4 or 8 => 9f,
        16 or 32 or 64 => 7f,
        128 or 256 or 512 => 5f,
        1024 or 2048 => 4f,
        4096 => 7f,
        _ => 0f,
    };

    /// <summary>The number a label shows: "4K" reads as 4096.</summary>
    public static int ParseLabel(string text) =>
        text == "4K" ? 4096 : int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public void SetPosititon(int x, int y, float z)
    {
        _x = x;
        _y = y;
        Transform.Position = BlockManager.Instance.BoardPosition(x, y, z);
    }

    public void AutoMoveY(int dy, float time)
    {
        _y += dy;
        Tweens.LocalMoveY(Transform, BlockManager.Instance.posK * _y, Math.Abs(dy) * time).SetEase(Ease.Linear);
    }

    public void AutoFreeFallY(int dy)
    {
        _y -= dy;
        var manager = BlockManager.Instance;
        Tweens.LocalMoveY(Transform, manager.posK * _y, manager.FallTime(dy)).SetEase(Ease.InQuad);
    }

    public void AutoFailedMoveY(float dy, float time) =>
        Tweens.LocalMoveY(Transform, BlockManager.Instance.posK * (_y + dy), Math.Abs(dy) * time).SetEase(Ease.Linear);

    /// <summary>Flies into the target block, shrinking, then pays out the target and is destroyed.</summary>
    public void MoveToTarget()
    {
        // Off the board now: presses go to whatever lies behind it.
        var collider = GameObject.GetComponent<BoxCollider>();
        if (collider != null) collider.Enabled = false;
        var position = Transform.Position;
        Transform.Position = new Vector3(position.X, position.Y, -0.8f);
        var target = boardCon!.targetBlockCon!;
        var targetPosition = target.Transform.Position;
        Tweens.ScaleTo(Transform, Vector3.Zero, 1f).SetEase(Ease.InSine);
        Tweens.LocalMove(Transform, new Vector3(targetPosition.X, targetPosition.Y, -0.8f), 1f)
            .SetEase(Ease.InSine)
            .OnComplete(ArriveAtTarget);
    }

    void ArriveAtTarget()
    {
        var target = boardCon!.targetBlockCon!;
        var at = target.Transform.Position;
        var sparkle = EffectPool.poolInstance!.Get(new Vector3(at.X, at.Y - 0.2f, -0.9f), 0, 1f);
        sparkle.Transform.LocalScale *= 0.5f;
        sparkle.Transform.SetParent(target.Transform.Parent, true);
        sparkle.GetComponent<ParticleBurst>()?.Play();
        var levels = LevelManager.Instance;
        levels.Score = levels.Score + 3000;
        var popup = EffectManager.Instance.ShowEffect(1, new Vector3(at.X + 1.2f, at.Y - 0.8f, -0.9f), 2f);
        popup.GetComponent<PointEffectController>()?.Show(3000, 1f, 1);
        UIManager.Instance.ShowLevelUpText();
        UIManager.Instance.UpdateLevelNumText();
        target.ChangeTargetBlock();
        Scene.Destroy(GameObject);
    }

    float ScaledPointer(float screenX)
    {
        int level = LevelManager.Instance.currentLevelIndex;
        return screenX * BlockManager.Instance.DragScale(level, CameraManager.Instance.hdwNum);
    }

    // Only a bar standing on its board takes input: a bar flying to the target, or a merge's cell copy, is
    // still alive and may still be under the pointer when input opens, and must not be put back in the grids.
    bool OnBoard => boardCon != null && ReferenceEquals(boardCon.BlockAt(_x, _y), this);

    public void OnPointerDown(PointerEvent e)
    {
        if (GameManager.Instance.gameProcess != GameProcess.Gaming || !OnBoard) return;
        var board = boardCon!;
        board.hand?.StopMove();
        board.handTime = 0f;
        board.isShowingHand = false;
        isClick = true;
        _startMousePos = ScaledPointer(e.position.X);
        _isStart = true;
        _offsetPos = Transform.Position.X - _startMousePos;
    }

    public void OnDrag(PointerEvent e)
    {
        if (GameManager.Instance.gameProcess != GameProcess.Gaming || !_isStart || !OnBoard) return;
        var board = boardCon!;
        board.handTime = 0f;
        _endMousePos = ScaledPointer(e.position.X);
        var left = board.GetLeftBlock(_x, _y);
        var right = board.GetRightBlock(_x, _y);
        float posK = BlockManager.Instance.posK;
        float lo = left != null ? posK * (left._x + left.length) : 0f;
        float hi = right != null ? posK * (right._x - length) : posK * (board.sizeX - length);
        float x = _endMousePos + _offsetPos;
        if (x < lo) x = lo;
        else if (x > hi) x = hi;
        var position = Transform.Position;
        Transform.Position = new Vector3(x, position.Y, position.Z);
    }

    public void OnPointerUp(PointerEvent e)
    {
        var game = GameManager.Instance;
        if (game.gameProcess != GameProcess.Gaming || !OnBoard) return;
        game.gameProcess = GameProcess.Animation;
        var board = boardCon!;
        var manager = BlockManager.Instance;
        float px = Transform.Position.X;
        board._allBlockCons[_x][_y] = null;
        int nx = manager.ColumnOf(px);
        for (int i = 0; i < length; i++) board._boardData[_x + i][_y] = null;
        int oldX = _x;
        SetPosititon(nx, _y, 0f);
        board._allBlockCons[nx][_y] = this;
        for (int i = 0; i < length; i++) board._boardData[nx + i][_y] = baseBlockCons[i];
        if (nx != oldX)
        {
            manager.isMove = true;
            game.PlayedGame();
            game.stats.moves++;
        }
        board.BlocksWhileFallDownNow();
        _isStart = false;
    }

    public void ResetMousePos() => _isStart = false;
}
