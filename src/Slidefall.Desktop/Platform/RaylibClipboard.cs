/*
 * Passes clipboard calls straight to raylib and holds no state, so instances are interchangeable.
 */
using Raylib_cs;
using Slidefall.Engine;

namespace Slidefall.Desktop;

/// <summary>The system's clipboard through raylib: text only.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string? GetText()
    {
        string? text = Raylib.GetClipboardText_();
        // Empty text becomes null too, so PointerBridge skips the paste.
        return string.IsNullOrEmpty(text) ? null : text;
    }

    public bool SetText(string text)
    {
        Raylib.SetClipboardText(text);
        return true;
    }
}
