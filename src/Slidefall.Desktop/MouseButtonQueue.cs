using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Slidefall.Desktop;

/// <summary>
/// Every press and release of the mouse buttons, in order, with where the pointer was, as GLFW reports them
/// while raylib polls the window's events. Each is then handed on to raylib's own callback, so raylib's view
/// of the buttons stays as it was. The host takes them at the start of the next frame; nothing is lost
/// however short a click, up to <see cref="CAPACITY"/> events between two frames.
/// </summary>
public static unsafe class MouseButtonQueue
{
    public const int CAPACITY = 64;
    public const int LEFT_BUTTON = 0;

    public readonly record struct ButtonEvent
    {
        public readonly int button;
        public readonly bool pressed;

        /// <summary>In window pixels, as raylib's own mouse position reads.</summary>
        public readonly Vector2 position;

        public ButtonEvent(int button, bool pressed, Vector2 position)
        {
            this.button = button;
            this.pressed = pressed;
            this.position = position;
        }
    }

    static readonly ButtonEvent[] _events = new ButtonEvent[CAPACITY];
    static int _count;
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibCallback;

    public static bool IsInstalled { get; private set; }

    /// <summary>Events that did not fit since the queue was last cleared.</summary>
    public static int Dropped { get; private set; }

    public static int Count => _count;

    public static ButtonEvent At(int index) => _events[index];

    public static void Clear()
    {
        _count = 0;
        Dropped = 0;
    }

    public static void Install(Glfw glfw)
    {
        Clear();
        _raylibCallback = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)glfw.SetMouseButtonCallback(&OnButton);
        IsInstalled = true;
    }

    // Runs inside raylib's event polling, on the main thread, between frames.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(nint window, int button, int action, int mods)
    {
        // GLFW reports 1 for a press, 0 for a release; the cursor callback has already moved raylib's position.
        if (_count < CAPACITY) _events[_count++] = new ButtonEvent(button, action == 1, Raylib.GetMousePosition());
        else Dropped++;
        if (_raylibCallback != null) _raylibCallback(window, button, action, mods);
    }
}
