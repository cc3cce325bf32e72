using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Slidefall.Benchmarks.Game;

/// <summary>
/// <c>light</c>: what the game costs the machine, beside the goals, for the default build (beside this runner)
/// and the native build (<c>--native FOLDER</c>, as <c>bench/publish-native</c> makes it), in one run. The
/// share of one core the window takes while it shows a still picture (an open menu, unfocused under
/// "Paused", minimised, a board at rest with reduced motion), against a bare raylib loop drawing every frame;
/// the first frame after a bare raylib window's; the resident memory after a minute at rest against a bare
/// raylib window's; seeds 1 to 20 played headless, a fresh process each, autoplayed and then checked
/// against their records; and the player's saved games played on to their loss, decided and on the scene. The windows run under an X server and a window manager (openbox) of the runner's
/// own; a second window (xmessage) takes the focus away.
/// </summary>
public static partial class LightRunner
{
    public const string USAGE = "light [--short] [--native FOLDER] [--only cores|start|memory|headless]";

    // The Menu button of a 540×960 window, top right.
    const string MENU_BUTTON = "478,40";
    const int SEEDS = 20;

    sealed record Programs(string Name, string Game, string Bare);

    public static int Run(string[] args)
    {
        bool quick = args.Contains("--short");
        int only = Array.IndexOf(args, "--only");
        bool Want(string part) => only < 0 || (only + 1 < args.Length && args[only + 1] == part);
        var clock = Stopwatch.StartNew();
        string self = typeof(LightRunner).Assembly.Location;
        var builds = new List<Programs>();
        if (WindowMeasurements.Beside(self) is { } beside) builds.Add(new Programs("default build", beside.Game, beside.Bare));
        int at = Array.IndexOf(args, "--native");
        if (at >= 0 && at + 1 < args.Length)
        {
            string folder = Path.GetFullPath(args[at + 1]);
            builds.Add(new Programs("native build", Path.Combine(folder, "game", "Slidefall.Desktop"), Path.Combine(folder, "bare", "Slidefall.BareWindow")));
        }
        foreach (var b in builds)
            if (!File.Exists(b.Game) || !File.Exists(b.Bare))
            {
                Console.Error.WriteLine($"{b.Name}: {b.Game} or {b.Bare} is missing");
                return 2;
            }
        var rows = new List<string[]>();
        void Row(string figure, string goal, Func<Programs, string> value)
        {
            var row = new List<string> { figure, goal };
            foreach (var b in builds) row.Add(value(b));
            rows.Add(row.ToArray());
        }
        Console.WriteLine($"Slidefall on the machine, {DateTime.Now:yyyy-MM-dd HH:mm}, {Environment.ProcessorCount} cores; " +
            (quick ? "short run" : "full run") + $"; windows {WindowMeasurements.SIZE} under Xvfb and openbox");

        using var x = WindowMeasurements.Open(out string why);
        if (x == null)
        {
            Console.Error.WriteLine("no window: " + why);
            return 1;
        }
        using var manager = StartWindowManager(x);
        double measure = quick ? 5 : 10;

        if (Want("cores")) Cores(x, builds, Row, measure);
        if (Want("start")) Starts(x, builds, Row, quick ? 5 : 11);
        if (Want("memory")) Memory(x, builds, Row, quick ? 20 : 60);
        if (Want("headless")) Headless(builds, Row, quick ? 5 : SEEDS);

        Print(builds, rows);
        Console.WriteLine($"({clock.Elapsed.TotalSeconds:0} s)");
        return 0;
    }

