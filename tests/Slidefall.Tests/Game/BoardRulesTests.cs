/*
 * Checks the board rules on small boards written out as text, then compares the text of the
 * result, the bar ids and the score. The last string given is row 0, the floor, and columns count
 * from the left. A bar is registered at its leftmost cell, while its other cells only name it as
 * owner, so the checks read both. Falls, merges, rises and deals work in place on a BoardState and
 * report through reusable lists such as FallList and MergeGroups. FindViolations then tells
 * whether grid and bars still agree.
 */
using Slidefall.Engine;
using Slidefall.Game.Board;

namespace Slidefall.Tests.Game;

/// <summary>The board's rules on plain states: the board in play, the autoplayer and the checks all run these.</summary>
public class BoardRulesTests
{
    /// <summary>
    /// Builds a board of 6 columns and 7 rows. Rows not given stay empty above the given ones, so a
    /// single string describes the floor.
    /// </summary>
    static BoardState Board(params string[] rows) => BoardFixture.State(6, 7, rows);

    /// <summary>
    /// The text leaves out the empty rows on top and the just-moved star: "8*" comes back as "8".
    /// Whether a bar moved therefore has to be checked through JustMovedAt.
    /// </summary>
    static string[] Used(BoardState state) => BoardFixture.DescribeUsed(state);

    /// <summary>
    /// Gives a length only at a bar's registered cell, and 0 at an empty cell or at a cell further
    /// along a bar.
    /// </summary>
    static int LengthAt(BoardState state, int x, int y)
    {
        int id = state.BarAt(x, y);
        return id == BoardState.NO_BAR ? 0 : state.Bar(id).length;
    }

    /// <summary>
    /// Goes through OwnerAt, so it works from whichever cell of a bar is asked for, but the cell
    /// must have an owner.
    /// </summary>
    static bool JustMovedAt(BoardState state, int x, int y) => state.Bar(state.OwnerAt(x, y)).justMoved;

    [Fact]
    public void LayoutAndDescriptionRoundTrip()
    {
        var state = Board("[2 4] . 8* . .", "16 [32 2 4] . .");
        Assert.Equal(new[] { "[2 4] . 8 . .", "16 [32 2 4] . ." }, Used(state));
        Assert.Equal(2, LengthAt(state, 0, 1));
        // Cell (1, 1) holds the 4 of [2 4]. It has a number and an owner, but no registration of
        // its own, which is why its length reads 0.
        Assert.Equal(0, LengthAt(state, 1, 1));
        Assert.Equal(4, state.NumberAt(1, 1));
        Assert.Equal(state.BarAt(0, 1), state.OwnerAt(1, 1));
        Assert.Equal(state.BarAt(1, 0), state.OwnerAt(3, 0));
        Assert.Equal(BoardState.NO_BAR, state.OwnerAt(5, 0));
        Assert.True(JustMovedAt(state, 3, 1));
        Assert.False(JustMovedAt(state, 0, 1));
    }

    /// <summary>
    /// The range is in columns of the bar's leftmost cell, both ends included. A bar of length 4 on
    /// 6 columns can start no further right than 6 - 4 = 2, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData("[2 4] . 8 . .", 0, 0, 0, 1)] // flush left, free to its right
    [InlineData("[2 4] . 8 . .", 3, 0, 2, 5)] // between a bar ending at 2 and the edge
    [InlineData("[2 4] 8 [16 2 4]", 2, 0, 2, 2)] // flush on both sides: cannot move
    [InlineData(". . [2 4 8 16]", 2, 0, 0, 2)]
    public void DragRangeStopsAtNeighboursAndEdges(string row, int x, int y, int lo, int hi)
    {
        var state = Board(row);
        BoardRules.DragRange(state.View, state.BarAt(x, y), out int a, out int b);
        Assert.Equal((lo, hi), (a, b));
    }

