using Slidefall.Engine;

namespace Slidefall.Game.Presentation;

/// <summary>
/// An on/off button bound to a switch: it shows the switch as it stands (the on or the off sprite, and an
/// overlay shown only while off) and flips it when clicked. What it shows follows the switch, whoever
/// changed it, from the moment it is bound, so a toggle on a panel not yet opened is right already.
/// </summary>
public sealed class OnOffToggle : Behaviour
{
    public UIButton? btn;
    public UIImage? btnImg;
    public string? onSprite;
    public string? offSprite;

    /// <summary>Shown while the switch is off, hidden while on; none when the icon alone tells.</summary>
    public UIImage? offOverlay;

    IReadOnlyObservableValue<bool>? _value;
    Action<bool>? _show;

    /// <summary>Shows <paramref name="value"/> now and at each change; a click runs <paramref name="flip"/>.</summary>
    public void Bind(IReadOnlyObservableValue<bool> value, Action flip)
    {
        if (_value != null) throw new InvalidOperationException("the toggle is bound already");
        _value = value;
        _show = Show;
        value.Changed += _show;
        btn?.AddListener(flip);
        Show(value.Value);
    }

    void Show(bool on)
    {
        if (btnImg != null && onSprite != null && offSprite != null) btnImg.sprite = on ? onSprite : offSprite;
        offOverlay?.GameObject.SetActive(!on);
    }

    protected override void OnDestroy()
    {
        if (_value != null) _value.Changed -= _show;
    }
}
