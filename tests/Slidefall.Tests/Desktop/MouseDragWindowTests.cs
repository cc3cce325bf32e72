using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Slidefall.Desktop;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Desktop;

/// <summary>
/// A bar dragged with the real mouse in a real window lands in the column the cursor took it to, at window
/// shapes the game was not framed for and after a resize: the bar keeps under the cursor at every size.
/// </summary>
public sealed class MouseDragWindowTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "sf-drag-test-" + Guid.NewGuid().ToString("N"));

    public MouseDragWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }


    // The cursor stops 0.4 of a column short of two columns, or 0.4 past one with room for a second: a bar
    // that moved 10% less or 10% more than the cursor lands a column off.
    [DrivenWindowTheory]
    [InlineData(540, 960, 0, 0, -0.4f)]
    [InlineData(540, 960, 0, 0, 0.4f)]
    [InlineData(450, 1000, 0, 0, -0.4f)]
    [InlineData(450, 1000, 0, 0, 0.4f)]
    [InlineData(750, 1000, 0, 0, -0.4f)]
    [InlineData(750, 1000, 0, 0, 0.4f)]
    [InlineData(540, 960, 450, 1000, -0.4f)]
    [InlineData(540, 960, 450, 1000, 0.4f)]
    public void ADraggedBarLandsInTheColumnTheCursorTookItTo(int width, int height, int resizedWidth, int resizedHeight, float past)
    {
        bool resized = resizedWidth > 0;
        var viewport = resized ? Viewport.Fit(resizedWidth, resizedHeight) : Viewport.Fit(width, height);
        // The same seed deals the same board: a bar that can go two columns one way, framed for the final window.
        int column, row, columns;
        Vector2 grab, drop;
        using (var layout = new GameHarness(3, screenWidth: viewport.width, screenHeight: viewport.height))
        {
            Assert.True(layout.Settle());
            var bar = BarWithTwoColumnsOfRoom(layout.Board, out int high);
            column = bar.X;
            row = bar.Y;
            columns = (high - bar.X >= 2 ? 1 : -1) * (past < 0f ? 2 : 1);
            grab = viewport.FromReference(layout.ScreenOf(bar.FrontFaceCentre));
            float reach = (columns + MathF.Sign(columns) * past) * Slidefall.Game.Board.BlockManager.Instance.posK;
            drop = viewport.FromReference(layout.ScreenOf(bar.FrontFaceCentre + new Vector3(reach, 0f, 0f)));
        }
        var half = (grab + drop) * 0.5f;

        string resize = resized ? $"xdotool windowsize --sync $(game_window) {resizedWidth} {resizedHeight}; sleep 0.3; " : "";
        var run = DesktopProcess.Drive(new[] { "--seed", "3", "--window", $"{width}x{height}", "--frames", "3600", "--dev", "--data-dir", Path.Combine(_dir, "data") }, (1280, 1024),
            new[]
            {
                ("game: input open", resize + $"xdotool mousemove --sync {DesktopProcess.Xy(grab)} mousedown 1 sleep 0.2 mousemove --sync {DesktopProcess.Xy(half)} sleep 0.2 mousemove --sync {DesktopProcess.Xy(drop)} sleep 0.3 mouseup 1"),
                ("released at column", "xdotool key ctrl+q"),
            });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("driver: step 2 done", run.Errors);
        var released = Regex.Match(run.Errors, @"board: bar at column (\d+), row (\d+) released at column (\d+) \(Mouse\)");
        Assert.True(released.Success, run.Errors);
        Assert.Equal((column, row), (int.Parse(released.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(released.Groups[2].Value, CultureInfo.InvariantCulture)));
        Assert.Equal(column + columns, int.Parse(released.Groups[3].Value, CultureInfo.InvariantCulture));
    }

    // The first bar, in reading order, that can slide two columns one way or the other; its reach to the right.
    static Slidefall.Game.Board.BlockController BarWithTwoColumnsOfRoom(Slidefall.Game.Board.BoardController board, out int high)
    {
        var bar = Enumerable.Range(0, board.SizeY).SelectMany(y => Enumerable.Range(0, board.SizeX).Select(x => board.BlockAt(x, y)))
            .First(b => b != null && board.DragRange(b, out int lo, out int hi) && (hi - b.X >= 2 || b.X - lo >= 2))!;
        board.DragRange(bar, out _, out high);
        return bar;
    }

    // A quick flick: the cursor's last motion and the button's release go to the window together, so
    // they reach one frame; the bar lands where the cursor let go, not where it was a frame before.
    [DrivenWindowFact]
    public void AFlickWhoseLastMotionComesWithTheReleaseLandsWhereTheCursorLetGo()
    {
        var viewport = Viewport.Fit(540, 960);
        int column, row, columns;
        Vector2 grab, drop;
        using (var layout = new GameHarness(3, screenWidth: viewport.width, screenHeight: viewport.height))
        {
            Assert.True(layout.Settle());
            var bar = BarWithTwoColumnsOfRoom(layout.Board, out int high);
            column = bar.X;
            row = bar.Y;
            columns = high - bar.X >= 2 ? 2 : -2;
            grab = viewport.FromReference(layout.ScreenOf(bar.FrontFaceCentre));
            drop = viewport.FromReference(layout.ScreenOf(bar.FrontFaceCentre + new Vector3(columns * 1.05f * Slidefall.Game.Board.BlockManager.Instance.posK, 0f, 0f)));
        }
        var nudge = grab + new Vector2(MathF.Sign(columns) * 6f, 0f);

        var run = DesktopProcess.Drive(new[] { "--seed", "3", "--window", "540x960", "--frames", "3600", "--dev", "--data-dir", Path.Combine(_dir, "data") }, (1280, 1024),
            new[]
            {
                ("game: input open", $"xdotool mousemove --sync {DesktopProcess.Xy(grab)} mousedown 1 sleep 0.2 mousemove --sync {DesktopProcess.Xy(nudge)} sleep 0.2 mousemove {DesktopProcess.Xy(drop)} mouseup 1"),
                ("released at column", "xdotool key ctrl+q"),
            });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var released = Regex.Match(run.Errors, @"board: bar at column (\d+), row (\d+) released at column (\d+) \(Mouse\)");
        Assert.True(released.Success, run.Errors);
        Assert.Equal((column, row), (int.Parse(released.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(released.Groups[2].Value, CultureInfo.InvariantCulture)));
        Assert.Equal(column + columns, int.Parse(released.Groups[3].Value, CultureInfo.InvariantCulture));
    }
}
