using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Slidefall.Desktop;
using Slidefall.Engine;
using Slidefall.Game.Content;
using Slidefall.Game.Core;
using Slidefall.Game.Presentation;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Desktop;

/// <summary>The real program in a real X window, played from the keyboard and through the menu with xdotool.</summary>
public sealed class KeyboardWindowTests : IDisposable
{
    const string INPUT_OPEN = "game: input open";

    readonly string _dir = Path.Combine(Path.GetTempPath(), "sf-keys-test-" + Guid.NewGuid().ToString("N"));

    public KeyboardWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    string Data => Path.Combine(_dir, "data");

    static string Xy(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"$((WX+{(int)MathF.Round(p.X)})) $((WY+{(int)MathF.Round(p.Y)}))");

    static JsonElement Summary(DesktopProcess.Result run) => JsonDocument.Parse(Assert.Single(run.Output.Trim().Split('\n'))).RootElement.Clone();

    static int ClosedAfter(DesktopProcess.Result run) =>
        int.Parse(Regex.Match(run.Errors, @"window closed after ([0-9]+) frames").Groups[1].Value, CultureInfo.InvariantCulture);

    [DrivenWindowFact]
    public void KeysChooseSlideAndDropABarInTheWindowAndTheSummaryCountsTheMove()
    {
        // The same seed deals the same board: the first bar the keys choose, and a way it can slide.
        string slide;
        using (var layout = new GameHarness(3, screenWidth: 540, screenHeight: 960))
        {
            Assert.True(layout.Settle());
            layout.Keys("Down");
            var bar = layout.Keyboard.Chosen!;
            Assert.True(layout.Board.DragRange(bar, out _, out int hi));
            slide = hi > bar.X ? "Right" : "Left";
        }

        var run = DesktopProcess.Drive(new[] { "--seed", "3", "--window", "540x960", "--frames", "300", "--dev", "--data-dir", Data }, (1280, 1024),
            new[] { (INPUT_OPEN, $"xdotool key Down {slide} Return") });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("driver: step 1 done", run.Errors);
        Assert.Equal(1, Summary(run).GetProperty("moves").GetInt32());
    }

    [DrivenWindowFact]
    public void TheMenuAndItsPanelsAnswerTheKeysAndTheMouseInTheWindowAndQuitEndsTheRun()
    {
        var viewport = new Viewport(0, 0, 540, 960);
        Vector2 help, quit;
        using (var layout = new HeadlessHost(screenWidth: 540, screenHeight: 960))
        {
            layout.Load(s => GameScene.Build(s, new GameSetup()));
            var panel = MenuManager.Instance.menuPanel!.GameObject;
            Vector2 Centre(string name) => viewport.FromReference(panel.FindChild(name)!.GetComponent<UIButton>()!.ComputeRect(layout.Scene.platform.ReferenceSize).center);
            help = Centre("helpBtn");
            quit = Centre("quitBtn");
        }
        string shot = Path.Combine(_dir, "menu.png");

        var run = DesktopProcess.Drive(new[] { "--seed", "3", "--window", "540x960", "--frames", "1200", "--dev", "--data-dir", Data, "--screenshot", shot }, (1280, 1024),
            new[]
            {
                (INPUT_OPEN, "xdotool key Escape"),
                ("menu: menuUi opened", "xdotool key Down Down Down Down Return"),
                // Beside the table of best games: it closes, and the menu comes back.
                ("menu: scoresUi opened", "xdotool mousemove --sync $((WX+20)) $((WY+20)) click 1"),
                ("menu: menuUi back", $"xdotool mousemove --sync {Xy(help)} click 1"),
                ("menu: helpUi opened", "xdotool key Escape"),
                ("menu: menuUi back", $"xdotool mousemove --sync {Xy(quit)} click 1"),
            });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("driver: step 6 done", run.Errors);
        Assert.Contains("menu: quit", run.Errors);
        Assert.True(ClosedAfter(run) < 1200, run.Errors);
        // The menu paused the game: from its opening to the quit, game time stood still.
        var times = Regex.Matches(run.Errors, @"menu: .* at ([0-9.]+) s of game time");
        Assert.True(times.Count >= 6, run.Errors);
        Assert.Single(times.Select(m => m.Groups[1].Value).Distinct());
        Assert.Equal(Summary(run).GetProperty("gameSeconds").GetDouble(), double.Parse(times[^1].Groups[1].Value, CultureInfo.InvariantCulture), 3);
        // The last frame shows the menu: its plate in the middle.
        var image = PngImage.Read(shot);
        var middle = image[image.width / 2, image.height / 2];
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
        Assert.Contains("\"howToPlayShown\":1", File.ReadAllText(Path.Combine(Data, "preferences.json")));

        var second = DesktopProcess.Drive(new[] { "--window", "540x960", "--dev", "--data-dir", Data }, (1280, 1024),
            new[] { (INPUT_OPEN, "xdotool key ctrl+q") });
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}: {second.Errors}");
        Assert.Contains("driver: step 1 done", second.Errors);
        Assert.DoesNotContain("helpUi opened", second.Errors);
    }
}
