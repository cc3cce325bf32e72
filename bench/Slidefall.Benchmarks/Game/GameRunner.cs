/*
 * Runs measurements in child processes and lays their figures out as a table, with a column per
 * build or per runtime setting and a goal beside the figures. Run turns the flags into a list of
 * Build records, and the section methods then go through that list, calling Child, which starts a
 * process, waits for it and parses its single JSON answer. A section collects its answers in
 * dictionaries keyed by Build before it adds rows, because Table.Row works out its cells at once
 * from those dictionaries. Window gets its figures from WindowMeasurements instead, and leaves
 * lines in the shared list _longestFrames, which Run prints after the table. CompareJit takes the
 * place of all these sections and fills a table of its own.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Slidefall.Benchmarks.Game;

/// <summary>
/// <c>game</c>: the game's own figures beside their goals. Every run of a measurement is a fresh process
/// (<see cref="Measurements"/>), so warm-up counts and process start does not. With <c>--against DLL</c>
/// the same measurements run on another build of this runner too, taking turns run by run, so both columns
/// come from one run on one machine at one time; <c>--published DLL</c> adds a published (ReadyToRun) build of
/// this one. <c>--jit</c> compares runtime compilation settings instead.
/// </summary>
public static class GameRunner
{
    public const string USAGE = "game [--short] [--against OTHER/Slidefall.Benchmarks.dll] [--published PUBLISHED/Slidefall.Benchmarks.dll] [--jit [--ready-to-run PUBLISHED/Slidefall.Benchmarks.dll]]";

    /// <summary>
    /// Both WholeGames and CompareJit play these seeds, and the row labels that say "seeds 1 and 3"
    /// are plain text, so a change here needs the same change there.
    /// </summary>
    static readonly int[] _seeds = { 1, 3 };
    /// <summary>
    /// Filled by Window in the full mode and read by Run once the table is out, so Window has to
    /// run before that loop.
    /// </summary>
    static readonly List<string> _longestFrames = new();

    /// <summary>One build of this runner, and the runtime settings its processes start with.</summary>
    sealed record Build(string Name, string Dll, IReadOnlyDictionary<string, string> Environment);

    public static int Run(string[] args)
    {
        // Short mode cuts repeats, minutes, games and frames, and drops the ten-minute window
        // runs. The goals in the table stay the same.
        bool quick = args.Contains("--short");
        string self = typeof(GameRunner).Assembly.Location;
        // The builds share this one empty dictionary. Build is a record used as a dictionary key,
        // and its equality compares a dictionary by reference, so here only the name and the DLL
        // path tell two columns apart.
        var none = new Dictionary<string, string>();
        // Returns before --against and --published are read, so those two flags have no effect
        // together with --jit.
        if (args.Contains("--jit")) return CompareJit(new Build("default", self, none), Arg(args, "--ready-to-run"), quick);
        var builds = new List<Build>();
        if (Arg(args, "--against") is { } other) builds.Add(new Build("before", Path.GetFullPath(other), none));
        // The count is taken before this build is added: with --against the list already holds
        // "before" and this one becomes "after"; alone it is "this build".
        builds.Add(new Build(builds.Count > 0 ? "after" : "this build", self, none));
        // builds[^1] is the entry just added, so the column is called "after, published" or "this
        // build, published". The distinct name keeps its results apart even if the path is the
        // same DLL.
        if (Arg(args, "--published") is { } published) builds.Add(new Build(builds[^1].Name + ", published", Path.GetFullPath(published), none));
        var clock = Stopwatch.StartNew();
        // The table keeps this very list, so every build must be in it by now.
        var table = new Table(builds);
        int repeats = quick ? 1 : 3;

        Console.WriteLine($"Slidefall game figures, {DateTime.Now:yyyy-MM-dd HH:mm}, {Environment.ProcessorCount} cores, {RuntimeText()}; " +
            (quick ? "short run: one run each" : "best of " + repeats));
        // The order of these calls is the order of the rows. Nothing of the table is printed until
        // all of them have returned, so an exception that a section lets through ends the run with
        // no table.
        WholeGames(table, builds, repeats);
        Idle(table, builds, repeats, quick);
        Allocations(table, builds, quick ? 10 : 20);
        Collections(table, builds, quick ? 10 : 60);
        Start(table, builds, repeats);
        RecordChecks(table, builds);
        LiveHeap(table, builds, quick ? 60 : 300);
        Window(table, builds, quick);
        table.Print(Console.Out);
        // Where the long runs' longest frames spent their time, and what happened in them.
        foreach (var line in _longestFrames) Console.WriteLine("Longest frames, " + line);
        Console.WriteLine($"({clock.Elapsed.TotalSeconds:0} s)");
        return 0;
    }

    static string? Arg(string[] args, string flag)
    {
        // IndexOf gives -1 for an absent flag, and the second test covers a flag that stands last
        // with no value; both come back as null. For { "--short", "--against", "a.dll" } the index
        // is 1 and the answer is "a.dll".
        int i = Array.IndexOf(args, flag);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    static string RuntimeText() => System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription;

    // Game seconds per wall second, per seed and over both seeds, the best of the repeats for each seed.
    static void WholeGames(Table table, List<Build> builds, int repeats)
    {
        // A seeded run keeps no saved game; an unseeded one keeps it in a file beside the preferences.
        foreach (string files in new[] { "file", "file and saved game", "memory" })
        {
            // The three names map to two options: "file" keeps only the preferences in a file,
            // "file and saved game" keeps both in files, and "memory" keeps neither.
            string preferences = files == "memory" ? "memory" : "file";
            string savedGame = files == "file and saved game" ? "file" : "none";
            // Holds the whole answer of the fastest run and not just its time, so that game, wall
            // and search seconds in a row come from the same run.
            var best = new Dictionary<(Build, int), JsonElement>();
            // Repeats are outermost and builds innermost, so the builds alternate and a slow spell
            // of the machine falls on all of them alike. Two builds, two seeds and three repeats
            // make 12 processes here, 36 over the three file settings.
            for (int r = 0; r < repeats; r++)
                foreach (int seed in _seeds)
                    foreach (var build in builds)
                    {
                        var result = Child(build, "whole-game", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--preferences", preferences, "--saved-game", savedGame);
                        // The lowest wall time wins, and on a tie the earlier run stays.
                        if (!best.TryGetValue((build, seed), out var kept) || Number(result, "wallSeconds") < Number(kept, "wallSeconds"))
                            best[(build, seed)] = result;
                    }
            string what = files switch
            {
                "file" => "preferences in a file, as a seeded run",
                "file and saved game" => "preferences and the saved game in files, as an unseeded run",
                _ => "preferences in memory",
            };
            foreach (int seed in _seeds)
                table.Row($"Whole game, seed {seed}, {what}", "≥ 5,000×", build => Speed(best[(build, seed)]));
            table.Row($"Whole games, seeds 1 and 3, {what}", "≥ 5,000×", build =>
            {
                // Divides the sums and does not average the two speeds, so a long game weighs
                // more. 6,000 game seconds in 1 s and 3,000 in 0.25 s give 9,000 / 1.25 = 7,200×,
                // where the mean of the speeds would be 9,000×.
                double game = 0, wall = 0;
                foreach (int seed in _seeds)
                {
                    game += Number(best[(build, seed)], "gameSeconds");
                    wall += Number(best[(build, seed)], "wallSeconds");
                }
                return Times(game / wall);
            });
            // The search is split out only for the setting without file writes. That setting is
            // the last in the list, so the indented rows below follow the row they belong to.
            if (files != "memory") continue;
            table.Row("  of which the autoplayer's search", "reported apart", build =>
            {
                double search = 0, wall = 0;
                foreach (int seed in _seeds)
                {
                    search += Number(best[(build, seed)], "searchSeconds");
                    wall += Number(best[(build, seed)], "wallSeconds");
                }
                return $"{search:0.000} s of {wall:0.000} s ({100 * search / wall:0}%)";
            });
            table.Row("  the same games without the search", "≥ 5,000×", build =>
            {
                double game = 0, wall = 0;
                foreach (int seed in _seeds)
                {
                    game += Number(best[(build, seed)], "gameSeconds");
                    // Takes the search out of the wall time only; the game time stays whole.
                    // 48,000 game seconds in 10 s, 2 s of them search, are 48,000 / 8 = 6,000×.
                    wall += Number(best[(build, seed)], "wallSeconds") - Number(best[(build, seed)], "searchSeconds");
                }
                return Times(game / wall);
            });
            table.Row("  games played (game time, frames, merges)", "", build =>
            {
                var parts = new List<string>();
                foreach (int seed in _seeds)
                {
                    var b = best[(build, seed)];
                    parts.Add($"{Number(b, "gameSeconds") / 60:0} min, {Number(b, "frames"):#,0}, {Number(b, "merges"):#,0}");
                }
                return string.Join("; ", parts);
            });
        }
    }

    static string Speed(JsonElement game) => Times(Number(game, "gameSeconds") / Number(game, "wallSeconds"));

    /// <summary>
    /// The invariant culture keeps the comma as the group separator on any machine: 7200.4 becomes
    /// "7,200×".
    /// </summary>
    static string Times(double speed) => speed.ToString("#,0", CultureInfo.InvariantCulture) + "×";

    static void Idle(Table table, List<Build> builds, int repeats, bool quick)
    {
        var best = new Dictionary<Build, JsonElement>();
        for (int r = 0; r < repeats; r++)
            foreach (var build in builds)
            {
                var result = Child(build, "idle", "--warm-frames", quick ? "30000" : "60000");
                // The warmed-up median alone picks the run. The cold figure and the bytes per
                // frame are read from that same run, so they need not be the lowest seen.
                if (!best.TryGetValue(build, out var kept) || Number(result, "medianMicroseconds") < Number(kept, "medianMicroseconds")) best[build] = result;
            }
        table.Row("Idle frame's logic, warmed up (median of batches)", "< 10 µs", b => $"{Number(best[b], "medianMicroseconds"):0.00} µs");
        table.Row("Idle frame's logic, first 6,000 frames after the board settles", "", b => $"{Number(best[b], "coldMicroseconds"):0.00} µs");
        table.Row("Idle frame's allocations", "0 B", b => $"{Number(best[b], "bytesPerFrame"):0.##} B");
    }

    // Allocation is deterministic for a seed: one run each.
    static void Allocations(Table table, List<Build> builds, int minutes)
    {
        var results = new Dictionary<Build, JsonElement>();
        foreach (var build in builds) results[build] = Child(build, "allocations", "--seed", "1", "--minutes", minutes.ToString(CultureInfo.InvariantCulture));
        // A few bytes over many events would round to nothing: what was allocated in all is shown beside it.
        string Per(JsonElement e, string bytes, string count) =>
            Number(e, count) == 0 ? "none happened"
            : $"{Number(e, bytes) / Number(e, count):#,0} B ({Number(e, count):#,0}" + (Number(e, bytes) > 0 ? $"; {Number(e, bytes):#,0} B in all)" : ")");
        // Per tests the count first, so a zero count reads "none happened" and is never divided
        // by. 300 bytes over 1,000 merges give "0 B (1,000; 300 B in all)", which shows that the
        // zero was rounded.
        table.Row($"Bytes per merge group, {minutes} min autoplayed", "0 B", b => Per(results[b], "mergeBytes", "merges"));
        table.Row("Bytes per row raised", "0 B", b => Per(results[b], "rowBytes", "rowsRaised"));
        table.Row("Bytes per fall (a gravity pass that moved bars)", "0 B", b => Per(results[b], "fallBytes", "falls"));
        table.Row("Bytes per level-up", "", b => Per(results[b], "levelBytes", "levelUps"));
        table.Row("Bytes per other frame (drags, popups, waits)", "", b => Per(results[b], "otherBytes", "otherFrames"));
    }

    /// <summary>
    /// One run per build with seed 1 and no best-of: the counts come straight from the child's
    /// answer. The megabytes are decimal, 1e6 bytes each.
    /// </summary>
    static void Collections(Table table, List<Build> builds, int minutes)
    {
        var results = new Dictionary<Build, JsonElement>();
        foreach (var build in builds) results[build] = Child(build, "collections", "--seed", "1", "--minutes", minutes.ToString(CultureInfo.InvariantCulture));
        table.Row($"Collections in {minutes} min autoplayed (gen 0 / 1 / 2)", "gen 1 and 2: 0", b =>
        {
            var e = results[b];
            return $"{Number(e, "gen0"):0} / {Number(e, "gen1"):0} / {Number(e, "gen2"):0} ({Number(e, "games"):0} games, {Number(e, "allocatedBytes") / 1e6:0.0} MB)";
        });
    }

    // A build from before the rules decided moves has no such check: it says so.
    static void RecordChecks(Table table, List<Build> builds)
    {
        // Null marks a build whose child gave no answer. Child throws InvalidOperationException
        // whenever the RESULT line is absent, so a measurement the build does not know and one
        // that ended early both read "none in this build".
        var results = new Dictionary<Build, JsonElement?>();
        foreach (var build in builds)
        {
            try { results[build] = Child(build, "record-checks", "--seeds", "20"); }
            catch (InvalidOperationException) { results[build] = null; }
        }
        table.Row("Checking the records of seeds 1–20 at the rules' speed, warm", "≥ 300,000×", b =>
            results[b] is { } e ? $"{Number(e, "timesRealTime"):#,0}× ({Number(e, "gameSeconds"):#,0} game s in {Number(e, "wallSeconds"):0.00} s)" : "none in this build");
        // Asked for in a process and a try of its own, so a build that has the first check but not
        // this one still shows the first figure.
        var autoplayed = new Dictionary<Build, JsonElement?>();
        foreach (var build in builds)
        {
            try { autoplayed[build] = Child(build, "decided-autoplay", "--seeds", "20"); }
            catch (InvalidOperationException) { autoplayed[build] = null; }
        }
        table.Row("Autoplaying seeds 1–20 at the rules' speed, warm (the search included)", "≥ 50,000×", b =>
            autoplayed[b] is { } e ? $"{Number(e, "timesRealTime"):#,0}× ({Number(e, "gameSeconds"):#,0} game s in {Number(e, "wallSeconds"):0.00} s)" : "none in this build");
    }

    // The live heap over a long run of games in one process: it must stay flat, not grow with the games played.
    static void LiveHeap(Table table, List<Build> builds, int games)
    {
        var results = new Dictionary<Build, JsonElement?>();
        foreach (var build in builds)
        {
            try { results[build] = Child(build, "live-heap", "--games", games.ToString(CultureInfo.InvariantCulture)); }
            catch (InvalidOperationException) { results[build] = null; }
        }
        // The points named in the label come from LongRun.Points in this build, while the figures
        // come from the child, so both must use the same points in the same order.
        table.Row($"Live heap after a full collection, {games} headless games in one process (at games " + string.Join(", ", LongRun.Points(games)) + ")", "",
            b => results[b] is { } e ? string.Join(" / ", e.GetProperty("points").EnumerateArray().Select(p => $"{Number(p, "liveBytes") / 1e6:0.00}")) + " MB" : "none in this build");
        table.Row($"  its growth from game 10 to game {games}", "≤ 10 %", b =>
        {
            if (results[b] is not { } e) return "none in this build";
            // The growth compares the first and last points only. The label calls the first one
            // game 10, so LongRun.Points has to begin there. 20.00 MB growing to 21.00 MB gives
            // 100 × 1 / 20, shown as "+5.0 %"; the format's three sections give a plus, a minus or
            // no sign.
            var points = e.GetProperty("points").EnumerateArray().ToArray();
            double first = Number(points[0], "liveBytes"), last = Number(points[^1], "liveBytes");
            return $"{100 * (last - first) / first:+0.0;-0.0;0.0} % ({Number(e, "wallSeconds"):0} s)";
        });
    }

    static void Start(Table table, List<Build> builds, int repeats)
    {
        var best = new Dictionary<Build, JsonElement>();
        for (int r = 0; r < repeats; r++)
            foreach (var build in builds)
            {
                var result = Child(build, "start");
                // The first frame picks the run, and the time to open input is read from that same
                // run.
                if (!best.TryGetValue(build, out var kept) || Number(result, "firstFrameSeconds") < Number(kept, "firstFrameSeconds")) best[build] = result;
            }
        table.Row("Headless start: process start to the first frame", "", b => $"{Number(best[b], "firstFrameSeconds") * 1000:0} ms");
        table.Row("Headless start: process start to input open", "", b => $"{Number(best[b], "inputOpenSeconds") * 1000:0} ms");
    }

    // The window against a bare raylib window: start-up and frame times, taking turns run by run.
    static void Window(Table table, List<Build> builds, bool quick)
    {
        // Null when no window can be measured, with the reason in why. The rows are still added
        // and show that reason, and a using on null disposes nothing.
        using var window = WindowMeasurements.Open(out string why);
        var programs = new Dictionary<Build, WindowMeasurements.Programs?>();
        // Null for a build that has no window programs beside its DLL. Only that build's column is
        // then left without figures.
        foreach (var build in builds) programs[build] = WindowMeasurements.Beside(build.Dll);
        string Missing(Build b) => window == null ? why : "no window programs beside this build";
        // Odd counts, so the median is the time of a real run and not the mean of two.
        int runs = quick ? 5 : 11;
        var bareStarts = new Dictionary<Build, List<double>>();
        var gameStarts = new Dictionary<Build, List<double>>();
        foreach (var build in builds)
        {
            // Every build gets its lists, measured or not, so a lookup by build never fails; Has
            // decides whether they are read.
            bareStarts[build] = new List<double>();
            gameStarts[build] = new List<double>();
        }
        if (window != null)
            for (int r = 0; r < runs; r++)
                foreach (var build in builds)
                {
                    if (programs[build] is not { } p) continue;
                    // The bare window and the game start back to back within a build's turn, so
                    // the two medians compared below were taken under like conditions.
                    bareStarts[build].Add(window.StartMilliseconds(p.Bare, bare: true));
                    gameStarts[build].Add(window.StartMilliseconds(p.Game, bare: false));
                }
        // Every cell of this section asks this first. Without it an unmeasured build would show
        // the median of an empty list, which is NaN.
        bool Has(Build b) => window != null && programs[b] != null;
        table.Row($"Window start, {WindowMeasurements.SIZE}: bare raylib window, process start to its first frame (median of {runs})", "",
            b => Has(b) ? $"{Median(bareStarts[b]):0} ms" : Missing(b));
        table.Row("Window start: the game, process start to its first frame", "", b => Has(b) ? $"{Median(gameStarts[b]):0} ms" : Missing(b));
        // The difference of the two medians, not the median of the differences run by run: medians
        // of 180 ms and 250 ms give 70 ms.
        table.Row("Window start: the game's first frame after the bare window's", "≤ 100 ms",
            b => Has(b) ? $"{Median(gameStarts[b]) - Median(bareStarts[b]):0} ms" : Missing(b));

        // Frames of the bare loop and of the autoplayed game, in turns; each figure is the median over the rounds.
        int frames = quick ? 1200 : 3600, rounds = quick ? 1 : 3;
        var bare = new Dictionary<Build, List<WindowMeasurements.FrameTimes>>();
        var game = new Dictionary<Build, List<WindowMeasurements.FrameTimes>>();
        foreach (var build in builds)
        {
            bare[build] = new List<WindowMeasurements.FrameTimes>();
            game[build] = new List<WindowMeasurements.FrameTimes>();
        }
        if (window != null)
            for (int r = 0; r < rounds; r++)
                foreach (var build in builds)
                {
                    if (programs[build] is not { } p) continue;
                    // The bare loop plays no game and so gets no seed. The game always gets seed
                    // 1, so its rounds repeat the same game.
                    bare[build].Add(window.Frames(p.Bare, frames, seed: null));
                    game[build].Add(window.Frames(p.Game, frames, seed: 1));
                }
        // Hides the class's own Times(double) within this method. Each of the four figures gets
        // its own median over the rounds, so one cell may mix figures of different rounds.
        string Times(List<WindowMeasurements.FrameTimes> t) =>
            $"{Median(t, f => f.Median):0.00} / {Median(t, f => f.P99):0.00} / {Median(t, f => f.P999):0.00} / {Median(t, f => f.Longest):0.00} ms";
        string what = $"{frames:#,0} frames at 60 a second" + (rounds > 1 ? $", median of {rounds}" : "");
        table.Row($"Frame time, bare raylib loop ({what}): median / 99th / 99.9th / longest", "", b => Has(b) ? Times(bare[b]) : Missing(b));
        table.Row("Frame time, autoplayed game: median / 99th / 99.9th / longest", "", b => Has(b) ? Times(game[b]) : Missing(b));
        table.Row("Game's median frame against the bare loop's", "≤ 1.00×",
            b => Has(b) ? $"{Median(game[b], f => f.Median) / Median(bare[b], f => f.Median):0.00}×" : Missing(b));
        // Summed over the rounds and not a median, because one late frame would vanish in a
        // median: counts of 0, 0 and 1 have the median 0 but the sum 1.
        table.Row("Frames over 16.7 ms, bare loop / game (all rounds)", "game: 0",
            b => Has(b) ? $"{Sum(bare[b])} / {Sum(game[b])}" : Missing(b));

        // One long autoplayed run in the full mode (ten minutes of frames at 60 a second), and the bare loop for
        // as long beside each; the short mode's rounds stand in for them.
        int longFrames = quick ? 0 : 36_000;
        var longRun = new Dictionary<Build, WindowMeasurements.FrameTimes?>();
        var longBare = new Dictionary<Build, WindowMeasurements.FrameTimes?>();
        foreach (var build in builds)
        {
            // The null-forgiving marks in the next two lines rest on this test. If it is false
            // both entries are null, and the rows and _longestFrames pass over them.
            bool measured = window != null && longFrames > 0 && programs[build] != null;
            longBare[build] = measured ? window!.Frames(programs[build]!.Bare, longFrames, seed: null) : null;
            longRun[build] = measured ? window!.Frames(programs[build]!.Game, longFrames, seed: 3) : null;
        }
        // Short mode leaves these rows out altogether; in full mode a build that could not be
        // measured still gets its rows, with the reason.
        if (longFrames > 0)
        {
            table.Row("10-minute bare loop beside it (36,000 frames): 99.9th / longest / over 16.7 ms", "",
                b => longBare[b] is { } t ? $"{t.P999:0.00} / {t.Longest:0.00} ms / {t.Over}" : Missing(b));
            table.Row("10-minute autoplayed window run (36,000 frames, seed 3): 99.9th / longest / over 16.7 ms", "none over 16.7 ms",
                b => longRun[b] is { } t ? $"{t.P999:0.00} / {t.Longest:0.00} ms / {t.Over}" : Missing(b));
            foreach (var build in builds)
            {
                // Kept aside because a frame list is too long for a cell; the build's name goes in
                // front since these lines stand outside the columns.
                if (longBare[build] is { } bareLong) _longestFrames.Add($"{build.Name}, 10-minute bare loop: {bareLong.LongestFrames}");
                if (longRun[build] is { } gameLong) _longestFrames.Add($"{build.Name}, 10-minute game: {gameLong.LongestFrames}");
            }
        }

        int atOnce = quick ? 12 : 24;
        // Unlike the rows above, this one measures inside its cell function, which Row calls once
        // per build as the row is added.
        table.Row($"Test-scene windows ({atOnce} at once) whose steady frames allocated", "0",
            b =>
            {
                // Must come before the call below, which takes both the window and the build's
                // programs as present.
                if (!Has(b)) return Missing(b);
                // With 24 windows of which 22 finished, one of them allocating 48 bytes, the cell
                // reads "1 of 22 (at most 48 B); 2 ended without a count", followed by the reason
                // in brackets.
                var (allocating, finished, worst, unfinished) = window!.TestScenesAtOnce(programs[b]!.Game, atOnce);
                return $"{allocating} of {finished}" + (worst > 0 ? $" (at most {worst:#,0} B)" : "")
                    + (finished < atOnce ? $"; {atOnce - finished} ended without a count ({unfinished})" : "");
            });
    }

    internal static double Median(List<double> values)
    {
        // NaN for no values, so the caller gets no exception but has to check beforehand if it
        // wants a readable cell.
        if (values.Count == 0) return double.NaN;
        // Sorts a copy, so the caller's list keeps the order of the runs. An even count takes the
        // mean of the middle two: 9, 4, 7, 6 sort to 4, 6, 7, 9 and give 6.5.
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    static double Median(List<WindowMeasurements.FrameTimes> runs, Func<WindowMeasurements.FrameTimes, double> figure)
    {
        var values = new List<double>();
        foreach (var run in runs) values.Add(figure(run));
        return Median(values);
    }

    static int Sum(List<WindowMeasurements.FrameTimes> runs)
    {
        int over = 0;
        foreach (var run in runs) over += run.Over;
        return over;
    }

    /// <summary>
    /// Whole games, idle warm-up and headless start under the runtime's compilation settings, each set in
    /// the environment of the processes it measures; a ReadyToRun build of this runner can join as one more.
    /// </summary>
    static int CompareJit(Build plain, string? readyToRun, bool quick)
    {
        static Dictionary<string, string> Env(params string[] pairs)
        {
            // Reads names and values in turn; the loop's bound needs a full pair, so a name left
            // without a value is dropped.
            var env = new Dictionary<string, string>();
            for (int i = 0; i + 1 < pairs.Length; i += 2) env[pairs[i]] = pairs[i + 1];
            return env;
        }
        // Every row names TieredPGO, since this build's own settings turn it off.
        const string TIERING = "DOTNET_TieredCompilation", PGO = "DOTNET_TieredPGO", QUICK = "DOTNET_TC_QuickJit", LOOPS = "DOTNET_TC_QuickJitForLoops";
        // One build of the runner under several names: the "with" copies change only the name and
        // environment, and the name becomes the column's heading.
        var settings = new List<Build>
        {
            plain with { Name = "runtime defaults", Environment = Env(PGO, "1") },
            plain with { Name = "no tiering", Environment = Env(TIERING, "0", PGO, "1") },
            plain with { Name = "no quick JIT for loops", Environment = Env(LOOPS, "0", PGO, "1") },
            plain with { Name = "no TieredPGO", Environment = Env(PGO, "0") },
            plain with { Name = "no TieredPGO, no quick JIT for loops", Environment = Env(PGO, "0", LOOPS, "0") },
        };
        if (readyToRun != null)
        {
            // The base of the five precompiled columns. They measure the DLL given by the flag,
            // while the columns above measure this runner's own.
            var precompiled = new Build("ReadyToRun", Path.GetFullPath(readyToRun), Env(PGO, "1"));
            settings.Add(precompiled);
            settings.Add(precompiled with { Name = "ReadyToRun, no tiering", Environment = Env(TIERING, "0", PGO, "1") });
            settings.Add(precompiled with { Name = "ReadyToRun, no TieredPGO", Environment = Env(PGO, "0") });
            settings.Add(precompiled with { Name = "ReadyToRun, no TieredPGO, no quick JIT", Environment = Env(PGO, "0", QUICK, "0") });
            settings.Add(precompiled with { Name = "ReadyToRun, no TieredPGO, no quick JIT for loops", Environment = Env(PGO, "0", LOOPS, "0") });
        }
        var table = new Table(settings);
        int repeats = quick ? 1 : 3;
        Console.WriteLine($"Runtime compilation settings, {DateTime.Now:yyyy-MM-dd HH:mm}, {Environment.ProcessorCount} cores, {RuntimeText()}; best of {repeats}");
        // Keyed by setting and measurement, with the seed joined to the name: "game1", "game3",
        // "idle" and "start". The rows below must spell these keys alike.
        var best = new Dictionary<(Build, string), JsonElement>();
        void Keep(Build b, string key, JsonElement e, string by, bool higher = false)
        {
            // Keeps the whole answer e if it is the first under its key or beats the kept one in
            // the figure named by "by"; lower is better unless higher is set.
            if (!best.TryGetValue((b, key), out var kept) || (higher ? Number(e, by) > Number(kept, by) : Number(e, by) < Number(kept, by))) best[(b, key)] = e;
        }
        for (int r = 0; r < repeats; r++)
            foreach (var b in settings)
            {
                foreach (int seed in _seeds)
                    Keep(b, "game" + seed, Child(b, "whole-game", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--preferences", "memory"), "wallSeconds");
                // Picked by the cold figure, where Idle picks by the warmed-up median, because
                // compilation settings show most while code is still being compiled. The warmed-up
                // row below is read from this same run.
                Keep(b, "idle", Child(b, "idle", "--warm-frames", "30000"), "coldMicroseconds");
                Keep(b, "start", Child(b, "start"), "firstFrameSeconds");
            }
        table.Row("Whole games, seeds 1 and 3, preferences in memory", "≥ 5,000×", b =>
        {
            double game = 0, wall = 0;
            foreach (int seed in _seeds)
            {
                game += Number(best[(b, "game" + seed)], "gameSeconds");
                wall += Number(best[(b, "game" + seed)], "wallSeconds");
            }
            return Times(game / wall);
        });
        table.Row("Idle frame, first 6,000 frames after the board settles", "", b => $"{Number(best[(b, "idle")], "coldMicroseconds"):0.00} µs");
        table.Row("Idle frame, warmed up", "< 10 µs", b => $"{Number(best[(b, "idle")], "medianMicroseconds"):0.00} µs");
        table.Row("Headless start: process start to the first frame", "", b => $"{Number(best[(b, "start")], "firstFrameSeconds") * 1000:0} ms");
        table.Row("Headless start: process start to input open", "", b => $"{Number(best[(b, "start")], "inputOpenSeconds") * 1000:0} ms");
        table.Print(Console.Out);
        return 0;
    }

    /// <summary>
    /// The names are a contract with the child, which may be another build under --against: a
    /// property renamed on one side makes GetProperty throw KeyNotFoundException, which the catches
    /// in the sections above do not take.
    /// </summary>
    static double Number(JsonElement e, string name) => e.GetProperty(name).GetDouble();

    // The measurement in a process of its own; its answer is the line that starts with RESULT.
    static JsonElement Child(Build build, string measurement, params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The order matters: the dotnet host takes the first argument as the program to run and
        // hands the rest to it. ArgumentList quotes each item itself, so paths with spaces need no
        // care here.
        start.ArgumentList.Add(build.Dll);
        start.ArgumentList.Add(Program.CHILD_COMMAND);
        start.ArgumentList.Add(measurement);
        foreach (var a in args) start.ArgumentList.Add(a);
        // Laid over the variables inherited from this process. A runtime setting already present
        // in the shell therefore reaches the child too, unless the build names it.
        foreach (var (key, value) in build.Environment) start.Environment[key] = value;
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start " + build.Dll);
        // Standard error is drained in the background while standard output is read to its end.
        // Reading one after the other could hang, with the child blocked on a full error pipe and
        // this process waiting for its output to close.
        var errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // The first line with the prefix is the answer, and whatever else the child prints is
        // passed over. Clone detaches the element from its JsonDocument, so it can stay in the
        // dictionaries on its own.
        foreach (var line in output.Split('\n'))
            if (line.StartsWith(Program.RESULT_PREFIX, StringComparison.Ordinal))
                return JsonDocument.Parse(line[Program.RESULT_PREFIX.Length..]).RootElement.Clone();
        // Carries all the child printed on both streams, since nothing of it has been shown until
        // now.
        throw new InvalidOperationException($"{build.Name}: {measurement} gave no result (exit {process.ExitCode}): {output}{errors.Result}");
    }

    internal static string DotnetHost()
    {
        // Prefers the host the dotnet command names, then this process's own path if it is dotnet
        // itself. Started through its own executable, the path is that program, which cannot run
        // another DLL, so the plain name is left for the system to find.
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host) return host;
        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    /// <summary>Figures in rows, a column per build, each beside its goal.</summary>
    sealed class Table
    {
        /// <summary>
        /// The caller's list, not a copy. Row and Print both size their arrays by its count, so it
        /// must not change once the first row is in.
        /// </summary>
        readonly List<Build> _builds;
        readonly List<string[]> _rows = new();

        public Table(List<Build> builds) => _builds = builds;

        /// <summary>
        /// Calls value for each build right away and keeps only the text. Results must be complete
        /// before the row is added, and later changes to them do not show.
        /// </summary>
        public void Row(string figure, string goal, Func<Build, string> value)
        {
            var row = new string[_builds.Count + 2];
            row[0] = figure;
            row[1] = goal;
            for (int i = 0; i < _builds.Count; i++) row[i + 2] = value(_builds[i]);
            _rows.Add(row);
        }

        public void Note(string figure, string goal, string text) => Row(figure, goal, _ => text);

        public void Print(TextWriter output)
        {
            var header = new string[_builds.Count + 2];
            header[0] = "Figure";
            header[1] = "Goal";
            for (int i = 0; i < _builds.Count; i++) header[i + 2] = _builds[i].Name;
            // The widths need all rows first, which is why nothing is written until Print. Each
            // column is as wide as its longest cell, the heading included.
            var widths = new int[header.Length];
            foreach (var row in _rows.Prepend(header))
                for (int c = 0; c < row.Length; c++) widths[c] = Math.Max(widths[c], row[c].Length);
            var line = new StringBuilder();
            void Write(string[] cells)
            {
                line.Clear().Append('|');
                for (int c = 0; c < cells.Length; c++) line.Append(' ').Append(cells[c].PadRight(widths[c])).Append(" |");
                output.WriteLine(line.ToString());
            }
            Write(header);
            // The row of dashes under the heading makes the output a Markdown table that also
            // lines up as plain text.
            Write(widths.Select(w => new string('-', w)).ToArray());
            foreach (var row in _rows) Write(row);
        }
    }
}
