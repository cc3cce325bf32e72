namespace Slidefall.Engine;

/// <summary>
/// A scene object: a name, an active flag of its own, a transform with parent and children, and
/// components. It belongs to one <see cref="Scene"/> for its whole life. A destroyed object reads as
/// not alive at once (<see cref="ObjectExtensions.IsAlive(GameObject?)"/>); the scene drops it from its
/// lists at the end of the frame.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new();
    bool _activeSelf = true;
    internal bool destroyed;

    public string name;

    public GameObject(string name, Scene scene)
    {
        this.name = name;
        Scene = scene;
        Transform = new Transform(this);
        scene.Register(this);
    }

    /// <summary>Makes an object in <see cref="Scene.Current"/>.</summary>
    public GameObject(string name = "GameObject") : this(name, Scene.Current ?? throw new InvalidOperationException("no scene is current")) { }

    public Scene Scene { get; }

    public Transform Transform { get; }

    public bool ActiveSelf => _activeSelf;

    public bool IsDestroyed => destroyed;

    /// <summary>True when this object and every parent are active and none is destroyed.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf || t.GameObject.destroyed) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || destroyed) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        Scene.OnHierarchyActivationChanged(this, wasActive);
    }

    /// <summary>Attaches a new component. Its creation step runs now, or when a template or scene being built is complete, or when the object first becomes active.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        if (destroyed) throw new InvalidOperationException("cannot add a component to a destroyed object");
        var component = new T();
        component.Attach(this);
        components.Add(component);
        Scene.Register(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T found) return found;
        return null;
    }

    /// <summary>Appends every component of type T on this object to <paramref name="into"/>, in the order they were added.</summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T found) into.Add(found);
    }

    /// <summary>The first component of type T on this object or below it, depth first (inactive ones included).</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child.destroyed) continue;
            var found = child.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>A direct or deeper child by name, or null.</summary>
    public GameObject? FindChild(string childName)
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child.destroyed) continue;
            if (child.name == childName) return child;
            var deeper = child.FindChild(childName);
            if (deeper != null) return deeper;
        }
        return null;
    }

    public override string ToString() => destroyed ? name + " (destroyed)" : name;
}
