using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Core;
using Slidefall.Game.Presentation;

namespace Slidefall.Game.Board;

/// <summary>
/// Playing from the keyboard. Up and Down (or Tab and Shift+Tab) choose a bar among those that can slide,
/// in reading order (top row first, left to right, round at the ends); Left and Right (or A and D) slide
/// the chosen bar a column at a time, stopped by its neighbours and the walls exactly as a drag is
/// (<see cref="BoardController.DragRange"/>), with a nudge against what stops it; Enter or Space drops it
/// through the same press and release as the mouse (<see cref="BoardController.Press"/>,
/// <see cref="BoardController.Release"/>). The keys decide the column; the slide on screen only shows it.
/// <para>
/// The choice shows as the mouse's highlight does (<see cref="BarPointerFeedback"/>): a chosen bar is lit,
/// a slid one is held; and it is ringed (<see cref="BlockController.ShowOutline"/>), which the mouse's never is. It shows from the first key, which only brings it up, and while input is open. The
/// mouse takes over when it presses a bar: a slid bar it did not take goes back to its column, and the next
/// key brings the choice up on the bar the mouse moved. Under an open panel the choice does not show. After a move the choice stays on the dropped bar,
/// or the bar nearest where it stood when it merged away. Keys wait while the game is paused.
/// </para>
/// </summary>
public sealed class KeyboardPlay : Behaviour
{
    /// <summary>Seconds a slide of one column takes on screen.</summary>
    public const float SLIDE_SECONDS = 0.09f;

    /// <summary>The mouse's feedback on bars, so that neither undoes the other's look.</summary>
    public BarPointerFeedback? pointer;

    enum Command { None, Previous, Next, Left, Right, Drop }

    readonly List<BlockController> _slidable = new(64);
    BoardController? _board;
    BlockController? _chosen;
    // Where the keys have taken the chosen bar's leftmost cell; its own column until it is slid.
    int _column;
    bool _shown;
    // The mouse holds a bar: the keys wait until it lets go.
    bool _mouseHolds;
    TweenHandle _slide;
    // A bar no longer chosen on its way back to its column.
    BlockController? _returning;
    TweenHandle _return;
    // Where the last choice stood, in cells, to choose near it once it has gone.
    float _nearX;
    float _nearY;
    BlockController? _litBar;
    BarLook _litLook;

    /// <summary>The bar the keys act on, while the choice shows; null otherwise.</summary>
    public BlockController? Chosen => _shown && _board != null && CanSlide(_board, _chosen) ? _chosen : null;

    /// <summary>The column the keys have taken the chosen bar to.</summary>
    public int ChosenColumn => _column;

    /// <summary>How the keyboard wants <paramref name="bar"/> to look.</summary>
    public BarLook LookOf(BlockController bar) => ReferenceEquals(bar, _litBar) ? _litLook : BarLook.Rest;

    // A panel opens and closes while the game is paused: the choice hides under it and comes back after.
    protected override void Awake() => updatesWhilePaused = true;

    protected override void Update()
    {
        if (Scene.panels.OpenCount > 0)
        {
            ShowLook(null, BarLook.Rest);
            return;
        }
        // Keys wait while the game is paused.
        if (Scene.pause.IsPaused) return;
        var input = Scene.input;
        // A frame with nothing for the keys to do costs nothing more: no look for the board.
        if (input.KeyCount == 0 && !_shown && _litBar == null && !input.IsDown && !_mouseHolds && !_slide.IsActive && !_return.IsActive) return;
        var board = LevelManager.Instance.CurrentBoard;
        if (!ReferenceEquals(board, _board))
        {
            // A new board: what was chosen on the old one has gone with it.
            _board = board;
            _chosen = null;
            _column = 0;
        }
        // A watched board plays its record alone.
        bool open = board != null && !board.PlaysRecording && GameManager.Instance.Process == GameProcess.Gaming;
        if (!open)
        {
            if (IsSlid()) ReturnHome();
            ShowLook(null, BarLook.Rest);
            return;
        }
        if (MouseTookOver(input)) return;
        if (_shown) KeepChoice(board!);
        for (int i = 0; i < input.KeyCount; i++)
        {
            var key = input.KeyAt(i);
            if (key.used) continue;
            var command = CommandOf(key);
            if (command == Command.None) continue;
            input.UseKey(i);
            // Input may have closed with a drop earlier in this frame.
            if (GameManager.Instance.Process != GameProcess.Gaming) break;
            Act(board!, command);
        }
        var chosen = Chosen;
        ShowLook(chosen, chosen == null ? BarLook.Rest : IsSlid() ? BarLook.Held : BarLook.Hovered);
    }

