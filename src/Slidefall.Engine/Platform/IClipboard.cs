namespace Slidefall.Engine;

/// <summary>The system's clipboard, as far as text goes; the host gives the real one.</summary>
public interface IClipboard
{
    /// <summary>The text on the clipboard, or null when it holds none.</summary>
    string? GetText();

    /// <summary>Puts <paramref name="text"/> on the clipboard; false when it could not.</summary>
    bool SetText(string text);
}

/// <summary>A clipboard of the program's own: for the headless host and tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    string? _text;

    public string? GetText() => _text;

    public bool SetText(string text)
    {
        _text = text;
        return true;
    }
}
