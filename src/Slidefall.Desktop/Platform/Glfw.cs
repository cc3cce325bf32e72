using System.Runtime.InteropServices;
using Raylib_cs;

namespace Slidefall.Desktop;

/// <summary>
/// A few functions of GLFW, the window library inside raylib's native library, which raylib does not pass
/// on: the mouse button callback (raylib keeps only each button's state once a frame, so a press and its
/// release between two frames would vanish) and the monitors' work areas (the desktop without its panels).
/// The bundled library does not export them, so on Linux they are looked up in its symbol table and
/// checked against an exported function and against raylib's own window before anything is called.
/// Where they cannot be found (another system, a stripped build) <see cref="TryOpen"/> says why and the
/// host does without.
/// </summary>
public sealed unsafe class Glfw
{
    const string SET_MOUSE_BUTTON_CALLBACK = "glfwSetMouseButtonCallback";
    const string GET_CURRENT_CONTEXT = "glfwGetCurrentContext";
    const string GET_MONITORS = "glfwGetMonitors";
    const string GET_MONITOR_WORKAREA = "glfwGetMonitorWorkarea";
    const string WAIT_EVENTS_TIMEOUT = "glfwWaitEventsTimeout";
    const string SET_WINDOW_REFRESH_CALLBACK = "glfwSetWindowRefreshCallback";
    const string EXPORTED_WITNESS = "InitWindow";

    static readonly string[] _names =
    {
        SET_MOUSE_BUTTON_CALLBACK, GET_CURRENT_CONTEXT, GET_MONITORS, GET_MONITOR_WORKAREA, WAIT_EVENTS_TIMEOUT, SET_WINDOW_REFRESH_CALLBACK, EXPORTED_WITNESS,
    };

    readonly delegate* unmanaged[Cdecl]<nint, nint, nint> _setMouseButtonCallback;
    readonly delegate* unmanaged[Cdecl]<int*, nint*> _getMonitors;
    readonly delegate* unmanaged[Cdecl]<nint, int*, int*, int*, int*, void> _getMonitorWorkarea;
    readonly delegate* unmanaged[Cdecl]<double, void> _waitEventsTimeout;
    readonly delegate* unmanaged[Cdecl]<nint, nint, nint> _setWindowRefreshCallback;

    /// <summary>raylib's window, as GLFW knows it.</summary>
    public nint Window { get; }

    Glfw(nint window, nint setMouseButtonCallback, nint getMonitors, nint getMonitorWorkarea, nint waitEventsTimeout, nint setWindowRefreshCallback)
    {
        _waitEventsTimeout = (delegate* unmanaged[Cdecl]<double, void>)waitEventsTimeout;
        _setWindowRefreshCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setWindowRefreshCallback;
        Window = window;
        _setMouseButtonCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setMouseButtonCallback;
        _getMonitors = (delegate* unmanaged[Cdecl]<int*, nint*>)getMonitors;
        _getMonitorWorkarea = (delegate* unmanaged[Cdecl]<nint, int*, int*, int*, int*, void>)getMonitorWorkarea;
    }

    /// <summary>Where the functions lie in the loaded library, or why they cannot be found; needs no window, so any thread may look.</summary>
    public sealed class Lookup
    {
        internal readonly Dictionary<string, ulong>? symbols;
        internal readonly nint loadedAt;
        internal readonly nint witness;
        internal readonly string path = "";
        internal readonly string why = "";

        internal Lookup(string why) => this.why = why;

        internal Lookup(string path, nint loadedAt, nint witness, Dictionary<string, ulong> symbols)
        {
            this.path = path;
            this.loadedAt = loadedAt;
            this.witness = witness;
            this.symbols = symbols;
        }
    }

