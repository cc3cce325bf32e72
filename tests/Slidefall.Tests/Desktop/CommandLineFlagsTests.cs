/*
 * Holds the table CommandLineFlags.all against what is made from it or reads it: the parser, the
 * help text and the manual page. Tests that loop over the table, or take their cases from Flags,
 * cover a new flag as soon as it is added. WithCompanions builds a valid command line for a flag
 * and Fingerprint shows whether the parsed options changed. The other tests call Program.Run in
 * this process through Run, with the game's own choice of scene, and check exit codes, output and
 * the files left in a temporary data folder.
 */
using System.Reflection;
using Slidefall.Desktop;

namespace Slidefall.Tests.Desktop;

/// <summary>The one table of flags, --help and the manual page made from it, and the parser: all four agree.</summary>
public sealed class CommandLineFlagsTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "sf-flags-" + Guid.NewGuid().ToString("N"));

    public CommandLineFlagsTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// Runs after each test case, since xunit makes a new instance for each. The recursive delete
    /// removes a link itself without following it, so the looping link made below does no harm
    /// here.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    public static TheoryData<string> Flags()
    {
        // The cases carry the name instead of the flag, so the test runner can list each one by
        // it; the test looks the flag up again.
        var data = new TheoryData<string>();
        foreach (var flag in CommandLineFlags.all) data.Add(flag.name);
        return data;
    }

    // What a flag needs beside it to be taken at all.
    static string[] WithCompanions(Flag flag)
    {
        // The flag under test must come first, with its companions behind it: the parser test cuts
        // off the first one or two arguments to get the same command line without it. For
        // --replay-speed that leaves "--replay game.replay", which is valid alone.
        var args = new List<string> { flag.name };
        // A flag with a value must have a sample in the table; a missing one stops the test with
        // the flag's name.
        if (flag.value != null) args.Add(flag.sample ?? throw new InvalidOperationException(flag.name + " has no sample value"));
        if (flag.name == "--replay-speed") args.AddRange(new[] { "--replay", "game.replay" });
        if (flag.name == "--autoplay-counts") args.Add("--autoplay");
        return args.ToArray();
    }

    // Every public field of the options, as text, so that any flag's effect shows.
    static string Fingerprint(LaunchOptions options)
    {
        var parts = new List<string>();
        foreach (var field in typeof(LaunchOptions).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            object? value = field.GetValue(options);
            // A collection's own text would be its type name, so its count is used instead. A flag
            // that only swapped one element for another would not show.
            parts.Add(field.Name + "=" + (value is System.Collections.ICollection list ? list.Count.ToString() : value?.ToString()));
        }
        return string.Join(";", parts);
    }

    /// <summary>
    /// Unlike a parser test, this really starts what the arguments ask for, so an accepted headless
    /// command line plays its game to the end before this returns.
    /// </summary>
    static (int code, string output, string errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.Run(args, GameLaunch.Choose, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Theory]
    [MemberData(nameof(Flags))]
    public void EveryFlagInTheTableIsTakenByTheParserAndChangesWhatRunsAndTwiceIsRefused(string name)
    {
        var flag = CommandLineFlags.Find(name)!;
        var args = WithCompanions(flag);
        Assert.True(LaunchOptions.TryParse(args, out var options, out string error), error);
        // A flag without a value takes up one argument, one with a value two. What is left must
        // still parse, and must give different options, or the flag would have no effect.
        Assert.True(LaunchOptions.TryParse(args.Skip(flag.value == null ? 1 : 2).ToArray(), out var without, out error), error);
        Assert.NotEqual(Fingerprint(without), Fingerprint(options));

        // The second copy carries the same value as the first, so even a harmless repeat is
        // refused unless the table marks the flag as repeatable.
        var twice = args.Concat(flag.value == null ? new[] { name } : new[] { name, flag.sample! }).ToArray();
        bool taken = LaunchOptions.TryParse(twice, out _, out error);
        if (flag.repeatable) Assert.True(taken, error);
        else
        {
            Assert.False(taken);
            Assert.Equal($"{name} is given twice; give it once", error);
        }
    }

    /// <summary>
    /// The last row mixes "--seed=1" with "--seed 1": both spellings count as the same flag, even
    /// with another flag between them.
    /// </summary>
    [Theory]
    [InlineData("--seed", "1", "--seed", "2")]
    [InlineData("--data-dir", "a", "--data-dir", "b")]
    [InlineData("--replay", "a.replay", "--replay", "b.replay")]
    [InlineData("--seed=1", "--headless", "--seed", "1")]
    public void AFlagGivenTwiceIsExitCodeTwoInOneLine(params string[] args)
    {
        var (code, _, errors) = Run(args);
        Assert.Equal(2, code);
        Assert.Matches(@"^Slidefall: --[a-z-]+ is given twice; give it once\r?\n$", errors);
    }

    [Fact]
    public void HelpListsThePlayersFlagsApartFromTheDevelopersAndEveryOneOfThem()
    {
        string help = CommandLineFlags.Help();
        int players = help.IndexOf("Flags for playing:", StringComparison.Ordinal);
        int developers = help.IndexOf("Flags for testing and measuring the game:", StringComparison.Ordinal);
        Assert.True(players >= 0 && developers > players, help);
        foreach (var flag in CommandLineFlags.all)
        {
            // The line break and two spaces find the flag's own entry, not a mention in another
            // flag's description; the closing space keeps a usage from matching the beginning of a
            // longer one.
            int at = help.IndexOf("\n  " + flag.Usage + " ", StringComparison.Ordinal);
            Assert.True(at > 0, flag.name + " is not in --help");
            // The order of the two headings was checked above, so a position between them means
            // the players' list and one after the second means the developers'.
            Assert.True(flag.audience == FlagAudience.Player ? at > players && at < developers : at > developers, flag.name + " is in the wrong list");
        }
        foreach (var line in help.Split('\n')) Assert.True(line.Length <= 104, "a long line: " + line);

        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        // Printing adds a line end that the text itself lacks, so it is trimmed before the two are
        // compared.
        Assert.Equal(help, output.TrimEnd('\n', '\r'));
    }

    [Fact]
    public void TheManualPageHasEveryFlagInItsSectionAndTheVersion()
    {
        // A fixed version and date make the header line predictable, whatever build is being
        // tested.
        string man = CommandLineFlags.ManPage("1.2.3", "2027-01-01");
        Assert.StartsWith(".TH SLIDEFALL 6 \"2027-01-01\" \"Slidefall 1.2.3\"", man);
        int options = man.IndexOf("\n.SH OPTIONS\n", StringComparison.Ordinal);
        int developer = man.IndexOf("\n.SH DEVELOPER OPTIONS\n", StringComparison.Ordinal);
        int files = man.IndexOf("\n.SH FILES\n", StringComparison.Ordinal);
        Assert.True(options > 0 && developer > options && files > developer);
        foreach (var flag in CommandLineFlags.all)
        {
            // In roff a bare "-" may be set as a hyphen, while "\-" gives the minus sign a user
            // can copy or search for. So --seed has to stand in the page as \-\-seed.
            int at = man.IndexOf("\n.B " + flag.name.Replace("-", "\\-"), StringComparison.Ordinal);
            Assert.True(at > 0, flag.name + " is not in the manual page");
            Assert.True(flag.audience == FlagAudience.Player ? at > options && at < developer : at > developer && at < files, flag.name + " is in the wrong section");
        }
    }

    [ToolFact("groff")]
    public void TheManualPageRendersWithoutAWarning()
    {
        string page = Path.Combine(_dir, "slidefall.6");
        Assert.Equal(0, Run("--write-man", page).code);
        var start = new System.Diagnostics.ProcessStartInfo("groff") { RedirectStandardOutput = true, RedirectStandardError = true };
        // -ww turns on all of groff's warnings and -z suppresses the typeset output. With nothing
        // much on standard output, standard error can be read to its end first without blocking
        // groff.
        foreach (var arg in new[] { "-man", "-Tutf8", "-ww", "-z", page }) start.ArgumentList.Add(arg);
        using var groff = System.Diagnostics.Process.Start(start)!;
        string said = groff.StandardError.ReadToEnd();
        groff.StandardOutput.ReadToEnd();
        Assert.True(groff.WaitForExit(20_000));
        // A warning need not change groff's exit code, so its standard error must be empty as
        // well.
        Assert.True(groff.ExitCode == 0 && said.Length == 0, said);
        Assert.Contains("Slidefall " + GameVersion.Number, File.ReadAllText(page));
    }

    [Fact]
    public void VersionPrintsTheNumberTheBuildStampedWithItsCommit()
    {
        var (code, output, _) = Run("--version");
        Assert.Equal(0, code);
        Assert.Matches(@"^Slidefall \d+\.\d+\.\d+( \(commit [0-9a-f]{7,12}\))?\r?\n$", output);
        Assert.StartsWith("Slidefall " + GameVersion.Number, output);
        // Of the 40 digits after the plus sign, the first 12 are shown. Without a commit, or with
        // nothing after the plus sign, the bare number is left, with no empty brackets.
        Assert.Equal("1.2.3 (commit 0123456789ab)", GameVersion.Describe("1.2.3+0123456789abcdef0123456789abcdef01234567"));
        Assert.Equal("1.2.3", GameVersion.Describe("1.2.3"));
        Assert.Equal("1.2.3", GameVersion.Describe("1.2.3+"));
    }

    [Fact]
    public void AReplayGivenAsARecordsOwnTextIsPlayedAndABadOneIsOneLine()
    {
        string data = Path.Combine(_dir, "data");
        var played = Run("--headless", "--autoplay", "--seed", "3", "--data-dir", data);
        Assert.Equal(0, played.code);
        // The record's content, not its path, is handed to --replay below. Single also checks that
        // one game leaves exactly one record.
        string record = File.ReadAllText(Directory.GetFiles(Path.Combine(data, "replays"), "*.replay").Single());

        var watched = Run("--headless", "--replay", record, "--data-dir", Path.Combine(_dir, "watch"));
        Assert.True(watched.code == 0, watched.errors);
        Assert.Contains("\"state\":\"Failed\"", watched.output);

        // Only the seed is changed, so the rest of the record still belongs to the game of seed 3.
        // The refusal must have its own exit code and a single line.
        string broken = record.Replace("seed 3", "seed 4", StringComparison.Ordinal);
        var refused = Run("--headless", "--replay", broken, "--data-dir", Path.Combine(_dir, "watch"));
        Assert.Equal(Program.REPLAY_REFUSED, refused.code);
        Assert.Single(refused.errors.TrimEnd().Split('\n'));
        Assert.DoesNotContain("cannot be read", refused.errors);
    }

    [Fact]
    public void ADataFolderThatIsALinkLoopOrAFileSaysSoInOneLine()
    {
        string loop = Path.Combine(_dir, "loop");
        // The link points to itself, so following it reaches no folder. The message has to name
        // the loop, not pass on a general error of the system.
        File.CreateSymbolicLink(loop, loop);
        var looped = Run("--headless", "--data-dir", loop);
        Assert.Equal(2, looped.code);
        Assert.Equal($"Slidefall: --data-dir '{loop}' cannot be used: it is a link that leads round in a loop", looped.errors.Trim());

        string file = Path.Combine(_dir, "file");
        File.WriteAllText(file, "");
        var filed = Run("--headless", "--data-dir", file);
        Assert.Equal(2, filed.code);
        Assert.EndsWith("cannot be used: it is a file, not a folder", filed.errors.Trim());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnAutoplayedGameNeverCountsAsThePlayersUnlessToldTo(bool counts)
    {
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // The stored best of 100 is low enough for the autoplayed game to beat, which is checked
        // below; otherwise both cases would leave the same file. The volume shows that other
        // settings survive.
        File.WriteAllText(Path.Combine(data, "preferences.json"), "{\"highestScore\":100,\"musicVolume\":40}");
        var args = new List<string> { "--headless", "--autoplay", "--daily", "--data-dir", data };
        if (counts) args.Add("--autoplay-counts");
        var played = Run(args.ToArray());
        Assert.True(played.code == 0, played.errors);
        using var summary = System.Text.Json.JsonDocument.Parse(played.output);
        int score = summary.RootElement.GetProperty("score").GetInt32();
        Assert.True(score > 100, played.output);
        // The game shows the best it reached either way.
        Assert.Equal(score, summary.RootElement.GetProperty("best").GetInt32());

        string preferences = File.ReadAllText(Path.Combine(data, "preferences.json"));
        Assert.Contains("\"musicVolume\":40", preferences);
        // When the game counts, its score replaces the 100 and the score table and daily bests are
        // written. When it does not, the 100 stays and neither file appears.
        Assert.Equal(counts, preferences.Contains($"\"highestScore\":{score}"));
        Assert.Equal(counts, !preferences.Contains("\"highestScore\":100"));
        Assert.Equal(counts, File.Exists(Path.Combine(data, "scores.json")));
        Assert.Equal(counts, File.Exists(Path.Combine(data, "daily-bests.txt")));
        if (!counts) Assert.False(File.Exists(Path.Combine(data, "statistics.txt")));
    }

    [Fact]
    public void AnErrorQuotingSeveralLinesIsStillOneLine()
    {
        // The refused value is quoted in the message, so its line breaks would spread the error
        // over three lines if they were not turned into spaces.
        var (code, _, errors) = Run("--frames", "1\n2\n3");
        Assert.Equal(2, code);
        Assert.Single(errors.TrimEnd().Split('\n'));
        Assert.Equal("a b", Program.OneLine("a\nb"));
    }
}
