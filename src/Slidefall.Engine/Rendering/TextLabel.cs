using System.Numerics;

namespace Slidefall.Engine;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>
/// A text label drawn flat on its object's local xy plane, facing the viewer (towards −z), centred on
/// <see cref="offset"/>. One point of <see cref="fontSize"/> is <see cref="unitsPerPoint"/> world units of
/// line height, so a label turns, scales and hides with its object.
/// </summary>
public sealed class TextLabel : Component, IHasColor
{
    public string text = "";
    public float fontSize = 9f;
    public float unitsPerPoint = 0.06f;
    public Color color = Color.White;
    public TextAlign align = TextAlign.Center;
    public Vector3 offset;

    /// <summary>
    /// The widest the text may be drawn, in the object's local units; a wider text is drawn smaller to fit,
    /// so a label keeps inside what it is written on whatever the font. 0 leaves it as wide as it comes.
    /// </summary>
    public float maxWidth;

    /// <summary>
    /// The least height, in the window's pixels, of a line of the text: a label that would show smaller is
    /// drawn this tall, its glyphs narrowed (to no less than <see cref="narrowest"/> of their width) to keep
    /// within <see cref="maxWidth"/>, and only then smaller. 0 for none.
    /// </summary>
    public float minPixelHeight;

    /// <summary>The narrowest share of their own width glyphs may be drawn at to keep <see cref="minPixelHeight"/>.</summary>
    public float narrowest = 1f;

    /// <summary>A rim drawn around each glyph so the text reads over any colour; clear for none. It fades with the text.</summary>
    public Color outline = Color.Clear;

    /// <summary>How far the rim reaches beyond the glyphs, in line heights.</summary>
    public float outlineWidth = 0.06f;

    public Color Color { get => color; set => color = value; }

    /// <summary>Line height in the object's local units.</summary>
    public float LineHeight => fontSize * unitsPerPoint;
}

/// <summary>Everything a <see cref="TextLabel"/> shows, taken at one moment and put back on a label later.</summary>
public readonly struct TextLabelLook
{
    readonly string _text;
    readonly float _fontSize;
    readonly float _unitsPerPoint;
    readonly Color _color;
    readonly TextAlign _align;
    readonly Vector3 _offset;
    readonly float _maxWidth;
    readonly float _minPixelHeight;
    readonly float _narrowest;
    readonly Color _outline;
    readonly float _outlineWidth;

    public TextLabelLook(TextLabel label)
    {
        _text = label.text;
        _fontSize = label.fontSize;
        _unitsPerPoint = label.unitsPerPoint;
        _color = label.color;
        _align = label.align;
        _offset = label.offset;
        _maxWidth = label.maxWidth;
        _minPixelHeight = label.minPixelHeight;
        _narrowest = label.narrowest;
        _outline = label.outline;
        _outlineWidth = label.outlineWidth;
    }

    public void ApplyTo(TextLabel label)
    {
        label.text = _text ?? "";
        label.fontSize = _fontSize;
        label.unitsPerPoint = _unitsPerPoint;
        label.color = _color;
        label.align = _align;
        label.offset = _offset;
        label.maxWidth = _maxWidth;
        label.minPixelHeight = _minPixelHeight;
        label.narrowest = _narrowest;
        label.outline = _outline;
        label.outlineWidth = _outlineWidth;
    }
}
