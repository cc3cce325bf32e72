namespace Slidefall.Game.Board;

/// <summary>What a rise did: whether it lost the game, the bars it pushed off the top and the bars of the new row.</summary>
public sealed class RaisedRow
{
    int[] _pushedOff = new int[8];
    int[] _added = new int[8];

    /// <summary>A bar stood in the top row: the game is lost.</summary>
    public bool Lost { get; internal set; }

    public int PushedOffCount { get; private set; }

    public int AddedCount { get; private set; }

    /// <summary>A bar that stood in the top row and left the board.</summary>
    public int PushedOff(int i) => _pushedOff[i];

    /// <summary>A bar of the new row, from the left.</summary>
    public int Added(int i) => _added[i];

    internal void Clear()
    {
        Lost = false;
        PushedOffCount = 0;
        AddedCount = 0;
    }

    internal void AddPushedOff(int id) => Append(ref _pushedOff, PushedOffCount++, id);

    internal void AddAdded(int id) => Append(ref _added, AddedCount++, id);

    static void Append(ref int[] into, int at, int id)
    {
        if (at == into.Length) Array.Resize(ref into, into.Length * 2);
        into[at] = id;
    }
}
