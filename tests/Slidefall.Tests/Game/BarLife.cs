using Slidefall.Engine;
using Slidefall.Game.Board;

namespace Slidefall.Tests.Game;

/// <summary>
/// One use of a bar on screen: from the moment it is noted until it goes back to the bar pool. The same
/// object may be handed out again afterwards as another bar, so "gone" is not the same as "not alive".
/// </summary>
public readonly struct BarLife
{
    readonly BlockController _bar;
    readonly int _uses;

    public BarLife(BlockController bar)
    {
        _bar = bar;
        _uses = bar.Uses;
    }

    /// <summary>The bar has left the scene: back in the pool, out again as another bar, or destroyed.</summary>
    public bool Over => !_bar.IsAlive() || _bar.IsParked || _bar.Uses != _uses;

    public static BarLife Of(BlockController bar) => new(bar);
}
