namespace Slidefall.Game.Board;

/// <summary>The buffers a settling board reuses.</summary>
public sealed class SettleBuffers
{
    public readonly FallList falls = new();
    public readonly MergeGroups merges = new();

    /// <summary>Makes room, ahead of need, for settling boards of up to <paramref name="cells"/> cells and <paramref name="barSlots"/> bar slots.</summary>
    public void Reserve(int cells, int barSlots)
    {
        falls.Reserve(cells);
        merges.Reserve(cells, barSlots);
    }
}
