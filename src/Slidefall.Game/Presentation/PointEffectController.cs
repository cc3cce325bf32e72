using System.Globalization;
using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Settings;

namespace Slidefall.Game.Presentation;

/// <summary>
/// A floating "+N" that rises, wobbles and fades; the effect manager destroys it afterwards. With reduced
/// motion it rises and fades without the wobble.
/// </summary>
public sealed class PointEffectController : Behaviour
{
    static readonly Color _grey = new(150f / 255f, 150f / 255f, 150f / 255f, 1f);

    TextLabel? _pointText;
    Transform? _transform;

    protected override void Awake()
    {
        _pointText = GameObject.GetComponent<TextLabel>();
        _transform = Transform;
    }

    /// <param name="color">1 for grey; anything else keeps the label's own colour.</param>
    public void Show(int num, float time, int color)
    {
        if (num == 0 || _pointText == null || _transform == null) return;
        if (color == 1) _pointText.color = _grey;
        _pointText.text = "+" + num.ToString(CultureInfo.InvariantCulture);
        Tweens.MoveY(_transform, _transform.Position.Y + 1f, time);
        StartRoutine(Shake(time * 0.5f, time * 0.5f));
        StartRoutine(Hide(time / 3f * 2f, time / 3f));
    }

    IEnumerator<float> Shake(float time, float duration)
    {
        yield return time;
        if (SettingsManager.MotionReduced) yield break;
        Tweens.ShakeRotation(_transform!, duration, new Vector3(0f, 0f, 20f), 20, 90f, true);
    }

    IEnumerator<float> Hide(float time, float duration)
    {
        yield return time;
        var c = _pointText!.color;
        Tweens.ColorFromTo(_pointText, c, c.WithAlpha(0f), duration);
    }
}
