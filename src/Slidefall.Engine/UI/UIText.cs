namespace Slidefall.Engine;

/// <summary>A canvas text; <see cref="fontSize"/> is the line height in reference pixels.</summary>
public sealed class UIText : CanvasElement, IHasColor
{
    public string text = "";
    public float fontSize = 48f;
    public Color color = Color.White;
    public TextAlign align = TextAlign.Center;

    public Color Color { get => color; set => color = value; }
}
