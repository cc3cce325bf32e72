using Slidefall.Engine;

namespace Slidefall.Game.Audio;

/// <summary>
/// A vibration toggle with on and off sprites: flips the switch and taps lightly (felt only when vibration
/// just came on). Hidden on tablets and music players, which have no vibrator.
/// </summary>
public sealed class VibratorBtnUI : Behaviour
{
    public UIButton? btn;
    public UIImage? btnImg;
    public string? vibratorOnSprite;
    public string? vibratorOffSprite;
#pragma warning disable IDE1006 // named as the other toggle names it
    bool firstload;
#pragma warning restore IDE1006

    protected override void Awake()
    {
        if (VibratorManager.IsiPadOriPod())
        {
            GameObject.SetActive(false);
            return;
        }
        btn!.AddListener(OnClick);
        firstload = true;
    }

    protected override void Start()
    {
        if (!firstload) return;
        firstload = false;
        VibratorManager.BindEvent(UpdateInfo);
    }

    public void OnClick()
    {
        VibratorManager.Switch();
        VibratorManager.Trigger(1);
    }

    public void UpdateInfo(bool isVibratorEnable)
    {
        if (btnImg != null) btnImg.sprite = isVibratorEnable ? vibratorOnSprite : vibratorOffSprite;
    }
}