    static void Cores(WindowMeasurements x, List<Programs> builds, Action<string, string, Func<Programs, string>> Row, double measure)
    {
        var shares = new Dictionary<(Programs, string), double>();
        string[] scenes = { "bare", "menu", "unfocused", "minimised", "rest" };
        foreach (var scene in scenes)
            foreach (var b in builds)
                shares[(b, scene)] = CoreShare(x, b, scene, measure);
        string Share(Programs b, string scene) => $"{shares[(b, scene)]:0.0} %";
        Row($"Share of one core, bare raylib loop drawing every frame ({measure:0} s)", "", b => Share(b, "bare"));
        Row("Share of one core, menu open", "≤ 3 %", b => Share(b, "menu"));
        Row("Share of one core, unfocused (\"Paused\")", "≤ 3 %", b => Share(b, "unfocused"));
        Row("Share of one core, minimised", "≤ 0.5 %", b => Share(b, "minimised"));
        Row("Share of one core, board at rest, reduced motion, no hint moving", "≤ 5 %", b => Share(b, "rest"));

    }

    static void Starts(WindowMeasurements x, List<Programs> builds, Action<string, string, Func<Programs, string>> Row, int starts)
    {
        var bareStarts = new Dictionary<Programs, List<double>>();
        var gameStarts = new Dictionary<Programs, List<double>>();
        foreach (var b in builds)
        {
            bareStarts[b] = new List<double>();
            gameStarts[b] = new List<double>();
        }
        for (int r = 0; r < starts; r++)
            foreach (var b in builds)
            {
                bareStarts[b].Add(x.StartMilliseconds(b.Bare, bare: true));
                gameStarts[b].Add(x.StartMilliseconds(b.Game, bare: false));
            }
        Row($"First frame: bare raylib window, process start to its first frame (median of {starts})", "", b => $"{GameRunner.Median(bareStarts[b]):0} ms");
        Row("First frame: the game, process start to its first frame", "", b => $"{GameRunner.Median(gameStarts[b]):0} ms");
        Row("First frame: the game's after the bare window's", "≤ 80 ms default, ≤ 30 ms native",
            b => $"{GameRunner.Median(gameStarts[b]) - GameRunner.Median(bareStarts[b]):0} ms");

    }

    static void Memory(WindowMeasurements x, List<Programs> builds, Action<string, string, Func<Programs, string>> Row, double idle)
    {
        var memory = new Dictionary<Programs, (double game, double bare)>();
        foreach (var b in builds) memory[b] = ResidentAfterIdle(x, b, idle);
        Row($"Resident memory after {idle:0} s at rest: bare raylib window", "", b => $"{memory[b].bare:0.0} MB");
        Row($"Resident memory after {idle:0} s at rest: the game", "", b => $"{memory[b].game:0.0} MB");
        Row("Resident memory: the game over the bare window", "≤ 10 MB native", b => $"{memory[b].game - memory[b].bare:+0.0;-0.0} MB");

    }

    static void Headless(List<Programs> builds, Action<string, string, Func<Programs, string>> Row, int seeds)
    {
        var headless = new Dictionary<Programs, HeadlessSeeds>();
        foreach (var b in builds) headless[b] = Seeds(b, seeds);
        Row("Seeds 1 and 3 autoplayed headless, a process each (game s ÷ wall s)", "≥ 15,000× default", b => Times(headless[b].Autoplayed(1, 3)));
        Row($"Seeds 1 to {seeds} autoplayed headless, a process each", "≥ 50,000× native", b => Times(headless[b].Autoplayed()) + headless[b].failures);
        Row($"Seeds 1 to {seeds} checked against their records, a process each", "≥ 200,000× native", b => Times(headless[b].Checked()));
        // The player's game: a saved game played on to its loss, decided and on the scene, side by side.
        var saved = SavedGames(Math.Min(seeds, PLAYERS_GAMES));
        try
        {
            var decided = new Dictionary<Programs, string>();
            var scene = new Dictionary<Programs, string>();
            foreach (var b in builds)
            {
                decided[b] = PlayedOn(b, saved, keepScene: false);
                scene[b] = PlayedOn(b, saved, keepScene: true);
            }
            string games = $"{saved.Count} saved games (seeds stopped at frame {SAVED_AT_FRAME:#,0})";
            Row($"{games} played on to their loss, a process each: decided", "", b => decided[b]);
            Row($"{games} played on to their loss, a process each: on the scene", "", b => scene[b]);
        }
        finally
        {
            foreach (string folder in saved) WindowMeasurements.TryDelete(folder);
        }
    }

