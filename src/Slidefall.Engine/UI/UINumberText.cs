using System.Globalization;

namespace Slidefall.Engine;

/// <summary>
/// A canvas text that shows a whole number, laid out and drawn as a <see cref="UIText"/> is. Its digits are
/// written into a buffer of its own, so a number that changes all through play (a score) makes no string;
/// <see cref="Text"/> gives them as one, made only when something reads it.
/// </summary>
public sealed class UINumberText : CanvasElement, IHasColor
{
    public float fontSize = 48f;
    public Color color = Color.White;
    public TextAlign align = TextAlign.Center;

    // Room for the longest whole number, int.MinValue's eleven characters.
    readonly char[] _digits = new char[11];
    int _length;
    int _value;
    string? _text;

    public UINumberText() => Write(0);

    /// <summary>The number shown.</summary>
    public int Value
    {
        get => _value;
        set
        {
            if (value != _value) Write(value);
        }
    }

    /// <summary>The digits shown, as the canvas draws them.</summary>
    public ReadOnlySpan<char> Digits => _digits.AsSpan(0, _length);

    /// <summary>The digits shown as a string; reading it makes one, once per number.</summary>
    public string Text => _text ??= new string(Digits);

    public Color Color { get => color; set => color = value; }

    void Write(int value)
    {
        _value = value;
        value.TryFormat(_digits, out _length, default, CultureInfo.InvariantCulture);
        _text = null;
    }
}
