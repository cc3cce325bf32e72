/*
 * Starts the built program in a window and plays it through steps, each pairing a text to wait for
 * in the program's log with a shell command that sends keys or clicks. Where a test must know
 * beforehand which bar is chosen or where a button lies, it first runs the same game headless at
 * the same window size and reads the answer there. The outcome is then judged by the exit code,
 * the log, the summary on standard output, the files in the data folder and the last frame's
 * screenshot. Seed, size and saved game must therefore match between the headless game and the
 * window.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Slidefall.Desktop;
using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Content;
using Slidefall.Game.Core;
using Slidefall.Game.Presentation;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Desktop;

/// <summary>The real program in a real X window, played from the keyboard and through the menu with xdotool.</summary>
public sealed class KeyboardWindowTests : IDisposable
{
    /// <summary>
    /// The log text after which the board takes input; keys tied to it are not sent while the game
    /// is still starting.
    /// </summary>
    const string INPUT_OPEN = "game: input open";

    readonly string _dir = Path.Combine(Path.GetTempPath(), "sf-keys-test-" + Guid.NewGuid().ToString("N"));

    public KeyboardWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Runs within one test share this folder, which is how a second start finds what the first one
    /// saved.
    /// </summary>
    string Data => Path.Combine(_dir, "data");


    /// <summary>
    /// Standard output must hold one line of JSON and nothing else; the trim keeps its final
    /// newline from counting as a second line. The clone does not depend on the document it was
    /// parsed from.
    /// </summary>
    static JsonElement Summary(DesktopProcess.Result run) => JsonDocument.Parse(Assert.Single(run.Output.Trim().Split('\n'))).RootElement.Clone();

    /// <summary>
    /// Without that line in the log the group is empty and the parse throws, so a run that never
    /// reported its close fails here.
    /// </summary>
    static int ClosedAfter(DesktopProcess.Result run) =>
        int.Parse(Regex.Match(run.Errors, @"window closed after ([0-9]+) frames").Groups[1].Value, CultureInfo.InvariantCulture);

    [DrivenWindowFact]
    public void KeysChooseSlideAndDropABarInTheWindowAndTheSummaryCountsTheMove()
    {
        // The same seed deals the same board: the first bar the keys choose, and a way it can slide.
        string slide;
        // Seed and size repeat the arguments of the run below; change one without the other and
        // the slide worked out here may not suit the bar the window chooses.
        using (var layout = new GameHarness(3, screenWidth: 540, screenHeight: 960))
        {
            Assert.True(layout.Settle());
            layout.Keys("Down");
            var bar = layout.Keyboard.Chosen!;
            // The upper end of the range tells the way: a bar at column 2 that can reach 3 goes
            // right, and one already at its upper end goes left.
            Assert.True(layout.Board.DragRange(bar, out _, out int hi));
            slide = hi > bar.X ? "Right" : "Left";
        }

        var run = DesktopProcess.Drive(new[] { "--seed", "3", "--window", "540x960", "--frames", "300", "--dev", "--data-dir", Data }, (1280, 1024),
            new[] { (INPUT_OPEN, $"xdotool key Down {slide} Return") });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("driver: step 1 done", run.Errors);
        // Choosing and sliding alone make no move; the count of 1 shows that Return dropped the
        // bar and that the drop was counted once.
        Assert.Equal(1, Summary(run).GetProperty("moves").GetInt32());
    }

    [DrivenWindowFact]
    public void TheMenuAndItsPanelsAnswerTheKeysAndTheMouseInTheWindowAndQuitEndsTheRun()
    {
        // The viewport fills the whole window, so a button's centre in the game's reference units
        // turns straight into window pixels for the mouse.
        var viewport = new Viewport(0, 0, 540, 960);
        Vector2 help, quit;
        using (var layout = new HeadlessHost(screenWidth: 540, screenHeight: 960))
        {
            // The buttons are found by object name in the built scene, so renaming one of them
            // there breaks this test.
            layout.Load(s => GameScene.Build(s, new GameSetup()));
            var panel = MenuManager.Instance.menuPanel!.GameObject;
            Vector2 Centre(string name) => viewport.FromReference(panel.FindChild(name)!.GetComponent<UIButton>()!.ComputeRect(layout.Scene.platform.ReferenceSize).center);
            help = Centre("helpBtn");
            quit = Centre("quitBtn");
        }
        string shot = Path.Combine(_dir, "menu.png");

        // Each step waits for what the one before it causes: Escape opens the menu, four Downs and
        // Return open the scores, a click near the corner closes them, then help is opened by
        // mouse and closed by Escape, and quit is clicked. The menu's return is waited for twice,
        // once after each panel.
        var run = DesktopProcess.Drive(new[] { "--seed", "3", "--window", "540x960", "--frames", "1200", "--dev", "--data-dir", Data, "--screenshot", shot }, (1280, 1024),
            new[]
            {
                (INPUT_OPEN, "xdotool key Escape"),
                ("menu: menuUi opened", "xdotool key Down Down Down Down Return"),
                // Beside the table of best games: it closes, and the menu comes back.
                ("menu: scoresUi opened", "xdotool mousemove --sync $((WX+20)) $((WY+20)) click 1"),
                ("menu: menuUi back", $"xdotool mousemove --sync {DesktopProcess.Xy(help)} click 1"),
                ("menu: helpUi opened", "xdotool key Escape"),
                ("menu: menuUi back", $"xdotool mousemove --sync {DesktopProcess.Xy(quit)} click 1"),
            });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("driver: step 6 done", run.Errors);
        Assert.Contains("menu: quit", run.Errors);
        // Fewer frames than were asked for means that the quit button ended the run, not the frame
        // limit.
        Assert.True(ClosedAfter(run) < 1200, run.Errors);
        // The menu paused the game: from its opening to the quit, game time stood still.
        var times = Regex.Matches(run.Errors, @"menu: .* at ([0-9.]+) s of game time");
        // The steps cause six such lines: the menu opened, the scores, back, the help, back, and
        // quit. Their times are compared as text, so even a small step of game time would show.
        Assert.True(times.Count >= 6, run.Errors);
        Assert.Single(times.Select(m => m.Groups[1].Value).Distinct());
        Assert.Equal(Summary(run).GetProperty("gameSeconds").GetDouble(), double.Parse(times[^1].Groups[1].Value, CultureInfo.InvariantCulture), 3);
        // The last frame shows the menu: its plate in the middle.
        var image = PngImage.Read(shot);
        var middle = image[image.width / 2, image.height / 2];
        // The limits only ask for a dark pixel, not for an exact colour of the plate.
        Assert.True(middle.r < 90 && middle.g < 90 && middle.b < 120, $"no panel in the middle: {middle}");
    }

    [DrivenWindowFact]
    public void HowToPlayShowsAtThePlayersFirstStartOnlyAndCtrlQQuitsWithTheGameSaved()
    {
        // A player's run: no seed, no frame count.
        var first = DesktopProcess.Drive(new[] { "--window", "540x960", "--dev", "--data-dir", Data }, (1280, 1024),
            new[]
            {
                ("menu: helpUi opened", "xdotool key Escape"),
                (INPUT_OPEN, "xdotool key ctrl+q"),
            });
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Errors}");
        Assert.Contains("driver: step 2 done", first.Errors);
        Assert.Contains("menu: quit", first.Errors);
        Assert.True(File.Exists(Path.Combine(Data, "saved-game.dat")), first.Errors);
        // This flag in the shared data folder is what keeps the help from opening at the second
        // start.
        Assert.Contains("\"howToPlayShown\":1", File.ReadAllText(Path.Combine(Data, "preferences.json")));

        // Here the first step waits for open input directly: with the help showing again it would
        // have to be closed first, and the log is checked for it as well.
        var second = DesktopProcess.Drive(new[] { "--window", "540x960", "--dev", "--data-dir", Data }, (1280, 1024),
            new[] { (INPUT_OPEN, "xdotool key ctrl+q") });
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}: {second.Errors}");
        Assert.Contains("driver: step 1 done", second.Errors);
        Assert.DoesNotContain("helpUi opened", second.Errors);
    }

    // The front face of a bar on the screen, in window pixels (y down): left, top, right, bottom.
    static (float left, float top, float right, float bottom) FaceInWindow(GameHarness game, BlockController bar, int width, int height)
    {
        // k scales reference units to window pixels by the width. A cell is 1 wide with the gap
        // taken off its face, and the front face lies half the depth towards negative z.
        float k = width / game.Scene.platform.ReferenceSize.X, half = (1f - GameContent.BLOCK_GAP) * 0.5f, z = -GameContent.BLOCK_DEPTH * 0.5f;
        var at = bar.Transform.Position;
        // The game's screen counts y up from the bottom.
        Vector2 InWindow(Vector3 world)
        {
            var p = game.ScreenOf(world) * k;
            return new Vector2(p.X, height - p.Y);
        }
        var low = InWindow(at + new Vector3(-half, -half, z));
        // The bar's position is the centre of its first cell, so a bar of length 3 at x = 2 has a
        // face from 2 - half to 4 + half.
        var high = InWindow(at + new Vector3(bar.length - 1 + half, half, z));
        // Turning y over swaps which corner is the upper one, so the edges are sorted again here.
        return (MathF.Min(low.X, high.X), MathF.Min(low.Y, high.Y), MathF.Max(low.X, high.X), MathF.Max(low.Y, high.Y));
    }

    static bool IsRingLight((byte r, byte g, byte b, byte a) p) => p.r > 225 && p.g > 225 && p.b > 225;

    static bool IsRingEdge((byte r, byte g, byte b, byte a) p) => p.r < 50 && p.g < 50 && p.b < 60;

    // Light with dark beside it, within a few pixels of where the face's rim crosses this line.
    static bool RingCrosses(PngImage image, (int x, int y) rim, (int x, int y) step)
    {
        // Thirteen pixels are read across the rim, six on either side, to allow for rounding and
        // the ring's own width. Light and dark must both be found, as a pale bar or a dark
        // background alone would give just one of them.
        bool light = false, dark = false;
        for (int i = -6; i <= 6; i++)
        {
            var p = image[rim.x + step.x * i, rim.y + step.y * i];
            light |= IsRingLight(p);
            dark |= IsRingEdge(p);
        }
        return light && dark;
    }

    [DrivenWindowTheory]
    // The default window at the start, and a wide one with the board grown three times and its cells smaller.
    [InlineData(0, 367, 653)]
    [InlineData(3, 1200, 700)]
    public void TheBarTheKeysChoseIsRingedInTheWindowAndNoOtherIs(int growth, int width, int height)
    {
        // Bars of many colours, none of them the target.
        string[] rows = growth == 0
            ? new[] { "[2 16] . 128 . .", "[4 32 2] 512 8 4" }
            : new[] { "[2 16] . 128 [64 8] . 256 .", "[4 32 2] 1024 8 [16 2048] 4 ." };
        var layout = BoardFramingWindowTests.Grown(growth, width, height);
        BoardFixture.Layout(layout.Board, rows);
        layout.Frames(1);
        // The grown and laid-out board reaches the window as a saved game, since the command line
        // below passes neither a board nor a seed.
        string saved = BoardFramingWindowTests.SavedGameText(layout);
        Directory.CreateDirectory(Data);
        using (var slot = new FileSaveSlot(Path.Combine(Data, "saved-game.dat"))) slot.Store(saved);
        // The same saved game resumed headless: the bar the first key chooses there, and where it shows.
        (float left, float top, float right, float bottom) chosen, other;
        // The headless game gets a copy, so whatever it writes while it runs cannot change the
        // save that the window will resume.
        string copy = Path.Combine(_dir, "copy", "saved-game.dat");
        Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
        using (var slot = new FileSaveSlot(copy)) slot.Store(saved);
        using (var slot = new FileSaveSlot(copy))
        using (var resumed = new GameHarness(1, null, width, height, savedGame: slot))
        {
            Assert.True(resumed.Settle());
            Assert.Equal(growth, resumed.Board.GrownBy);
            resumed.Keys("Down");
            var bar = resumed.Keyboard.Chosen!;
            // Both faces are measured while the resumed game is still alive, since its scene does
            // the projection.
            chosen = FaceInWindow(resumed, bar, width, height);
            var unchosen = resumed.Board.BlockAt(3, 1)!;
            Assert.NotSame(bar, unchosen);
            other = FaceInWindow(resumed, unchosen, width, height);
        }
        string shot = Path.Combine(_dir, "ring.png");
        var run = DesktopProcess.Drive(new[] { "--window", $"{width}x{height}", "--frames", "200", "--dev", "--data-dir", Data, "--screenshot", shot }, (1920, 1080),
            new[] { (INPUT_OPEN, "xdotool key Down") });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("driver: step 1 done", run.Errors);
        var image = PngImage.Read(shot);
        // The rims were worked out for this size; in an image of another size the checks below
        // would read the wrong pixels.
        Assert.Equal((width, height), (image.width, image.height));

        static (int, int) At(float x, float y) => ((int)MathF.Round(x), (int)MathF.Round(y));
        var (l, t, r, b) = chosen;
        // Each side is checked at its middle, clear of the corners, and across the rim: up and
        // down for top and bottom, sideways for left and right.
        float mx = (l + r) * 0.5f, my = (t + b) * 0.5f;
        string where = $"the chosen bar's face at ({l:0}, {t:0})–({r:0}, {b:0})";
        Assert.True(RingCrosses(image, At(mx, t), (0, 1)), where + ": no ring along its top");
        Assert.True(RingCrosses(image, At(mx, b), (0, 1)), where + ": no ring along its bottom");
        Assert.True(RingCrosses(image, At(l, my), (1, 0)), where + ": no ring along its left");
        Assert.True(RingCrosses(image, At(r, my), (1, 0)), where + ": no ring along its right");
        var (ol, ot, or, ob) = other;
        // One side is enough here, as a ring around this bar would cross its top edge too.
        Assert.False(RingCrosses(image, At((ol + or) * 0.5f, ot), (0, 1)), $"a ring on the bar at ({ol:0}, {ot:0})–({or:0}, {ob:0}) the keys did not choose");
    }
}
