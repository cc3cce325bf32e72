namespace Slidefall.Engine;

/// <summary>
/// Marks a canvas object as a panel the player answers before going on: a menu, a dialog, a help page.
/// Put it on the panel's root, usually a full-screen backdrop image that blocks the pointer, with the
/// panel's plate as <see cref="body"/>. While it is shown (active in the hierarchy) it is open: the
/// keyboard moves among its buttons (<see cref="PanelNavigator"/>), and with <see cref="closable"/> Esc
/// or a press on the backdrop outside the body closes it. Closing calls <see cref="onClose"/>, or hides the
/// panel's object when there is none.
/// </summary>
public sealed class UIPanel : Component
{
    /// <summary>The panel's own content; a press on the backdrop outside it closes a closable panel.</summary>
    public CanvasElement? body;

    /// <summary>Esc and a press outside the body close it; off for a panel that must be answered.</summary>
    public bool closable = true;

    /// <summary>The game pauses while it is open (<see cref="PauseReason.Menu"/>).</summary>
    public bool pausesGame = true;

    /// <summary>The button the focus starts on; the first of the panel's buttons when null.</summary>
    public UIButton? firstFocus;

    /// <summary>What closing means (the caller may go back to another panel); hides the object when null.</summary>
    public Action? onClose;

    /// <summary>The button that had the focus when the panel last lost it; the focus comes back there.</summary>
    public UIButton? LastFocused { get; internal set; }

    /// <summary>The next time the panel is on top, the focus starts on <see cref="firstFocus"/> again.</summary>
    public void ResetFocus() => LastFocused = null;

    public bool IsOpen => !IsDestroyed && enabledNow;

    /// <summary>Closes the panel as Esc would, whether or not it is closable by the player.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        if (onClose != null) onClose();
        else GameObject.SetActive(false);
    }

    protected internal override void OnEnable() => Scene.panels.Opened(this);

    protected internal override void OnDisable() => Scene.panels.Closed(this);
}
