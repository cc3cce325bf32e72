using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Settings;

namespace Slidefall.Game.Board;

/// <summary>
/// The animation of one cell copy of a merge, step by step: every copy flashes white and back; the other
/// copies slide onto the landing cell and go back to the bar pool; the landing copy holds still for the
/// slide, then bursts, shows the merged value, pops and turns, and goes. With reduced motion the landing
/// copy neither pops nor turns, and every step keeps its time. The board reuses them.
/// </summary>
internal sealed class MergeCopyAnimation
{
    /// <summary>Depth of the copies that slide, just behind the landing copy.</summary>
    public const float BEHIND = -0.03f;

    readonly BoardController _board;
    readonly Action _flashBack;
    readonly Action _flashBackThenHold;
    readonly Action _hold;
    readonly Action _burst;
    readonly Action _popBack;
    readonly Action _secondHalfTurn;
    readonly Action _done;
    BlockController? _copy;
    Color _tint;
    int _m;
    int _n;
    int _sum;

    public MergeCopyAnimation(BoardController board)
    {
        _board = board;
        _flashBack = FlashBack;
        _flashBackThenHold = FlashBackThenHold;
        _hold = Hold;
        _burst = Burst;
        _popBack = PopBack;
        _secondHalfTurn = SecondHalfTurn;
        _done = Done;
    }

    Vector3 LandingAt(float z)
    {
        float posK = BlockManager.Instance.posK;
        return new Vector3(posK * _m, posK * _n, z);
    }

    public void Play(BlockController copy, bool landing, int m, int n, int sum)
    {
        _copy = copy;
        _m = m;
        _n = n;
        _sum = sum;
        var renderer = copy.CubeRenderer;
        _tint = renderer.Material.GetColor(Material.BASE_COLOR);
        var flash = Tweens.MaterialColor(renderer, Material.BASE_COLOR, Color.White, BoardTimings.MERGE_FLASH_TO_WHITE_SECONDS).SetEase(Ease.Linear);
        if (landing)
        {
            flash.OnComplete(_flashBackThenHold);
            return;
        }
        flash.OnComplete(_flashBack);
        Tweens.LocalMove(copy.Transform, LandingAt(BEHIND), BoardTimings.MERGE_SLIDE_SECONDS)
            .SetDelay(BoardTimings.MERGE_FLASH_SECONDS)
            .SetEase(Ease.Linear)
            .OnComplete(_done);
    }

    TweenHandle FlashBackTween() =>
        Tweens.MaterialColor(_copy!.CubeRenderer, Material.BASE_COLOR, _tint, BoardTimings.MERGE_FLASH_BACK_SECONDS).SetEase(Ease.Linear);

    void FlashBack() => FlashBackTween();

    void FlashBackThenHold() => FlashBackTween().OnComplete(_hold);

    // The landing copy already stands on the landing cell: it waits there while the others slide in.
    void Hold() => Tweens.LocalMove(_copy!.Transform, LandingAt(0f), BoardTimings.MERGE_SLIDE_SECONDS).SetEase(Ease.Linear).OnComplete(_burst);

    void Burst()
    {
        BoardController.MergeBurst(_m, _n, _sum);
        var copy = _copy!;
        copy.ShowNumber(0, _sum);
        var t = copy.Transform;
        bool still = SettingsManager.MotionReduced;
        Tweens.ScaleTo(t, new Vector3(still ? 1f : 1.2f), BoardTimings.MERGE_POP_SECONDS).SetEase(Ease.Linear).OnComplete(_popBack);
        Tweens.LocalRotate(t, new Vector3(still ? 0f : 180f, 0f, 0f), BoardTimings.MERGE_HALF_TURN_SECONDS).SetEase(Ease.Linear).OnComplete(_secondHalfTurn);
    }

    void PopBack() => Tweens.ScaleTo(_copy!.Transform, Vector3.One, BoardTimings.MERGE_POP_BACK_SECONDS).SetEase(Ease.Linear);

    void SecondHalfTurn() => Tweens.LocalRotate(_copy!.Transform, new Vector3(SettingsManager.MotionReduced ? 0f : 360f, 0f, 0f), BoardTimings.MERGE_HALF_TURN_SECONDS).SetEase(Ease.Linear).OnComplete(_done);

    void Done()
    {
        var copy = _copy!;
        _copy = null;
        _board.ReturnBar(copy);
        _board.CopyDone(this);
    }
}
