namespace Slidefall.Engine;

/// <summary>
/// A canvas image: a solid or rounded rectangle in <see cref="color"/>, or a named sprite that the host draws.
/// With <see cref="blocksPointer"/> a press on it goes no further (a dimming overlay).
/// </summary>
public sealed class UIImage : CanvasElement, IHasColor
{
    public Color color = Color.White;
    public float cornerRadius;
    public string? sprite;
    public bool blocksPointer;

    public Color Color { get => color; set => color = value; }
}
