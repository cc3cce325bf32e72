namespace Slidefall.Engine;

/// <summary>Anything with one colour that a tween can fade: labels, canvas texts and images.</summary>
public interface IHasColor
{
    Color Color { get; set; }
}
