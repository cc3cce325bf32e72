namespace Slidefall.Engine;

/// <summary>
/// A canvas button. A press on it and a release still over it is a click; listeners run in the order added.
/// <see cref="IsHovered"/> and <see cref="IsPressed"/> let the host draw feedback.
/// </summary>
public sealed class UIButton : CanvasElement
{
    readonly List<Action> _listeners = new();

    public bool interactable = true;

    public bool IsHovered { get; internal set; }

    public bool IsPressed { get; internal set; }

    public void AddListener(Action listener) => _listeners.Add(listener);

    public int ListenerCount => _listeners.Count;

    /// <summary>Runs the click listeners, as a real click does.</summary>
    public void Click()
    {
        if (!interactable || !GameObject.ActiveInHierarchy) return;
        for (int i = 0; i < _listeners.Count; i++) _listeners[i]();
    }
}