    [Fact]
    public void AReleaseOutsideTheBarsReachIsRefused()
    {
        var state = Board("[2 4] . 8 . .");
        int eight = state.BarAt(3, 0);
        // Column 1 is the second cell of [2 4], and the reach of the 8 is 2 to 5, so the move is
        // refused.
        Assert.False(BoardRules.CanMoveTo(state.View, eight, 1));
        Assert.Throws<ArgumentException>(() => BoardRules.MoveBar(state, eight, 1));
        // Starting at column 2, the pair would cover columns 2 and 3 and run into the 8. The
        // comparison below shows that neither refused move left a trace on the board.
        Assert.Throws<ArgumentException>(() => BoardRules.MoveBar(state, state.BarAt(0, 0), 2));
        Assert.Equal(new[] { "[2 4] . 8 . ." }, Used(state));

        BoardRules.MoveBar(state, eight, 5);
        Assert.Equal(new[] { "[2 4] . . . 8" }, Used(state));
        // A move keeps the bar's id. Both the grid's registration and the bar's own column have to
        // follow, or the two would disagree about where it stands.
        Assert.Equal(eight, state.BarAt(5, 0));
        Assert.Equal((5, 0), (state.Bar(eight).column, state.Bar(eight).row));
    }

    [Fact]
    public void OneGravityPassSettlesATowerAndMarksWhatFell()
    {
        // The 8 starts on row 2 and the pair on row 3. The 8 drops 2 rows to the floor, and the
        // pair drops 2 rows to rest on it at row 1, its right cell hanging over nothing.
        var state = Board(
            "[2 4] . . . .",
            "8 . . . . .",
            ". . . . . .",
            ". 16 . . . .");
        var falls = new FallList();
        Assert.True(BoardRules.Fall(state, falls));
        Assert.Equal(2, falls.Longest);
        // The lower bar falls first, the bar on it lands on it.
        Assert.Equal(2, falls.Count);
        // Falls are listed from the bottom up, with the rows each bar fell. The ids are read from
        // the settled board, which works because falling does not change them.
        Assert.Equal((state.BarAt(0, 0), 2), (falls.BarAt(0), falls.RowsAt(0)));
        Assert.Equal((state.BarAt(0, 1), 2), (falls.BarAt(1), falls.RowsAt(1)));
        Assert.Equal(new[] { "[2 4] . . . .", "8 16 . . . ." }, Used(state));
        Assert.True(JustMovedAt(state, 0, 0));
        Assert.True(JustMovedAt(state, 0, 1));
        Assert.False(JustMovedAt(state, 1, 0));
        // Nothing is left to fall, so the pass returns false and clears the list it was given. A
        // caller can reuse one list without seeing the last pass's distance.
        Assert.False(BoardRules.Fall(state, falls));
        Assert.Equal(0, falls.Longest);
    }

    [Fact]
    public void ALongBarOverAGapStaysUpWhenAnyCellIsSupported()
    {
        // Only the cell in column 2 rests on something, the 16; columns 0 and 1 hang free. One
        // supported cell holds up the whole bar.
        var state = Board("[2 4 8] . . .", ". . 16 . . .");
        Assert.False(BoardRules.Fall(state, new FallList()));
    }

    /// <summary>
    /// Each row gives the board before and after, the number of groups merged, and the points. The
    /// points are the sum of the merged values: the pairs of 2s and 8s give 4 + 16 = 20.
    /// </summary>
    [Theory]
    // Three 2s in an L give 8 and score 8; four 4s give 32.
    [InlineData(new[] { "2 . . . . .", "2 2 . . . ." }, new[] { "8 . . . . ." }, 1, 8)]
    [InlineData(new[] { "4 4 . . . .", "4 4 . . . ." }, new[] { "32 . . . . ." }, 1, 32)]
    // 2048 and 2048 give 4096; two 4096s give one 4096.
    [InlineData(new[] { "2048 2048 . . . ." }, new[] { "4096 . . . . ." }, 1, 4096)]
    [InlineData(new[] { "4096 . . . . .", "4096 . . . . ." }, new[] { "4096 . . . . ." }, 1, 4096)]
    // A bar merging with itself lands on its left cell.
    [InlineData(new[] { "[8 8] . . . ." }, new[] { "16 . . . . ." }, 1, 16)]
    // Two groups in one pass both merge.
    [InlineData(new[] { "2 2 . 8 8 ." }, new[] { "4 . . 16 . ." }, 2, 20)]
    public void MergePassFollowsTheRules(string[] before, string[] after, int groups, int score)
    {
        // Merge runs one pass only and lets nothing fall afterwards, so the expected board is the
        // one right after the groups have landed.
        var state = Board(before);
        int points = 0;
        Assert.Equal(groups, BoardRules.Merge(state, new MergeGroups(), ref points));
        Assert.Equal(score, points);
        Assert.Equal(after, Used(state));
        Assert.Empty(Violations(state));
    }

