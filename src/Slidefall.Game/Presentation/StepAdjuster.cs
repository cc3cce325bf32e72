using Slidefall.Engine;

namespace Slidefall.Game.Presentation;

/// <summary>
/// Lets Left and Right adjust a setting while the ring is on one of its buttons: Left presses the one
/// that lowers it, Right the one that raises it (the same button for a choice that goes round).
/// </summary>
public sealed class StepAdjuster : Component, IAdjustable
{
    public UIButton? less;
    public UIButton? more;

    public void Adjust(int direction)
    {
        var button = direction < 0 ? less : more;
        if (button != null && button.interactable) button.Click();
    }
}
