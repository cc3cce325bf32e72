namespace Slidefall.Engine;

/// <summary>A canvas text; <see cref="fontSize"/> is the line height in reference pixels.</summary>
public sealed class UIText : CanvasElement, IHasColor
{
    /// <summary>What it shows, in the player's language.</summary>
    public string text = "";

    /// <summary>
    /// The English it was given with <see cref="Say"/>, kept so that a change of language shows it anew; null
    /// for a text made from a format or from numbers, which its owner writes again.
    /// </summary>
    public string? english;

    public float fontSize = 48f;
    public Color color = Color.White;
    public TextAlign align = TextAlign.Center;

    /// <summary>
    /// A line too wide for the element is broken onto more lines, by the glyphs' own widths, where it would
    /// otherwise be drawn smaller to fit; the element is made tall enough for the lines it may take.
    /// </summary>
    public bool wrap;

    /// <summary>How far apart the lines of a text of several lines stand, in line heights.</summary>
    public float lineSpacing = 1f;

    public Color Color { get => color; set => color = value; }

    /// <summary>Shows <paramref name="englishText"/> in the player's language, and keeps showing it so when the language changes.</summary>
    public void Say(string englishText)
    {
        english = englishText;
        text = Scene.texts[englishText];
    }

    /// <summary>Shows <paramref name="shown"/> as it stands: a number, or a text already in the player's language.</summary>
    public void Show(string shown)
    {
        english = null;
        text = shown;
    }

    /// <summary>Shows its English text again in the language now chosen.</summary>
    public void Retranslate()
    {
        if (english != null) text = Scene.texts[english];
    }
}