    /// <summary>
    /// The value is the number doubled once for each cell after the first: three 2s give 2 * 2 * 2
    /// = 8. Five 1024s would give 16384 and stop at 4096.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 4)]
    [InlineData(2, 3, 8)]
    [InlineData(4, 4, 32)]
    [InlineData(2048, 2, 4096)]
    [InlineData(4096, 2, 4096)]
    [InlineData(1024, 5, 4096)]
    public void MergedValueDoublesPerExtraCellUpTo4096(int number, int count, int value) =>
        Assert.Equal(value, BoardRules.MergedValue(number, count));

    [Fact]
    public void ABarThatLosesItsMiddleCellSplitsIntoItsRuns()
    {
        // The two 16s stand one above the other in column 1. Taking the upper one leaves a hole in
        // the bar, and a bar has to be one unbroken run, so 2 and 4 must become separate bars.
        var state = Board("[2 16 4] . . .", ". 16 . . . .");
        int colour = state.Bar(state.BarAt(0, 1)).colour;
        int points = 0;
        Assert.Equal(1, BoardRules.Merge(state, new MergeGroups(), ref points));
        // [2] and [4] stay where they were as bars of their own, in the old colour; the 32 lands on the lower 16.
        Assert.Equal(new[] { "2 . 4 . . .", ". 32 . . . ." }, Used(state));
        Assert.Equal(1, LengthAt(state, 0, 1));
        Assert.Equal(1, LengthAt(state, 2, 1));
        // The colour is read before the merge because the old bar is gone afterwards, and both
        // remnants must have inherited it.
        Assert.Equal(colour, state.Bar(state.BarAt(0, 1)).colour);
        Assert.Equal(colour, state.Bar(state.BarAt(2, 1)).colour);
    }

    [Fact]
    public void ARemnantOfABarsLeftCellKeepsTheBarsPlace()
    {
        // The 4s meet in column 1. The bar loses its right cell there, and what is left is the run
        // that starts at its old leftmost cell.
        var state = Board(". 4 . . . .", "[16 4] . . . .");
        int points = 0;
        BoardRules.Merge(state, new MergeGroups(), ref points);
        // Nothing was pressed, so the pair lands on the lower 4; the 16 is a bar of its own at the old column.
        Assert.Equal(new[] { "16 8 . . . ." }, Used(state));
        // The 8 must be a bar of length 1 beside the 16. If the old bar kept its length of 2, it
        // would cover the cell of the 8 as well.
        Assert.Equal(1, LengthAt(state, 0, 0));
        Assert.Equal(1, LengthAt(state, 1, 0));
    }

    /// <summary>
    /// A star marks a bar as just moved. The mark only decides the landing cell when exactly one of
    /// the two cells carries it.
    /// </summary>
    [Theory]
    // Only the upper bar was pressed or fell: the pair lands on it.
    [InlineData("8* . . . . .", "8 . . . . .", 1)]
    // Neither, or both: it lands on the lower cell.
    [InlineData("8 . . . . .", "8 . . . . .", 0)]
    [InlineData("8* . . . . .", "8* . . . . .", 0)]
    public void AVerticalPairLandsOnTheBarThatMoved(string upper, string lower, int landingRow)
    {
        var state = Board(upper, lower);
        int points = 0;
        BoardRules.Merge(state, new MergeGroups(), ref points);
        Assert.Equal(16, state.NumberAt(0, landingRow));
        // With two rows in play, 1 - landingRow is the other row, which the merge must have
        // emptied.
        Assert.Equal(0, state.NumberAt(0, 1 - landingRow));
    }

    [Fact]
    public void ABoardWithoutEqualNeighboursChangesNothing()
    {
        var state = Board("[2 4] 8 . . .", "4 2 . . . .");
        // The copy starts as a 1 by 1 board and takes the size of its source in CopyFrom.
        // Comparing whole boards also covers ids and marks that the text would not show.
        var copy = new BoardState(1, 1);
        copy.CopyFrom(state);
        int points = 0;
        Assert.Equal(0, BoardRules.Merge(state, new MergeGroups(), ref points));
        Assert.True(state.SameBoard(copy));
    }

