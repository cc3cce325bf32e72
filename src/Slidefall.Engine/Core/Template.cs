namespace Slidefall.Engine;

/// <summary>
/// A named builder of a fresh object tree with its components and fields set: the way scene content is
/// authored in code. <see cref="Scene.Instantiate(Template, Transform?)"/> makes an instance.
/// </summary>
public sealed class Template
{
    readonly Func<Scene, GameObject> _build;

    public Template(string name, Func<Scene, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal GameObject Build(Scene scene) => _build(scene);

    public override string ToString() => Name;
}
