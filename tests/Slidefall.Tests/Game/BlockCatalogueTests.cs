using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Board;

namespace Slidefall.Tests.Game;

public class BlockCatalogueTests
{
    [Theory]
    [InlineData(-3, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(7, 4)]
    public void RandomBarLengthIsUniformUpToTheSmallerOfTheLimitAndTheTemplates(int maxLength, int longest)
    {
        using var game = GameHarness.Ready();
        var counts = new int[5];
        const int DRAWS = 800;
        for (int i = 0; i < DRAWS; i++)
        {
            var made = game.Blocks.GetRandomBlock(maxLength);
            var bar = made.GetComponent<BlockController>()!;
            Assert.Null(made.Transform.Parent);
            Assert.Empty(bar.baseBlockCons);
            Assert.Equal(bar.length, bar.baseNums.Count);
            counts[bar.length]++;
            game.Scene.Destroy(made);
        }
        for (int n = 1; n <= 4; n++)
        {
            if (n > longest) Assert.Equal(0, counts[n]);
            else Assert.InRange(counts[n], DRAWS / longest * 0.8, DRAWS / longest * 1.2);
        }
    }

    [Fact]
    public void SpawnedBarsTakeTheColoursInTurnAndMadeBarsDoNotMoveTheCycle()
    {
        using var game = GameHarness.Ready();
        var manager = game.Blocks;
        int start = manager.matCnt;
        var colours = new List<Material?>();
        for (int i = 0; i < 6; i++)
        {
            colours.Add(manager.GetRandomBlock(4).GetComponent<BlockController>()!.CubeRenderer.SharedMaterial);
            if (i == 2) manager.GetBlock(2);
        }
        for (int i = 0; i < 6; i++) Assert.Same(manager.materials[(start + i) % 6], colours[i]);
        Assert.Equal(start, manager.matCnt);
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
            Assert.Equal(length, bar.baseNums.Count);
            Assert.Empty(bar.baseBlockCons);
            var collider = made.GetComponent<BoxCollider>()!;
            Assert.Equal(length * game.Blocks.posK, collider.size.X);
        }
    }

    [Theory]
    [InlineData(1f, 3, 2, 3f, 2f)]
    [InlineData(1.5f, 3, 2, 4.5f, 3f)]
    public void BarIsPlacedAtItsLeftmostCell(float posK, int x, int y, float worldX, float worldY)
    {
        using var game = GameHarness.Ready();
        game.Blocks.posK = posK;
        var bar = game.Blocks.GetBlock(3).GetComponent<BlockController>()!;
        bar.SetPosititon(x, y, -0.25f);
        Assert.Equal((x, y), (bar.X, bar.Y));
        Assert.Equal(new Vector3(worldX, worldY, -0.25f), bar.Transform.Position);
    }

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
        game.Blocks.posH = posK * 0.5f;
        Assert.Equal(column, game.Blocks.ColumnOf(worldX));
    }

    [Fact]
    public void TablesHoldTheirConstructionContents()
    {
        using var game = GameHarness.Ready();
        Assert.Equal(new[] { 0.2f, 0.2f, 0.28f, 0.346f, 0.4f, 0.447f, 0.49f, 0.53f, 0.5657f, 0.6f }, game.Blocks.freeSpeed);
        Assert.Equal(0.4f, game.Blocks.FallTime(4));
        Assert.Equal(0.6f, game.Blocks.FallTime(9));
        var numbers = BaseBlockManager.Instance.numbers;
        Assert.Equal(13, numbers.Length);
        foreach (var (number, share) in new[] { (2, 3), (4, 3), (8, 3), (16, 3), (32, 1) })
            Assert.Equal(share, numbers.Count(n => n == number));
        Assert.Equal(0.0084f, game.Blocks.DragScale(5, 1), 6);
        Assert.Equal(0.0092f, game.Blocks.DragScale(0, 0), 6);
        Assert.Equal(0.0061f, game.Blocks.DragScale(2, 2), 6);
        Assert.Equal(6, game.Blocks.materials.Length);
        Assert.Equal(6, game.Blocks.materials.Select(m => m.BaseColor).Distinct().Count());
    }
}
