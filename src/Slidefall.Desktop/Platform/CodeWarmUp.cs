using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Slidefall.Desktop;

/// <summary>
/// Compiles the window host's drawing, input and sound code on another thread while the window opens, so
/// that the first frame runs it at once instead of compiling it as it goes.
/// </summary>
public static class CodeWarmUp
{
    const DynamicallyAccessedMemberTypes METHODS = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods
        | DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors;

    const BindingFlags ALL = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Returns how many methods were compiled: none in a natively compiled build, whose code is all there already.</summary>
    public static int Run()
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled) return 0;
        int compiled = 0;
        compiled += Compile(typeof(RaylibHost));
        compiled += Compile(typeof(WorldRenderer));
        compiled += Compile(typeof(CanvasRenderer));
        compiled += Compile(typeof(GlyphFont));
        compiled += Compile(typeof(GlyphMetrics));
        compiled += Compile(typeof(Sprites));
        compiled += Compile(typeof(RaylibSpace));
        compiled += Compile(typeof(ColorBytes));
        compiled += Compile(typeof(LitShader));
        compiled += Compile(typeof(Viewport));
        compiled += Compile(typeof(PointerBridge));
        compiled += Compile(typeof(CursorSetter));
        compiled += Compile(typeof(AudioPlayer));
        compiled += Compile(typeof(GameWindow));
        compiled += Compile(typeof(WindowPause));
        compiled += Compile(typeof(FrameGate));
        return compiled;
    }

    static int Compile([DynamicallyAccessedMembers(METHODS)] Type type)
    {
        int compiled = 0;
        foreach (var method in type.GetMethods(ALL))
            if (Prepare(method)) compiled++;
        foreach (var constructor in type.GetConstructors(ALL))
            if (Prepare(constructor)) compiled++;
        return compiled;
    }

    static bool Prepare(MethodBase method)
    {
        // Generic code is compiled per use, abstract or external methods have no body here, and native code's
        // entry points are not for managed callers.
        if (method.IsAbstract || method.ContainsGenericParameters || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) return false;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0 || method.IsDefined(typeof(UnmanagedCallersOnlyAttribute), false)) return false;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidProgramException or TypeLoadException)
        {
            // Then it is compiled when first called, as without the warm-up.
            return false;
        }
    }
}
