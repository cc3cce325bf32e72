namespace Slidefall.Game.Core;

/// <summary>The game-process state: only <see cref="Gaming"/> admits input on the board.</summary>
public enum GameProcess
{
    Gaming = 0,
    Victory = 1,
    Failed = 2,
    Animation = 3,
}
