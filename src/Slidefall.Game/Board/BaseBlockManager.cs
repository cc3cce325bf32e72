using Slidefall.Game.Core;

namespace Slidefall.Game.Board;

/// <summary>The table new cells draw their numbers from; a number's chance is its share of the entries.</summary>
public sealed class BaseBlockManager : MonoSingleton<BaseBlockManager>
{
    /// <summary>The game's own table.</summary>
    public static readonly int[] gameNumbers = { 2, 2, 2, 4, 4, 4, 32, 8, 8, 8, 16, 16, 16 };

    public int[] numbers = (int[])gameNumbers.Clone();
}
