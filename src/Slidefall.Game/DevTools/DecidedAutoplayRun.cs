using Slidefall.Engine;
using Slidefall.Game.Audio;
using Slidefall.Game.Content;
using Slidefall.Game.Core;
using Slidefall.Game.Daily;
using Slidefall.Game.Replays;

namespace Slidefall.Game.DevTools;

/// <summary>
/// The player's stores as a run of the game reaches them: the preferences, the saved game's slot (beside
/// which the records of finished games are kept), the scores and statistics documents, where reports go,
/// the log, and the clocks.
/// </summary>
public sealed class RunStores
{
    public required IPreferences preferences;
    public required ISaveSlot slot;
    public required ISharedDocument scores;
    public required ISharedDocument statistics;
    public IAnalytics analytics = NullAnalytics.instance;
    public Action<string> log = _ => { };
    public Func<DateTime> utcNow = () => DateTime.UtcNow;
    public TimeProvider clock = TimeProvider.System;
}

/// <summary>
/// A seeded game autoplayed to its loss at the rules' speed (<see cref="DecidedAutoplay"/>), leaving in the
/// player's stores what a run of the game's scene leaves for it: the switches stored as the scene stores
/// them at its start, the music's log line, the start and end reports of each level, the finished game's
/// record beside the saved game (with the records kept to their bound), the game in the scores table, and
/// the best score raised. The computer played: the statistics count nothing. A game that does not end by
/// the frame limit leaves nothing, and the caller plays it on the scene instead.
/// </summary>
public sealed class DecidedAutoplayRun
{
    readonly DecidedAutoplay _game = new(GameContent.CascadeSetup(), GameContent.SIZE_X, GameContent.SIZE_Y);
    readonly ReplayRecord _record = new(GameRecorder.EVENTS_RESERVED);

    public DecidedAutoplayRun() => _game.record = _record;

    /// <summary>The game as it was decided.</summary>
    public DecidedAutoplay Game => _game;

    /// <summary>The record of the last game played, as it was kept.</summary>
    public ReplayRecord Record => _record;

    /// <summary>The stored best score after the game, as the score panel shows it.</summary>
    public int Best { get; private set; }

    /// <summary>
    /// Autoplays <paramref name="seed"/> with the autoplayer's <paramref name="dragFrames"/>; when it is lost
    /// within <paramref name="frameLimit"/> frames, leaves what its run leaves in <paramref name="stores"/>
    /// and returns true. Otherwise it touches nothing and returns false.
    /// </summary>
    public bool Play(int seed, long frameLimit, RunStores stores, int dragFrames = 4)
    {
        var started = stores.utcNow();
        started = new DateTime(started.Ticks - started.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);
        _record.Begin("", started, seed, true, null);
        _game.Play(seed, frameLimit, dragFrames);
        if (!_game.Lost) return false;
        _record.gameId = GameId.New(started, (uint)System.Random.Shared.NextInt64(0, 1L << 32));
        Leave(stores);
        return true;
    }

    /// <summary>
    /// Runs what leaving a game in the stores runs, on stores in memory, so that its code is compiled: a run in
    /// a fresh process does it on another thread while its game is decided. It keeps nothing.
    /// </summary>
    public static void WarmUp()
    {
        var run = new DecidedAutoplayRun();
        var record = run._record;
        record.Begin(GameId.New(DateTime.UtcNow, 0), DateTime.UtcNow, 0, true, null);
        record.Add(RecordedEvent.Drawn(1000, 1));
        record.Add(RecordedEvent.Press(2000, 0, 0, Board.MoveInput.Mouse));
        record.Add(RecordedEvent.Release(3000, 0, 0, 1, Board.MoveInput.Mouse, 0));
        record.Outcome = run._game.Outcome;
        run.Leave(new RunStores
        {
            preferences = new MemoryPreferences(),
            slot = new InMemorySaveSlot(),
            scores = new InMemorySharedDocument(),
            statistics = new InMemorySharedDocument(),
        });
    }

    void Leave(RunStores stores)
    {
        // What the scene's managers do as it is built.
        var table = new ScoreTable();
        int scoresVersion = ScoresManager.Open(stores.scores, table, stores.log);
        StatisticsManager.Open(stores.statistics, new PlayerStatistics(), stores.log);
        var preferences = stores.preferences;
        preferences.SetInt(AudioManager.SOUND_ON_KEY, preferences.GetInt(AudioManager.SOUND_ON_KEY, 1) == 1 ? 1 : 0);
        preferences.SetInt(VibratorManager.VIBRATOR_ENABLE_KEY, preferences.GetInt(VibratorManager.VIBRATOR_ENABLE_KEY, 1) == 1 ? 1 : 0);
        stores.log(BGMManager.PLAYS_LINE + GameSounds.MUSIC_NAME);
        RaiseBest(preferences, table.BestScore);

        // The reports as the game made them: a start, a finish and a start at each level-up, the loss.
        var analytics = stores.analytics;
        analytics.GameStarted(GameManager.LevelText(0));
        var levelUps = _game.LevelUps;
        for (int i = 0; i < levelUps.Count; i++)
        {
            var (from, to, score) = levelUps[i];
            analytics.GameFinished(true, score, GameManager.LevelText(from));
            analytics.GameStarted(GameManager.LevelText(to));
        }
        var outcome = _game.Outcome;
        var finished = new FinishedRecords(stores.slot);
        finished.Keep(_record.gameId, outcome.score, new ReplayText.Writer().Write(_record), new DailyBests(stores.slot).GameIds());
        analytics.GameFinished(false, outcome.score, GameManager.LevelText(outcome.level - 1));
        RaiseBest(preferences, outcome.score);
        ScoresManager.Add(stores.scores, table, ref scoresVersion,
            new ScoreEntry(stores.clock.GetLocalNow(), outcome.score, outcome.level, outcome.merges, _record.gameId));
        // The run is over: its best is written now, as the failure panel asks.
        preferences.RequestSave();
        Best = preferences.GetInt(LevelManager.HIGHEST_SCORE_KEY, 0);
    }

    // As the score panel's best follows the score: the stored best only ever grows.
    static void RaiseBest(IPreferences preferences, int best)
    {
        if (preferences.GetInt(LevelManager.HIGHEST_SCORE_KEY, 0) < best) preferences.SetInt(LevelManager.HIGHEST_SCORE_KEY, best);
    }
}
