using System.Globalization;
using System.Numerics;
using System.Text;
using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Core;

namespace Slidefall.Tests.Game;

/// <summary>
/// Lays a board out from a few lines of text, top row first. Per column: "." is empty, a number is a
/// one-cell bar, "[2 4 8]" is a bar over consecutive columns; a trailing "*" marks the bar as just pressed
/// (<c>isClick</c>). Rows not given are empty. <see cref="Describe"/> reads the board back the same way.
/// </summary>
public static class BoardFixture
{
    public static void Layout(BoardController board, params string[] rows)
    {
        Clear(board);
        var manager = BlockManager.Instance;
        int colour = 0;
        for (int r = 0; r < rows.Length; r++)
        {
            int y = rows.Length - 1 - r;
            int x = 0;
            foreach (var bar in ParseRow(rows[r]))
            {
                if (bar.Numbers == null)
                {
                    x++;
                    continue;
                }
                var block = manager.GetBlock(bar.Numbers.Length).GetComponent<BlockController>()!;
                block.boardCon = board;
                // Each bar its own colour in layout order, so colours tell bars apart.
                block.CubeRenderer.SharedMaterial = manager.materials[colour++ % manager.materials.Length];
                for (int i = 0; i < bar.Numbers.Length; i++)
                {
                    block.ChangeBaseNum(i, bar.Numbers[i]);
                    block.baseBlockCons.Add(new BaseBlock { number = bar.Numbers[i], parent = block, index = i });
                    board._boardData[x + i][y] = block.baseBlockCons[i];
                }
                block.SetPosititon(x, y, 0f);
                block.Transform.SetParent(board.allBlocks, true);
                board._allBlockCons[x][y] = block;
                block.isClick = bar.Clicked;
                x += bar.Numbers.Length;
            }
            if (x > board.sizeX) throw new ArgumentException($"row \"{rows[r]}\" is wider than the board");
        }
    }

    /// <summary>Removes every bar from the board and its grids.</summary>
    public static void Clear(BoardController board)
    {
        for (int x = 0; x < board._allBlockCons.Count; x++)
        {
            for (int y = 0; y < board._allBlockCons[x].Count; y++)
            {
                var block = board._allBlockCons[x][y];
                if (block != null) board.Scene.Destroy(block.GameObject);
                board._allBlockCons[x][y] = null;
                board._boardData[x][y] = null;
            }
        }
    }

    /// <summary>The board as text, top row first, in the layout's notation (without "*"); "?n" is a cell of n that no registered bar covers.</summary>
    public static string[] Describe(BoardController board)
    {
        int rows = board._boardData[0].Count;
        var lines = new string[rows];
        for (int y = rows - 1; y >= 0; y--)
        {
            var line = new StringBuilder();
            int x = 0;
            while (x < board._boardData.Count)
            {
                if (line.Length > 0) line.Append(' ');
                var block = board._allBlockCons[x][y];
                if (block == null)
                {
                    // A cell no registration covers: only while a merge is half-way.
                    line.Append(board._boardData[x][y] == null ? "." : "?" + Number(board._boardData[x][y]));
                    x++;
                    continue;
                }
                if (block.length == 1) line.Append(Number(board._boardData[x][y]));
                else
                {
                    line.Append('[');
                    for (int i = 0; i < block.length; i++)
                    {
                        if (i > 0) line.Append(' ');
                        line.Append(Number(board._boardData[x + i][y]));
                    }
                    line.Append(']');
                }
                x += block.length;
            }
            lines[rows - 1 - y] = line.ToString();
        }
        return lines;
    }

    /// <summary>The non-empty rows of <see cref="Describe"/>, from the lowest row up to the highest that holds a cell, top first.</summary>
    public static string[] DescribeUsed(BoardController board)
    {
        var all = Describe(board);
        int first = 0;
        while (first < all.Length - 1 && all[first].Replace(" ", "").Trim('.').Length == 0) first++;
        return all[first..];
    }

    static string Number(BaseBlock? cell) => cell == null ? "_" : cell.number.ToString(CultureInfo.InvariantCulture);

    readonly record struct Bar(int[]? Numbers, bool Clicked);