    public static Lookup Find()
    {
        if (!OperatingSystem.IsLinux()) return new Lookup("GLFW's functions are looked up on Linux only");
        if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var raylib)
            || !NativeLibrary.TryGetExport(raylib, EXPORTED_WITNESS, out var witness))
            return new Lookup("raylib's native library is not loaded");
        if (!TryLocate(witness, out string path, out nint loadedAt)) return new Lookup("the loaded raylib library cannot be located");
        var symbols = ElfSymbols.Find(path, _names);
        foreach (var name in _names)
            if (!symbols.ContainsKey(name)) return new Lookup($"{path} does not list {name}");
        return new Lookup(path, loadedAt, witness, symbols);
    }

    /// <summary>Finds the functions once raylib's window is open; null, with the reason, when they cannot be trusted.</summary>
    public static Glfw? TryOpen(out string why) => TryOpen(Find(), out why);

    /// <summary>The functions <paramref name="found"/> located, once raylib's window is open; null, with the reason, when they cannot be trusted.</summary>
    public static Glfw? TryOpen(Lookup found, out string why)
    {
        if (found.symbols is not { } symbols)
        {
            why = found.why;
            return null;
        }
        // The table must describe the library as it is loaded: its exported function sits where the table says.
        nint At(string name) => found.loadedAt + (nint)symbols[name];
        if (At(EXPORTED_WITNESS) != found.witness)
        {
            why = "the symbol table does not match the loaded library";
            return null;
        }
        nint context = ((delegate* unmanaged[Cdecl]<nint>)At(GET_CURRENT_CONTEXT))();
        // On Linux raylib's window handle is GLFW's window, and its context is the current one.
        if (context == 0 || context != (nint)Raylib.GetWindowHandle())
        {
            why = "GLFW's current window is not raylib's";
            return null;
        }
        why = "";
        return new Glfw(context, At(SET_MOUSE_BUTTON_CALLBACK), At(GET_MONITORS), At(GET_MONITOR_WORKAREA), At(WAIT_EVENTS_TIMEOUT), At(SET_WINDOW_REFRESH_CALLBACK));
    }

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        public nint fileName;
        public nint fileBase;
        public nint symbolName;
        public nint symbolAddress;
    }

    // The file a loaded function comes from, and where that file starts in memory.
    static bool TryLocate(nint function, out string path, out nint loadedAt)
    {
        path = "";
        loadedAt = 0;
        foreach (var libc in new[] { "libc.so.6", "libdl.so.2" })
        {
            if (!NativeLibrary.TryLoad(libc, out var handle)) continue;
            if (!NativeLibrary.TryGetExport(handle, "dladdr", out var dladdr)) continue;
            DlInfo info;
            if (((delegate* unmanaged<nint, DlInfo*, int>)dladdr)(function, &info) == 0 || info.fileName == 0) return false;
            path = Marshal.PtrToStringUTF8(info.fileName) ?? "";
            loadedAt = info.fileBase;
            return path.Length > 0 && loadedAt != 0;
        }
        return false;
    }

    /// <summary>Sets the window's mouse button callback; returns the one it replaces (raylib's), to be called on.</summary>
    public nint SetMouseButtonCallback(delegate* unmanaged[Cdecl]<nint, int, int, int, void> callback) =>
        _setMouseButtonCallback(Window, (nint)callback);

    /// <summary>
    /// Sleeps until the window system has an event or <paramref name="seconds"/> pass, and hands the events that came
    /// to raylib's callbacks. Called after raylib's own polling, so that what came counts in the next frame.
    /// </summary>
    public void WaitEvents(double seconds) => _waitEventsTimeout(Math.Max(0.0, seconds));

    /// <summary>Sets the callback for the window's content being lost (an expose); returns the one it replaces, to be called on.</summary>
    public nint SetWindowRefreshCallback(delegate* unmanaged[Cdecl]<nint, void> callback) =>
        _setWindowRefreshCallback(Window, (nint)callback);

    /// <summary>The work area of monitor <paramref name="index"/> in raylib's numbering (GLFW's order), or null.</summary>
    public ScreenRect? WorkArea(int index)
    {
        int count = 0;
        nint* monitors = _getMonitors(&count);
        if (monitors == null || index < 0 || index >= count) return null;
        int x, y, width, height;
        _getMonitorWorkarea(monitors[index], &x, &y, &width, &height);
        return width > 0 && height > 0 ? new ScreenRect(x, y, width, height) : null;
    }
}