    [Fact]
    public void HalfWayThroughAMergeRemnantsStandAndTheGroupKeepsItsCellsUntilItCompletes()
    {
        // A merge has three stages: BeginMerge splits the bars, CompleteMergeGroup lands one
        // group, and EndMerge closes the pass. This stops between the first two, the state that
        // stands while a merge is under way.
        var state = Board("[2 16 4] . . .", ". 16 . . . 8");
        int owner = state.BarAt(0, 1);
        var groups = new MergeGroups();
        // Finding the groups already fixes the landing cell and the value, here 16 doubled to 32
        // on the lower cell, and the later stages work from that list.
        Assert.Equal(1, BoardRules.FindMergeGroups(state, groups));
        Assert.Equal((1, 0), (groups.LandingX(0), groups.LandingY(0)));
        Assert.Equal(32, groups.Sum(0));

        BoardRules.BeginMerge(state, groups);
        // "?16": the merging cell, still its old bar's, under no bar registered over it.
        Assert.Equal(new[] { "2 ?16 4 . . .", ". 16 . . . 8" }, Used(state));
        Assert.Equal(2, groups.RemnantCount);
        Assert.Equal(groups.Remnant(1), state.BarAt(2, 1));
        // The owner's leftmost cell did not merge: its first remnant is registered there now.
        Assert.Equal(groups.Remnant(0), state.BarAt(0, 1));
        // The old bar has lost its registration but still owns the merging cell, so its id must
        // stay usable until the merge has ended.
        Assert.Equal(owner, state.OwnerAt(1, 1));

        int merged = BoardRules.CompleteMergeGroup(state, groups, 0);
        BoardRules.EndMerge(state, groups);
        Assert.Equal(new[] { "2 . 4 . . .", ". 32 . . . 8" }, Used(state));
        Assert.Equal(merged, state.BarAt(1, 0));
        // Once the merge has ended no cell belongs to the old bar, and its id no longer names a
        // live one.
        Assert.False(state.IsBar(owner));
        Assert.Empty(Violations(state));
    }

    [Fact]
    public void SettleFallsMergesAndFallsAgain()
    {
        // The bar falls to the floor; the moved 4 lands on the 4 and they make 8 on the upper cell; that 8
        // falls onto the 8 and makes 16; the 16 falls beside the bar's 16 and they make 32 on the cell that fell.
        var state = Board(
            "4 . . . . .",
            "[2 16] . . . .",
            ". . 4 . . .",
            ". . 8 . . .");
        // The arguments after the state name the bar's cell, column 0 on row 3, and then the
        // column it is moved to, 2. The call plays the move and the whole cascade on the state it
        // is given, and returns the number of merges.
        Assert.Equal(3, new CascadeRules().MergesBeforeRow(state, 0, 3, 2, out int score));
        Assert.Equal(8 + 16 + 32, score);
        Assert.Equal(new[] { "2 . 32 . . ." }, Used(state));
        Assert.Equal(1, LengthAt(state, 0, 0));
        // The 32 landed on a cell that had just fallen. The mark must be gone once the board is at
        // rest, or it would sway where the next merge lands.
        Assert.False(JustMovedAt(state, 2, 0));
    }

    [Fact]
    public void SameRowsComparesAcrossAnOffset()
    {
        // The second board is the first with one more row below it, so its row y + 1 equals row y
        // of the first.
        var low = Board("[2 4] . . . .", "8 . . . . .");
        var high = Board("[2 4] . . . .", "8 . . . . .", "16 16 . 2 . .");
        // With an offset of 1 only 6 of the 7 rows have a partner, hence the 6. With offset 0 the
        // rows at the same height are compared, and they differ from row 0 on.
        Assert.True(high.SameRows(low, 1, 0, 6));
        Assert.False(high.SameRows(low, 0, 0, 7));
    }

    [Fact]
    public void CopiesCompareEqualUntilEitherChanges()
    {
        var state = Board("[2 4] . 8 . .", "16 [32 2 4] . .");
        var copy = new BoardState(2, 2);
        copy.CopyFrom(state);
        Assert.True(copy.SameBoard(state));
        // The just-moved mark counts as part of the board: setting it is enough to make the copies
        // differ, though their numbers are the same.
        copy.SetJustMoved(copy.BarAt(3, 1), true);
        Assert.False(copy.SameBoard(state));
        Assert.True(copy.FirstDifference(state, out int x, out int y));
        Assert.Equal((3, 1), (x, y));
        // The mark is cleared first, so that the next difference can only come from the move
        // itself.
        copy.SetJustMoved(copy.BarAt(3, 1), false);
        BoardRules.MoveBar(copy, copy.BarAt(3, 1), 5);
        Assert.False(copy.SameBoard(state));
        Assert.False(state.SameBoard(Board("[2 4] . 8 . .")));
    }

