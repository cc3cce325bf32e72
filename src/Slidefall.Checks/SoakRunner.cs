using System.Globalization;
using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Content;
using Slidefall.Game.Core;
using Slidefall.Game.DevTools;

namespace Slidefall.Checks;

/// <summary>
/// Long headless runs that prove the game holds up. A soak plays one autoplayed game per seed to its loss
/// with the invariant checker after every settle step. A storm adds random presses, drags and releases
/// at random frames, during cascades, rises, merges and level-ups alike, with an <see cref="InputProbe"/>
/// proving that input changes nothing while input is closed.
/// </summary>
public static class SoakRunner
{
    /// <summary>A game that has not been lost after this much game time ends the run as unfinished.</summary>
    public const double MAX_GAME_SECONDS = 4 * 3600;

    /// <summary>Frames run after the loss, so late score payouts land and the failure panel is up.</summary>
    public const int FRAMES_AFTER_LOSS = 120;

    /// <summary>An autoplayed game to its loss, checked after every settle step.</summary>
    public static SoakGame RunSoakGame(int seed, TextWriter? report = null)
    {
        using var run = new GameRun(seed, storm: false);
        var result = run.PlayToLoss(null);
        report?.WriteLine(result.ToString());
        return result;
    }

    /// <summary>Autoplayed games for seeds <paramref name="fromSeed"/> to <paramref name="toSeed"/>, with a line per game and a summary.</summary>
    public static SoakSummary RunSoak(int fromSeed, int toSeed, TextWriter? report = null)
    {
        var summary = new SoakSummary();
        // A long counter, so a range that ends at int.MaxValue ends.
        for (long seed = fromSeed; seed <= toSeed; seed++) summary.games.Add(RunSoakGame((int)seed, report));
        report?.WriteLine(summary.ToString());
        return summary;
    }

    /// <summary>
    /// Storm scenes for seeds from <paramref name="fromSeed"/> on, to <paramref name="toSeed"/> and beyond
    /// until at least <paramref name="minEvents"/> events were tried. Each scene plays
    /// <see cref="StormStats.GAMES_PER_SCENE"/> games, or stops after <paramref name="maxEventsPerScene"/> events when that is positive.
    /// </summary>
    public static StormSummary RunStorm(int fromSeed, int toSeed, TextWriter? report = null, int minEvents = 0, int maxEventsPerScene = 0)
    {
        var summary = new StormSummary();
        for (long seed = fromSeed; seed <= int.MaxValue && (seed <= toSeed || summary.events < minEvents); seed++)
        {
            using var run = new GameRun((int)seed, storm: true);
            var storm = new StormStats { maxEvents = maxEventsPerScene };
            var game = run.PlayToLoss(storm);
            summary.Add(game, storm, run.probe!);
            report?.WriteLine(game + " " + storm);
        }
        report?.WriteLine(summary.ToString());
        return summary;
    }

    /// <summary>One headless scene with the autoplayer, the checker and, for a storm, the probe.</summary>
    sealed class GameRun : IDisposable
    {
        readonly HeadlessHost _host;
        readonly InvariantWatch _watch;
        readonly Autoplayer _player;
        readonly Random _storm;
        readonly List<BlockController> _scratch = new();
        int _upIn;
        public readonly InputProbe? probe;
        readonly int _seed;

        public GameRun(int seed, bool storm)
        {
            _seed = seed;
            _host = new HeadlessHost(seed);
            InputProbe? made = null;
            Autoplayer? player = null;
            _host.Load(scene =>
            {
                if (storm) made = new GameObject("InputProbe", scene).AddComponent<InputProbe>();
                GameScene.Build(scene, new GameSetup());
                player = new GameObject("Autoplayer", scene).AddComponent<Autoplayer>();
            });
            probe = made;
            _player = player!;
            _player.checkPredictions = !storm;
            // A storm keeps going after a loss: the autoplayer retries, so one scene sees several games.
            if (storm)
            {
                _player.retryDelay = 1.5f;
                // Input stays open a few frames before each move, so storm events land in Gaming as well.
                _player.pauseFrames = 6;
            }
            _watch = new InvariantWatch(_host.Scene);
            _storm = new Random(seed * 7919 + 17);
        }

