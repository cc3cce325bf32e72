namespace Slidefall.Engine;

/// <summary>A material: a name and named colour properties such as "_BaseColor".</summary>
public sealed class Material
{
    public const string BASE_COLOR = "_BaseColor";

    readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public string name;

    // The name its instances take, made once per name.
    string? _instanceName;
    string? _instanceNameOf;

    /// <summary>What a renderer's own instance starts from when it has no shared material.</summary>
    internal static readonly Material Default = new("default", Color.White);

    public Material(string name, Color baseColor)
    {
        this.name = name;
        _colors[BASE_COLOR] = baseColor;
        // Made now rather than when a renderer first takes an instance of it, which may be in play.
        _instanceName = name + " (instance)";
        _instanceNameOf = name;
    }

    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : Color.White;

    public void SetColor(string property, Color value) => _colors[property] = value;

    public bool HasColor(string property) => _colors.ContainsKey(property);

    public Color BaseColor { get => GetColor(BASE_COLOR); set => SetColor(BASE_COLOR, value); }

    public Material Clone()
    {
        var copy = new Material(InstanceName, BaseColor);
        foreach (var pair in _colors) copy._colors[pair.Key] = pair.Value;
        return copy;
    }

    /// <summary>Makes this material a fresh instance of <paramref name="source"/>, as <see cref="Clone"/> would, in place.</summary>
    public void CopyFrom(Material source)
    {
        if (ReferenceEquals(source, this)) return;
        name = source.InstanceName;
        _colors.Clear();
        foreach (var pair in source._colors) _colors[pair.Key] = pair.Value;
    }

    string InstanceName
    {
        get
        {
            if (!ReferenceEquals(_instanceNameOf, name))
            {
                _instanceName = name + " (instance)";
                _instanceNameOf = name;
            }
            return _instanceName!;
        }
    }
}