    [Fact]
    public void GrowingKeepsEveryBarAndAddsEmptyColumnsAndRows()
    {
        var state = Board("[2 4] . 8 . .", "16 [32 2 4] . 4");
        state.Grow(8, 9);
        Assert.Equal((8, 9), (state.Columns, state.Rows));
        Assert.Equal(new[] { "[2 4] . 8 . . . .", "16 [32 2 4] . 4 . ." }, Used(state));
        // The text leaves out empty rows on top, so the new row 8 has to be checked cell by cell.
        for (int x = 0; x < 8; x++) Assert.Equal(0, state.NumberAt(x, 8));
        Assert.Empty(Violations(state));
        // A copy of a smaller board, grown within the room it already has, starts its new cells empty too.
        var other = new BoardState(9, 10);
        other.CopyFrom(Board("2 4 8 16 32 2"));
        other.Grow(7, 8);
        Assert.Equal(new[] { "2 4 8 16 32 2 ." }, Used(other));
    }

    [Fact]
    public void ARiseLiftsEveryBarAndFillsRowZeroWithTheDealtRow()
    {
        var state = Board("4 . . . . .", "[2 8] . . 16 .");
        // The ids are taken before the rise to show that the bars were lifted and not made anew:
        // each is found one row higher under the same id.
        int top = state.BarAt(0, 1), pair = state.BarAt(0, 0);
        var row = new DealtRow();
        // Add takes the column, the length and the colour, and hands back the bar's cells for the
        // caller to fill in.
        var cells = row.Add(1, 2, 3);
        cells[0] = 2;
        cells[1] = 4;
        var raised = new RaisedRow();
        BoardRules.RaiseRow(state, row, raised);
        Assert.False(raised.Lost);
        Assert.Equal(1, raised.AddedCount);
        Assert.Equal(new[] { "4 . . . . .", "[2 8] . . 16 .", ". [2 4] . . ." }, Used(state));
        Assert.Equal(top, state.BarAt(0, 2));
        Assert.Equal(pair, state.BarAt(0, 1));
        Assert.Equal(3, state.Bar(raised.Added(0)).colour);
        Assert.Empty(Violations(state));
    }

    [Fact]
    public void ARiseThatFindsTheTopRowTakenIsLostAndPushesThoseBarsOff()
    {
        var lines = new string[7];
        // Seven filled rows take up the full height, so the bar on row 6 has nowhere to go when
        // the board rises.
        for (int i = 0; i < 7; i++) lines[i] = (i % 2 == 0 ? "2" : "4") + " . . . . .";
        var state = Board(lines);
        int topmost = state.BarAt(0, 6), below = state.BarAt(0, 5);
        var raised = new RaisedRow();
        // The dealt row is empty. Row 0 must then end up empty too, with nothing left over from
        // the bar that stood there.
        BoardRules.RaiseRow(state, new DealtRow(), raised);
        Assert.True(raised.Lost);
        Assert.Equal(1, raised.PushedOffCount);
        Assert.Equal(topmost, raised.PushedOff(0));
        Assert.Equal(below, state.BarAt(0, 6));
        Assert.Equal(0, state.NumberAt(0, 0));
        Assert.Empty(Violations(state));
    }

