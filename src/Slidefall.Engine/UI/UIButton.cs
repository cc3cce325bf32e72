namespace Slidefall.Engine;

/// <summary>
/// A canvas button. A press on it and a release still over it is a click; listeners run in the order added.
/// <see cref="IsHovered"/>, <see cref="IsPressed"/> and <see cref="IsFocused"/> let the host draw feedback.
/// A button of an open panel is also reached from the keyboard (<see cref="PanelNavigator"/>); a component
/// on its object that implements <see cref="IAdjustable"/> takes Left and Right while it has the focus.
/// </summary>
public sealed class UIButton : CanvasElement
{
    readonly List<Action> _listeners = new();

    public bool interactable = true;

    public bool IsHovered { get; internal set; }

    public bool IsPressed { get; internal set; }

    /// <summary>The keyboard's focus is on this button: Enter or Space clicks it. At most one button has it.</summary>
    public bool IsFocused { get; internal set; }

    public void AddListener(Action listener) => _listeners.Add(listener);

    public int ListenerCount => _listeners.Count;

    /// <summary>Runs the click listeners, as a real click does.</summary>
    public void Click()
    {
        if (!interactable || !GameObject.ActiveInHierarchy) return;
        for (int i = 0; i < _listeners.Count; i++) _listeners[i]();
    }
}
