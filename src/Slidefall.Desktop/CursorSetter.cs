using Raylib_cs;
using Slidefall.Engine;

namespace Slidefall.Desktop;

/// <summary>
/// Shows the cursor shape the game asks for with one of raylib's system cursors, changing it only when the
/// shape differs from the one shown. There is no closed hand among them: holding something shows the
/// four-way move cursor.
/// </summary>
public sealed class CursorSetter
{
    readonly Action<MouseCursor> _apply;
    CursorShape? _shown;

    /// <param name="apply">Sets the system cursor (raylib's <c>SetMouseCursor</c> in the window).</param>
    public CursorSetter(Action<MouseCursor> apply) => _apply = apply;

    public static MouseCursor ToRaylib(CursorShape shape) => shape switch
    {
        CursorShape.Hand => MouseCursor.PointingHand,
        CursorShape.Grabbing => MouseCursor.ResizeAll,
        _ => MouseCursor.Default,
    };

    public void Show(CursorShape shape)
    {
        if (_shown == shape) return;
        _shown = shape;
        _apply(ToRaylib(shape));
    }
}
