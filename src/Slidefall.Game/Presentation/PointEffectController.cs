using System.Globalization;
using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Settings;

namespace Slidefall.Game.Presentation;

/// <summary>
/// A floating "+N" that rises, wobbles and fades; the effect manager takes it away afterwards, and may
/// hand it out again, put back as it was made. With reduced motion it rises and fades without the wobble.
/// </summary>
public sealed class PointEffectController : Behaviour, IReusable
{
    static readonly Color _grey = new(150f / 255f, 150f / 255f, 150f / 255f, 1f);

    TextLabel? _pointText;
    Transform? _transform;
    // The wobble and the fade wait for their moment; their lengths are kept here until then.
    float _shakeDuration;
    float _hideDuration;
    Action<object>? _shake;
    Action<object>? _hide;

    // As the template made it; where it stands is set each time it is shown.
    Quaternion _restRotation;
    Vector3 _restScale;
    TextLabelLook _restLook;

    protected override void Awake()
    {
        _pointText = GameObject.GetComponent<TextLabel>();
        _transform = Transform;
        _shake = Shake;
        _hide = Hide;
        _restRotation = _transform.LocalRotation;
        _restScale = _transform.LocalScale;
        if (_pointText != null) _restLook = new TextLabelLook(_pointText);
    }

    /// <param name="color">1 for grey; anything else keeps the label's own colour.</param>
    public void Show(int num, float time, int color)
    {
        if (num == 0 || _pointText == null || _transform == null) return;
        if (color == 1) _pointText.color = _grey;
        _pointText.text = PlusText(num);
        Tweens.MoveY(_transform, _transform.Position.Y + 1f, time);
        _shakeDuration = time * 0.5f;
        CallLater(time * 0.5f, _shake!, this);
        _hideDuration = time / 3f;
        CallLater(time / 3f * 2f, _hide!, this);
    }

    void Shake(object _)
    {
        if (SettingsManager.MotionReduced) return;
        Tweens.ShakeRotation(_transform!, _shakeDuration, new Vector3(0f, 0f, 20f), 20, 90f, true);
    }

    void Hide(object _)
    {
        var c = _pointText!.color;
        Tweens.ColorFromTo(_pointText, c, c.WithAlpha(0f), _hideDuration);
    }

    /// <summary>"+" and the number; the points a merge or a target pays are made once.</summary>
    public static string PlusText(int num)
    {
        int power = BitOperations.Log2((uint)Math.Max(1, num));
        if (num > 0 && num == 1 << power && power < _plusPowers.Length) return _plusPowers[power];
        if (num == TARGET_POINTS) return _plusTarget;
        return "+" + num.ToString(CultureInfo.InvariantCulture);
    }

    const int TARGET_POINTS = 3000;
    static readonly string _plusTarget = "+" + TARGET_POINTS.ToString(CultureInfo.InvariantCulture);
    static readonly string[] _plusPowers = MakePlusPowers();

    static string[] MakePlusPowers()
    {
        var texts = new string[13];
        for (int p = 0; p < texts.Length; p++) texts[p] = "+" + (1 << p).ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    public void ResetForReuse()
    {
        _shakeDuration = _hideDuration = 0f;
        if (_transform == null) return;
        _transform.LocalRotation = _restRotation;
        _transform.LocalScale = _restScale;
        if (_pointText != null) _restLook.ApplyTo(_pointText);
    }
}
