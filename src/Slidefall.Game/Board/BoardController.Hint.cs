using Slidefall.Engine;
using Slidefall.Game.Core;

namespace Slidefall.Game.Board;

// The idle hint: after a while of play without a press or a drag, the hand sways over a bar that can move.
public sealed partial class BoardController
{
    protected override void FixedUpdate()
    {
        if (GameManager.Instance.Process != GameProcess.Gaming) return;
        handTime += Clock.FixedDeltaTime;
        if (isShowingHand || handTime <= BoardTimings.IDLE_HINT_SECONDS) return;
        ShowHint();
        isShowingHand = true;
    }

    /// <summary>Puts the hand on the highest, then leftmost, end cell with a free side and sways it that way.</summary>
    void ShowHint()
    {
        if (hand == null || !BoardRules.FindHint(View, out int x, out int y, out int direction)) return;
        float posK = BlockManager.Instance.posK;
        var at = hand.Transform.Position;
        hand.Transform.Position = new System.Numerics.Vector3(posK * x, posK * y, at.Z);
        hand.Move(direction);
    }
}
