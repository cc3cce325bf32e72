using Slidefall.Engine;

namespace Slidefall.Game.Audio;

/// <summary>The sound toggle: flips the switch, then plays the click (heard only when sound just came on).</summary>
public sealed class SoundBtnUI : Behaviour
{
    public UIButton? btn;
    public UIImage? btnImg;
    public string? soundOnSprite;
    public string? soundOffSprite;
#pragma warning disable IDE1006 // named as the other toggle names it
    bool firstload;
#pragma warning restore IDE1006

    protected override void Awake()
    {
        btn!.AddListener(OnClick);
        firstload = true;
    }

    // Binding waits until every behaviour exists, so the switch has been loaded.
    protected override void Start()
    {
        if (!firstload) return;
        firstload = false;
        AudioManager.BindEvent(UpdateInfo);
    }

    public void OnClick()
    {
        AudioManager.Switch();
        AudioManager.PlaySFX(0);
    }

    public void UpdateInfo(bool isSoundOn)
    {
        if (btnImg != null) btnImg.sprite = isSoundOn ? soundOnSprite : soundOffSprite;
    }
}
