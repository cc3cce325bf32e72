using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Slidefall.Desktop;
using Slidefall.Engine;

namespace Slidefall.Tests.Desktop;

/// <summary>
/// The real program in a real X window, played with xdotool as a player would: short clicks, the focus
/// going elsewhere and coming back, full screen by key, and the window's place kept between runs.
/// </summary>
public sealed class DrivenWindowTests : IDisposable
{
    const string READY = RaylibHost.FIRST_FRAME_SHOWN;

    readonly string _dir = Path.Combine(Path.GetTempPath(), "sf-driven-test-" + Guid.NewGuid().ToString("N"));

    public DrivenWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    string Data => Path.Combine(_dir, "data");

    static int Count(string text, string part) => Regex.Matches(text, Regex.Escape(part)).Count;


    [DrivenWindowFact]
    public void ClicksShorterThanAFrameAllReachTheButtonInTheOrderTheyCame()
    {
        var viewport = new Viewport(0, 0, 540, 960);
        Vector2 button;
        using (var layout = new HeadlessHost(screenWidth: 540, screenHeight: 960))
        {
            layout.Load(TestScene.Build);
            var b = layout.Scene.FindFirstObjectOfType<UIButton>()!;
            button = viewport.FromReference(b.ComputeRect(layout.Scene.platform.ReferenceSize).center);
        }
        // Six presses and releases sent at once: they all land between two frames.
        string clicks = string.Concat(Enumerable.Repeat(" mousedown 1 mouseup 1", 6));

        var run = DesktopProcess.Drive(new[] { "--test-scene", "--window", "540x960", "--frames", "60", "--dev", "--data-dir", Data }, (1280, 1024),
            new[] { (READY, $"xdotool mousemove --sync {DesktopProcess.Xy(button)}{clicks}") });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("driver: step 1 done", run.Errors);
        Assert.Contains("test scene: button clicked (6)", run.Errors);
        Assert.DoesNotContain("test scene: button clicked (7)", run.Errors);
        Assert.Equal(6, Count(run.Errors, "pointer release at"));
        Assert.True(Count(run.Errors, "in the frame of its press") >= 1, run.Errors);
        // Later presses of one batch were seen after the earlier clicks had done their work.
        Assert.True(Count(run.Errors, "after a click in the same frame") >= 1, run.Errors);
        Assert.DoesNotContain("clicks shorter than a frame may be missed", run.Errors);
        // Over the button the pointer became a hand, once.
        Assert.Equal(1, Count(run.Errors, "cursor: PointingHand"));
    }

    [DrivenWindowFact]
    public void ACursorThatLeavesTheWindowLeavesNoBarLitAndAHandAgainWhenItComesBack()
    {
        var viewport = new Viewport(0, 0, 540, 960);
        Vector2 over;
        using (var layout = new Slidefall.Tests.Game.GameHarness(3, screenWidth: 540, screenHeight: 960))
        {
            Assert.True(layout.Settle());
            var board = layout.Board;
            var bar = Enumerable.Range(0, board.SizeX).Select(x => board.BlockAt(x, 0))
                .First(b => b != null && board.DragRange(b, out int lo, out int hi) && lo < hi)!;
            over = viewport.FromReference(layout.ScreenOf(bar.FrontFaceCentre));
        }

        var run = DesktopProcess.Drive(new[] { "--seed", "3", "--window", "540x960", "--frames", "3600", "--dev", "--data-dir", Data }, (1280, 1024),
            new[]
            {
                ("game: input open", $"xdotool mousemove --sync {DesktopProcess.Xy(over)}"),
                ("cursor: PointingHand", "xdotool mousemove --sync 1 1"),
                ("cursor: Default", $"xdotool mousemove --sync {DesktopProcess.Xy(over)}"),
                ("cursor: PointingHand", "xdotool key ctrl+q"),
            });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("driver: step 4 done", run.Errors);
        // Over the bar a hand; out of the window, the leave and the plain cursor; back over the bar, a hand.
        var lines = run.Errors.Split('\n');
        int hand = Array.FindIndex(lines, l => l.StartsWith("cursor: PointingHand", StringComparison.Ordinal));
        int left = Array.FindIndex(lines, hand + 1, l => l.StartsWith("pointer left the window", StringComparison.Ordinal));
        Assert.True(hand >= 0 && left > hand, run.Errors);
        var after = lines[left..].Where(l => l.StartsWith("cursor: ", StringComparison.Ordinal)).Take(2).ToArray();
        Assert.Equal(new[] { "cursor: Default", "cursor: PointingHand" }, after);
    }

