using System.Numerics;
using Raylib_cs;
using Slidefall.Engine;

namespace Slidefall.Desktop;

/// <summary>
/// Hands the mouse and keyboard to the scene's input, in reference pixels. A press inside the viewport
/// goes to the canvas first (a button, or a blocking image that swallows it); otherwise raylib's camera
/// ray picks the collider. Moves follow the mouse wherever it is; the release follows its press.
/// Presses and releases come from <see cref="MouseButtonQueue"/> when it is installed, every one in order
/// even when both fall between two frames; otherwise from raylib's button state once a frame. Keys come
/// from raylib's queue of key presses, so a tap shorter than a frame counts too, each with the modifiers
/// held (Shift, Ctrl, Alt); arrows, Tab, A and D held down come again at the system's repeat rate. F11
/// and Alt+Enter belong to the window (<see cref="FullscreenAsked"/>), not to the game. Ctrl+V (Cmd+V on
/// macOS) hands the game the clipboard's text as a paste instead of a key.
/// Presses given on the command line (<c>--test-click</c>) take the same path as the mouse.
/// </summary>
public sealed class PointerBridge
{
    public const int TEST_CLICK_FIRST_FRAME = 10;
    public const int TEST_CLICK_INTERVAL = 10;
    public const int TEST_CLICK_HOLD_FRAMES = 2;

    readonly IReadOnlyList<(int x, int y)> _testClicks;
    readonly GameLog _log;
    readonly bool _logPresses;
    Vector2 _lastMouse = new(float.NaN, float.NaN);
    bool _down;
    int _frame;
    int _pressFrame = -1;
    bool _shiftWasDown;
    bool _controlWasDown;
    bool _altWasDown;
    bool _pasteModifierWasDown;

    // Keys that a player holds down to go on: moving a choice or a bar, one step per repeat.
    static readonly KeyboardKey[] _repeating =
    {
        KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Tab, KeyboardKey.A, KeyboardKey.D,
    };

    /// <summary>F11 or Alt+Enter was pressed since the last frame.</summary>
    public bool FullscreenAsked { get; private set; }

    public PointerBridge(IReadOnlyList<(int x, int y)> testClicks, GameLog log, bool logPresses)
    {
        _testClicks = testClicks;
        _log = log;
        _logPresses = logPresses;
    }

    static Key EngineKey(KeyboardKey key)
    {
        if (key >= KeyboardKey.A && key <= KeyboardKey.Z) return Key.A + (key - KeyboardKey.A);
        if (key >= KeyboardKey.Zero && key <= KeyboardKey.Nine) return Key.Digit0 + (key - KeyboardKey.Zero);
        return key switch
        {
            KeyboardKey.Space => Key.Space,
            KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
            KeyboardKey.Escape => Key.Escape,
            KeyboardKey.Tab => Key.Tab,
            KeyboardKey.Up => Key.Up,
            KeyboardKey.Down => Key.Down,
            KeyboardKey.Left => Key.Left,
            KeyboardKey.Right => Key.Right,
            KeyboardKey.F1 => Key.F1,
            KeyboardKey.F12 => Key.F12,
            KeyboardKey.Backspace => Key.Backspace,
            KeyboardKey.Pause => Key.Pause,
            _ => Key.None,
        };
    }

    /// <summary>Queues this frame's input; <paramref name="frame"/> counts game frames from 1.</summary>
    public void Collect(Scene scene, Viewport viewport, int frame)
    {
        _frame = frame;
        CollectKeys(scene);
        InjectTestClicks(scene, viewport, frame);
        if (MouseButtonQueue.IsInstalled) DeliverButtonEvents(scene, viewport);
        else DeliverButtonState(scene, viewport);
        // The cursor gone from the window leaves nothing hovered, and where it was last seen is not where it
        // is. A held button keeps its drag (the window hears the pointer until the release): the leave is told after it.
        bool onScreen = Raylib.IsCursorOnScreen();
        if (onScreen && _left)
        {
            _left = false;
            // Wherever it comes back in is news, even the point it left at.
            _lastMouse = new Vector2(float.NaN, float.NaN);
        }
        if (!_left) MoveTo(scene, viewport, Raylib.GetMousePosition());
        if (onScreen || _left || _down) return;
        _left = true;
        scene.input.Leave();
        if (_logPresses) _log.Write("pointer left the window");
    }

    bool _left;

