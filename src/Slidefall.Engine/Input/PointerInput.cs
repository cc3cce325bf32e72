using System.Runtime.CompilerServices;
using System.Numerics;

namespace Slidefall.Engine;

/// <summary>
/// The one pointer and the keyboard. Hosts and tests queue what happened (<c>Down</c>,
/// <c>Move</c>, <c>Up</c>, <c>KeyPressed</c>, <c>Paste</c>); the scene dispatches it at the start
/// of the next frame, in the order it was queued, so a press and its release queued for one frame are
/// both delivered, and so are two keys. The frame's keys are read in order (<see cref="KeyCount"/>,
/// <see cref="KeyAt"/>) or one by one (<see cref="GetKeyDown"/>); an open panel acts on the keys it
/// navigates by first and marks them used (<see cref="PanelNavigator"/>). A press goes to the topmost canvas button under the pointer (or stops at a blocking
/// image), otherwise to the nearest collider along the main camera's ray; drag events follow every frame
/// while the pointer stays down, and the release goes to the same collider wherever the pointer is.
/// While the game is paused the world gets no presses and no drags (see <see cref="PauseState"/>).
/// <para>
/// The cursor: each frame starts at <see cref="CursorShape.Default"/>; an interactable button under the
/// pointer (or held) asks for <see cref="CursorShape.Hand"/>, and the game may ask for a shape in its
/// updates (<see cref="RequestCursor"/>). The host reads <see cref="Cursor"/> after the frame and changes
/// the system cursor only when it differs from the one shown.
/// </para>
/// </summary>
public sealed class PointerInput
{
    enum Kind { Down, Move, Up, Leave }

    readonly record struct Action
    {
        public readonly Kind kind;
        public readonly Vector2 position;
        public readonly BoxCollider? collider;

        public Action(Kind kind, Vector2 position, BoxCollider? collider)
        {
            this.kind = kind;
            this.position = position;
            this.collider = collider;
        }
    }

    readonly List<Action> _queue = new(16);
    readonly List<KeyPress> _queuedKeys = new(8);
    readonly List<KeyPress> _keysThisFrame = new(8);

    /// <summary>Only one finger's touches reach the game when off. The desktop has one pointer either way.</summary>
    public bool multiTouchEnabled = true;

    public Vector2 Position { get; private set; }

    /// <summary>The strongest shape asked for this frame; the host shows it.</summary>
    public CursorShape Cursor { get; private set; }

    /// <summary>
    /// Asks for a cursor shape for this frame only (ask again every frame it should stay); the strongest
    /// request of the frame wins.
    /// </summary>
    public void RequestCursor(CursorShape shape)
    {
        if (shape > Cursor) Cursor = shape;
    }

    public bool IsDown { get; private set; }

    /// <summary>The collider that the current press went to, if any.</summary>
    public BoxCollider? PressedCollider { get; private set; }

    /// <summary>The canvas button that the current press went to, if any.</summary>
    public UIButton? PressedButton { get; private set; }

    /// <summary>
    /// Forgets the current press when it went to a collider on <paramref name="root"/> or under it: its
    /// drags and release go nowhere, as if it had been destroyed.
    /// </summary>
    public void ForgetPressUnder(GameObject root)
    {
        if (PressedCollider != null && PressedCollider.GameObject.Transform.IsChildOf(root.Transform)) PressedCollider = null;
    }

    /// <summary>The pointer went down at a screen point (reference pixels).</summary>
    public void Down(Vector2 position) => _queue.Add(new Action(Kind.Down, position, null));

    /// <summary>The pointer went down straight on a collider, skipping the ray.</summary>
    public void Down(BoxCollider collider, Vector2 position) => _queue.Add(new Action(Kind.Down, position, collider));

    public void Move(Vector2 position) => _queue.Add(new Action(Kind.Move, position, null));

    public void Up(Vector2 position) => _queue.Add(new Action(Kind.Up, position, null));

    public void Up() => Up(Position);

    /// <summary>
    /// The pointer left the screen (the host's window): until it moves, goes down or up again, nothing lies
    /// under it, so nothing shows it is hovered. A press held meanwhile keeps its drags and release.
    /// </summary>
    public void Leave() => _queue.Add(new Action(Kind.Leave, Position, null));

    /// <summary>The pointer has left the screen and not come back (<see cref="Leave"/>).</summary>
    public bool IsOutside { get; private set; }

    /// <summary>A key went down with <paramref name="modifiers"/> held; a <paramref name="repeat"/> is the same key held down.</summary>
    public void KeyPressed(Key key, KeyModifiers modifiers = KeyModifiers.None, bool repeat = false) =>
        _queuedKeys.Add(new KeyPress(key, modifiers, repeat));

    /// <summary>Pasted text longer than this is cut off one character past it (so it is still seen as too long); nothing the game reads is anywhere near it.</summary>
    public const int MAX_PASTED_CHARS = 1 << 22;

    string? _queuedPaste;

    /// <summary>The player pasted <paramref name="text"/> (the host read the clipboard on its paste keys); the game sees it next frame.</summary>
    public void Paste(string text) => _queuedPaste = text.Length > MAX_PASTED_CHARS ? text[..(MAX_PASTED_CHARS + 1)] : text;

    /// <summary>The text pasted this frame, or null.</summary>
    public string? PastedText { get; private set; }

    /// <summary>
    /// True during the frame in which <paramref name="key"/> went down with exactly <paramref name="modifiers"/>
    /// held, and no open panel used it. Repeats of a held key do not count.
    /// </summary>
    public bool GetKeyDown(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        for (int i = 0; i < _keysThisFrame.Count; i++)
        {
            var k = _keysThisFrame[i];
            if (k.Is(key, modifiers) && !k.repeat && !k.used) return true;
        }
        return false;
    }