    [DrivenWindowFact]
    public void LosingTheFocusFreezesTheGameAndItsMusicUnderAPausedPanelAndReturningGoesOn()
    {
        // A null sound device stands in for a sound card, so the music really streams.
        string home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        string shot = Path.Combine(_dir, "paused.png");
        const string AWAY = "xdotool mousemove 1 1; xdotool windowfocus $(root_window)";

        var run = DesktopProcess.Drive(new[] { "--seed", "3", "--window", "540x960", "--frames", "120", "--dev", "--data-dir", Data, "--screenshot", shot }, (1280, 1024),
            new[]
            {
                (READY, AWAY),
                ("game paused (FocusLost)", "xdotool windowfocus $(game_window)"),
                ("game resumed", AWAY),
            }, new Dictionary<string, string?> { ["HOME"] = home });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("driver: step 3 done", run.Errors);
        var paused = Regex.Matches(run.Errors, @"game paused \(FocusLost\) at ([0-9.]+) s of game time");
        var resumed = Regex.Match(run.Errors, @"game resumed at ([0-9.]+) s of game time");
        Assert.True(paused.Count == 2, run.Errors);
        Assert.True(resumed.Success, run.Errors);
        // Game time stood still while the window was away, and ran on after it came back.
        Assert.Equal(paused[0].Groups[1].Value, resumed.Groups[1].Value);
        double first = double.Parse(paused[0].Groups[1].Value, CultureInfo.InvariantCulture);
        double second = double.Parse(paused[1].Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(second > first, run.Errors);

        if (!run.Errors.Contains("no audio device"))
        {
            var held = Regex.Matches(run.Errors, @"music held at ([0-9.]+) s");
            var goesOn = Regex.Match(run.Errors, @"music goes on at ([0-9.]+) s");
            Assert.Equal(2, held.Count);
            Assert.Equal(held[0].Groups[1].Value, goesOn.Groups[1].Value);
        }

        // The run ended away from the window: its summary, the same line a headless run prints, shows the frozen time.
        var line = Assert.Single(run.Output.Trim().Split('\n'));
        using var summary = JsonDocument.Parse(line);
        Assert.Equal(120, summary.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal(second, summary.RootElement.GetProperty("gameSeconds").GetDouble(), 3);
        var headless = new StringWriter();
        Assert.Equal(0, Program.Run(new[] { "--headless", "--frames", "3", "--seed", "3", "--data-dir", Path.Combine(_dir, "headless") },
            GameLaunch.Choose, headless, TextWriter.Null));
        using var withoutWindow = JsonDocument.Parse(headless.ToString().Trim());
        Assert.Equal(Keys(withoutWindow), Keys(summary));

        // The last frame shows the panel: its dark plate in the middle, and the white of its text.
        var image = PngImage.Read(shot);
        var middle = image[image.width / 2, image.height / 2];
        Assert.True(middle.r < 80 && middle.g < 80 && middle.b < 110, $"no panel in the middle: {middle}");
        int white = 0;
        for (int y = image.height / 2 - 40; y < image.height / 2 + 40; y++)
            for (int x = image.width / 2 - 140; x < image.width / 2 + 140; x++)
            {
                var p = image[x, y];
                if (p.r > 230 && p.g > 230 && p.b > 230) white++;
            }
        Assert.True(white > 200, $"no text on the panel ({white} white pixels)");
    }

    static List<string> Keys(JsonDocument json)
    {
        var keys = new List<string>();
        foreach (var p in json.RootElement.EnumerateObject()) keys.Add(p.Name);
        return keys;
    }

    [DrivenWindowFact]
    public void F11AndAltEnterToggleFullScreenWhichIsRememberedWithTheWindowUnderIt()
    {
        string shot = Path.Combine(_dir, "full.png");
        var run = DesktopProcess.Drive(new[] { "--test-scene", "--window", "540x960", "--frames", "90", "--dev", "--data-dir", Data, "--screenshot", shot }, (1280, 1024),
            new[]
            {
                (READY, "xdotool key F11"),
                ("window: full screen", "xdotool key alt+Return"),
                ("window: back to a window", "xdotool key alt+KP_Enter"),
            });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("driver: step 3 done", run.Errors);
        Assert.Equal(2, Count(run.Errors, "window: full screen"));
        // Full screen on a 1280x1024 monitor: the game takes all of it.
        var image = PngImage.Read(shot);
        Assert.Equal((1280, 1024), (image.width, image.height));

        var back = RememberedWindow.Load(new FilePreferences(Path.Combine(Data, "preferences.json")));
        Assert.True(back.fullscreen);
        Assert.Equal((540, 960), back.size);
        Assert.Equal((370, 32), back.position);
    }

    [DrivenWindowFact]
    public void TheWindowComesBackWhereThePlayerLeftItUnlessTheCommandLineSaysOtherwise()
    {
        // 1280x1024 and no window manager: the work area is the whole screen.
        var moved = DesktopProcess.Drive(new[] { "--test-scene", "--frames", "60", "--dev", "--data-dir", Data }, (1280, 1024),
            new[] { (READY, "w=$(game_window); xdotool windowmove $w 100 80 windowsize $w 420 760") });
        Assert.True(moved.ExitCode == 0, $"exit {moved.ExitCode}: {moved.Errors}");
        Assert.Contains("window: 489x870 at 395,77;", moved.Errors);

        Assert.Contains("window: 420x760 at 100,80 as remembered;", Start());
        // A size bigger than the monitor is fitted to it, and wins over what is remembered.
        Assert.Contains("window: 976x976 at 152,24;", Start("--window", "3000x3000"));
        Assert.Contains("window: 976x976 at 152,24 as remembered;", Start());

        // Damaged values are left out: the default size, centred.
        string file = Path.Combine(Data, "preferences.json");
        string text = File.ReadAllText(file);
        text = Regex.Replace(text, "\"windowX\":-?[0-9]+", "\"windowX\":99999999");
        text = Regex.Replace(text, "\"windowWidth\":[0-9]+", "\"windowWidth\":5");
        File.WriteAllText(file, text);
        Assert.Contains("window: 489x870 at 395,77;", Start());
    }

    string Start(params string[] extra)
    {
        var run = DesktopProcess.Run(new[] { "--test-scene", "--frames", "2", "--dev", "--data-dir", Data }.Concat(extra), window: true);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        return run.Errors;
    }
}
