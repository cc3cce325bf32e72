using System.Text;
using Raylib_cs;
using Slidefall.Engine;

namespace Slidefall.Desktop;

/// <summary>The system's clipboard through raylib: text only, read no further than any text the game reads.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public unsafe string? GetText() => ReadBounded((nint)Raylib.GetClipboardText(), PointerInput.MAX_PASTED_CHARS);

    /// <summary>
    /// The text at <paramref name="text"/> (UTF-8, ending in a zero byte), read no further than one byte past
    /// <paramref name="maxBytes"/>: a clipboard of hundreds of megabytes is never copied, and what is read
    /// is still longer than anything the game takes, so it is refused as too long. Null when there is none.
    /// </summary>
    public static unsafe string? ReadBounded(nint native, int maxBytes)
    {
        byte* text = (byte*)native;
        if (text == null) return null;
        int length = 0;
        while (length <= maxBytes && text[length] != 0) length++;
        return length == 0 ? null : Encoding.UTF8.GetString(text, length);
    }

    public bool SetText(string text)
    {
        Raylib.SetClipboardText(text);
        return true;
    }
}