    /// <summary>Keys that went down this frame (repeats included), in the order they came.</summary>
    public int KeyCount => _keysThisFrame.Count;

    public KeyPress KeyAt(int index) => _keysThisFrame[index];

    /// <summary>Marks this frame's key <paramref name="index"/> as acted on: nothing else acts on it.</summary>
    public void UseKey(int index)
    {
        var k = _keysThisFrame[index];
        _keysThisFrame[index] = new KeyPress(k.key, k.modifiers, k.repeat, used: true);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Dispatch(Scene scene, bool paused = false)
    {
        _keysThisFrame.Clear();
        _keysThisFrame.AddRange(_queuedKeys);
        _queuedKeys.Clear();
        PastedText = _queuedPaste;
        _queuedPaste = null;
        Cursor = CursorShape.Default;

        bool pointerActed = _queue.Count > 0;
        bool pressedNow = false, releasedNow = false;
        for (int i = 0; i < _queue.Count; i++)
        {
            var action = _queue[i];
            Position = action.position;
            IsOutside = action.kind == Kind.Leave;
            switch (action.kind)
            {
                case Kind.Down:
                    if (IsDown) break;
                    IsDown = true;
                    pressedNow = true;
                    Press(scene, action, paused);
                    break;
                case Kind.Up:
                    if (!IsDown) break;
                    IsDown = false;
                    releasedNow = true;
                    // A flick's last motion can come in the frame of its release: the held collider is
                    // dragged there first, so it lets go where the pointer let go.
                    if (!paused && Position != _draggedTo) Drag(PressedCollider);
                    Release(scene);
                    break;
            }
        }
        _queue.Clear();
        UpdateHover(scene, pointerActed);
        if (PressedButton != null || _hovered is { interactable: true }) RequestCursor(CursorShape.Hand);
        if (!paused && IsDown && !pressedNow && !releasedNow) Drag(PressedCollider);
    }

    // Where the held collider was last told the pointer is: its press, or its last drag.
    Vector2 _draggedTo;

    void Drag(BoxCollider? collider)
    {
        if (!collider.IsAlive()) return;
        _draggedTo = Position;
        var e = new PointerEvent(Position, collider!);
        var components = collider!.GameObject.components;
        for (int c = 0; c < components.Count; c++)
            if (components[c] is IDragHandler handler && components[c].enabledNow) handler.OnDrag(e);
    }

    void Press(Scene scene, Action action, bool paused)
    {
        PressedCollider = null;
        PressedButton = null;
        if (action.collider == null)
        {
            var hit = scene.HitCanvas(action.position, out UIImage? blocker);
            if (hit != null)
            {
                PressedButton = hit;
                hit.IsPressed = true;
                return;
            }
            if (blocker != null)
            {
                // A press on a panel's backdrop, outside the panel, closes it.
                scene.panels.PressedOn(blocker, action.position);
                return;
            }
        }
        if (paused) return;
        var collider = action.collider ?? scene.RaycastFromScreen(action.position);
        if (collider == null || !collider.GameObject.ActiveInHierarchy) return;
        PressedCollider = collider;
        _draggedTo = action.position;
        var e = new PointerEvent(action.position, collider);
        var components = collider.GameObject.components;
        for (int c = 0; c < components.Count; c++)
            if (components[c] is IPointerDownHandler handler && components[c].enabledNow) handler.OnPointerDown(e);
    }

    void Release(Scene scene)
    {
        if (PressedButton != null)
        {
            var button = PressedButton;
            PressedButton = null;
            button.IsPressed = false;
            if (button.IsAlive() && button.GameObject.ActiveInHierarchy && button.ComputeRect(scene.platform.ReferenceSize).Contains(Position))
                button.Click();
            return;
        }
        var collider = PressedCollider;
        PressedCollider = null;
        if (!collider.IsAlive()) return;
        var e = new PointerEvent(Position, collider!);
        var components = collider!.GameObject.components;
        for (int c = 0; c < components.Count; c++)
            if (components[c] is IPointerUpHandler handler && components[c].enabledNow) handler.OnPointerUp(e);
    }

    UIButton? _hovered;
    readonly CanvasChangeWatch _canvasWatch = new();

    /// <summary>The interactable canvas button under the pointer, as last looked at.</summary>
    public UIButton? HoveredButton => _hovered;

    /// <summary>The pointer lies over a canvas button or over an image that stops it, as last looked at.</summary>
    public bool OverCanvas { get; private set; }

    /// <summary>
    /// Counts the looks at what lies under the pointer: it moves on whenever the pointer acted or the
    /// canvas changed, so whatever depends on what is under the pointer knows when to look again.
    /// </summary>
    public int HoverLooks { get; private set; }

    // Hit-testing walks the whole canvas, so it runs only when the pointer acted or the canvas changed.
    void UpdateHover(Scene scene, bool pointerActed)
    {
        bool canvasChanged = _canvasWatch.Changed(scene);
        if (!pointerActed && !canvasChanged) return;
        bool blocked = false;
        var hovered = IsOutside ? null : scene.HitCanvas(Position, out blocked);
        OverCanvas = hovered != null || blocked;
        HoverLooks++;
        if (ReferenceEquals(hovered, _hovered)) return;
        if (_hovered != null) _hovered.IsHovered = false;
        _hovered = hovered;
        if (_hovered != null) _hovered.IsHovered = true;
    }
}
