using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Core;

namespace Slidefall.Game.Presentation;

/// <summary>
/// What the pointer shows over the board. A bar under the pointer that can slide lights up and the cursor
/// becomes a hand; a held bar shows it is held and the cursor a closed hand. Only while input is open and
/// nothing on the canvas (a panel, a button) lies over the board. The cursor is asked for every frame it
/// should hold. What lies under the pointer is looked for again only when something it depends on changed:
/// the pointer or the canvas (<see cref="PointerInput.HoverLooks"/>), input opening or closing, the screen, the pause.
/// A bar the keyboard has chosen (<see cref="KeyboardPlay"/>) keeps the stronger of the two looks.
/// </summary>
public sealed class BarPointerFeedback : Behaviour
{
    BlockController? _hovered;
    BlockController? _held;

    /// <summary>The keyboard's choice, whose look the pointer's never weakens.</summary>
    public KeyboardPlay? keyboard;

    /// <summary>How the pointer wants <paramref name="bar"/> to look.</summary>
    public BarLook LookOf(BlockController bar) =>
        ReferenceEquals(bar, _held) ? BarLook.Held : ReferenceEquals(bar, _hovered) ? BarLook.Hovered : BarLook.Rest;

    public static BarLook Strongest(BarLook a, BarLook b) => a > b ? a : b;

    void Show(BlockController bar, BarLook look) => bar.ShowLook(Strongest(look, keyboard?.LookOf(bar) ?? BarLook.Rest));

    // What the last look under the pointer depended on.
    int _hoverLooks = -1;
    GameProcess _lookedInProcess;
    int _lookedWidth;
    int _lookedHeight;
    bool _lookedWhilePaused;

    protected override void Awake() => updatesWhilePaused = true;

    protected override void Update()
    {
        var input = Scene.input;
        var held = HeldBar(input);
        if (!ReferenceEquals(held, _held))
        {
            var was = _held;
            _held = held;
            if (was.IsAlive()) Show(was!, BarLook.Rest);
        }
        if (held != null)
        {
            Hover(null);
            Show(held, BarLook.Held);
            input.RequestCursor(CursorShape.Grabbing);
            return;
        }

        if (NeedsLook(input)) Hover(FindHovered(input));
        else if (_hovered != null && !CanSlide(_hovered)) Hover(null);
        if (_hovered != null) input.RequestCursor(CursorShape.Hand);
    }

    static BlockController? HeldBar(PointerInput input)
    {
        if (!input.IsDown || !input.PressedCollider.IsAlive()) return null;
        var bar = input.PressedCollider!.GameObject.GetComponent<BlockController>();
        return bar != null && bar.IsDragging ? bar : null;
    }

    bool NeedsLook(PointerInput input)
    {
        var platform = Scene.platform;
        var process = GameManager.Instance.Process;
        bool paused = Scene.pause.IsPaused;
        if (input.HoverLooks == _hoverLooks && process == _lookedInProcess && platform.screenWidth == _lookedWidth
            && platform.screenHeight == _lookedHeight && paused == _lookedWhilePaused)
            return false;
        _hoverLooks = input.HoverLooks;
        _lookedInProcess = process;
        _lookedWidth = platform.screenWidth;
        _lookedHeight = platform.screenHeight;
        _lookedWhilePaused = paused;
        return true;
    }

    BlockController? FindHovered(PointerInput input)
    {
        if (Scene.pause.IsPaused || input.IsDown || input.IsOutside || GameManager.Instance.Process != GameProcess.Gaming) return null;
        // A button or a panel over the board takes the pointer first.
        if (input.OverCanvas) return null;
        CameraManager.Instance.FollowScreen();
        var collider = Scene.RaycastFromScreen(input.Position);
        var bar = collider != null ? collider.GameObject.GetComponent<BlockController>() : null;
        return bar != null && CanSlide(bar) ? bar : null;
    }

    static bool CanSlide(BlockController bar) =>
        bar.IsAlive() && bar.GameObject.ActiveInHierarchy && bar.board != null
        && GameManager.Instance.Process == GameProcess.Gaming
        && bar.board.DragRange(bar, out int lo, out int hi) && lo < hi;

    void Hover(BlockController? bar)
    {
        if (ReferenceEquals(bar, _hovered)) return;
        var was = _hovered;
        _hovered = bar;
        if (was.IsAlive() && !ReferenceEquals(was, _held)) Show(was!, BarLook.Rest);
        if (bar != null) Show(bar, BarLook.Hovered);
    }
}
