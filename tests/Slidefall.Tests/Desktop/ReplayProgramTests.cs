/*
 * Starts the built program as a separate process to record autoplayed games, play them back with
 * --replay, and refuse replays it cannot follow. Each run is headless and works on a data folder
 * that the test names; the tests then compare exit codes, summaries and the bytes of the files
 * left behind. Files takes a picture of the folder before and after a playback, which must change
 * nothing but the log. Records also come straight from the replay test helpers, where a game with
 * undos or a spoilt text is needed.
 */
using System.Text;
using System.Text.Json;
using Slidefall.Game.Daily;
using Slidefall.Game.Replays;

namespace Slidefall.Tests.Desktop;

/// <summary>The real program recording games and playing them back from the command line.</summary>
public sealed class ReplayProgramTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "sf-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayProgramTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    DesktopProcess.Result Run(string dir, params string[] args) =>
        DesktopProcess.Run(args.Concat(new[] { "--headless", "--data-dir", dir }), window: false, timeoutSeconds: 120);

    /// <summary>
    /// Drops the one field that differs between two runs of the same game and joins the rest in
    /// their order, so two summaries are equal only if their fields also come in the same order.
    /// </summary>
    static string WithoutWallTime(string summary)
    {
        var fields = JsonDocument.Parse(summary).RootElement.EnumerateObject().Where(p => p.Name != "wallSeconds").Select(p => p.Name + "=" + p.Value);
        return string.Join(" ", fields);
    }

    // Every file of the folder with its contents, but the log, which says what happened.
    static Dictionary<string, string> Files(string dir) =>
        Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Where(f => !Path.GetFileName(f).StartsWith("Slidefall.log", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetRelativePath(dir, f), f => Convert.ToBase64String(File.ReadAllBytes(f)));

    [DesktopBinaryFact]
    public void ARecordedGamePlaysBackHeadlessToTheSameSummaryFromItsFileOrItsTextAndTouchesNothing()
    {
        // No frame limit is given, so the game is played to its end and leaves one file in the
        // replays folder.
        var played = Run(_dir, "--autoplay", "--seed", "19");
        Assert.True(played.ExitCode == 0, played.Errors);
        string file = Assert.Single(Directory.GetFiles(Path.Combine(_dir, "replays")));
        // Taken after the recording and before both playbacks, so that one comparison at the end
        // covers the two of them.
        var before = Files(_dir);

        var fromFile = Run(_dir, "--replay", file);
        Assert.True(fromFile.ExitCode == 0, fromFile.Errors);
        Assert.Equal(WithoutWallTime(played.Output.Trim()), WithoutWallTime(Assert.Single(fromFile.Output.Trim().Split('\n'))));

        // The same bytes in their shareable text form, passed as the argument itself in place of a
        // path.
        string text = ReplayShare.ToText(File.ReadAllBytes(file));
        var fromText = Run(_dir, "--replay", text);
        Assert.True(fromText.ExitCode == 0, fromText.Errors);
        Assert.Equal(WithoutWallTime(played.Output.Trim()), WithoutWallTime(fromText.Output.Trim()));
        // The best score, the analytics, the records and the saved game are as the played game left them.
        Assert.Equal(before, Files(_dir));
    }

    // A record whose player took moves back plays to its end headless on the scene, which takes them back as the player did.
    [DesktopBinaryTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARecordThatTakesMovesBackPlaysBackHeadlessToItsEnd(bool lossTakenBack)
    {
        var (record, _) = Game.UndoTests.PlayWithUndos(3, lossTakenBack);
        var read = Replays.Replays.Read(record);
        string file = Path.Combine(_dir, "with-undo.replay");
        File.WriteAllBytes(file, record);
        var run = Run(_dir, "--replay", file);
        Assert.True(run.ExitCode == 0, run.Errors);
        var summary = JsonDocument.Parse(Assert.Single(run.Output.Trim().Split('\n'))).RootElement;
        // A record may end without a loss, and its playback then stops with the game still in
        // play, which the summary calls "Gaming".
        Assert.Equal(read.Outcome.kind == OutcomeKind.Lost ? "Failed" : "Gaming", summary.GetProperty("state").GetString());
        Assert.Equal(read.Outcome.score, summary.GetProperty("score").GetInt32());
        Assert.Equal(read.Outcome.level, summary.GetProperty("level").GetInt32());
    }

    /// <summary>
    /// Each row holds a label for the failure message, an edit of a good record, and words the
    /// refusal must contain. The first edit puts a 1 before the figure after "outcome lost",
    /// turning 240 into 1240, say, and is not sealed again, so it is told as damage. The last two
    /// are sealed after their edit and so get as far as the check they aim at: the rules' version,
    /// or the moves, which no longer fit a board dealt from seed 18.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> Refused => new()
    {
        { "damaged", t => t.Replace("outcome lost ", "outcome lost 1"), "the replay cannot be played back: it is damaged" },
        { "another program's", _ => "PK\u0003\u0004 not a replay", "the replay cannot be played back: it is not a Slidefall replay" },
        { "of another version of the rules", t => Replays.ReplayTextTests.Sealed(t.Replace("rules 1\n", "rules 9\n")), "version 9 of the rules" },
        { "one that goes another way", t => Replays.ReplayTextTests.Sealed(t.Replace("seed 19\n", "seed 18\n")), "went another way than its record: move 1:" },
    };

    [DesktopBinaryTheory]
    [MemberData(nameof(Refused))]
    public void AReplayThatCannotBePlayedBackIsOneLineAndExitCodeThree(string kind, Func<string, string> spoil, string said)
    {
        // The seed must stay 19: the row that swaps "seed 19" for "seed 18" would otherwise find
        // nothing to replace and leave a good record.
        var played = Run(_dir, "--autoplay", "--seed", "19");
        Assert.True(played.ExitCode == 0, played.Errors);
        string recorded = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(_dir, "replays"))));
        string spoilt = Path.Combine(_dir, "spoilt.replay");
        // Written without a byte order mark, which would put bytes before the record's first line.
        // The file is also in place before the snapshot, so it counts on both sides of the
        // comparison.
        File.WriteAllText(spoilt, spoil(recorded), new UTF8Encoding(false));
        var before = Files(_dir);

        var run = Run(_dir, "--replay", spoilt);
        Assert.Equal(3, run.ExitCode);
        Assert.Equal("", run.Output);
        // The error stream may carry other lines as well; just one may start with the program's
        // name.
        var line = Assert.Single(run.Errors.Trim().Split('\n'), l => l.StartsWith("Slidefall: ", StringComparison.Ordinal));
        Assert.True(line.Contains(said, StringComparison.Ordinal), $"{kind}: {line}");
        Assert.Equal(before, Files(_dir));
    }

    [DesktopBinaryFact]
    public void ANameThatIsNoFileIsRefusedAndTextIsNeverTakenForAPath()
    {
        var missing = Run(_dir, "--replay", Path.Combine(_dir, "no-such.replay"));
        Assert.Equal(3, missing.ExitCode);
        Assert.Contains("cannot be read", missing.Errors);
        // The prefix alone marks the argument as replay text. The answer is "damaged" and not
        // "cannot be read", which shows that the path after the prefix was not opened.
        var text = Run(_dir, "--replay", "slidefall-replay:/etc/passwd");
        Assert.Equal(3, text.ExitCode);
        Assert.Contains("it is damaged", text.Errors);
    }

    [DesktopBinaryFact]
    public void TheDaysBoardIsTheSameOnEveryMachine()
    {
        // Lies inside the first folder, so Dispose removes both. The program has to create it,
        // with a space in its name.
        string other = Path.Combine(_dir, "other machine");
        // One frame leaves the game unfinished, so each folder keeps a saved game and a record in
        // progress to compare.
        var first = Run(_dir, "--daily", "--frames", "1");
        var second = Run(other, "--daily", "--frames", "1");
        Assert.True(first.ExitCode == 0 && second.ExitCode == 0, first.Errors + second.Errors);
        static string[] Board(string dir) => File.ReadAllLines(Path.Combine(dir, "saved-game.dat")).Where(l => l.StartsWith("bar ", StringComparison.Ordinal)).ToArray();
        var record = Replays.Replays.Read(Replays.Replays.InProgressOnDisk(_dir));
        var otherRecord = Replays.Replays.Read(Replays.Replays.InProgressOnDisk(other));
        Assert.NotNull(record.dailyDate);
        // The seed follows from the date in the record, so the check holds on whatever day the
        // test runs.
        Assert.Equal(DailyBoard.SeedFor(record.dailyDate!.Value), record.seed);
        // Two runs a moment apart fall on one day but at midnight.
        if (record.dailyDate == otherRecord.dailyDate) Assert.Equal(Board(_dir), Board(other));
    }
}
