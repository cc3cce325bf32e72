using Slidefall.Engine;

namespace Slidefall.Game.Presentation;

/// <summary>
/// Shows the "Paused" panel while the window has lost the player (focus elsewhere, or minimised), or the
/// player paused the game (<see cref="PauseKey"/>). A menu
/// pauses the game too but draws itself, so the panel stays hidden for it. Runs while paused, on an object
/// that stays active, and hides the panel in the first frame the game runs again.
/// </summary>
public sealed class PauseOverlay : Behaviour
{
    public const PauseReason SHOWN_FOR = PauseReason.FocusLost | PauseReason.Minimized | PauseReason.Player;

    /// <summary>The panel to show; it blocks the pointer, so a click that brings the window back moves nothing.</summary>
    public GameObject? panel;

    public PauseOverlay() => updatesWhilePaused = true;

    protected override void Update()
    {
        if (panel == null) return;
        bool show = Scene.pause.Has(SHOWN_FOR);
        if (panel.ActiveSelf != show) panel.SetActive(show);
    }
}
