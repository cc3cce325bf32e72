using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Slidefall.Desktop;

/// <summary>
/// Notes when the window system says the window's content was lost and must be drawn again (another window
/// moved off it, it came back from the taskbar), as GLFW reports it while raylib polls the window's events. A
/// window that leaves a still picture on screen draws it again then. The callback it replaces, if any, is
/// called on.
/// </summary>
public static unsafe class WindowRefresh
{
    static delegate* unmanaged[Cdecl]<nint, void> _replaced;
    static bool _asked;

    public static bool IsInstalled { get; private set; }

    public static void Install(Glfw glfw)
    {
        _asked = true;
        _replaced = (delegate* unmanaged[Cdecl]<nint, void>)glfw.SetWindowRefreshCallback(&OnRefresh);
        IsInstalled = true;
    }

    /// <summary>True once after each time the window system asked for the picture again.</summary>
    public static bool TakeAsked()
    {
        bool asked = _asked;
        _asked = false;
        return asked;
    }

    // Runs inside raylib's event polling, on the main thread, between frames.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnRefresh(nint window)
    {
        _asked = true;
        if (_replaced != null) _replaced(window);
    }
}
