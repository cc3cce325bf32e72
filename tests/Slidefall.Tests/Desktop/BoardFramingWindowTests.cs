using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Content;
using Slidefall.Game.Core;
using Slidefall.Game.Presentation;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Desktop;

/// <summary>
/// The board in its frame fills the window, measured on the window's own pictures: a board grown 0 to 3
/// times, resumed from a saved game, in the default window, a narrower one, a tall one and a wide one;
/// and every number a cell can carry, readable in the default window at every growth.
/// </summary>
public sealed class BoardFramingWindowTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "sf-framing-test-" + Guid.NewGuid().ToString("N"));

    public BoardFramingWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    public static TheoryData<int, int, int> ShapesAndGrowths()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (367, 653), (400, 700), (270, 900), (1200, 700) })
            for (int growth = 0; growth <= 3; growth++) data.Add(w, h, growth);
        return data;
    }

    static string GrownSavedGame(int growth) => SavedGameText(Grown(growth, 1080, 1920));

    internal static string SavedGameText(GameHarness game)
    {
        using (game)
        {
            var taken = new GameState();
            taken.TakeFrom(game.Board);
            return System.Text.Encoding.ASCII.GetString(new SavedGameText.Writer().Write(taken));
        }
    }

    internal static GameHarness Grown(int growth, int width, int height)
    {
        var game = new GameHarness(1, null, width, height);
        Assert.True(game.Settle());
        game.Game.state.firstGame = false;
        for (int g = 0; g < growth; g++)
        {
            game.RunTo(LevelUpTests.LevelUpPass(game, game.Levels.CurrentTarget) + 1.6);
            Assert.True(game.Settle());
        }
        GameHarness.Ready(game);
        Assert.Equal(growth, game.Board.GrownBy);
        return game;
    }

    // The frame's lit front, as the window draws it; the heading's buttons share its colour, so the
    // heading's rows are left out.
    static bool IsFrame((byte r, byte g, byte b, byte a) p) =>
        Math.Abs(p.r - 82) <= 12 && Math.Abs(p.g - 93) <= 12 && Math.Abs(p.b - 119) <= 12;

    [WindowTheory]
    [MemberData(nameof(ShapesAndGrowths))]
    public void TheBoardInItsFrameFillsTheWindowWithEvenMarginsUnderAHeadingAtTheTop(int width, int height, int growth)
    {
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        using (var slot = new FileSaveSlot(Path.Combine(data, "saved-game.dat"))) slot.Store(GrownSavedGame(growth));
        string shot = Path.Combine(_dir, "shot.png");
        var run = DesktopProcess.Run(new[] { "--window", $"{width}x{height}", "--frames", "20", "--screenshot", shot, "--data-dir", data }, window: true, timeoutSeconds: 60);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var image = PngImage.Read(shot);
        Assert.Equal((width, height), (image.width, image.height));

        var reference = PlatformInfo.ReferenceSizeFor(width / (float)height);
        int heading = (int)MathF.Ceiling(CameraManager.HEADING_HEIGHT * height / reference.Y);
        int left = width, right = -1, top = height, bottom = -1;
        for (int y = heading; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                if (!IsFrame(image[x, y])) continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
            }
        Assert.True(right > left && bottom > top, "no frame on the screen");
        int frameWidth = right - left + 1, frameHeight = bottom - top + 1;
        string seen = $"the frame at x {left}–{right}, y {top}–{bottom} in {width}×{height} at growth {growth}";
        if (width < height) Assert.True(frameWidth >= 0.8f * width, seen + ": narrower than 80 % of the window");
        else Assert.True(frameHeight >= 0.7f * height, seen + ": lower than 70 % of the window");
        // Centred across, and never off the screen or under the heading.
        Assert.True(Math.Abs(left - (width - 1 - right)) <= Math.Max(4, width / 50), seen + ": not centred");
        Assert.True(left > 0 && right < width - 1 && bottom < height - 1 && top > heading, seen + ": not inside the window below the heading");

        // The heading keeps to the top: the level caption's white ink starts within the first twentieth.
        int firstWhite = -1;
        for (int y = 0; y < height && firstWhite < 0; y++)
            for (int x = width / 3; x < 2 * width / 3; x++)
            {
                var p = image[x, y];
                if (p.r > 235 && p.g > 235 && p.b > 235)
                {
                    firstWhite = y;
                    break;
                }
            }
        Assert.InRange(firstWhite, 0, height / 20 + 4);
    }

    // Every number a cell can carry, one cell each, four to a row from 2 at the bottom left; the columns
    // beside them are left free, so bars can slide and the saved game is one to play on.
    const int NUMBER_ROWS = 3, NUMBERS_PER_ROW = 4;

    static string[] EveryNumber(int columns)
    {
        var lines = new string[NUMBER_ROWS];
        for (int row = 0; row < NUMBER_ROWS; row++)
        {
            var cells = new string[columns];
            for (int x = 0; x < columns; x++)
                cells[x] = x < NUMBERS_PER_ROW ? (2 << (row * NUMBERS_PER_ROW + x)).ToString(System.Globalization.CultureInfo.InvariantCulture) : ".";
            lines[NUMBER_ROWS - 1 - row] = string.Join(' ', cells);
        }
        return lines;
    }

    // A number's white ink: a pixel more than half white over any bar colour.
    static bool IsInk((byte r, byte g, byte b, byte a) p) => Math.Min(p.r, Math.Min(p.g, p.b)) > 150;

    [WindowTheory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EveryNumberStandsAtLeastTwelvePixelsHighInsideItsCellInTheDefaultWindow(int growth)
    {
        const int WIDTH = 367, HEIGHT = 653;
        var faces = new List<(string number, int left, int top, int right, int bottom)>();
        string saved;
        {
            var game = Grown(growth, WIDTH, HEIGHT);
            BoardFixture.Layout(game.Board, EveryNumber(game.Board.SizeX));
            game.Frames(1);
            float k = WIDTH / PlatformInfo.REFERENCE_WIDTH, half = (1f - GameContent.BLOCK_GAP) * 0.5f, z = -GameContent.BLOCK_DEPTH * 0.5f;
            // The game's screen counts y up from the bottom; the picture counts down from the top.
            (int x, int y) InWindow(Vector3 world)
            {
                var p = game.ScreenOf(world) * k;
                return ((int)MathF.Round(p.X), (int)MathF.Round(HEIGHT - p.Y));
            }
            for (int y = 0; y < NUMBER_ROWS; y++)
                for (int x = 0; x < NUMBERS_PER_ROW; x++)
                {
                    var bar = game.Board.BlockAt(x, y)!;
                    var at = bar.Transform.Position;
                    var (l, b) = InWindow(at + new Vector3(-half, -half, z));
                    var (r, t) = InWindow(at + new Vector3(half, half, z));
                    faces.Add((bar.cellLabels[0].text, l, t, r, b));
                }
            saved = SavedGameText(game);
        }
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        using (var slot = new FileSaveSlot(Path.Combine(data, "saved-game.dat"))) slot.Store(saved);
        string shot = Path.Combine(_dir, "numbers.png");
        var run = DesktopProcess.Run(new[] { "--window", $"{WIDTH}x{HEIGHT}", "--frames", "20", "--screenshot", shot, "--data-dir", data }, window: true, timeoutSeconds: 60);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var image = PngImage.Read(shot);

        foreach (var (number, left, top, right, bottom) in faces)
        {
            int inkTop = int.MaxValue, inkBottom = -1, inkLeft = int.MaxValue, inkRight = -1;
            // Inside the face but for its rim, where the lit top of the bar below or beside could show.
            for (int y = top + 2; y <= bottom - 2; y++)
                for (int x = left + 1; x <= right - 1; x++)
                {
                    if (!IsInk(image[x, y])) continue;
                    inkTop = Math.Min(inkTop, y);
                    inkBottom = Math.Max(inkBottom, y);
                    inkLeft = Math.Min(inkLeft, x);
                    inkRight = Math.Max(inkRight, x);
                }
            string seen = $"\"{number}\" at growth {growth} in the cell at x {left}–{right}, y {top}–{bottom}: ink at x {inkLeft}–{inkRight}, y {inkTop}–{inkBottom}";
            Assert.True(inkBottom >= 0, seen + ": no ink");
            Assert.True(inkBottom - inkTop + 1 >= 12, seen + ": less than 12 px high");
            // Clear of the face's sides: the number fits its cell.
            Assert.True(inkLeft > left + 1 && inkRight < right - 1, seen + ": touches the cell's sides");
        }
    }
}
