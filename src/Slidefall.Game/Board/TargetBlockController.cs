using System.Globalization;
using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Core;
using Slidefall.Game.Settings;

namespace Slidefall.Game.Board;

/// <summary>The block above the board that shows the level's target and takes in the cells that reach it.</summary>
public sealed class TargetBlockController : Behaviour
{
    public TextLabel? numText;
    Vector3 _scale;
    // The game whose target this shows, and whose target colour it writes as a new target shows.
    GameState _game = new();
    public GameObject? cube;

    readonly Action _regrow;

    public TargetBlockController() => _regrow = Regrow;

    protected override void Awake()
    {
        _scale = Transform.LocalScale;
        _game = GameManager.Instance.state;
        _game.targetColour = 0;
        ChangeNum();
    }

    /// <summary>Shows the current target by the target block's own rule, in a colour drawn at random.</summary>
    public void ChangeNum()
    {
        int t = LevelManager.Instance.CurrentTarget;
        bool coloured = IsColoured && BlockManager.Instance.materials.Length > 0;
        Show(t, !coloured ? _game.targetColour : chooseColour != null ? chooseColour() : _game.random.Range(0, BlockManager.Instance.materials.Length));
    }

    /// <summary>The block shows its colour on a body of its own.</summary>
    public bool IsColoured => cube?.GetComponent<BoxRenderer>() != null;

    /// <summary>Where the colour of a new target comes from: the board's rules; by default the game's generator.</summary>
    public Func<int>? chooseColour;

    /// <summary>The colour the block shows: an index into the bar materials (the game state's target colour).</summary>
    public int Colour => _game.targetColour;

    /// <summary>A new target is on its way: from <see cref="ChangeTargetBlock"/> until the new target shows.</summary>
    public bool IsChanging { get; private set; }

    /// <summary>Heard when a new target has come to show after a change.</summary>
    public event Action? TargetShown;

    /// <summary>Shows the current target in colour <paramref name="colour"/> at once, at full size: a resumed game.</summary>
    public void ShowAtOnce(int colour)
    {
        Tweens.Kill(Transform);
        IsChanging = false;
        Transform.LocalScale = _scale;
        Show(LevelManager.Instance.CurrentTarget, colour);
    }

    void Show(int t, int colour)
    {
        // Targets are powers of two, whose digits the cells' labels already keep.
        numText!.text = t <= 4096 ? BlockController.LabelText(t) : t.ToString(CultureInfo.InvariantCulture);
        if (t <= 999) numText.fontSize = 9f;
        else if (t <= 3999) numText.fontSize = 7f;
        else if (t <= 7999)
        {
            numText.text = "4K";
            numText.fontSize = 9f;
        }
        var materials = BlockManager.Instance.materials;
        var renderer = cube?.GetComponent<BoxRenderer>();
        if (renderer == null || colour < 0 || colour >= materials.Length) return;
        _game.targetColour = colour;
        renderer.SharedMaterial = materials[colour];
    }

    /// <summary>
    /// Shrinks away, shows the new target and bounces back (grows back, with reduced motion, in the same
    /// time); a change under way is cut short.
    /// </summary>
    public void ChangeTargetBlock()
    {
        IsChanging = true;
        Tweens.Kill(Transform);
        Tweens.ScaleTo(Transform, Vector3.Zero, BoardTimings.TARGET_SHRINK_SECONDS).SetEase(Ease.Linear).OnComplete(_regrow);
    }

    void Regrow()
    {
        ChangeNum();
        IsChanging = false;
        Tweens.ScaleTo(Transform, _scale, BoardTimings.TARGET_REGROW_SECONDS).SetEase(SettingsManager.MotionReduced ? Ease.OutQuad : Ease.OutBounce);
        TargetShown?.Invoke();
    }
}
