using System.Text.Json;

namespace Slidefall.Tests.Desktop;

/// <summary>The real program stopped in the middle of a game and started again on the same folder.</summary>
public sealed class ResumeProgramTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "sf-resume-" + Guid.NewGuid().ToString("N"));

    public ResumeProgramTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    string SavedGame => Path.Combine(_dir, "saved-game.dat");

    JsonElement Play(params string[] args) => PlayIn(_dir, args);

    static JsonElement PlayIn(string dir, params string[] args)
    {
        var run = DesktopProcess.Run(args.Concat(new[] { "--headless", "--data-dir", dir }), window: false, timeoutSeconds: 120);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        return JsonDocument.Parse(Assert.Single(run.Output.Trim().Split('\n'))).RootElement.Clone();
    }

    static string Game(JsonElement summary) => $"level {summary.GetProperty("level")}, score {summary.GetProperty("score")}, {summary.GetProperty("state")}";

    [DesktopBinaryFact]
    public void AGameStoppedMidwayComesBackAsItWasAndASeededRunLeavesItAlone()
    {
        // An unseeded game is rarely lost this early; one that was is played again from a new game.
        var stopped = Play("--autoplay", "--frames", "20000");
        for (int i = 0; i < 4 && stopped.GetProperty("state").GetString() == "Failed"; i++) stopped = Play("--autoplay", "--frames", "20000", "--new-game");
        Assert.Equal("Gaming", stopped.GetProperty("state").GetString());
        Assert.True(stopped.GetProperty("level").GetInt32() >= 2, Game(stopped));
        // The move under way when the frames ran out played out first, so what was saved is what the summary says.
        Assert.InRange(stopped.GetProperty("frames").GetInt32(), 20000, 20000 + 3600);
        byte[] saved = File.ReadAllBytes(SavedGame);

        var resumed = Play("--frames", "1");
        Assert.Equal(Game(stopped), Game(resumed));
        Assert.Equal(stopped.GetProperty("best").GetInt32(), resumed.GetProperty("best").GetInt32());
        Assert.Equal(0, resumed.GetProperty("rowsRaised").GetInt32());
        Assert.Equal(1, resumed.GetProperty("frames").GetInt32());

        // A seed names a game of its own: it plays from the start and neither reads nor replaces the player's.
        var seeded = Play("--autoplay", "--seed", "3", "--frames", "3000");
        Assert.True(seeded.GetProperty("rowsRaised").GetInt32() >= 3);
        Assert.Equal(saved, File.ReadAllBytes(SavedGame));
        Assert.Equal(Game(stopped), Game(Play("--frames", "1")));

        // A new game discards it: the fresh game settles its start-up rows and is kept in its place. (Now and
        // then the three rows leave no bar that can slide, and a fourth rises.)
        var fresh = Play("--new-game", "--frames", "1");
        Assert.Equal(1, fresh.GetProperty("level").GetInt32());
        Assert.InRange(fresh.GetProperty("rowsRaised").GetInt32(), 3, 5);
        Assert.Equal("Gaming", fresh.GetProperty("state").GetString());
        Assert.Equal(Game(fresh), Game(Play("--frames", "1")));
        Assert.Empty(Directory.GetFiles(_dir, "*.unreadable*"));
    }

    // The player's game autoplayed to its loss from where a run left it: decided with no scene, or played on
    // the scene (a window size keeps it), the folder ends the same, file by file, but for the times of its
    // log and analytics lines.
    [DesktopBinaryTheory]
    [InlineData(6_000)]
    [InlineData(40_000)]
    public void ThePlayersGameAutoplayedToItsLossLeavesTheSameFolderDecidedAsOnTheScene(int stopAt)
    {
        string frames = stopAt.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var stopped = Play("--autoplay", "--window", "1080x1920", "--frames", frames);
        for (int i = 0; i < 4 && stopped.GetProperty("state").GetString() == "Failed"; i++)
            stopped = Play("--autoplay", "--window", "1080x1920", "--frames", frames, "--new-game");
        Assert.Equal("Gaming", stopped.GetProperty("state").GetString());
        string scene = _dir + "-scene", decided = _dir + "-decided";
        try
        {
            CopyFolder(_dir, scene);
            CopyFolder(_dir, decided);
            var onScene = PlayIn(scene, "--autoplay", "--window", "1080x1920");
            var atOnce = PlayIn(decided, "--autoplay");
            Assert.Equal("Failed", onScene.GetProperty("state").GetString());
            Assert.Equal(WithoutWallTime(onScene), WithoutWallTime(atOnce));
            var files = Files(scene);
            Assert.Equal(files, Files(decided));
            Assert.DoesNotContain("saved-game.dat", files);
            Assert.Contains(files, f => f.StartsWith("replays", StringComparison.Ordinal));
            foreach (string file in files)
            {
                string a = Path.Combine(scene, file), b = Path.Combine(decided, file);
                if (file is "Slidefall.log" or "analytics.jsonl") Assert.Equal(Untimed(a), Untimed(b));
                else Assert.True(File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b)), file);
            }
        }
        finally
        {
            foreach (string dir in new[] { scene, decided })
                try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    static string[] Files(string dir) =>
        Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(dir, f)).Order(StringComparer.Ordinal).ToArray();

    static string WithoutWallTime(JsonElement summary) => System.Text.RegularExpressions.Regex.Replace(summary.GetRawText(), "\"wallSeconds\":[0-9.eE+-]+,?", "");

    // A log or analytics file's lines without the moments they were written at.
    static string[] Untimed(string path) => File.ReadAllLines(path)
        .Select(l => System.Text.RegularExpressions.Regex.Replace(l, "^\\S+Z |\"time\":\"[^\"]*\"", "")).ToArray();

    /// <summary>A saved game's text one move from its loss: every row full up to the top but the bottom one, where bars can slide.</summary>
    internal static string GameOneMoveFromItsLoss(Action<Slidefall.Game.Core.GameState>? change = null)
    {
        using var game = Slidefall.Tests.Game.GameHarness.Ready(4, null,
            "[2 4 2 4] [2 4]", "[4 2 4 2] [4 2]", "[2 4 2 4] [2 4]", "[4 2 4 2] [4 2]", "[2 4 2 4] [2 4]", "[4 2 4 2] [4 2]", "[8 16] . [8 16 8]");
        var taken = new Slidefall.Game.Core.GameState();
        taken.TakeFrom(game.Board);
        change?.Invoke(taken);
        return System.Text.Encoding.ASCII.GetString(new Slidefall.Game.Core.SavedGameText.Writer().Write(taken));
    }

    [DesktopBinaryFact]
    public void ALostGameIsNotResumed()
    {
        using (var slot = new Slidefall.Engine.FileSaveSlot(SavedGame)) slot.Store(GameOneMoveFromItsLoss());

        var lost = Play("--autoplay", "--autoplay-counts");
        Assert.Equal("Failed", lost.GetProperty("state").GetString());
        Assert.Equal(1, lost.GetProperty("moves").GetInt32());
        Assert.False(File.Exists(SavedGame));
        var next = Play("--frames", "1");
        Assert.Equal(1, next.GetProperty("level").GetInt32());
        Assert.InRange(next.GetProperty("rowsRaised").GetInt32(), 3, 5);
        Assert.True(next.GetProperty("best").GetInt32() >= lost.GetProperty("best").GetInt32());
    }

    static int Field(string[] lines, string key) =>
        int.Parse(lines.Single(l => l.StartsWith(key + " ", StringComparison.Ordinal))[(key.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture);

    JsonElement Window(params string[] args)
    {
        var run = DesktopProcess.Run(args.Concat(new[] { "--window", "540x960", "--data-dir", _dir }), window: true, timeoutSeconds: 60);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        return JsonDocument.Parse(Assert.Single(run.Output.Trim().Split('\n'))).RootElement.Clone();
    }

    // The window closes when its frames run out, as at the close button: the next start, in the window,
    // shows the game that was saved, without dealing a start-up row.
    [WindowFact]
    public void AWindowClosedMidGameOpensOnTheSameGame()
    {
        // Each run plays on the game the last one saved, until a move has scored.
        var first = Window("--autoplay", "--frames", "420");
        for (int i = 0; i < 3 && first.GetProperty("score").GetInt32() == 0; i++) first = Window("--autoplay", "--frames", "420");
        Assert.True(first.GetProperty("moves").GetInt32() >= 1, first.ToString());
        Assert.True(first.GetProperty("score").GetInt32() > 0, first.ToString());
        var saved = File.ReadAllLines(SavedGame);
        Assert.Equal(first.GetProperty("score").GetInt32(), Field(saved, "score"));

        var second = Window("--frames", "2");
        Assert.Equal(0, second.GetProperty("rowsRaised").GetInt32());
        Assert.Equal("Gaming", second.GetProperty("state").GetString());
        Assert.Equal(Field(saved, "level") + 1, second.GetProperty("level").GetInt32());
        Assert.Equal(Field(saved, "score"), second.GetProperty("score").GetInt32());
    }

    // The window closes a few frames after a bar is dropped onto its twin, long before the merge ends:
    // the move is not lost, and the game saved is the one after it.
    [WindowFact]
    public void AWindowClosedInTheMiddleOfAMoveKeepsThatMove()
    {
        using (var game = Slidefall.Tests.Game.GameHarness.Ready(4, null, "[4 8] . . [8 4]"))
        {
            var taken = new Slidefall.Game.Core.GameState();
            taken.TakeFrom(game.Board);
            var text = System.Text.Encoding.ASCII.GetString(new Slidefall.Game.Core.SavedGameText.Writer().Write(taken));
            using var slot = new Slidefall.Engine.FileSaveSlot(SavedGame);
            slot.Store(text);
        }
        int before = Field(File.ReadAllLines(SavedGame), "score");

        // The demo player waits 30 frames and drags for 12: the window closes 6 frames after its release.
        var closed = Window("--autoplay", "--frames", "48");
        Assert.Equal(1, closed.GetProperty("moves").GetInt32());
        Assert.Equal("Gaming", closed.GetProperty("state").GetString());
        Assert.True(closed.GetProperty("score").GetInt32() > before, closed.ToString());
        var saved = File.ReadAllLines(SavedGame);
        Assert.Equal(closed.GetProperty("score").GetInt32(), Field(saved, "score"));
        Assert.Equal(closed.GetProperty("score").GetInt32(), Window("--frames", "2").GetProperty("score").GetInt32());
    }

    // Ctrl+C in the terminal, the terminal closing, logging out: the window closes as at its close
    // button, in the middle of the start-up rows' cascade, and the game put away is the settled one.
    [DrivenWindowTheory]
    [InlineData("TERM", "SIGTERM")]
    [InlineData("INT", "SIGINT")]
    [InlineData("HUP", "SIGHUP")]
    public void ASignalClosesTheWindowAsItsCloseButtonDoes(string signal, string named)
    {
        var run = DesktopProcess.Drive(new[] { "--window", "540x960", "--autoplay", "--frames", "1000000", "--data-dir", _dir }, (1280, 1024),
            new[] { (Slidefall.Desktop.RaylibHost.FIRST_FRAME_SHOWN, $"kill -{signal} $game") });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains($"window: {named} received", run.Errors);
        Assert.Contains("window closed after", run.Errors);
        var summary = JsonDocument.Parse(Assert.Single(run.Output.Trim().Split('\n'))).RootElement;
        Assert.True(summary.GetProperty("frames").GetInt32() < 1000000, run.Output);
        Assert.Equal("Gaming", summary.GetProperty("state").GetString());
        Assert.True(summary.GetProperty("rowsRaised").GetInt32() >= 3, run.Output);
        Assert.Equal(summary.GetProperty("score").GetInt32(), Field(File.ReadAllLines(SavedGame), "score"));
    }
}
