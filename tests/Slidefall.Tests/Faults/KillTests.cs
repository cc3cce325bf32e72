using System.Diagnostics;
using System.Text;
using Slidefall.Engine;
using Slidefall.Game.Replays;
using Slidefall.Tests.Desktop;

namespace Slidefall.Tests.Faults;

/// <summary>
/// The game killed at any moment (kill -9, as a crash or a power cut does) leaves its saved game and the
/// record that goes with it agreeing: both as they were, or both new. Each run plays on from where the
/// last one was killed, so the rounds kill it at every kind of moment of a long game.
/// </summary>
public sealed class KillTests : IDisposable
{
    // SLIDEFALL_KILL_ROUNDS sets more for a longer run (the reliability run kills it 200 times).
    static int Rounds => int.TryParse(Environment.GetEnvironmentVariable("SLIDEFALL_KILL_ROUNDS"), out int n) && n > 0 ? n : 12;

    readonly string _dir = Path.Combine(Path.GetTempPath(), "sf-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [DesktopBinaryFact]
    public void ASavedGameAndItsRecordAgreeAfterEveryKill()
    {
        var random = new Random(19);
        int killed = 0, saved = 0;
        for (int round = 0; round < Rounds; round++)
        {
            var start = new ProcessStartInfo(DesktopProcess.Dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // A window size keeps the scene, which stores the game at every rest: decided at the rules' speed,
            // the whole game would be over before the kill.
            foreach (string a in new[] { DesktopProcess.binary, "--headless", "--autoplay", "--window", "1080x1920", "--frames", "100000000", "--data-dir", _dir })
                start.ArgumentList.Add(a);
            using var process = Process.Start(start)!;
            var errors = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEndAsync();
            // Killed at a moment of its own: while it starts, reads, plays or writes.
            if (!process.WaitForExit(random.Next(50, 600)))
            {
                process.Kill();
                killed++;
            }
            process.WaitForExit();
            // The run read what the last one left: a record that did not go with its game is said so.
            Assert.DoesNotContain("has no record to go on with", errors.Result);

            Assert.False(File.Exists(Path.Combine(_dir, GameRecorder.IN_PROGRESS_FILE)), "a record beside the saved game, apart from it");
            string path = Path.Combine(_dir, "saved-game.dat");
            if (!File.Exists(path)) continue;
            saved++;
            Assert.True(FileSaveSlot.TryDecode(File.ReadAllBytes(path), out var snapshot, out string? name, out byte[]? with, out string why), $"round {round}: {why}");
            Assert.Equal(GameRecorder.IN_PROGRESS_FILE, name);
            var record = new ReplayRecord();
            Assert.True(ReplayText.Read(with, record, out string problem), $"round {round}: {problem}");
            Assert.True(record.savedGameCheck == ReplayText.Check(snapshot), $"round {round}: the record is of another saved game\n{Encoding.ASCII.GetString(snapshot)}");
        }
        Assert.True(killed > Rounds / 4, $"{killed} of {Rounds} runs were killed");
        Assert.True(saved > 0, "no round left a saved game");
    }
}
