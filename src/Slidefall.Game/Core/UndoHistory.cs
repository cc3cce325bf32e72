using Slidefall.Engine;
using Slidefall.Game.Board;

namespace Slidefall.Game.Core;

/// <summary>
/// The rests of the game in play, oldest first, that undo goes back through: the game as it stood at each
/// rest since it began (or since undo was allowed), the last one the rest it stands at now. A move taken
/// back drops the last and puts the one before in play; at a loss, the last is the rest before the losing
/// move. How many moves were taken back is counted (<see cref="Undone"/>), so a game that used undo is known
/// as one. The states are kept for reuse, so a long game allocates only as its history grows.
/// </summary>
public sealed class UndoHistory
{
    /// <summary>Rests kept at most: past it the oldest go. A game is far shorter.</summary>
    public const int MAX_STATES = 2000;

    readonly List<GameState> _states = new();
    readonly Stack<GameState> _free = new();

    public int Count => _states.Count;

    public GameState this[int index] => _states[index];

    /// <summary>The rest the game stands at, or came from when it was lost; null when none is kept.</summary>
    public GameState? Last => _states.Count > 0 ? _states[^1] : null;

    /// <summary>Moves taken back in the game in play.</summary>
    public int Undone { get; set; }

    /// <summary>Forgets every rest, and the moves taken back: a new game.</summary>
    public void Clear()
    {
        foreach (var state in _states) _free.Push(state);
        _states.Clear();
        Undone = 0;
    }

    /// <summary>Keeps the game in play as it stands at this rest.</summary>
    public void Push(BoardController board) => Room().TakeFrom(board);

    /// <summary>Keeps a copy of <paramref name="state"/> as the latest rest.</summary>
    public void Push(GameState state) => Room().CopyFrom(state);

    GameState Room()
    {
        GameState state;
        if (_states.Count >= MAX_STATES)
        {
            state = _states[0];
            _states.RemoveAt(0);
        }
        else state = _free.Count > 0 ? _free.Pop() : new GameState();
        _states.Add(state);
        return state;
    }

    /// <summary>Drops the latest rest; it stays valid until the next push.</summary>
    public void DropLast()
    {
        if (_states.Count == 0) return;
        _free.Push(_states[^1]);
        _states.RemoveAt(_states.Count - 1);
    }

    /// <summary>Becomes a copy of <paramref name="other"/>.</summary>
    public void CopyFrom(UndoHistory other)
    {
        Clear();
        for (int i = 0; i < other.Count; i++) Push(other[i]);
        Undone = other.Undone;
    }
}
