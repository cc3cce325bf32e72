using System.Numerics;
using Raylib_cs;
using Slidefall.Engine;

namespace Slidefall.Desktop;

/// <summary>
/// Hands the mouse and keyboard to the scene's input, in reference pixels. A press inside the viewport
/// goes to the canvas first (a button, or a blocking image that swallows it); otherwise raylib's camera
/// ray picks the collider. Moves follow the mouse wherever it is; the release follows its press.
/// Presses given on the command line (<c>--test-click</c>) take the same path as the mouse.
/// </summary>
public sealed class PointerBridge
{
    public const int TEST_CLICK_FIRST_FRAME = 10;
    public const int TEST_CLICK_INTERVAL = 10;
    public const int TEST_CLICK_HOLD_FRAMES = 2;

    static readonly (KeyboardKey raylib, Key engine)[] _keys = BuildKeys();

    readonly IReadOnlyList<(int x, int y)> _testClicks;
    readonly GameLog _log;
    readonly bool _logPresses;
    Vector2 _lastMouse = new(float.NaN, float.NaN);
    bool _down;

    public PointerBridge(IReadOnlyList<(int x, int y)> testClicks, GameLog log, bool logPresses)
    {
        _testClicks = testClicks;
        _log = log;
        _logPresses = logPresses;
    }

    static (KeyboardKey, Key)[] BuildKeys()
    {
        var keys = new List<(KeyboardKey, Key)>();
        for (int i = 0; i < 26; i++) keys.Add((KeyboardKey.A + i, Key.A + i));
        keys.Add((KeyboardKey.Space, Key.Space));
        keys.Add((KeyboardKey.Enter, Key.Enter));
        keys.Add((KeyboardKey.KpEnter, Key.Enter));
        keys.Add((KeyboardKey.Escape, Key.Escape));
        keys.Add((KeyboardKey.F1, Key.F1));
        keys.Add((KeyboardKey.F12, Key.F12));
        return keys.ToArray();
    }

    /// <summary>Queues this frame's input; <paramref name="frame"/> counts game frames from 1.</summary>
    public void Collect(Scene scene, Viewport viewport, int frame)
    {
        for (int i = 0; i < _keys.Length; i++)
            if (Raylib.IsKeyPressed(_keys[i].raylib)) scene.input.KeyPressed(_keys[i].engine);

        InjectTestClicks(scene, viewport, frame);

        var mouse = Raylib.GetMousePosition();
        if (mouse != _lastMouse)
        {
            _lastMouse = mouse;
            scene.input.Move(viewport.ToReference(mouse));
        }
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

    void Press(Scene scene, Viewport viewport, Vector2 window)
    {
        _down = true;
        var reference = viewport.ToReference(window);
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
        scene.input.Up(viewport.ToReference(window));
    }
}