    const int PLAYERS_GAMES = 10;
    const int SAVED_AT_FRAME = 6_000;

    // Folders each holding a player's saved game, as the scene of seed n left it after SAVED_AT_FRAME frames;
    // a seed whose game was already lost by then is left out.
    static List<string> SavedGames(int count)
    {
        var folders = new List<string>();
        for (int seed = 1; seed <= count; seed++)
        {
            string folder = WindowMeasurements.ScratchFolder();
            var log = new Slidefall.Engine.GameLog { writeToStandardError = false };
            if (!Slidefall.Desktop.LaunchOptions.TryParse(new[] { "--headless", "--autoplay", "--window", "1080x1920", "--data-dir", folder }, out var options, out string error)
                || !Slidefall.Desktop.PlatformServices.TryOpen(folder, log, out var services, out error))
                throw new InvalidOperationException(error);
            try
            {
                using var run = Slidefall.Desktop.GameLaunch.Choose(options, services!);
                using var host = new Slidefall.Engine.HeadlessHost(seed, services!.Preferences, log);
                services.Apply(host.Scene.platform);
                host.Load(run.build);
                run.afterLoad?.Invoke(host.Scene);
                for (int i = 0; i < SAVED_AT_FRAME; i++)
                {
                    host.RunFrame();
                    run.afterFrame?.Invoke(host.Scene);
                }
            }
            finally
            {
                services!.Close();
            }
            if (File.Exists(Path.Combine(folder, "saved-game.dat"))) folders.Add(folder);
            else WindowMeasurements.TryDelete(folder);
        }
        return folders;
    }

    // Each saved game played on to its loss in a fresh process on a copy of its folder: summed game seconds
    // over summed wall seconds, from the summary lines. A window size keeps the scene.
    static string PlayedOn(Programs b, List<string> saved, bool keepScene)
    {
        double game = 0, wall = 0;
        int failed = 0;
        foreach (string folder in saved)
        {
            string copy = WindowMeasurements.ScratchFolder();
            try
            {
                foreach (string file in Directory.GetFiles(folder)) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
                var match = Seconds().Match(keepScene
                    ? Headless(b.Game, "--headless", "--autoplay", "--window", "1080x1920", "--data-dir", copy)
                    : Headless(b.Game, "--headless", "--autoplay", "--data-dir", copy));
                if (!match.Success)
                {
                    failed++;
                    continue;
                }
                game += Number(match.Groups[1].Value);
                wall += Number(match.Groups[2].Value);
            }
            finally
            {
                WindowMeasurements.TryDelete(copy);
            }
        }
        string speed = wall > 0 ? Times(game / wall) : "—";
        return failed > 0 ? $"{speed} ({failed} gave no summary)" : speed;
    }

    /// <summary>Each seed's game seconds and wall seconds from its summary lines, autoplayed and checked.</summary>
    sealed class HeadlessSeeds
    {
        public readonly Dictionary<int, (double game, double wall)> played = new();
        public readonly Dictionary<int, (double game, double wall)> checkedRecords = new();
        public string failures = "";

        // Summed game seconds over summed wall seconds, of the seeds named (all when none is).
        static double Speed(Dictionary<int, (double game, double wall)> runs, int[] seeds)
        {
            double game = 0, wall = 0;
            foreach (var (seed, run) in runs)
            {
                if (seeds.Length > 0 && Array.IndexOf(seeds, seed) < 0) continue;
                game += run.game;
                wall += run.wall;
            }
            return wall > 0 ? game / wall : 0;
        }

        public double Autoplayed(params int[] seeds) => Speed(played, seeds);

        public double Checked(params int[] seeds) => Speed(checkedRecords, seeds);
    }

    static string Times(double speed) => speed.ToString("#,0", CultureInfo.InvariantCulture) + "×";

