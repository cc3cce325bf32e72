namespace Slidefall.Engine;

/// <summary>A material: a name and named colour properties such as "_BaseColor".</summary>
public sealed class Material
{
    public const string BASE_COLOR = "_BaseColor";

    readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public string name;

    public Material(string name, Color baseColor)
    {
        this.name = name;
        _colors[BASE_COLOR] = baseColor;
    }

    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : Color.White;

    public void SetColor(string property, Color value) => _colors[property] = value;

    public bool HasColor(string property) => _colors.ContainsKey(property);

    public Color BaseColor { get => GetColor(BASE_COLOR); set => SetColor(BASE_COLOR, value); }

    public Material Clone()
    {
        var copy = new Material(name + " (instance)", BaseColor);
        foreach (var pair in _colors) copy._colors[pair.Key] = pair.Value;
        return copy;
    }
}