        public SoakGame PlayToLoss(StormStats? storm)
        {
            var result = new SoakGame { seed = _seed };
            int maxFrames = (int)(MAX_GAME_SECONDS * 60);
            int afterLoss = 0;
            int bestLevel = 0;
            int gamesLost = 0;
            int lastLevel = 0;
            var lastProcess = GameProcess.Animation;
            try
            {
                for (int frame = 0; frame < maxFrames; frame++)
                {
                    if (storm != null)
                    {
                        if (storm.maxEvents > 0 && storm.events >= storm.maxEvents) break;
                        Storm(storm);
                    }
                    _host.RunFrame();
                    _watch.AfterFrame();
                    var game = GameManager.Instance;
                    var levels = LevelManager.Instance;
                    bestLevel = Math.Max(bestLevel, GameManager.Instance.state.levelIndex + 1);
                    result.score = Math.Max(result.score, levels.Score);
                    if (GameManager.Instance.state.levelIndex > lastLevel) result.levelUps += GameManager.Instance.state.levelIndex - lastLevel;
                    lastLevel = GameManager.Instance.state.levelIndex;
                    storm?.Track(_host.Time, game.stats.rowsRaised, GameManager.Instance.state.levelIndex);
                    if (game.Process == GameProcess.Failed && lastProcess != GameProcess.Failed) gamesLost++;
                    lastProcess = game.Process;
                    if (game.Process != GameProcess.Failed)
                    {
                        afterLoss = 0;
                        continue;
                    }
                    // A storm plays several games in one scene (the autoplayer retries); a soak stops at the first loss.
                    afterLoss++;
                    bool more = storm != null && gamesLost < StormStats.GAMES_PER_SCENE;
                    if (afterLoss < (more ? FRAMES_AFTER_LOSS * 5 : FRAMES_AFTER_LOSS)) continue;
                    result.finished = true;
                    break;
                }
            }
            catch (Exception e)
            {
                result.exception = e.GetType().Name + ": " + e.Message + " " + FirstFrame(e);
            }
            if (storm != null && storm.maxEvents > 0 && storm.events >= storm.maxEvents) result.finished = true;
            var stats = GameManager.Instance.stats;
            result.level = bestLevel;
            result.best = LevelManager.Instance.BestScore;
            result.moves = _player.movesMade;
            result.gameMoves = stats.moves;
            result.merges = stats.merges;
            result.rows = stats.rowsRaised;
            result.gameSeconds = _host.Time;
            result.violations = _watch.violations;
            result.stepChecks = _watch.stepChecks;
            result.wedges = _watch.wedges;
            result.reports.AddRange(_watch.reports);
            result.predictionsChecked = _player.predictionsChecked;
            result.mismatches = _player.predictionMismatches;
            if (_player.firstMismatch != null) result.reports.Add(_player.firstMismatch);
            result.stuck = _player.stuck;
            result.gamesPlayed = gamesLost;
            return result;
        }

        static string FirstFrame(Exception e)
        {
            var trace = e.StackTrace ?? "";
            int end = trace.IndexOf('\n');
            return (end < 0 ? trace : trace[..end]).Trim();
        }