    static Command CommandOf(KeyPress key)
    {
        if (key.modifiers == KeyModifiers.Shift) return key.key == Key.Tab ? Command.Previous : Command.None;
        if (key.modifiers != KeyModifiers.None) return Command.None;
        return key.key switch
        {
            Key.Up => Command.Previous,
            Key.Down or Key.Tab => Command.Next,
            Key.Left or Key.A => Command.Left,
            Key.Right or Key.D => Command.Right,
            // A held key drops once.
            Key.Enter or Key.Space when !key.repeat => Command.Drop,
            _ => Command.None,
        };
    }

    void Act(BoardController board, Command command)
    {
        // The player is at the board: the idle hint waits, as it does while a bar is dragged.
        board.handTime = 0f;
        if (!_shown || !CanSlide(board, _chosen))
        {
            // The first key brings the choice up; nothing moves before the player sees which bar it is.
            _shown = true;
            KeepChoice(board);
            return;
        }
        switch (command)
        {
            case Command.Previous:
            case Command.Next:
                Choose(board, command == Command.Next ? 1 : -1);
                break;
            case Command.Left:
            case Command.Right:
                Slide(board, command == Command.Right ? 1 : -1);
                break;
            case Command.Drop:
                Drop(board);
                break;
        }
    }

    // The mouse holds a bar: the keys give it up, and wait until the mouse lets go.
    bool MouseTookOver(PointerInput input)
    {
        var held = input.IsDown && input.PressedCollider.IsAlive() ? input.PressedCollider!.GameObject.GetComponent<BlockController>() : null;
        if (held == null || !held.IsDragging)
        {
            _mouseHolds = false;
            return false;
        }
        if (_mouseHolds) return true;
        _mouseHolds = true;
        // A slid bar the mouse took goes on from where it stands on screen; any other goes back.
        if (ReferenceEquals(held, _chosen)) _slide.Kill();
        else ReturnHome();
        _chosen = held;
        _column = held.X;
        _shown = false;
        ShowLook(null, BarLook.Rest);
        return true;
    }

    // The choice stays on a bar that can still slide, or moves to the one nearest where it stood.
    void KeepChoice(BoardController board)
    {
        if (CanSlide(board, _chosen))
        {
            board.DragRange(_chosen!, out int lo, out int hi);
            if (_column < lo || _column > hi) ReturnHome();
            Remember(_chosen!);
            return;
        }
        CollectSlidable(board);
        BlockController? nearest = null;
        float best = float.PositiveInfinity;
        bool anyBefore = _chosen != null;
        for (int i = 0; i < _slidable.Count; i++)
        {
            var bar = _slidable[i];
            float dx = CentreX(bar) - _nearX, dy = bar.Y - _nearY;
            float d = dx * dx + dy * dy;
            if (d < best)
            {
                best = d;
                nearest = bar;
            }
        }
        // Never chosen on this board: the first in reading order.
        if (!anyBefore && _slidable.Count > 0) nearest = _slidable[0];
        _chosen = nearest;
        if (nearest == null) return;
        _column = nearest.X;
        Remember(nearest);
    }

    void Remember(BlockController bar)
    {
        _nearX = CentreX(bar);
        _nearY = bar.Y;
    }

    static float CentreX(BlockController bar) => bar.X + (bar.length - 1) * 0.5f;

