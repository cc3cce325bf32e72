using Slidefall.Engine;
using Slidefall.Game.Core;
using Slidefall.Game.Presentation;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Desktop;

/// <summary>
/// The board in its frame fills the window, measured on the window's own pictures: a board grown 0 to 3
/// times, resumed from a saved game, in the default window, a narrower one, a tall one and a wide one.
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

    static string GrownSavedGame(int growth)
    {
        using var game = new GameHarness(1);
        Assert.True(game.Settle());
        game.Game.state.firstGame = false;
        for (int g = 0; g < growth; g++)
        {
            game.RunTo(LevelUpTests.LevelUpPass(game, game.Levels.CurrentTarget) + 1.6);
            Assert.True(game.Settle());
        }
        GameHarness.Ready(game);
        Assert.Equal(growth, game.Board.GrownBy);
        var taken = new GameState();
        taken.TakeFrom(game.Board, game.Scene);
        return System.Text.Encoding.ASCII.GetString(new SavedGameText.Writer().Write(taken));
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
}
