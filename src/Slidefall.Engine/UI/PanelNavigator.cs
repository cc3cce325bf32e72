using System.Numerics;
using System.Runtime.CompilerServices;

namespace Slidefall.Engine;

/// <summary>
/// The one way to move about an open panel (<see cref="UIPanel"/>), from the keyboard or the mouse. The
/// topmost open panel (the one drawn last) has the focus: one of its interactable buttons, shown with a
/// ring by the host (<see cref="UIButton.IsFocused"/>). In the input phase of each frame, after the
/// pointer's events:
/// <list type="bullet">
/// <item>Up and Shift+Tab move the focus to the previous button, Down and Tab to the next, in the panel's
/// order (depth first), going round at the ends;</item>
/// <item>Left and Right adjust a focused control that is <see cref="IAdjustable"/>, and otherwise move the
/// focus as Up and Down do;</item>
/// <item>Enter and Space click the focused button, as a click of the mouse does;</item>
/// <item>Esc closes a closable panel; a press on its backdrop outside its body does too;</item>
/// <item>moving the mouse onto one of its buttons moves the focus there.</item>
/// </list>
/// The keys it acts on are marked used (<see cref="PointerInput.UseKey"/>), so nothing else acts on them;
/// other keys pass on to the game. A panel that comes back on top gets the focus where it last was. While
/// a panel that pauses the game is open, the game is paused for <see cref="PauseReason.Menu"/>, from the
/// frame after it opened to the frame after it closed.
/// </summary>
public sealed class PanelNavigator
{
    readonly List<UIPanel> _open = new(8);
    readonly List<UIButton> _stops = new(16);
    UIPanel? _top;
    UIButton? _focused;
    UIButton? _lastHovered;
    Vector2 _lastPointer = new(float.NaN);
    bool _holdsPause;

    /// <summary>The open panel drawn on top, which has the keyboard; null when none is open.</summary>
    public UIPanel? TopPanel => _top;

    /// <summary>The button with the keyboard's focus, or null.</summary>
    public UIButton? Focused => _focused;

    public int OpenCount => _open.Count;

    /// <summary>True when <paramref name="panel"/> is open and on top.</summary>
    public bool IsOnTop(UIPanel? panel) => panel != null && ReferenceEquals(panel, _top);

    /// <summary>Moves the focus to <paramref name="button"/>, a button of the panel on top; false when it is not one.</summary>
    public bool Focus(UIButton button)
    {
        if (_top == null || !IsStop(button, _top)) return false;
        SetFocus(button);
        return true;
    }

    internal void Opened(UIPanel panel)
    {
        if (!_open.Contains(panel)) _open.Add(panel);
        RefreshTop();
    }

    internal void Closed(UIPanel panel)
    {
        if (ReferenceEquals(panel, _top)) panel.LastFocused = _focused;
        _open.Remove(panel);
        RefreshTop();
    }

    // The focus goes with the panel on top: back where it was on that panel, or to its first button.
    void RefreshTop()
    {
        UIPanel? top = null;
        for (int i = 0; i < _open.Count; i++)
            if (top == null || DrawsAbove(_open[i], top)) top = _open[i];
        if (ReferenceEquals(top, _top)) return;
        if (_top != null && _top.IsOpen) _top.LastFocused = _focused;
        _top = top;
        SetFocus(top == null ? null : StartingFocus(top));
    }

    UIButton? StartingFocus(UIPanel panel)
    {
        if (panel.LastFocused != null && IsStop(panel.LastFocused, panel)) return panel.LastFocused;
        if (panel.firstFocus != null && IsStop(panel.firstFocus, panel)) return panel.firstFocus;
        CollectStops(panel);
        return _stops.Count > 0 ? _stops[0] : null;
    }

    void SetFocus(UIButton? button)
    {
        if (ReferenceEquals(button, _focused)) return;
        if (_focused != null) _focused.IsFocused = false;
        _focused = button;
        if (button != null) button.IsFocused = true;
    }

    /// <summary>The input phase's part: hover, then this frame's keys in order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Navigate(Scene scene)
    {
        var input = scene.input;
        if (_top == null)
        {
            _lastHovered = input.HoveredButton;
            _lastPointer = input.Position;
            return;
        }
        // Hidden, disabled or gone since it took the focus.
        if (_focused != null && !IsStop(_focused, _top)) SetFocus(StartingFocus(_top));

        // Only a pointer that moved takes the focus: a panel opening under a mouse at rest keeps its own start.
        var hovered = input.HoveredButton;
        if (!ReferenceEquals(hovered, _lastHovered) && input.Position != _lastPointer && hovered != null && IsStop(hovered, _top)) SetFocus(hovered);
        _lastHovered = hovered;
        _lastPointer = input.Position;

        for (int i = 0; i < input.KeyCount && _top != null; i++)
        {
            var key = input.KeyAt(i);
            if (key.used) continue;
            if (Act(key)) input.UseKey(i);
        }
    }

