namespace Slidefall.Game.Board;

/// <summary>One cell of a bar: its number, the bar that owns it and its place in that bar.</summary>
public sealed class BaseBlock
{
    public int number;
    public BlockController? parent;
    public int index;
    public bool isMark;

    public override string ToString() => number.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
