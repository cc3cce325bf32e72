using System.Diagnostics;
using System.Text.Json;
using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Core;
using Slidefall.Game.Content;

namespace Slidefall.Benchmarks.Game;

/// <summary>
/// Each measurement runs in a process of its own, started for it, so that what it reports includes the
/// runtime's warm-up as a player's run would, and writes its figures as one JSON object.
/// </summary>
public static class Measurements
{
    /// <summary>An autoplayed game is never run past this many frames (about 23 hours of play).</summary>
    public const int FRAME_LIMIT = 5_000_000;

    public static void Run(string name, string[] args, Utf8JsonWriter w)
    {
        switch (name)
        {
            case "whole-game": WholeGame(IntArg(args, "--seed", 1), Arg(args, "--preferences") == "file", Arg(args, "--saved-game") == "file", w); break;
            case "allocations": Allocations(IntArg(args, "--seed", 1), IntArg(args, "--minutes", 20), w); break;
            case "collections": Collections(IntArg(args, "--seed", 1), IntArg(args, "--minutes", 60), w); break;
            case "idle": Idle(IntArg(args, "--warm-frames", 60_000), w); break;
            case "start": Start(w); break;
            case "record-checks": RecordChecks(IntArg(args, "--seeds", 20), w); break;
            case "decided-autoplay": DecidedAutoplay(IntArg(args, "--seeds", 20), w); break;
            case "live-heap": LongRun.LiveHeap(IntArg(args, "--games", 300), w); break;
            default: throw new ArgumentException("no measurement called " + name);
        }
    }