        // Random pointer events at random frames; more of them while input is closed.
        void Storm(StormStats stats)
        {
            var scene = _host.Scene;
            var game = GameManager.Instance;
            var board = LevelManager.Instance.CurrentBoard;
            if (board == null) return;
            bool open = game.Process == GameProcess.Gaming;
            if (!open) probe!.Arm(board);
            bool loose = open && HasLooseBar(scene, board);
            if (loose) stats.openFramesWithLooseBar++;
            var size = scene.platform.ReferenceSize;
            if (_upIn > 0 && --_upIn == 0)
            {
                // The end of a quick gesture.
                stats.Count(Phase(board, game, stats));
                scene.input.Up(scene.input.Position);
                return;
            }
            // A bar that is alive but off the board while input is open is rare and worth a closer look.
            double rate = loose ? StormStats.LOOSE_RATE : open ? StormStats.OPEN_RATE : StormStats.CLOSED_RATE;
            if (_storm.NextDouble() >= rate) return;

            stats.Count(Phase(board, game, stats));
            double kind = _storm.NextDouble();
            if (kind < 0.35)
            {
                Press(scene, board, size, loose);
                // Half the presses are quick gestures, released a few frames later.
                if (_storm.NextDouble() < 0.5) _upIn = _storm.Next(1, 8);
            }
            else if (kind < 0.75)
            {
                var at = _storm.NextDouble() < 0.5
                    ? scene.input.Position + new Vector2(Range(-300f, 300f), Range(-40f, 40f))
                    : new Vector2(Range(-500f, size.X + 500f), Range(0f, size.Y));
                scene.input.Move(at);
            }
            else scene.input.Up(new Vector2(Range(0f, size.X), Range(0f, size.Y)));
        }

        void Press(Scene scene, BoardController board, Vector2 size, bool loose)
        {
            double pick = _storm.NextDouble();
            BlockController? bar = null;
            if (loose ? pick < 0.7 : pick >= 0.45 && pick < 0.75) bar = RandomLooseBar(scene, board);
            else if (pick < 0.75) bar = RandomRegisteredBar(board);
            var collider = bar?.GameObject.GetComponent<BoxCollider>();
            if (bar == null || collider == null || !bar.GameObject.ActiveInHierarchy)
            {
                scene.input.Down(new Vector2(Range(0f, size.X), Range(0f, size.Y)));
                return;
            }
            var world = bar.Transform.Position;
            var screen = _host.ScreenPointOf(world) + new Vector2(Range(-20f, 20f), Range(-20f, 20f));
            scene.input.Down(collider, screen);
        }

        bool HasLooseBar(Scene scene, BoardController board)
        {
            _scratch.Clear();
            scene.FindAll(_scratch);
            for (int i = 0; i < _scratch.Count; i++)
                if (board.BlockAt(_scratch[i].X, _scratch[i].Y) != _scratch[i] && _scratch[i].GameObject.ActiveInHierarchy) return true;
            return false;
        }

        // Bars in the scene but not on the board: merge copies, owners being split, bars flying to the target.
        BlockController? RandomLooseBar(Scene scene, BoardController board)
        {
            _scratch.Clear();
            scene.FindAll(_scratch);
            int loose = 0;
            for (int i = 0; i < _scratch.Count; i++)
            {
                var bar = _scratch[i];
                // Bars waiting in the pool are off the scene, not loose on it.
                if (bar.IsParked || board.BlockAt(bar.X, bar.Y) == bar) continue;
                _scratch[loose++] = bar;
            }
            return loose == 0 ? RandomRegisteredBar(board) : _scratch[_storm.Next(loose)];
        }

        BlockController? RandomRegisteredBar(BoardController board)
        {
            int columns = board.SizeX, rows = board.SizeY;
            int start = _storm.Next(columns * rows);
            for (int i = 0; i < columns * rows; i++)
            {
                int at = (start + i) % (columns * rows);
                var bar = board.BlockAt(at / rows, at % rows);
                if (bar.IsAlive()) return bar;
            }
            return null;
        }

        string Phase(BoardController board, GameManager game, StormStats stats)
        {
            double now = _host.Time;
            if (game.Process == GameProcess.Gaming) return "open";
            if (game.Process == GameProcess.Failed) return "failed";
            bool rocket = board.rocket != null && board.rocket.GameObject.ActiveInHierarchy;
            if (rocket || now - stats.levelUpAt < 1.0) return "levelUp";
            if (board.IsMerging) return "merge";
            if (now - stats.riseAt < BoardTimings.ROW_RISE_SECONDS) return "rise";
            return "cascade";
        }

        float Range(float min, float max) => min + (max - min) * (float)_storm.NextDouble();

        public void Dispose()
        {
            _watch.Dispose();
            _host.Dispose();
        }
    }
}