    [Fact]
    public void DealingDrawsTheGapTheLengthAndTheNumbersInTurnAndTakesAColourPerBarDrawn()
    {
        // Repeated entries act as weights: 2 is three times as likely to be drawn as 32.
        var numbers = new[] { 2, 2, 2, 4, 4, 4, 32, 8, 8, 8, 16, 16, 16 };
        var row = new DealtRow();
        for (int seed = 1; seed <= 200; seed++)
        {
            int colour = 4;
            BoardRules.DealRow(new GameRandom(seed), 6, 4, numbers, ref colour, 6, row);

            // The same draws, made by hand in the order the deal makes them.
            var random = new GameRandom(seed);
            // Room left, bars placed and colours taken are counted apart, because a bar that turns
            // out not to fit has still used up a colour.
            int r = 6, bars = 0, taken = 0;
            while (r >= 1)
            {
                int gap = random.Range(0, 2);
                int length = random.Range(0, Math.Clamp(r, 1, 4)) + 1;
                taken++;
                // Say a gap of 1 and a length of 4 leave room for 1 cell. A further gap of 1 with
                // length 1 needs 2, so the deal stops with one bar placed, two colours taken, and
                // the next colour at (4 + 2) % 6 = 0.
                if (r - length - gap < 0) break;
                Assert.Equal(6 - r + gap, row.Column(bars));
                Assert.Equal(length, row.Length(bars));
                Assert.Equal((4 + taken - 1) % 6, row.Colour(bars));
                var cells = row.Numbers(bars);
                for (int c = 0; c < length; c++)
                {
                    // A number equal to its left neighbour is drawn again, so the draws per cell
                    // vary. The same loop is needed here to keep both generators in step.
                    int number = numbers[random.Range(0, numbers.Length)];
                    while (c > 0 && number == cells[c - 1]) number = numbers[random.Range(0, numbers.Length)];
                    Assert.Equal(number, cells[c]);
                }
                bars++;
                r -= length + gap;
            }
            Assert.Equal(bars, row.Count);
            Assert.Equal(taken, row.ColoursTaken);
            Assert.Equal((4 + taken) % 6, colour);
        }
    }

