/*
 * Checks the move MovePlanner picks against a brute-force list of moves built by AllMoves. Both
 * judge a move by the merges its settled board makes, so the tests can compare the number of
 * candidates and the best merge count. GameRandom only decides between equal moves, which is why
 * the tests run many seeds. Boards are written as text rows, top row first, so the last string is
 * row 0.
 */
using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.DevTools;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Soak;

public class MovePlannerTests
{
    static BoardState Board(params string[] rows) => BoardFixture.State(6, 7, rows);

    /// <summary>Every move that changes a bar's column, with the merges its settled board makes.</summary>
    static List<(int x, int y, int to, int merges)> AllMoves(BoardState board)
    {
        // Works on a trial copy refreshed for each move, because MergesBeforeRow settles the board
        // it is given and would spoil the next move's start.
        var moves = new List<(int, int, int, int)>();
        // The 1 by 1 size doesn't matter: CopyFrom brings the source's size along with its bars.
        var trial = new BoardState(1, 1);
        var rules = new CascadeRules();
        for (int y = 0; y < board.Rows; y++)
        {
            for (int x = 0; x < board.Columns; x++)
            {
                int bar = board.BarAt(x, y);
                if (bar == BoardState.NO_BAR) continue;
                BoardRules.DragRange(board.View, bar, out int lo, out int hi);
                for (int to = lo; to <= hi; to++)
                {
                    // The drag range can include the bar's own column, and dropping it there is no
                    // move.
                    if (to == x) continue;
                    trial.CopyFrom(board);
                    moves.Add((x, y, to, rules.MergesBeforeRow(trial, x, y, to, out _)));
                }
            }
        }
        return moves;
    }

    [Fact]
    public void TakesTheMoveWhoseSettledBoardMergesMost()
    {
        // The 2 on top can join the 2 below from either side; only from the right does the 4 it makes meet the 4.
        var board = Board("2 . . . . .", "4 8 . 2 . 4");
        var planner = new MovePlanner();
        var move = planner.Plan(board, new GameRandom(1));
        // The 2 at column 0, row 1 goes to column 4 and falls between the 2 and the 4. 2 + 2 makes
        // 4, then 4 + 4 makes 8: two merges, with 4 + 8 = 12 as the last field.
        Assert.Equal(new PlannedMove(0, 1, 4, 2, 4 + 8), move);
        Assert.Equal(AllMoves(board).Count, planner.Candidates);
        var settled = new BoardState(1, 1);
        settled.CopyFrom(board);
        // Replays the chosen move on a separate copy, so the final row is checked without relying
        // on the planner's own figures.
        new CascadeRules().MergesBeforeRow(settled, move!.Value.x, move.Value.y, move.Value.toX, out _);
        Assert.Equal(new[] { "4 8 . . 8 ." }, BoardFixture.DescribeUsed(settled));
    }

    [Fact]
    public void TiesGoToTheSeededRandomGeneratorAndOnlyAmongTheBest()
    {
        // No move merges anything here: every move ties.
        var board = Board("[2 4] . 8 . .", "16 [32 2 4] . .");
        var all = AllMoves(board);
        Assert.All(all, m => Assert.Equal(0, m.merges));
        var chosen = new HashSet<(int, int, int)>();
        for (int seed = 1; seed <= 40; seed++)
        {
            // Two new planners with equal seeds must agree, so the choice depends on nothing but
            // board and seed.
            var first = new MovePlanner().Plan(board, new GameRandom(seed))!.Value;
            var again = new MovePlanner().Plan(board, new GameRandom(seed))!.Value;
            Assert.Equal(first, again);
            chosen.Add((first.x, first.y, first.toX));
        }
        // Asks for half, not all, since 40 seeds needn't hit every tied move.
        Assert.True(chosen.Count >= all.Count / 2, $"only {chosen.Count} of {all.Count} tied moves were ever chosen");

        // With one better move among many ties, nothing else is ever chosen.
        var merging = Board("[2 4] . 8 . 4", "16 [32 2 4] . .");
        var best = AllMoves(merging).Max(m => m.merges);
        // If the best were 0, every move would tie again and the loop below would prove nothing.
        Assert.True(best >= 1);
        for (int seed = 1; seed <= 20; seed++)
            Assert.Equal(best, new MovePlanner().Plan(merging, new GameRandom(seed))!.Value.merges);
    }

    [Theory]
    [InlineData("")]
    [InlineData("[2 4 8 16] [2 4] / [8 2] [16 4 2 8]")]
    public void NoMoveWhenNoBarCanChangeColumn(string layout)
    {
        var planner = new MovePlanner();
        // RemoveEmptyEntries turns the empty layout into no rows instead of one blank row. The
        // other layout gives two rows, each filled across all six columns.
        var rows = layout.Split('/', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Null(planner.Plan(Board(rows), new GameRandom(1)));
        Assert.Equal(0, planner.Candidates);
    }

    [Fact]
    public void PlanningLeavesTheBoardAsItWas()
    {
        // This board has a merging move, so a planner that tried moves on the board itself would
        // leave it changed.
        var board = Board("2 . . . . .", "4 8 . 2 . 4");
        var copy = new BoardState(1, 1);
        copy.CopyFrom(board);
        new MovePlanner().Plan(board, new GameRandom(3));
        Assert.True(board.SameBoard(copy));
    }
}
