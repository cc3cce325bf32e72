using Slidefall.Game.Core;

namespace Slidefall.Tests.Desktop;

/// <summary>Game Over in the real window says "New best!" after a game that passed the best, and only then.</summary>
public sealed class NewBestWindowTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "sf-newbest-" + Guid.NewGuid().ToString("N"));

    public NewBestWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // A game of 5000 points one move from its loss, begun with the best at storedBest.
    void PlantGameOneMoveFromItsLoss(int storedBest)
    {
        foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
        string text = ResumeProgramTests.GameOneMoveFromItsLoss(taken =>
        {
            taken.score = 5000;
            taken.bestAtGameStart = storedBest;
        });
        using (var slot = new Slidefall.Engine.FileSaveSlot(Path.Combine(_dir, "saved-game.dat"))) slot.Store(text);
        File.WriteAllText(Path.Combine(_dir, "preferences.json"), "{\"" + LevelManager.HIGHEST_SCORE_KEY + "\":" + storedBest + "}");
    }

    // Rows of gold ink (the panel's best and its "New best!") down the middle of the window's upper half.
    static int GoldBands(PngImage image)
    {
        int bands = 0;
        bool inBand = false;
        for (int y = 0; y < image.height / 2; y++)
        {
            int gold = 0;
            for (int x = image.width * 3 / 10; x < image.width * 7 / 10; x++)
            {
                var (r, g, b, _) = image[x, y];
                if (r > 180 && g > 150 && b < 130 && r - b > 80) gold++;
            }
            bool row = gold >= 3;
            if (row && !inBand) bands++;
            inBand = row;
        }
        return bands;
    }

    int GoldBandsAtGameOver(int storedBest)
    {
        PlantGameOneMoveFromItsLoss(storedBest);
        string shot = Path.Combine(_dir, "..", "sf-newbest-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var run = DesktopProcess.Run(new[] { "--window", "367x653", "--autoplay", "--frames", "110", "--screenshot", shot, "--data-dir", _dir }, window: true, timeoutSeconds: 60);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            Assert.Contains("\"state\":\"Failed\"", run.Output);
            return GoldBands(PngImage.Read(shot));
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [WindowFact]
    public void GameOverSaysNewBestInTheWindowOnlyAfterAGameThatPassedTheBest()
    {
        int passed = GoldBandsAtGameOver(storedBest: 0);
        int fellShort = GoldBandsAtGameOver(storedBest: 999_999);
        // The best's number shows either way; "New best!" stands above it, in gold, in place of the grey "BEST".
        Assert.True(fellShort >= 1, $"no gold best on the Game Over panel: {fellShort}");
        Assert.Equal(fellShort + 1, passed);
    }
}