    /// <summary>
    /// The room is held between 1 and the longest bar, 4. Zero or negative room still gives a
    /// length of 1, and a room of 7 gives lengths up to 4.
    /// </summary>
    [Theory]
    [InlineData(-3, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(7, 4)]
    public void ABarsLengthIsUniformUpToTheSmallerOfTheRoomAndTheLongestBar(int room, int longest)
    {
        var random = new GameRandom(5);
        var counts = new int[5];
        const int DRAWS = 800;
        for (int i = 0; i < DRAWS; i++) counts[BoardRules.DrawBarLength(random, room, 4)]++;
        for (int n = 1; n <= 4; n++)
        {
            // Each possible length should come up DRAWS / longest times, give or take a fifth: for
            // four lengths that is 200, so 160 to 240 pass. The fixed seed keeps the outcome the
            // same on each run.
            if (n > longest) Assert.Equal(0, counts[n]);
            else Assert.InRange(counts[n], DRAWS / longest * 0.8, DRAWS / longest * 1.2);
        }
    }

    [Fact]
    public void NewBarsNeverPutTheSameNumberInNeighbouringCells()
    {
        var table = new[] { 2, 2, 2, 4, 4, 4, 32, 8, 8, 8, 16, 16, 16 };
        var random = new GameRandom(3);
        bool endsMatch = false;
        var singles = new HashSet<int>();
        Span<int> cells = stackalloc int[3];
        for (int i = 0; i < 400; i++)
        {
            // Bars of three cells and of one take turns. The single ones have no neighbour to
            // avoid, so they show whether each number in the table can be drawn.
            var bar = i % 2 == 0 ? cells : cells[..1];
            BoardRules.DrawCellNumbers(random, table, bar);
            for (int c = 0; c < bar.Length; c++)
            {
                Assert.Contains(bar[c], table);
                if (c > 0) Assert.NotEqual(bar[c - 1], bar[c]);
            }
            // Only direct neighbours must differ. Seeing 2 4 2 at least once proves that the rule
            // does not reach further.
            if (bar.Length == 3) endsMatch |= bar[0] == bar[2];
            else singles.Add(bar[0]);
        }
        Assert.True(endsMatch, "cells two apart may carry the same number");
        Assert.Equal(table.Distinct().OrderBy(n => n), singles.OrderBy(n => n));
    }

    [Theory]
    // The lower of two targets; on one row the leftmost.
    [InlineData(new[] { ". . . 64 . .", ". 64 . . . ." }, 1, 0)]
    [InlineData(new[] { ". . . . . .", "2 . 64 . 64 ." }, 2, 0)]
    public void TheTargetTakenIsTheLowestThenLeftmost(string[] rows, int x, int y)
    {
        var state = Board(rows);
        int bar = state.BarAt(x, y);
        // Taking a target frees its bar and empties its cell, so the second call finds the other
        // 64 and the third finds none.
        Assert.True(BoardRules.TakeTarget(state, 64, out int taken, out int tx, out int ty));
        Assert.Equal((bar, x, y), (taken, tx, ty));
        Assert.Equal(0, state.NumberAt(x, y));
        Assert.False(state.IsBar(bar));
        Assert.True(BoardRules.TakeTarget(state, 64, out _, out _, out _));
        Assert.False(BoardRules.TakeTarget(state, 64, out taken, out _, out _));
        Assert.Equal(BoardState.NO_BAR, taken);
    }

    [Fact]
    public void TheBreakClearsOnlyTheBarRegisteredThere()
    {
        var state = Board(". . [2 16 8] .", "32 32 16 . . 2");
        int bar = state.BarAt(2, 1);
        // The id of the broken bar is returned. Asking again, or asking at an empty cell, gives
        // NO_BAR and changes nothing.
        Assert.Equal(bar, BoardRules.BreakBarAt(state, 2, 1));
        Assert.Equal(BoardState.NO_BAR, BoardRules.BreakBarAt(state, 2, 1));
        Assert.Equal(BoardState.NO_BAR, BoardRules.BreakBarAt(state, 3, 0));
        Assert.Equal(new[] { "32 32 16 . . 2" }, Used(state));
    }

    /// <summary>
    /// A bar can slide only where its row has both a bar and an empty cell. Empty rows and full
    /// rows do not count, and an empty board gives false.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "[2 4 8] [16 32 2]" }, false)]
    [InlineData(new[] { ". . . . . .", "[2 4 8] [16 32 2]" }, false)]
    [InlineData(new[] { "[2 4 8] . . .", "[4 8 2 16] 8 4" }, true)]
    [InlineData(new[] { ". . . . . 4" }, true)]
    public void AnyBarCanSlideWhenSomeRowIsPartlyFilled(string[] rows, bool expected) =>
        Assert.Equal(expected, BoardRules.AnyBarCanSlide(Board(rows).View));

    /// <summary>
    /// FindViolations adds its messages to the list, so a fresh list that stays empty means a
    /// consistent board.
    /// </summary>
    static List<string> Violations(BoardState state)
    {
        var found = new List<string>();
        BoardRules.FindViolations(state.View, found);
        return found;
    }

    // Each way of breaking a state, and a phrase the check must report for it. The state: "[2 4] . 8 . ."
    // over "16 [32 2 4] . .", with the bar [32 2 4] and the single 16 at hand.

    [Fact]
    public void ACellRemovedFromItsBarIsReported() =>
        Reported("is not in the grid", (state, bar, single) => state.SetCell(2, 0, 0, BoardState.NO_BAR));

    /// <summary>
    /// The single 16 stands at column 0 on the floor and now also owns a cell at column 4, one row
    /// up.
    /// </summary>
    [Fact]
    public void ABarOwningACellElsewhereIsReported() =>
        Reported("more than one place", (state, bar, single) => state.SetCell(4, 1, 2, single));

    /// <summary>
    /// The new bar claims column 2 of the floor, which [32 2 4] already covers.
    /// </summary>
    [Fact]
    public void ABarLaidOverAnotherIsReported() =>
        Reported("overlaps", (state, bar, single) => state.SetBar(9, new BoardBar(2, 0, 1, 0)));

    [Fact]
    public void ANumberThatIsNotAPowerOfTwoIsReported() =>
        Reported("holds 6", (state, bar, single) => state.SetCell(0, 0, 6, single));

    [Fact]
    public void ANumberPast4096IsReported() =>
        Reported("holds 8192", (state, bar, single) => state.SetCell(0, 0, 8192, single));

    [Fact]
    public void ANumberWithNoBarIsReported() =>
        Reported("belongs to no live bar", (state, bar, single) => state.SetCell(5, 0, 8, BoardState.NO_BAR));

    [Fact]
    public void ACellOfAFreedBarIsReported() =>
        Reported("belongs to no live bar", (state, bar, single) => state.FreeBar(single));

    /// <summary>
    /// The 32 stays in its cell but no longer names its owner, so the bar begins at a cell that is
    /// not its own.
    /// </summary>
    [Fact]
    public void ABarThatLostItsLeftmostCellIsReported() =>
        Reported("not registered at its leftmost cell", (state, bar, single) => state.SetCell(1, 0, 32, BoardState.NO_BAR));

    /// <summary>
    /// From column 3, a length of 4 would need columns 3 to 6, and the board ends at column 5.
    /// </summary>
    [Fact]
    public void ABarThatRunsOffTheBoardIsReported() =>
        Reported("runs off the board", (state, bar, single) => state.SetBar(state.BarAt(3, 1), new BoardBar(3, 1, 4, 0)));

    [Fact]
    public void ABarBelowTheBoardIsReported() =>
        Reported("stands off the board", (state, bar, single) => state.SetBar(9, new BoardBar(0, -1, 1, 0)));

    /// <summary>
    /// The number goes to 0 while the owner stays, so the cell is neither empty nor filled.
    /// </summary>
    [Fact]
    public void AnEmptyCellOwnedByABarIsReported() =>
        Reported("is empty", (state, bar, single) => state.SetCell(3, 0, 0, bar));

    /// <summary>
    /// The untouched board must pass first, so that the phrase can only come from the damage done.
    /// One kind of damage may raise several messages, and it is enough that one of them holds the
    /// phrase.
    /// </summary>
    static void Reported(string phrase, Action<BoardState, int, int> corrupt)
    {
        var state = Board("[2 4] . 8 . .", "16 [32 2 4] . .");
        Assert.Empty(Violations(state));
        corrupt(state, state.BarAt(1, 0), state.BarAt(0, 0));
        Assert.Contains(Violations(state), v => v.Contains(phrase, StringComparison.Ordinal));
    }

    [Fact]
    public void FallsAndMergesAllocateNothing()
    {
        // The falling 4 lands on the 4 and makes 8, which drops beside the 8 in column 0 with the
        // other 8 on top. Three 8s then make 32.
        var state = Board(
            ". 8 . . . .",
            ". 4 . . . .",
            ". . . . . .",
            "8 4 . . . 2");
        var work = new BoardState(1, 1);
        var falls = new FallList();
        var merges = new MergeGroups();
        var rules = new CascadeRules();
        var trial = new BoardState(1, 1);
        // Once warmed up, the buffers are big enough; the 2 slid left settles the rest as it goes.
        long before = 0;
        // The rounds at -2 and -1 let the buffers grow, and counting starts at 0. The boards and
        // lists are created outside the loop, since one made inside would count as an allocation.
        for (int i = -2; i < 50; i++)
        {
            if (i == 0) before = GC.GetAllocatedBytesForCurrentThread();
            work.CopyFrom(state);
            while (true)
            {
                // Merges are looked for only once nothing falls any more. After a merge the loop
                // starts with falling again, because a landed group can leave bars without
                // support.
                if (BoardRules.Fall(work, falls)) continue;
                int groups = BoardRules.FindMergeGroups(work, merges);
                if (groups == 0) break;
                BoardRules.BeginMerge(work, merges);
                for (int g = 0; g < groups; g++) BoardRules.CompleteMergeGroup(work, merges, g);
                BoardRules.EndMerge(work, merges);
            }
            trial.CopyFrom(state);
            rules.MergesBeforeRow(trial, 5, 0, 4, out _);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new[] { ". 32 . . . 2" }, Used(work));
    }

    [Theory]
    // The top occupied row holds a one-cell bar in column 0: it points right.
    [InlineData(new[] { "8 . . . . .", "[2 4 8 16] [32 2]" }, true, 0, 1, 1)]
    // One bar with room on both sides: its leftmost cell, pointing left.
    [InlineData(new[] { ". . [16 2] . .", "[2 4 8 16] [32 2]" }, true, 2, 1, -1)]
    // Every row full or empty: no hint.
    [InlineData(new[] { "[2 4 8 16] [32 2]" }, false, 0, 0, 0)]
    public void TheHintPointsFromTheHighestEndCellWithAFreeSide(string[] rows, bool found, int x, int y, int direction)
    {
        // The row strings run from top to bottom, so the first one here is row 1 when two are
        // given. When no hint is found, the cell and the direction all come back as 0.
        Assert.Equal(found, BoardRules.FindHint(Board(rows).View, out int hx, out int hy, out int hd));
        Assert.Equal((x, y, direction), (hx, hy, hd));
    }
}
