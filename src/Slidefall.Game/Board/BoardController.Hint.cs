using Slidefall.Engine;
using Slidefall.Game.Core;

namespace Slidefall.Game.Board;

// The idle hint: after 10 s of play without a press or a drag, the hand sways over a bar that can move.
public sealed partial class BoardController
{
    protected override void FixedUpdate()
    {
        if (GameManager.Instance.gameProcess != GameProcess.Gaming) return;
        handTime += Clock.FixedDeltaTime;
        if (isShowingHand || handTime <= HAND_TIME) return;
        Showhand();
        isShowingHand = true;
    }

    /// <summary>Puts the hand on the highest, then leftmost, end cell with a free side and sways it that way.</summary>
    public void Showhand()
    {
        if (hand == null) return;
        for (int y = sizeY - 1; y >= 0; y--)
        {
            for (int x = 0; x < sizeX; x++)
            {
                if (_boardData[x][y] == null) continue;
                int direction;
                if (x > 0 && _boardData[x - 1][y] == null) direction = -1;
                else if (x < sizeX - 1 && _boardData[x + 1][y] == null) direction = 1;
                else continue;
                float posK = BlockManager.Instance.posK;
                var at = hand.Transform.Position;
                hand.Transform.Position = new System.Numerics.Vector3(posK * x, posK * y, at.Z);
                hand.Move(direction);
                return;
            }
        }
    }
}