    void Choose(BoardController board, int step)
    {
        CollectSlidable(board);
        int n = _slidable.Count;
        if (n == 0) return;
        int at = _slidable.IndexOf(_chosen!);
        int next = at < 0 ? 0 : ((at + step) % n + n) % n;
        if (ReferenceEquals(_slidable[next], _chosen)) return;
        ReturnHome();
        _chosen = _slidable[next];
        _column = _chosen.X;
        Remember(_chosen);
    }

    // Top row first, left to right: the order Up and Down walk.
    void CollectSlidable(BoardController board)
    {
        _slidable.Clear();
        for (int y = board.SizeY - 1; y >= 0; y--)
            for (int x = 0; x < board.SizeX; x++)
            {
                var bar = board.BlockAt(x, y);
                if (bar != null && bar.X == x && CanSlide(board, bar)) _slidable.Add(bar);
            }
    }

    static bool CanSlide(BoardController board, BlockController? bar) =>
        bar != null && bar.IsAlive() && bar.GameObject.ActiveInHierarchy && board.DragRange(bar, out int lo, out int hi) && lo < hi;

    void Slide(BoardController board, int direction)
    {
        var bar = _chosen!;
        board.DragRange(bar, out int lo, out int hi);
        int to = _column + direction;
        if (to < lo || to > hi)
        {
            // Against a neighbour or a wall, as a drag pulled past it.
            bar.Nudge(direction);
            return;
        }
        _column = to;
        MoveOnScreen(bar, to);
    }

    void Drop(BoardController board)
    {
        var bar = _chosen!;
        _slide.Kill();
        // The mouse's path: a press, then the release at the column the keys chose.
        if (!board.Press(bar, MoveInput.Keyboard) || !board.Release(bar, _column, MoveInput.Keyboard))
        {
            ReturnHome();
            return;
        }
        Remember(bar);
    }

    bool IsSlid() => _chosen.IsAlive() && _board != null && _board.IsOnBoard(_chosen!) && _column != _chosen!.X;

    // A slid bar that is not dropped goes back to its own column.
    void ReturnHome()
    {
        var bar = _chosen;
        if (!bar.IsAlive()) return;
        _column = bar!.X;
        float home = HomeX(bar);
        if (MathF.Abs(bar.Transform.Position.X - home) < 1e-4f && !_slide.IsActive) return;
        MoveOnScreen(bar, bar.X);
        // It goes back on its own from here, whatever is chosen next.
        FinishReturn();
        _returning = bar;
        _return = _slide;
        _slide = default;
    }

    // One bar goes back at a time: an earlier one still on its way is put home at once.
    void FinishReturn()
    {
        if (!_return.IsActive || !_returning.IsAlive()) return;
        _return.Kill();
        var position = _returning!.Transform.Position;
        _returning.Transform.Position = new Vector3(HomeX(_returning), position.Y, position.Z);
    }

    static float HomeX(BlockController bar) => BlockManager.Instance.BoardPosition(bar.X, bar.Y, 0f).X;

    void MoveOnScreen(BlockController bar, int column)
    {
        _slide.Kill();
        // A bar chosen again on its way back is the keys' to move.
        if (ReferenceEquals(bar, _returning)) _return.Kill();
        float x = BlockManager.Instance.BoardPosition(column, bar.Y, 0f).X;
        _slide = Tweens.MoveX(bar.Transform, x, SLIDE_SECONDS).SetEase(Ease.OutQuad);
    }

    void ShowLook(BlockController? bar, BarLook look)
    {
        if (ReferenceEquals(bar, _litBar) && look == _litLook) return;
        var was = _litBar;
        _litBar = bar;
        _litLook = look;
        if (was != null && !ReferenceEquals(was, bar) && was.IsAlive())
        {
            was.ShowLook(BarPointerFeedback.Strongest(BarLook.Rest, pointer?.LookOf(was) ?? BarLook.Rest));
            was.ShowOutline(false);
        }
        if (bar != null)
        {
            bar.ShowLook(BarPointerFeedback.Strongest(look, pointer?.LookOf(bar) ?? BarLook.Rest));
            // The ring is the keys' alone: the pointer's look is light only.
            bar.ShowOutline(look != BarLook.Rest);
        }
    }
}
