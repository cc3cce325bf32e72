/*
 * Fills a data folder with sixty generated games, opens the Statistics panel in a real window by
 * key and mouse, and judges its chart by counting coloured pixels in a screenshot. The place to
 * click is worked out beforehand by building the scene in a headless host of the window's size.
 * Each scripted input waits for a log line, so the click comes only once the menu has opened.
 */
using System.Numerics;
using Slidefall.Desktop;
using Slidefall.Engine;
using Slidefall.Game.Content;
using Slidefall.Game.Core;
using Slidefall.Game.Presentation;
using Slidefall.Game.Replays;

namespace Slidefall.Tests.Desktop;

/// <summary>The Statistics panel in a real X window, opened from the menu with the mouse, its chart drawn.</summary>
public sealed class StatisticsWindowTests : IDisposable
{
    const string INPUT_OPEN = "game: input open";

    readonly string _dir = Path.Combine(Path.GetTempPath(), "sf-statistics-test-" + Guid.NewGuid().ToString("N"));

    public StatisticsWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    string Data => Path.Combine(_dir, "data");


    /// <summary>Sixty games over thirty days, every other one the day's board, a few with undo.</summary>
    public static PlayerStatistics Sample(DateTime start)
    {
        var statistics = new PlayerStatistics();
        // The fixed seed gives the same scores and lengths on every run.
        var random = new System.Random(5);
        for (int i = 0; i < 60; i++)
        {
            // Two games a day: with a start at midnight, even numbers begin at midnight and odd
            // ones at noon, so game 59 begins 29.5 days after the start.
            var began = start.AddHours(12 * i);
            int score = 4000 + random.Next(90_000) + i * 600;
            // Game 30 is left out, so the sixteenth day has no daily game.
            bool daily = i % 2 == 0 && i != 30;
            statistics.Add(new PlayedGame(GameId.New(began, (uint)i), began.AddMinutes(20 + random.Next(40)), score, 3 + score / 25_000, 128 << random.Next(5),
                score / 90, score / 400, 900 + random.Next(2000), true, daily ? DateOnly.FromDateTime(began) : null, i % 9 == 4));
        }
        return statistics;
    }

    [DrivenWindowFact]
    public void TheStatisticsPanelShowsItsLinesAndItsChartInTheWindow()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllBytes(Path.Combine(Data, "statistics.txt"), StatisticsFormat.Write(Sample(DateTime.UtcNow.Date.AddDays(-30))));
        var viewport = new Viewport(0, 0, 540, 960);
        Vector2 statistics;
        using (var layout = new HeadlessHost(screenWidth: 540, screenHeight: 960))
        {
            layout.Load(s => GameScene.Build(s, new GameSetup()));
            var panel = MenuManager.Instance.menuPanel!.GameObject.FindChild("panel")!;
            // The button's rectangle is in reference units; its centre is turned into window
            // pixels for xdotool.
            statistics = viewport.FromReference(panel.FindChild("statisticsBtn")!.GetComponent<UIButton>()!.ComputeRect(layout.Scene.platform.ReferenceSize).center);
        }
        string shot = Path.Combine(_dir, "statistics.png");

        var run = DesktopProcess.Drive(new[] { "--seed", "3", "--window", "540x960", "--frames", "400", "--dev", "--data-dir", Data, "--screenshot", shot }, (1280, 1024),
            new[]
            {
                (INPUT_OPEN, "xdotool key Escape"),
                ("menu: menuUi opened", $"xdotool mousemove --sync {DesktopProcess.Xy(statistics)} click 1"),
            });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        // This shows only that the click was sent; the next line shows that the panel answered it.
        Assert.Contains("driver: step 2 done", run.Errors);
        Assert.Contains("menu: statisticsUi opened", run.Errors);
        var image = PngImage.Read(shot);
        // The chart's bars: gold daily games and green others, in the lower part of the panel.
        int gold = 0, green = 0;
        // In a 960-pixel-high picture these are rows 480 to 863.
        for (int y = image.height / 2; y < image.height * 9 / 10; y++)
        {
            for (int x = 0; x < image.width; x++)
            {
                var p = image[x, y];
                // No pixel counts twice, as gold needs red above 200 and green needs it below 90.
                if (p.r > 200 && p.g > 170 && p.b < 130) gold++;
                if (p.g > 130 && p.r < 90 && p.b < 120) green++;
            }
        }
        Assert.True(gold > 200 && green > 200, $"no chart: {gold} gold and {green} green pixels");
        // Reached only after the checks pass, and it overwrites the picture in docs.
        if (Environment.GetEnvironmentVariable("SLIDEFALL_WRITE_DOCS") == "1")
            File.Copy(shot, Path.Combine(GameIconTests.Repository(), "docs", "statistics.png"), true);
    }
}