    static Process? StartWindowManager(WindowMeasurements x)
    {
        try
        {
            var start = new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            start.Environment["DISPLAY"] = x.Display;
            var process = Process.Start(start);
            if (process == null) return null;
            _ = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEndAsync();
            Thread.Sleep(500);
            return process;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.Error.WriteLine("no openbox: the window is neither focused nor minimised by a window manager");
            return null;
        }
    }

    // The preferences of a player who has seen the help, with reduced motion on or off.
    static string DataFolder(bool reducedMotion)
    {
        string data = WindowMeasurements.ScratchFolder();
        File.WriteAllText(Path.Combine(data, "preferences.json"), reducedMotion ? "{\"howToPlayShown\":1,\"reducedMotion\":1}" : "{\"howToPlayShown\":1}");
        return data;
    }

    /// <summary>The share of one core, in percent, that a window takes over <paramref name="seconds"/> once the scene is set up.</summary>
    static double CoreShare(WindowMeasurements x, Programs b, string scene, double seconds)
    {
        string data = DataFolder(reducedMotion: scene == "rest");
        var args = new List<string>();
        if (scene == "bare") args.AddRange(new[] { "frames", WindowMeasurements.SIZE, "100000" });
        else args.AddRange(new[] { "--window", WindowMeasurements.SIZE, "--seed", "3", "--data-dir", data });
        if (scene == "menu") args.AddRange(new[] { "--test-click", MENU_BUTTON });
        using var process = x.StartProgram(scene == "bare" ? b.Bare : b.Game, args.ToArray());
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        Process? away = null;
        try
        {
            // The board settles, and at rest the hint comes at ten seconds and, with reduced motion, glides once.
            Thread.Sleep(TimeSpan.FromSeconds(scene == "rest" ? 14 : 4));
            if (scene == "unfocused") away = Xmessage(x);
            if (scene == "minimised" && Xdotool(x, "search", "--pid", process.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0].Trim() is { Length: > 0 } window)
                Xdotool(x, "windowminimize", "--sync", window);
            Thread.Sleep(1000);
            var (cpu0, wall0) = CpuSeconds(process.Id);
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            var (cpu1, wall1) = CpuSeconds(process.Id);
            return 100 * (cpu1 - cpu0) / (wall1 - wall0);
        }
        finally
        {
            if (away != null)
            {
                if (!away.HasExited) away.Kill();
                away.Dispose();
            }
            Close(process);
            WindowMeasurements.TryDelete(data);
        }
    }

