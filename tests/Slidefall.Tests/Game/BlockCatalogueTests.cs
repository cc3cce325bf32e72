/*
 * Checks how bars are made, coloured, measured and placed, along with the tables behind fall times
 * and new numbers. Each test starts its own game and reads or adjusts its block manager; the
 * geometry tests change the cell width first, so that a formula which ignores it fails.
 */
using Slidefall.Game.Core;
using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Board;

namespace Slidefall.Tests.Game;

public class BlockCatalogueTests
{
    [Fact]
    public void NewBarsTakeTheNextColourAndMadeBarsDoNotMoveTheCycle()
    {
        using var game = GameHarness.Ready();
        var manager = game.Blocks;
        int start = GameManager.Instance.state.nextColour;
        // Making a bar must not use up a colour; the cycle moves only when a raised row hands
        // colours out.
        for (int length = 1; length <= 4; length++) manager.GetBlock(length);
        Assert.Equal(start, GameManager.Instance.state.nextColour);

        // The row's first bar always fits, at column 0 or 1, and is the first to take a colour.
        BoardFixture.Clear(game.Board);
        // The board was emptied first, so whatever stands in row 0 afterwards came from this
        // raise.
        game.Board.RaiseRow(false);
        var first = game.Board.BlockAt(0, 0) ?? game.Board.BlockAt(1, 0);
        Assert.NotNull(first);
        Assert.Same(manager.materials[start], first.CubeRenderer.SharedMaterial);
        Assert.NotEqual(start, GameManager.Instance.state.nextColour);
    }

    [Fact]
    public void MadeBarHasTheLengthAskedForAndACollider()
    {
        using var game = GameHarness.Ready();
        for (int length = 1; length <= 4; length++)
        {
            var made = game.Blocks.GetBlock(length);
            var bar = made.GetComponent<BlockController>()!;
            Assert.Equal(length, bar.length);
            Assert.Equal(length, bar.cellLabels.Count);
            // A bar fresh from the manager belongs to no board state yet, which its id of -1
            // marks.
            Assert.Equal(-1, bar.barId);
            var collider = made.GetComponent<BoxCollider>()!;
            Assert.Equal(length * game.Blocks.posK, collider.size.X);
        }
    }

    /// <summary>
    /// The position is column and row times the cell width, with no shift for the bar's length: at
    /// width 1.5, column 3 gives 4.5 even for a bar of three cells.
    /// </summary>
    [Theory]
    [InlineData(1f, 3, 2, 3f, 2f)]
    [InlineData(1.5f, 3, 2, 4.5f, 3f)]
    public void BarIsPlacedAtItsLeftmostCell(float posK, int x, int y, float worldX, float worldY)
    {
        using var game = GameHarness.Ready();
        game.Blocks.posK = posK;
        var bar = game.Blocks.GetBlock(3).GetComponent<BlockController>()!;
        bar.PlaceAt(x, y, -0.25f);
        Assert.Equal((x, y), (bar.X, bar.Y));
        Assert.Equal(new Vector3(worldX, worldY, -0.25f), bar.Transform.Position);
    }

    /// <summary>
    /// The results fit adding posH, dividing by posK and rounding down. With width 1.5, 2.24 gives
    /// 2.99 / 1.5 and column 1, while 2.25 gives exactly 2. Rounding halves to even would fail the
    /// 2.5 case, which must give 3.
    /// </summary>
    [Theory]
    [InlineData(1f, 2.49f, 2)]
    [InlineData(1f, 2.5f, 3)]
    [InlineData(1f, 0f, 0)]
    [InlineData(1f, 0.4999f, 0)]
    [InlineData(1.5f, 2.24f, 1)]
    [InlineData(1.5f, 2.25f, 2)]
    public void WorldXSnapsToTheNearestColumnAndHalfWayGoesRight(float posK, float worldX, int column)
    {
        using var game = GameHarness.Ready();
        Assert.Equal(0.5f, game.Blocks.posH);
        game.Blocks.posK = posK;
        // The half width has to follow the width, or the snapping point would no longer lie midway
        // between columns.
        game.Blocks.posH = posK * 0.5f;
        Assert.Equal(column, game.Blocks.ColumnOf(worldX));
    }

    [Fact]
    public void TablesHoldTheirConstructionContents()
    {
        using var game = GameHarness.Ready();
        Assert.Equal(new[] { 0.2f, 0.2f, 0.28f, 0.346f, 0.4f, 0.447f, 0.49f, 0.53f, 0.5657f, 0.6f }, game.Blocks.fallSeconds);
        // The table is indexed by rows fallen, so 4 rows read the fifth entry and 9 rows the last.
        Assert.Equal(0.4f, game.Blocks.FallTime(4));
        Assert.Equal(0.6f, game.Blocks.FallTime(9));
        var numbers = BaseBlockManager.Instance.numbers;
        // The shares below add up to 13, so together with this length they leave no room for
        // another number.
        Assert.Equal(13, numbers.Length);
        foreach (var (number, share) in new[] { (2, 3), (4, 3), (8, 3), (16, 3), (32, 1) })
            Assert.Equal(share, numbers.Count(n => n == number));
        Assert.Equal(6, game.Blocks.materials.Length);
        Assert.Equal(6, game.Blocks.materials.Select(m => m.BaseColor).Distinct().Count());
    }
}