    static string? Arg(string[] args, string flag)
    {
        int i = Array.IndexOf(args, flag);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    static int IntArg(string[] args, string flag, int fallback) =>
        Arg(args, flag) is { } text ? int.Parse(text, System.Globalization.CultureInfo.InvariantCulture) : fallback;

    /// <summary>A folder of its own for a game's preferences file, removed afterwards.</summary>
    sealed class ScratchFolder : IDisposable
    {
        public readonly string path = Path.Combine(Path.GetTempPath(), "slidefall-bench-" + Guid.NewGuid().ToString("N"));

        public ScratchFolder() => Directory.CreateDirectory(path);

        public void Dispose()
        {
            try
            {
                Directory.Delete(path, true);
            }
            catch (IOException)
            {
            }
        }
    }

    // One game from the making of its scene to its loss, timed on the wall clock.
    static void WholeGame(int seed, bool filePreferences, bool fileSavedGame, Utf8JsonWriter w)
    {
        using var folder = new ScratchFolder();
        var started = Stopwatch.GetTimestamp();
        IPreferences preferences = filePreferences ? new FilePreferences(Path.Combine(folder.path, "preferences.json")) : new MemoryPreferences();
        using var savedGame = fileSavedGame ? new FileSaveSlot(Path.Combine(folder.path, "saved-game.dat")) : null;
        using var game = new AutoplayedGame(seed, preferences, savedGame: savedGame);
        int frames = 0;
        while (frames < FRAME_LIMIT && !game.Lost)
        {
            game.Frame();
            frames++;
        }
        double wall = Stopwatch.GetElapsedTime(started).TotalSeconds;
        var stats = GameManager.Instance.stats;
        w.WriteNumber("seed", seed);
        w.WriteNumber("frames", frames);
        w.WriteNumber("gameSeconds", game.host.Time);
        w.WriteNumber("wallSeconds", wall);
        w.WriteNumber("searchSeconds", game.search.Seconds);
        w.WriteNumber("moves", stats.moves);
        w.WriteNumber("merges", stats.merges);
        w.WriteNumber("rowsRaised", stats.rowsRaised);
        w.WriteNumber("level", GameManager.Instance.state.levelIndex + 1);
        w.WriteNumber("score", LevelManager.Instance.Score);
    }

    /// <summary>What one frame's settle steps did, noted as they end.</summary>
    sealed class StepWatch
    {
        public bool mergePass;
        public bool fall;
        public int falls;
        public int mergePasses;

        public void OnStep(BoardController board)
        {
            // A pass that found groups leaves them merging until their completion, which the next step follows.
            if (board.IsMerging)
            {
                if (!mergePass) mergePasses++;
                mergePass = true;
            }
            else if (board.LongestFall > 0)
            {
                fall = true;
                falls++;
            }
        }
    }

    // Bytes allocated in frames where a merge, a rise or a fall happened, per event. A frame with several
    // counts once, for the first of: a level-up, a merge (its pass or its completion), a rise, a fall.
    static void Allocations(int seed, int minutes, Utf8JsonWriter w)
    {
        using var game = new AutoplayedGame(seed, new MemoryPreferences(), retryDelay: 1.5f);
        var steps = new StepWatch();
        Action<BoardController> onStep = steps.OnStep;
        BoardController.SettleStepDone += onStep;
        long levelBytes = 0, mergeBytes = 0, rowBytes = 0, fallBytes = 0, otherBytes = 0;
        int levelFrames = 0, mergeFrames = 0, rowFrames = 0, fallFrames = 0, otherFrames = 0, levelUps = 0;
        int frames = minutes * 3600;
        var stats = GameManager.Instance.stats;
        // Start-up rows and the first settle are part of building the scene, not of play.
        game.host.RunUntil(() => GameManager.Instance.Process == GameProcess.Gaming, 6000);
        int merges0 = stats.merges, rows0 = stats.rowsRaised, falls0 = steps.falls, passes0 = steps.mergePasses;
        for (int i = 0; i < frames; i++)
        {
            int merges = stats.merges, rows = stats.rowsRaised, level = GameManager.Instance.state.levelIndex;
            steps.mergePass = steps.fall = false;
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.host.RunFrame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            game.watch.AfterFrame(); // the checker's own bytes are not the game's
            int levelNow = GameManager.Instance.state.levelIndex;
            if (levelNow > level)
            {
                levelUps += levelNow - level;
                levelBytes += bytes;
                levelFrames++;
            }
            else if (steps.mergePass || stats.merges != merges)
            {
                mergeBytes += bytes;
                mergeFrames++;
            }
            else if (stats.rowsRaised != rows)
            {
                rowBytes += bytes;
                rowFrames++;
            }
            else if (steps.fall)
            {
                fallBytes += bytes;
                fallFrames++;
            }
            else
            {
                otherBytes += bytes;
                otherFrames++;
            }
        }
        BoardController.SettleStepDone -= onStep;
        w.WriteNumber("frames", frames);
        w.WriteNumber("merges", stats.merges - merges0);
        w.WriteNumber("mergePasses", steps.mergePasses - passes0);
        w.WriteNumber("rowsRaised", stats.rowsRaised - rows0);
        w.WriteNumber("falls", steps.falls - falls0);
        w.WriteNumber("levelUps", levelUps);
        w.WriteNumber("mergeBytes", mergeBytes);
        w.WriteNumber("mergeFrames", mergeFrames);
        w.WriteNumber("rowBytes", rowBytes);
        w.WriteNumber("rowFrames", rowFrames);
        w.WriteNumber("fallBytes", fallBytes);
        w.WriteNumber("fallFrames", fallFrames);
        w.WriteNumber("levelBytes", levelBytes);
        w.WriteNumber("levelFrames", levelFrames);
        w.WriteNumber("otherBytes", otherBytes);
        w.WriteNumber("otherFrames", otherFrames);
        w.WriteNumber("games", game.player.retries + 1);
    }

    // Garbage collections over a long autoplayed run; the autoplayer starts a new game after each loss.
    static void Collections(int seed, int minutes, Utf8JsonWriter w)
    {
        using var folder = new ScratchFolder();
        using var game = new AutoplayedGame(seed, new FilePreferences(Path.Combine(folder.path, "preferences.json")), retryDelay: 1.5f);
        game.host.RunUntil(() => GameManager.Instance.Process == GameProcess.Gaming, 6000);
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        int frames = minutes * 3600;
        for (int i = 0; i < frames; i++) game.Frame();
        w.WriteNumber("gameMinutes", minutes);
        w.WriteNumber("games", game.player.retries + 1);
        w.WriteNumber("allocatedBytes", GC.GetAllocatedBytesForCurrentThread() - allocated);
        w.WriteNumber("gen0", GC.CollectionCount(0) - gen0);
        w.WriteNumber("gen1", GC.CollectionCount(1) - gen1);
        w.WriteNumber("gen2", GC.CollectionCount(2) - gen2);
    }

    // A settled board waiting for the player, the hint hand swaying: the logic of one frame, nothing drawn.
    static void Idle(int warmFrames, Utf8JsonWriter w)
    {
        const int COLD_FRAMES = 6000, BATCHES = 20, BATCH_FRAMES = 5000;
        using var host = new HeadlessHost(1);
        host.Load(scene => GameScene.Build(scene, new GameSetup()));
        host.RunUntil(() => GameManager.Instance.Process == GameProcess.Gaming, 6000);
        host.RunSeconds(12);
        var started = Stopwatch.GetTimestamp();
        host.RunFrames(COLD_FRAMES);
        double cold = Stopwatch.GetElapsedTime(started).TotalSeconds / COLD_FRAMES;
        host.RunFrames(warmFrames);
        var perFrame = new double[BATCHES];
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int b = 0; b < BATCHES; b++)
        {
            var t = Stopwatch.GetTimestamp();
            host.RunFrames(BATCH_FRAMES);
            perFrame[b] = Stopwatch.GetElapsedTime(t).TotalSeconds / BATCH_FRAMES;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Array.Sort(perFrame);
        w.WriteNumber("coldMicroseconds", cold * 1e6);
        w.WriteNumber("medianMicroseconds", perFrame[BATCHES / 2] * 1e6);
        w.WriteNumber("bestMicroseconds", perFrame[0] * 1e6);
        w.WriteNumber("bytesPerFrame", allocated / (double)(BATCHES * BATCH_FRAMES));
        w.WriteNumber("handShowing", host.Scene.FindFirstObjectOfType<BoardController>()?.isShowingHand == true ? 1 : 0);
    }

    // From the process's start to the game's first frame and to the first moment input opens, headless.
    static void Start(Utf8JsonWriter w)
    {
        var processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        using var host = new HeadlessHost(1);
        host.Load(scene => GameScene.Build(scene, new GameSetup()));
        host.RunFrame();
        double firstFrame = (DateTime.UtcNow - processStart).TotalSeconds;
        host.RunUntil(() => GameManager.Instance.Process == GameProcess.Gaming, 6000);
        w.WriteNumber("firstFrameSeconds", firstFrame);
        w.WriteNumber("inputOpenSeconds", (DateTime.UtcNow - processStart).TotalSeconds);
    }

    // The records of seeds 1 to n, made by autoplaying each in the scene, then checked at the rules' speed
    // over and over once warm: game seconds checked per wall second.
    static void RecordChecks(int seeds, Utf8JsonWriter w)
    {
        var records = new List<Slidefall.Game.Replays.ReplayRecord>();
        for (int seed = 1; seed <= seeds; seed++)
        {
            using var game = new AutoplayedGame(seed, new MemoryPreferences());
            while (!game.Lost && game.host.Scene.clock.FrameCount < FRAME_LIMIT) game.Frame();
            var recorder = Slidefall.Game.Core.GameManager.Instance.recorder!;
            var record = new Slidefall.Game.Replays.ReplayRecord();
            if (!Slidefall.Game.Replays.ReplayText.Read(recorder.Finished.Find(recorder.LastFinishedId!)!, record, out string problem))
                throw new InvalidOperationException("seed " + seed + ": " + problem);
            records.Add(record);
        }
        var check = new Slidefall.Game.Replays.RecordCheck(GameContent.CascadeSetup(), GameContent.SIZE_X, GameContent.SIZE_Y);
        double gameSeconds = 0;
        foreach (var record in records)
        {
            if (!check.Play(record)) throw new InvalidOperationException("a record did not check: " + check.Problem);
            gameSeconds += GameClock.ToSeconds(check.Ticks);
        }
        int passes = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 2 || passes < 3)
        {
            foreach (var record in records) check.Play(record);
            passes++;
        }
        double wall = clock.Elapsed.TotalSeconds;
        w.WriteNumber("records", records.Count);
        w.WriteNumber("gameSeconds", gameSeconds * passes);
        w.WriteNumber("wallSeconds", wall);
        w.WriteNumber("timesRealTime", gameSeconds * passes / wall);
    }

    // Seeds 1 to n autoplayed at the rules' speed with no scene, over and over once warm: game seconds per
    // wall second, the autoplayer's search included.
    static void DecidedAutoplay(int seeds, Utf8JsonWriter w)
    {
        var play = new Slidefall.Game.DevTools.DecidedAutoplay(GameContent.CascadeSetup(), GameContent.SIZE_X, GameContent.SIZE_Y);
        double gameSeconds = 0;
        for (int seed = 1; seed <= seeds; seed++)
        {
            play.Play(seed, FRAME_LIMIT);
            gameSeconds += play.Frames / 60.0;
        }
        int passes = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 2 || passes < 3)
        {
            for (int seed = 1; seed <= seeds; seed++) play.Play(seed, FRAME_LIMIT);
            passes++;
        }
        double wall = clock.Elapsed.TotalSeconds;
        w.WriteNumber("games", seeds);
        w.WriteNumber("gameSeconds", gameSeconds * passes);
        w.WriteNumber("wallSeconds", wall);
        w.WriteNumber("timesRealTime", gameSeconds * passes / wall);
    }
}
