using System.Globalization;
using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Core;

namespace Slidefall.Game.Board;

/// <summary>The block above the board that shows the level's target and takes in the cells that reach it.</summary>
public sealed class TargetBlockController : Behaviour
{
    public TextLabel? numText;
    Vector3 _scale;
    public GameObject? cube;

    protected override void Awake()
    {
        _scale = Transform.LocalScale;
        ChangeNum();
    }

    /// <summary>Shows the current target by the target block's own rule, in a colour drawn at random.</summary>
    public void ChangeNum()
    {
        int t = LevelManager.Instance.CurrentTarget;
        numText!.text = t.ToString(CultureInfo.InvariantCulture);
        if (t <= 999) numText.fontSize = 9f;
        else if (t <= 3999) numText.fontSize = 7f;
        else if (t <= 7999)
        {
            numText.text = "4K";
            numText.fontSize = 9f;
        }
        var materials = BlockManager.Instance.materials;
        var renderer = cube?.GetComponent<BoxRenderer>();
        if (renderer != null && materials.Length > 0) renderer.SharedMaterial = materials[Random.Range(0, materials.Length)];
    }

    /// <summary>Shrinks away, shows the new target and bounces back; a change under way is cut short.</summary>
    public void ChangeTargetBlock()
    {
        Tweens.Kill(Transform);
        Tweens.ScaleTo(Transform, Vector3.Zero, 0.1f).SetEase(Ease.Linear).OnComplete(Regrow);
    }

    void Regrow()
    {
        ChangeNum();
        Tweens.ScaleTo(Transform, _scale, 0.4f).SetEase(Ease.OutBounce);
    }
}
