using System.Globalization;
using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Content;

namespace Slidefall.Tests.Game;

/// <summary>
/// Lays a board out from a few lines of text, top row first. Per column: "." is empty, a number is a
/// one-cell bar, "[2 4 8]" is a bar over consecutive columns; a trailing "*" marks the bar as just pressed.
/// Rows not given are empty. Bars take the colours in layout order, so colours tell bars apart.
/// <see cref="Describe"/> reads the board back the same way (<see cref="BoardText"/>).
/// </summary>
public static class BoardFixture
{
    /// <summary>Replaces the board in play with the one laid out, through the board's own loading.</summary>
    public static void Layout(BoardController board, params string[] rows) => board.Load(State(board.SizeX, board.SizeY, rows));

    /// <summary>A board state laid out from <paramref name="lines"/>.</summary>
    public static BoardState State(int columns, int rows, params string[] lines)
    {
        if (lines.Length > rows) throw new ArgumentException("more lines than rows");
        var state = new BoardState(columns, rows);
        int colour = 0;
        for (int r = 0; r < lines.Length; r++)
        {
            int y = lines.Length - 1 - r;
            int x = 0;
            foreach (var bar in ParseRow(lines[r]))
            {
                if (bar.Numbers == null)
                {
                    x++;
                    continue;
                }
                if (x + bar.Numbers.Length > columns) throw new ArgumentException($"row \"{lines[r]}\" is wider than the board");
                state.AddBar(x, y, bar.Numbers, colour++ % GameContent.blockColors.Length, bar.Clicked);
                x += bar.Numbers.Length;
            }
        }
        return state;
    }

    /// <summary>Removes every bar from the board.</summary>
    public static void Clear(BoardController board) => board.Load(new BoardState(board.SizeX, board.SizeY));

    /// <summary>The board as text, top row first, in the layout's notation (without "*").</summary>
    public static string[] Describe(BoardController board) => BoardText.Describe(board.View);

    /// <summary>The rows of <see cref="Describe"/> from the highest that holds a cell down, top first.</summary>
    public static string[] DescribeUsed(BoardController board) => BoardText.DescribeUsed(board.View);

    /// <summary>The used rows of a state, top first.</summary>
    public static string[] DescribeUsed(BoardState state) => BoardText.DescribeUsed(state.View);

    /// <summary>The number of cell (x, y) of the board in play; 0 when it is empty.</summary>
    public static int NumberAt(BoardController board, int x, int y) => board.View.NumberAt(x, y);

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
                if (close < 0) throw new ArgumentException($"unclosed bar in \"{row}\"");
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

    /// <summary>
    /// Pointer pixels that move a dragged bar by <paramref name="columns"/>: the screen distance of that
    /// many columns on the plane of the bars' front faces, through the camera as it stands now.
    /// </summary>
    public static float PixelsFor(GameHarness game, float columns)
    {
        float face = -GameContent.BLOCK_DEPTH * 0.5f, posK = BlockManager.Instance.posK;
        return game.ScreenOf(new Vector3(columns * posK, 0f, face)).X - game.ScreenOf(new Vector3(0f, 0f, face)).X;
    }

    /// <summary>
    /// The board's invariants at rest: the state sound by the rules; every bar of the state shown by a
    /// live, visible bar of this board at its own column, row and world place, as long as it, with labels
    /// that show its numbers; and no other bar left under the bar container (merge copies and old owners
    /// are gone), except those passed as <paramref name="flying"/> (bars on their way into the target block).
    /// </summary>
    public static void AssertConsistent(BoardController board, params BlockController[] flying)
    {
        var view = board.View;
        var violations = new List<string>();
        BoardRules.FindViolations(view, violations);
        Assert.Empty(violations);
        float posK = BlockManager.Instance.posK;
        var seen = new HashSet<BlockController>();
        for (int id = 0; id < view.BarSlots; id++)
        {
            if (!view.IsBar(id)) continue;
            var bar = view.Bar(id);
            var block = board.ViewOf(id);
            Assert.True(block.IsAlive() && block!.GameObject.ActiveInHierarchy, $"bar at ({bar.column}, {bar.row}) is gone or hidden");
            Assert.Same(block, board.BlockAt(bar.column, bar.row));
            Assert.Same(board, block.board);
            Assert.Equal((bar.column, bar.row), (block.X, block.Y));
            Assert.Equal(new Vector3(bar.column * posK, bar.row * posK, 0f), block.Transform.Position);
            Assert.Equal(bar.length, block.length);
            for (int i = 0; i < bar.length; i++)
                Assert.Equal(BlockController.LabelText(view.NumberAt(bar.column + i, bar.row)), block.cellLabels[i].text);
            Assert.True(seen.Add(block), $"bar at ({bar.column}, {bar.row}) is shown twice");
        }
        var under = new List<BlockController>();
        CollectBars(board.allBlocks!, under);
        foreach (var bar in under) Assert.True(seen.Contains(bar) || flying.Contains(bar), $"stray bar {bar.GameObject.name} at {bar.Transform.Position}");
    }

    /// <summary>True when no bar can fall and no two touching cells carry the same number: the next settle step finds no work.</summary>
    public static bool IsQuiet(BoardController board)
    {
        var trial = new BoardState(1, 1);
        board.View.CopyTo(trial);
        return !BoardRules.Fall(trial, new FallList()) && BoardRules.FindMergeGroups(trial, new MergeGroups()) == 0;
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