    void CollectKeys(Scene scene)
    {
        FullscreenAsked = false;
        // A quick Ctrl+N or Alt+Enter can go down and up within one frame: a modifier counts if it was down
        // at the last frame, is down now, or went down before the key in this frame's queue.
        bool shiftDown = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        bool controlDown = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        bool altDown = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        var held = Modifiers(shiftDown || _shiftWasDown, controlDown || _controlWasDown, altDown || _altWasDown);
        _shiftWasDown = shiftDown;
        _controlWasDown = controlDown;
        _altWasDown = altDown;
        // Ctrl (Cmd on macOS) with V, the same way.
        bool pasteDown = PasteModifierDown();
        bool paste = pasteDown || _pasteModifierWasDown;
        _pasteModifierWasDown = pasteDown;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (key is KeyboardKey.LeftShift or KeyboardKey.RightShift) held |= KeyModifiers.Shift;
            if (key is KeyboardKey.LeftControl or KeyboardKey.RightControl) held |= KeyModifiers.Control;
            if (key is KeyboardKey.LeftAlt or KeyboardKey.RightAlt) held |= KeyModifiers.Alt;
            bool alt = (held & KeyModifiers.Alt) != 0;
            if (IsPasteModifier(key)) paste = true;
            if (key == KeyboardKey.F11 || (alt && key is KeyboardKey.Enter or KeyboardKey.KpEnter))
            {
                FullscreenAsked = true;
                continue;
            }
            if (key == KeyboardKey.V && paste)
            {
                if (new RaylibClipboard().GetText() is string text) scene.input.Paste(text);
                continue;
            }
            var engine = EngineKey(key);
            if (engine != Key.None) scene.input.KeyPressed(engine, held);
        }
        var now = Modifiers(shiftDown, controlDown, altDown);
        for (int i = 0; i < _repeating.Length; i++)
            if (Raylib.IsKeyPressedRepeat(_repeating[i])) scene.input.KeyPressed(EngineKey(_repeating[i]), now, repeat: true);
    }

    static bool IsPasteModifier(KeyboardKey key) =>
        key is KeyboardKey.LeftControl or KeyboardKey.RightControl || (OperatingSystem.IsMacOS() && key is KeyboardKey.LeftSuper or KeyboardKey.RightSuper);

    static bool PasteModifierDown() =>
        Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
        || (OperatingSystem.IsMacOS() && (Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper)));

    static KeyModifiers Modifiers(bool shift, bool control, bool alt) =>
        (shift ? KeyModifiers.Shift : KeyModifiers.None) | (control ? KeyModifiers.Control : KeyModifiers.None) | (alt ? KeyModifiers.Alt : KeyModifiers.None);

    void MoveTo(Scene scene, Viewport viewport, Vector2 mouse)
    {
        if (mouse == _lastMouse) return;
        _lastMouse = mouse;
        scene.input.Move(viewport.ToReference(mouse));
    }

    // Each press and release where the pointer was when it happened, in order.
    void DeliverButtonEvents(Scene scene, Viewport viewport)
    {
        if (MouseButtonQueue.Dropped > 0) _log.Write($"pointer: {MouseButtonQueue.Dropped} button events between two frames did not fit the queue");
        bool clicked = false;
        for (int i = 0; i < MouseButtonQueue.Count; i++)
        {
            var e = MouseButtonQueue.At(i);
            if (e.button != MouseButtonQueue.LEFT_BUTTON) continue;
            MoveTo(scene, viewport, e.position);
            if (e.pressed)
            {
                // A click earlier in this batch may open or close a panel before this press is dispatched:
                // the engine then finds what is under it, in order, instead of the picture as it stands now.
                if (!_down && viewport.Contains(e.position)) Press(scene, viewport, e.position, pickHere: !clicked);
            }
            else if (_down)
            {
                Release(scene, viewport, e.position);
                clicked = true;
            }
        }
        MouseButtonQueue.Clear();
    }

    void DeliverButtonState(Scene scene, Viewport viewport)
    {
        var mouse = Raylib.GetMousePosition();
        MoveTo(scene, viewport, mouse);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !_down && viewport.Contains(mouse)) Press(scene, viewport, mouse);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left) && _down) Release(scene, viewport, mouse);
    }

    void InjectTestClicks(Scene scene, Viewport viewport, int frame)
    {
        int since = frame - TEST_CLICK_FIRST_FRAME;
        if (since < 0) return;
        int index = since / TEST_CLICK_INTERVAL;
        if (index >= _testClicks.Count) return;
        var point = new Vector2(_testClicks[index].x, _testClicks[index].y);
        int phase = since % TEST_CLICK_INTERVAL;
        if (phase == 0 && !_down)
        {
            scene.input.Move(viewport.ToReference(point));
            Press(scene, viewport, point);
        }
        else if (phase == TEST_CLICK_HOLD_FRAMES && _down) Release(scene, viewport, point);
    }

    void Press(Scene scene, Viewport viewport, Vector2 window, bool pickHere = true)
    {
        _down = true;
        _pressFrame = _frame;
        var reference = viewport.ToReference(window);
        if (!pickHere)
        {
            if (_logPresses) _log.Write($"pointer press at {window.X:0},{window.Y:0}: after a click in the same frame");
            scene.input.Down(reference);
            return;
        }
        var button = scene.HitCanvas(reference, out bool blocked);
        var camera = scene.MainCamera;
        if (button != null || blocked || camera == null)
        {
            if (_logPresses) _log.Write($"pointer press at {window.X:0},{window.Y:0}: {(button != null ? "button " + button.GameObject.name : blocked ? "blocked by the canvas" : "no camera")}");
            scene.input.Down(reference);
            return;
        }
        var collider = Picking.Nearest(scene, Picking.RayThrough(camera, viewport.ToViewportPixel(window), viewport));
        if (_logPresses) _log.Write($"pointer press at {window.X:0},{window.Y:0}: {(collider != null ? "collider " + collider.GameObject.name : "nothing")}");
        if (collider != null) scene.input.Down(collider, reference);
        else scene.input.Down(reference);
    }

    void Release(Scene scene, Viewport viewport, Vector2 window)
    {
        _down = false;
        if (_logPresses) _log.Write($"pointer release at {window.X:0},{window.Y:0}{(_pressFrame == _frame ? " in the frame of its press" : "")}");
        scene.input.Up(viewport.ToReference(window));
    }
}
