using Slidefall.Engine;

namespace Slidefall.Desktop;

/// <summary>A numbered cube of the test scene: says in the log which cube a press reached, and sparks.</summary>
public sealed class TestCube : Component, IPointerDownHandler, IPointerUpHandler
{
    public int number;
    public TextLabel? label;
    public ParticleBurst? burst;

    public void OnPointerDown(PointerEvent e)
    {
        Scene.log.Write("test scene: pointer down on " + GameObject.name);
        burst?.Play();
    }

    public void OnPointerUp(PointerEvent e) => Scene.log.Write("test scene: pointer up on " + GameObject.name);

    public void Double()
    {
        number *= 2;
        if (label != null) label.text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
