using System.Globalization;
using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Core;
using Slidefall.Game.Presentation;
using Slidefall.Game.Settings;

namespace Slidefall.Game.Board;

/// <summary>
/// One horizontal bar on screen: its body, one label per cell, where it stands, the vertical moves the
/// board asks of it, the flight into the target block, and the player's press, drag and release, which
/// it hands to its board. The bar's anchor is its leftmost cell. What the bar is (its cells' numbers, its
/// place on the board, whether it just moved) is the board's state; the bar shows it.
/// </summary>
public sealed class BlockController : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    // How the pointer's feedback shows: a hovered bar a little lighter, a held one lighter still and
    // swollen, a blocked one nudged sideways for a moment.
    public const float HOVER_HIGHLIGHT = 0.18f;
    public const float HELD_HIGHLIGHT = 0.32f;
    public static readonly Vector3 heldScale = new(1.03f, 1.1f, 1f);
    public const float NUDGE_SECONDS = 0.24f;
    public const float NUDGE_CELLS = 0.07f;
    public const float NUDGE_MIN_PIXELS = 5f;
    public const int NUDGE_SWINGS_PER_SECOND = 16;
    /// <summary>The ring round the bar the keys have chosen; the window gives it a dark edge, so it shows on every bar colour.</summary>
    public static readonly Color chosenOutline = Color.White;
    /// <summary>How far, in cells, the pointer must pull past a bound before the bar nudges against it.</summary>
    public const float PUSH_CELLS = 0.3f;

    /// <summary>The font size of the "+3000" a cell that reaches the target pays; a merge's popup keeps its template's.</summary>
    public const float TARGET_POPUP_FONT_SIZE = 7.5f;

    public int length = 1;
    // Where the bar stands on screen, or is heading to: its column and row.
    internal int _x;
    internal int _y;
    public GameObject? cube;
    public List<TextLabel> cellLabels = new();

    BarLook _look;
    // The cube's size as the bar was made; a held bar's is taller.
    Vector3 _cubeScale;
    // The pointer pulls the bar past a bound; it has nudged for this pull.
    bool _pushing;
    bool _dragging;
    // The pointer's world x on the grab plane at the press and at the latest drag, and the bar's x minus
    // the first: the grab offset.
    float _startMousePos;
    float _endMousePos;
    float _offsetPos;
    float _grabPlaneZ;
    public BoardController? board;

    /// <summary>The bar of the board's state this one shows; none once it has left the board.</summary>
    internal int barId = BoardState.NO_BAR;

    readonly Action _arriveAtTarget;
    // The bar as its template made it, which a reused bar is put back to (see ResetForReuse).
    LocalPlacement _rootRest;
    LocalPlacement _cubeRest;
    Material? _restMaterial;
    float _restHighlight;
    bool _restColliderEnabled = true;
    LocalPlacement[] _labelRest = Array.Empty<LocalPlacement>();
    TextLabelLook[] _labelLookRest = Array.Empty<TextLabelLook>();

    public BlockController() => _arriveAtTarget = ArriveAtTarget;

    /// <summary>Waiting in the bar pool for its next use: on no board, hidden, as new.</summary>
    public bool IsParked { get; internal set; }

    /// <summary>How many times the bar pool has handed this bar out: the pool's count, not part of the bar's state.</summary>
    public int Uses { get; internal set; }

    public int X => _x;

    public int Y => _y;

    /// <summary>A drag is in progress: the pointer's, or a recorded game's as it plays back.</summary>
    public bool IsDragging => _dragging || _draggedByRecord;

    bool _draggedByRecord;

    /// <summary>A recorded game holds this bar (and slides it) from its press to its release.</summary>
    internal void HoldAsRecorded(bool held) => _draggedByRecord = held;

    /// <summary>The bar counts as just pressed or just fallen, so merges gather on it.</summary>
    public bool JustMoved => board != null && board.IsJustMoved(this);

    public BoxRenderer CubeRenderer => cube!.GetComponent<BoxRenderer>()!;

    /// <summary>How the bar shows the pointer: at rest, under the pointer, or held.</summary>
    public BarLook Look => _look;

    /// <summary>The keyboard's choice: the bar's front face is ringed, whatever else it shows.</summary>
    public bool IsOutlined => cube != null && CubeRenderer.outline.a > 0f;

    /// <summary>Rings the bar's front face while it is the one the keys act on, and takes the ring away after.</summary>
    public void ShowOutline(bool outlined)
    {
        if (cube == null) return;
        CubeRenderer.outline = outlined ? chosenOutline : Color.Clear;
    }

    public void ShowLook(BarLook look)
    {
        if (look == _look || cube == null) return;
        _look = look;
        CubeRenderer.highlight = look switch { BarLook.Hovered => HOVER_HIGHLIGHT, BarLook.Held => HELD_HIGHLIGHT, _ => 0f };
        cube.Transform.LocalScale = look == BarLook.Held ? _cubeScale * heldScale : _cubeScale;
    }

    protected override void Awake()
    {
        _rootRest = new LocalPlacement(Transform);
        if (cube != null)
        {
            _cubeRest = new LocalPlacement(cube.Transform);
            _cubeScale = _cubeRest.scale;
            var renderer = cube.GetComponent<BoxRenderer>();
            _restMaterial = renderer?.SharedMaterial;
            _restHighlight = renderer?.highlight ?? 0f;
        }
        _restColliderEnabled = GameObject.GetComponent<BoxCollider>()?.Enabled ?? true;
        _labelRest = new LocalPlacement[cellLabels.Count];
        _labelLookRest = new TextLabelLook[cellLabels.Count];
        for (int i = 0; i < cellLabels.Count; i++)
        {
            _labelRest[i] = new LocalPlacement(cellLabels[i].Transform);
            _labelLookRest[i] = new TextLabelLook(cellLabels[i]);
        }
    }

    /// <summary>
    /// Puts the bar back as its template made it, for its next use: on no board, at the origin, unturned
    /// and full size, at rest under the pointer, in the template's colour with its own numbers, its parts
    /// where they were made and its collider on. Whatever was under way on it must have been stopped.
    /// </summary>
    internal void ResetForReuse()
    {
        board = null;
        barId = BoardState.NO_BAR;
        _x = _y = 0;
        _look = BarLook.Rest;
        _pushing = _dragging = false;
        _startMousePos = _endMousePos = _offsetPos = _grabPlaneZ = 0f;
        _rootRest.ApplyTo(Transform);
        if (cube != null)
        {
            _cubeRest.ApplyTo(cube.Transform);
            var renderer = cube.GetComponent<BoxRenderer>();
            if (renderer != null)
            {
                renderer.SharedMaterial = _restMaterial;
                renderer.highlight = _restHighlight;
                renderer.outline = Color.Clear;
            }
        }
        var collider = GameObject.GetComponent<BoxCollider>();
        if (collider != null) collider.Enabled = _restColliderEnabled;
        for (int i = 0; i < cellLabels.Count && i < _labelRest.Length; i++)
        {
            _labelRest[i].ApplyTo(cellLabels[i].Transform);
            _labelLookRest[i].ApplyTo(cellLabels[i]);
        }
    }

    /// <summary>
    /// A short sideways shake of the body and its numbers, first towards <paramref name="direction"/>'s
    /// side: the bar cannot go there. The bar itself stays where the board put it. None with reduced motion.
    /// </summary>
    public void Nudge(int direction)
    {
        if (SettingsManager.MotionReduced) return;
        float posK = BlockManager.Instance.posK;
        // A share of the cell, and never less than a few of the window's pixels, so a small cell still shows it.
        float reach = NUDGE_CELLS * posK;
        float pixelsPerUnit = WindowPixelsPerUnit();
        if (pixelsPerUnit > 0f) reach = MathF.Max(reach, NUDGE_MIN_PIXELS / pixelsPerUnit);
        var strength = new Vector3(reach * (direction < 0 ? -1f : 1f), 0f, 0f);
        if (cube != null) Shake(cube.Transform, (length - 1) * posK * 0.5f, strength);
        for (int i = 0; i < cellLabels.Count; i++) Shake(cellLabels[i].Transform, i * posK, strength);
    }

    /// <summary>The window's pixels per world unit across the bar's face, as the camera shows it now.</summary>
    public float WindowPixelsPerUnit()
    {
        var cameras = CameraManager.Instance;
        var at = FrontFaceCentre;
        float reference = cameras.ScreenPointOf(at + Vector3.UnitX).X - cameras.ScreenPointOf(at).X;
        var platform = Scene.platform;
        return platform.screenWidth > 0 ? reference * platform.screenWidth / platform.ReferenceSize.X : 0f;
    }

    static void Shake(Transform part, float restX, Vector3 strength)
    {
        var at = part.LocalPosition;
        var rest = new Vector3(restX, 0f, at.Z);
        Tweens.Kill(part);
        part.LocalPosition = rest;
        Tweens.ShakePosition(part, rest, NUDGE_SECONDS, strength, NUDGE_SWINGS_PER_SECOND);
    }

    /// <summary>Writes the label of cell <paramref name="cell"/> for a number: its digits ("4K" for 4096) at a size by number.</summary>
    public void ShowNumber(int cell, int number)
    {
        var label = cellLabels[cell];
        label.text = LabelText(number);
        float size = LabelFontSize(number);
        if (size > 0) label.fontSize = size;
    }

    public static string LabelText(int number)
    {
        // Cells only ever carry powers of two up to 4096: their texts are made once.
        int power = BitOperations.Log2((uint)Math.Max(1, number));
        if (number > 0 && number == 1 << power && power < _powerTexts.Length) return _powerTexts[power];
        return number.ToString(CultureInfo.InvariantCulture);
    }

    static readonly string[] _powerTexts = MakePowerTexts();

    static string[] MakePowerTexts()
    {
        var texts = new string[13];
        for (int p = 0; p < texts.Length; p++) texts[p] = (1 << p).ToString(CultureInfo.InvariantCulture);
        texts[12] = "4K";
        return texts;
    }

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

    /// <summary>Stands the bar on cell (x, y) at depth z.</summary>
    public void PlaceAt(int x, int y, float z)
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

    /// <summary>
    /// Flies into the target block, shrinking, then shows the target's reward (the board scores it) and goes. It heads for where
    /// the target block stands once the board's growth is done, which is where the block is when it arrives.
    /// </summary>
    public void MoveToTarget()
    {
        // Off the board now: presses go to whatever lies behind it.
        var collider = GameObject.GetComponent<BoxCollider>();
        if (collider != null) collider.Enabled = false;
        var position = Transform.Position;
        Transform.Position = new Vector3(position.X, position.Y, -0.8f);
        var target = board!.targetBlock!;
        var targetPosition = target.Transform.Parent != null
            ? target.Transform.Parent.TransformPoint(board.TargetBlockPlace)
            : board.TargetBlockPlace;
        Tweens.ScaleTo(Transform, Vector3.Zero, BoardTimings.TARGET_FLIGHT_SECONDS).SetEase(Ease.InSine);
        Tweens.LocalMove(Transform, new Vector3(targetPosition.X, targetPosition.Y, -0.8f), BoardTimings.TARGET_FLIGHT_SECONDS)
            .SetEase(Ease.InSine)
            .OnComplete(_arriveAtTarget);
    }

    void ArriveAtTarget()
    {
        var target = board!.targetBlock!;
        var at = target.Transform.Position;
        var sparkle = EffectPool.poolInstance!.Get(new Vector3(at.X, at.Y - 0.2f, -0.9f), 0, 1f);
        sparkle.Transform.LocalScale *= 0.5f;
        sparkle.Transform.SetParent(target.Transform.Parent, true);
        sparkle.GetComponent<ParticleBurst>()?.Play();
        var popup = EffectManager.Instance.ShowEffect(1, new Vector3(at.X + 1.2f, at.Y - 0.8f, -0.9f), 2f);
        // The target's reward reads larger than a merge's, and starts beside the block rather than over it.
        var popupLabel = popup.GetComponent<TextLabel>();
        if (popupLabel != null)
        {
            popupLabel.fontSize = TARGET_POPUP_FONT_SIZE;
            popupLabel.align = TextAlign.Left;
        }
        popup.GetComponent<PointEffectController>()?.Show(CascadeRules.TARGET_REWARD, 1f, 1);
        UIManager.Instance.ShowLevelUpText();
        UIManager.Instance.UpdateLevelNumText();
        target.ChangeTargetBlock();
        board.EndFlight(this);
    }

    /// <summary>
    /// The middle of the bar's front face in the world: the face the player sees and takes hold of. A drag
    /// moves the bar so that the point taken stays under the pointer on this face's plane.
    /// </summary>
    public Vector3 FrontFaceCentre
    {
        get
        {
            var collider = GameObject.GetComponent<BoxCollider>();
            var local = collider != null ? collider.center - new Vector3(0f, 0f, collider.size.Z * 0.5f) : Vector3.Zero;
            return Vector3.Transform(local, Transform.LocalToWorldMatrix);
        }
    }

    // Only a bar standing on its board takes input: a bar flying to the target, or a merge's cell copy, is
    // still alive and may still be under the pointer when input opens, and must not be put back on the board.
    public void OnPointerDown(PointerEvent e)
    {
        if (board == null || !board.Press(this)) return;
        // The pointer is cast through the camera onto the plane of the face pressed, so at any window
        // size, aspect and growth the point taken stays under the cursor.
        _grabPlaneZ = FrontFaceCentre.Z;
        if (!CameraManager.Instance.PointOnPlaneZ(e.position, _grabPlaneZ, out var at)) return;
        _startMousePos = at.X;
        _dragging = true;
        _pushing = false;
        _offsetPos = Transform.Position.X - _startMousePos;
        // Held fast on both sides: it says so at once.
        if (board.DragRange(this, out int lo, out int hi) && lo == hi) Nudge(1);
    }

    public void OnDrag(PointerEvent e)
    {
        if (GameManager.Instance.Process != GameProcess.Gaming || !_dragging || board == null) return;
        if (!board.DragRange(this, out int lo, out int hi)) return;
        board.handTime = 0f;
        if (!CameraManager.Instance.PointOnPlaneZ(e.position, _grabPlaneZ, out var at)) return;
        _endMousePos = at.X;
        float posK = BlockManager.Instance.posK;
        float x = _endMousePos + _offsetPos;
        float past = x < posK * lo ? x - posK * lo : x > posK * hi ? x - posK * hi : 0f;
        if (x < posK * lo) x = posK * lo;
        else if (x > posK * hi) x = posK * hi;
        // Pulled against a neighbour or the edge, it bumps once; let off, it may bump again.
        if (MathF.Abs(past) >= PUSH_CELLS * posK)
        {
            if (!_pushing) Nudge(past < 0f ? -1 : 1);
            _pushing = true;
        }
        else if (past == 0f) _pushing = false;
        var position = Transform.Position;
        Transform.Position = new Vector3(x, position.Y, position.Z);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (board == null || !board.Release(this, BlockManager.Instance.ColumnOf(Transform.Position.X))) return;
        _dragging = false;
    }

    public void ResetMousePos() => _dragging = false;
}