    // True when the key was the panel's to act on.
    bool Act(KeyPress key)
    {
        var top = _top!;
        bool plain = (key.modifiers & (KeyModifiers.Control | KeyModifiers.Alt)) == 0;
        if (!plain) return false;
        switch (key.key)
        {
            case Key.Up:
                Step(top, -1);
                return true;
            case Key.Down:
                Step(top, 1);
                return true;
            case Key.Tab:
                Step(top, key.Shift ? -1 : 1);
                return true;
            case Key.Left:
            case Key.Right:
                int direction = key.key == Key.Left ? -1 : 1;
                if (_focused != null && _focused.GameObject.GetComponent<IAdjustable>() is { } adjustable) adjustable.Adjust(direction);
                else Step(top, direction);
                return true;
            case Key.Enter:
            case Key.Space:
                // A held key clicks once.
                if (!key.repeat) _focused?.Click();
                return true;
            case Key.Escape:
                if (!top.closable) return false;
                if (!key.repeat) top.Close();
                return true;
            default:
                return false;
        }
    }

    void Step(UIPanel panel, int direction)
    {
        CollectStops(panel);
        int n = _stops.Count;
        if (n == 0) return;
        int at = _focused == null ? -1 : _stops.IndexOf(_focused);
        int next = at < 0 ? (direction > 0 ? 0 : n - 1) : ((at + direction) % n + n) % n;
        SetFocus(_stops[next]);
    }

    /// <summary>A press that a blocking image stopped: on a closable panel's backdrop, outside its body, it closes the panel.</summary>
    internal void PressedOn(UIImage blocker, Vector2 point)
    {
        var panel = PanelOf(blocker.Transform);
        if (panel == null || !panel.IsOpen || !panel.closable || panel.body == null) return;
        if (panel.body.ComputeRect(blocker.Scene.platform.ReferenceSize).Contains(point)) return;
        panel.Close();
    }

    static UIPanel? PanelOf(Transform? t)
    {
        for (; t != null; t = t.Parent)
        {
            var panel = t.GameObject.GetComponent<UIPanel>();
            if (panel != null) return panel;
        }
        return null;
    }

    /// <summary>End of frame: the game is paused while a panel that pauses it is open.</summary>
    internal void SyncPause(PauseState pause)
    {
        bool pausing = false;
        for (int i = 0; i < _open.Count && !pausing; i++) pausing = _open[i].pausesGame;
        if (pausing == _holdsPause) return;
        _holdsPause = pausing;
        pause.Set(PauseReason.Menu, pausing);
    }

    static bool IsStop(UIButton button, UIPanel panel)
    {
        if (button.IsDestroyed || !button.interactable || !button.Enabled || !button.GameObject.ActiveInHierarchy) return false;
        for (var t = button.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t, panel.Transform)) return true;
        return false;
    }

    void CollectStops(UIPanel panel)
    {
        _stops.Clear();
        CollectStops(panel.GameObject);
    }

    void CollectStops(GameObject o)
    {
        var components = o.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is UIButton { interactable: true, Enabled: true } button) _stops.Add(button);
        var children = o.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.ActiveSelf && !child.destroyed) CollectStops(child);
        }
    }

    // Draw order: a canvas of a higher sort order on top; within one canvas, later in the tree on top.
    static bool DrawsAbove(UIPanel a, UIPanel b)
    {
        int sa = SortOrderOf(a.Transform), sb = SortOrderOf(b.Transform);
        if (sa != sb) return sa > sb;
        return TreeOrder(a.Transform, b.Transform) > 0;
    }

    static int SortOrderOf(Transform? t)
    {
        for (; t != null; t = t.Parent)
        {
            var canvas = t.GameObject.GetComponent<Canvas>();
            if (canvas != null) return canvas.sortOrder;
        }
        return 0;
    }

    static int Depth(Transform t)
    {
        int depth = 0;
        for (var p = t.Parent; p != null; p = p.Parent) depth++;
        return depth;
    }

    // Positive when a comes after b depth first; an ancestor comes before what lies under it.
    static int TreeOrder(Transform a, Transform b)
    {
        int da = Depth(a), db = Depth(b);
        var x = a;
        var y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        if (ReferenceEquals(x, y)) return Depth(a) - Depth(b);
        while (!ReferenceEquals(x.Parent, y.Parent))
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        var parent = x.Parent;
        if (parent == null) return x.GameObject.Scene.ObjectOrder(x.GameObject) - y.GameObject.Scene.ObjectOrder(y.GameObject);
        return parent.children.IndexOf(x) - parent.children.IndexOf(y);
    }
}