    static Process? Xmessage(WindowMeasurements x)
    {
        try
        {
            var start = new ProcessStartInfo("xmessage") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "-geometry", "200x60+700+20", "another window" }) start.ArgumentList.Add(a);
            start.Environment["DISPLAY"] = x.Display;
            var process = Process.Start(start);
            if (process == null) return null;
            _ = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEndAsync();
            // The window manager gives the new window the focus.
            Thread.Sleep(1000);
            return process;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.Error.WriteLine("no xmessage: the game keeps the focus");
            return null;
        }
    }

    /// <summary>What xdotool printed, or nothing.</summary>
    static string Xdotool(WindowMeasurements x, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) start.ArgumentList.Add(a);
            start.Environment["DISPLAY"] = x.Display;
            using var process = Process.Start(start);
            if (process == null) return "";
            _ = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(10_000)) process.Kill();
            return output.Result;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.Error.WriteLine("no xdotool: the window is not minimised");
            return "";
        }
    }

    // As the window's close button or a logout asks: the game closes as it would for a player.
    static void Close(Process process)
    {
        if (process.HasExited) return;
        try
        {
            using var kill = Process.Start("kill", new[] { "-TERM", process.Id.ToString(CultureInfo.InvariantCulture) });
            kill?.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception)
        {
        }
        if (!process.WaitForExit(15_000)) process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    // The process's user and system time, in seconds, and the wall clock beside it.
    static (double cpu, double wall) CpuSeconds(int pid)
    {
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        double wall = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
        // Fields after the command's name, which is in parentheses and may hold spaces.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // utime and stime are fields 14 and 15 of the line, in clock ticks of 1/100 s.
        double ticks = double.Parse(fields[11], CultureInfo.InvariantCulture) + double.Parse(fields[12], CultureInfo.InvariantCulture);
        return (ticks / 100.0, wall);
    }

    static double ResidentMegabytes(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return double.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        return double.NaN;
    }

    /// <summary>The game at rest and the bare loop, side by side on the display, each read after <paramref name="seconds"/>.</summary>
    static (double game, double bare) ResidentAfterIdle(WindowMeasurements x, Programs b, double seconds)
    {
        string data = DataFolder(reducedMotion: false);
        using var game = x.StartProgram(b.Game, new[] { "--window", WindowMeasurements.SIZE, "--seed", "3", "--data-dir", data });
        using var bare = x.StartProgram(b.Bare, new[] { "frames", WindowMeasurements.SIZE, "100000" });
        foreach (var p in new[] { game, bare })
        {
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
        }
        try
        {
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            return (ResidentMegabytes(game.Id), ResidentMegabytes(bare.Id));
        }
        finally
        {
            Close(game);
            Close(bare);
            WindowMeasurements.TryDelete(data);
        }
    }

    [GeneratedRegex(@"""gameSeconds"":([\d.]+),""wallSeconds"":([\d.]+)")]
    private static partial Regex Seconds();

    /// <summary>Seeds 1 to <paramref name="seeds"/> autoplayed headless to their loss, then their records checked, a fresh process each.</summary>
    static HeadlessSeeds Seeds(Programs b, int seeds)
    {
        var result = new HeadlessSeeds();
        var failures = new StringBuilder();
        for (int seed = 1; seed <= seeds; seed++)
        {
            string data = WindowMeasurements.ScratchFolder();
            try
            {
                string s = seed.ToString(CultureInfo.InvariantCulture);
                var played = Seconds().Match(Headless(b.Game, "--headless", "--autoplay", "--seed", s, "--frames", "100000000", "--data-dir", data));
                string? record = Directory.Exists(Path.Combine(data, "replays")) ? Directory.GetFiles(Path.Combine(data, "replays"), "*.replay").FirstOrDefault() : null;
                var checkedRun = record == null ? Match.Empty : Seconds().Match(Headless(b.Game, "--headless", "--replay", record, "--data-dir", data));
                if (!played.Success || !checkedRun.Success)
                {
                    failures.Append(CultureInfo.InvariantCulture, $" (seed {seed} gave no summary)");
                    continue;
                }
                result.played[seed] = (Number(played.Groups[1].Value), Number(played.Groups[2].Value));
                result.checkedRecords[seed] = (Number(checkedRun.Groups[1].Value), Number(checkedRun.Groups[2].Value));
            }
            finally
            {
                WindowMeasurements.TryDelete(data);
            }
        }
        result.failures = failures.ToString();
        return result;
    }

    static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    static string Headless(string program, params string[] args)
    {
        bool managed = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var start = new ProcessStartInfo(managed ? GameRunner.DotnetHost() : program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (managed) start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start " + program);
        _ = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }

    static void Print(List<Programs> builds, List<string[]> rows)
    {
        var header = new List<string> { "Figure", "Goal" };
        foreach (var b in builds) header.Add(b.Name);
        var all = new List<string[]> { header.ToArray() };
        all.AddRange(rows);
        var widths = new int[header.Count];
        foreach (var row in all)
            for (int c = 0; c < row.Length; c++) widths[c] = Math.Max(widths[c], row[c].Length);
        var line = new StringBuilder();
        void Write(IReadOnlyList<string> cells)
        {
            line.Clear().Append('|');
            for (int c = 0; c < cells.Count; c++) line.Append(' ').Append(cells[c].PadRight(widths[c])).Append(" |");
            Console.WriteLine(line.ToString());
        }
        Write(all[0]);
        var rule = new string[widths.Length];
        for (int c = 0; c < widths.Length; c++) rule[c] = new string('-', widths[c]);
        Write(rule);
        for (int r = 1; r < all.Count; r++) Write(all[r]);
    }
}