    static List<Bar> ParseRow(string row)
    {
        var bars = new List<Bar>();
        int i = 0;
        while (i < row.Length)
        {
            char c = row[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            if (c == '.') { bars.Add(new Bar(null, false)); i++; continue; }
            if (c == '[')
            {
                int close = row.IndexOf(']', i);
                var numbers = row[(i + 1)..close].Split(' ', StringSplitOptions.RemoveEmptyEntries)
                    .Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
                i = close + 1;
                bool clicked = i < row.Length && row[i] == '*';
                if (clicked) i++;
                bars.Add(new Bar(numbers, clicked));
                continue;
            }
            int end = i;
            while (end < row.Length && char.IsDigit(row[end])) end++;
            if (end == i) throw new ArgumentException($"unexpected '{c}' in \"{row}\"");
            var single = new[] { int.Parse(row[i..end], CultureInfo.InvariantCulture) };
            i = end;
            bool star = i < row.Length && row[i] == '*';
            if (star) i++;
            bars.Add(new Bar(single, star));
        }
        return bars;
    }

    /// <summary>
    /// Drags the bar at (x, y) by <paramref name="columns"/> through the real pointer path (press on its
    /// collider, one drag event, release) and returns the game time of the release.
    /// </summary>
    public static double Move(GameHarness game, int x, int y, float columns)
    {
        var block = game.Board.BlockAt(x, y) ?? throw new ArgumentException($"no bar at ({x}, {y})");
        var start = Grab(game, block);
        game.host.Drag(start + new Vector2(PixelsFor(game, columns), 0f));
        game.Frames(1);
        game.host.Release();
        game.Frames(1);
        return game.Time;
    }

    /// <summary>Presses the middle of a bar's front face on its collider; returns the screen point pressed.</summary>
    public static Vector2 Grab(GameHarness game, BlockController block)
    {
        var start = game.ScreenOf(block.Transform.Position + new Vector3(block.length * 0.5f - 0.5f, 0f, -0.5f));
        game.host.Press(block.GameObject.GetComponent<BoxCollider>()!, start);
        game.Frames(1);
        return start;
    }

    /// <summary>Pointer pixels that move a dragged bar by <paramref name="columns"/> at the current level and screen class.</summary>
    public static float PixelsFor(GameHarness game, float columns) =>
        columns * BlockManager.Instance.posK / BlockManager.Instance.DragScale(game.Levels.currentLevelIndex, Slidefall.Game.Presentation.CameraManager.Instance.hdwNum);

    /// <summary>
    /// The board's invariants at rest: both grids <c>sizeX</c> × <c>sizeY</c>; every registered bar live,
    /// shown, at its own <c>_x</c>, <c>_y</c> and world place, with its cells in order; no cell without its
    /// bar; and no other bar left under the bar container (merge copies and old owners are gone), except
    /// those passed as <paramref name="flying"/> (bars on their way into the target block).
    /// </summary>
    public static void AssertConsistent(BoardController board, params BlockController[] flying)
    {
        Assert.Equal(board.sizeX, board._boardData.Count);
        Assert.Equal(board.sizeX, board._allBlockCons.Count);
        var seen = new HashSet<BlockController>();
        for (int x = 0; x < board.sizeX; x++)
        {
            Assert.Equal(board.sizeY, board._boardData[x].Count);
            Assert.Equal(board.sizeY, board._allBlockCons[x].Count);
            for (int y = 0; y < board.sizeY; y++)
            {
                var block = board._allBlockCons[x][y];
                if (block != null)
                {
                    Assert.True(block.IsAlive() && block.GameObject.ActiveInHierarchy, $"bar at ({x}, {y}) is gone or hidden");
                    Assert.Equal((x, y), (block.X, block.Y));
                    Assert.Equal(new Vector3(x, y, 0f) * new Vector3(BlockManager.Instance.posK, BlockManager.Instance.posK, 1f), block.Transform.Position);
                    Assert.Equal(block.length, block.baseBlockCons.Count);
                    for (int i = 0; i < block.length; i++)
                    {
                        Assert.Same(block.baseBlockCons[i], board._boardData[x + i][y]);
                        Assert.Equal(i, block.baseBlockCons[i].index);
                        Assert.Same(block, block.baseBlockCons[i].parent);
                        Assert.Equal(BlockController.LabelText(block.baseBlockCons[i].number), block.baseNums[i].text);
                    }
                    seen.Add(block);
                }
                var cell = board._boardData[x][y];
                if (cell != null)
                {
                    var owner = cell.parent!;
                    Assert.Same(owner, board._allBlockCons[owner.X][owner.Y]);
                    Assert.Equal((x, y), (owner.X + cell.index, owner.Y));
                }
            }
        }
        var under = new List<BlockController>();
        CollectBars(board.allBlocks!, under);
        foreach (var bar in under) Assert.True(seen.Contains(bar) || flying.Contains(bar), $"stray bar {bar.GameObject.name} at {bar.Transform.Position}");
    }

    /// <summary>True when no bar can fall and no two touching cells carry the same number: the next settle step finds no work.</summary>
    public static bool IsQuiet(BoardController board)
    {
        for (int x = 0; x < board.sizeX; x++)
        {
            for (int y = 0; y < board.sizeY; y++)
            {
                var cell = board._boardData[x][y];
                if (cell == null) continue;
                if (x + 1 < board.sizeX && board._boardData[x + 1][y]?.number == cell.number) return false;
                if (y + 1 < board.sizeY && board._boardData[x][y + 1]?.number == cell.number) return false;
                var bar = board._allBlockCons[x][y];
                if (bar == null || y == 0) continue;
                bool held = false;
                for (int c = bar.X; c < bar.X + bar.length && !held; c++) held = board._boardData[c][y - 1] != null;
                if (!held) return false;
            }
        }
        return true;
    }

    static void CollectBars(Transform t, List<BlockController> into)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.IsDestroyed) continue;
            var bar = child.GameObject.GetComponent<BlockController>();
            if (bar != null) into.Add(bar);
            CollectBars(child, into);
        }
    }
}
