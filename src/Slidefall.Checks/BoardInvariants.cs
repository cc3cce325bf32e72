using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Core;

namespace Slidefall.Checks;

/// <summary>
/// Checks the board in play: its state against the rules every other rule relies on
/// (<see cref="BoardRules.FindViolations"/>), each bar of the state against the bar that shows it (alive,
/// shown, of this board, standing for that bar only, knowing its column and row and its length), and the
/// cascade: input closed while a settle step is pending, never two steps at once. Valid whenever no merge
/// is half-way (<see cref="BoardController.IsMerging"/>). After a lost rise the bars on screen stay one row
/// behind the state, so rows are only compared while the game is not lost.
/// An instance reuses its buffers; the static methods make a fresh one.
/// </summary>
public sealed class BoardInvariants
{
    const float REST_TOLERANCE = 1e-3f;

    // Room for the bars of a fully grown board, so that checking every settle step takes nothing new.
    readonly HashSet<BlockController> _seen = new(256, ReferenceEqualityComparer.Instance);

    /// <summary>Every violation found on <paramref name="board"/>, described in words.</summary>
    public static List<string> Violations(BoardController board)
    {
        var found = new List<string>();
        new BoardInvariants().Check(board, found);
        return found;
    }

    /// <summary>The first violation found on <paramref name="board"/>, or null when it is sound.</summary>
    public static string? FirstViolation(BoardController board)
    {
        var found = Violations(board);
        return found.Count > 0 ? found[0] : null;
    }

    /// <summary>Appends every violation to <paramref name="into"/>; returns how many were found.</summary>
    public int Check(BoardController board, List<string> into)
    {
        int before = into.Count;
        var game = GameManager.Instance;
        bool lost = game.Process == GameProcess.Failed;

        if (board.PendingSettleSteps > 1) into.Add($"{board.PendingSettleSteps} settle steps are pending at once");
        if (board.IsSettlePending && game.Process == GameProcess.Gaming) into.Add("input is open while a settle step is pending");

        var state = board.View;
        BoardRules.FindViolations(state, into);

        _seen.Clear();
        for (int id = 0; id < state.BarSlots; id++)
        {
            if (!state.IsBar(id)) continue;
            var bar = state.Bar(id);
            var view = board.ViewOf(id);
            // Checked every settle step of long runs: words are made only for what is wrong.
            if (view == null)
            {
                into.Add($"{Where(bar)} has nothing on screen");
                continue;
            }
            if (!view.IsAlive())
            {
                into.Add($"{Where(bar)} is destroyed but still registered");
                continue;
            }
            if (view.IsParked) into.Add($"{Where(bar)} is back in the bar pool but still registered");
            else if (!view.GameObject.ActiveInHierarchy) into.Add($"{Where(bar)} is hidden but still registered");
            if (!_seen.Add(view)) into.Add($"{Where(bar)} is shown by a bar registered at more than one place");
            if (!ReferenceEquals(view.board, board)) into.Add($"{Where(bar)} belongs to another board");
            if (view.X != bar.column) into.Add($"{Where(bar)} thinks its column is {view.X}");
            if (!lost && view.Y != bar.row) into.Add($"{Where(bar)} thinks its row is {view.Y}");
            if (view.length != bar.length) into.Add($"{Where(bar)} has length {bar.length} but is shown {view.length} long");
            for (int i = 0; i < bar.length && i < view.cellLabels.Count && bar.column + i < state.Columns; i++)
            {
                string shown = view.cellLabels[i].text, want = BlockController.LabelText(state.NumberAt(bar.column + i, bar.row));
                if (shown != want) into.Add($"cell {i} of the {Where(bar)} shows \"{shown}\" for {want}");
            }
        }
        return into.Count - before;
    }

    static string Where(BoardBar bar) => $"bar at ({bar.column}, {bar.row})";

    /// <summary>
    /// While input is open and no merge is half-way, every bar that is not being dragged stands exactly on
    /// its cell: the scene has caught up with the state. Appends violations; returns how many.
    /// </summary>
    public static int CheckAtRest(BoardController board, List<string> into)
    {
        int before = into.Count;
        var manager = BlockManager.Instance;
        var state = board.View;
        for (int x = 0; x < state.Columns; x++)
        {
            for (int y = 0; y < state.Rows; y++)
            {
                var bar = board.BlockAt(x, y);
                if (!bar.IsAlive() || bar!.IsDragging) continue;
                var want = manager.BoardPosition(x, y, 0f);
                var have = bar.Transform.Position;
                if (Vector2.Distance(new Vector2(have.X, have.Y), new Vector2(want.X, want.Y)) > REST_TOLERANCE)
                    into.Add($"bar at ({x}, {y}) rests at ({have.X:0.###}, {have.Y:0.###}) instead of ({want.X:0.###}, {want.Y:0.###})");
            }
        }
        return into.Count - before;
    }
}
