namespace Slidefall.Game.Board;

/// <summary>The buffers a settling board reuses.</summary>
public sealed class SettleBuffers
{
    public readonly FallList falls = new();
    public readonly MergeGroups merges = new();
}
