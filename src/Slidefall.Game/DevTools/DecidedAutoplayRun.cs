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
/// A game autoplayed to its loss at the rules' speed (<see cref="DecidedAutoplay"/>), a seeded one or the
/// player's (<see cref="PlayOnSaved"/>), leaving in the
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
    public bool Play(int seed, long frameLimit, RunStores stores, int dragFrames = 4) => PlayNew(seed, frameLimit, stores, dragFrames, keptAsSaved: false);

    // A game from its start; keptAsSaved when it is the player's, kept in the saved game as it goes.
    bool PlayNew(int seed, long frameLimit, RunStores stores, int dragFrames, bool keptAsSaved)
    {
        var started = stores.utcNow();
        started = new DateTime(started.Ticks - started.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);
        _record.Begin("", started, seed, true, null);
        _game.Play(seed, frameLimit, dragFrames);
        if (!_game.Lost) return false;
        _record.gameId = GameId.New(started, (uint)System.Random.Shared.NextInt64(0, 1L << 32));
        Leave(stores, new PlayedOn(0, 0, 0, false), keptAsSaved);
        return true;
    }

    /// <summary>
    /// Autoplays the player's game as a run with no seed plays it: the saved game in the slot played on with
    /// its record, or, when there is none, a new game on <paramref name="newSeed"/>. Lost within
    /// <paramref name="frameLimit"/> frames, it leaves what the scene's run leaves, as <see cref="Play"/> does,
    /// and, the game being the player's, the saved game and its record gone and the counts the last rest
    /// stored beside them; true then. False, touching nothing, when the game would not be lost by then, or
    /// when the saved game is one the scene must see to: one that cannot be read or played on (the scene sets
    /// it aside, with its log line), one with no record that belongs with it, a day's board, or a slot another copy holds.
    /// </summary>
    public bool PlayOnSaved(int newSeed, long frameLimit, RunStores stores, int dragFrames = 4)
    {
        var slot = stores.slot;
        if (!slot.IsOwned) return false;
        string? text = slot.ReadText();
        if (text == null) return PlayNew(newSeed, frameLimit, stores, dragFrames, keptAsSaved: true);
        if (!TryReadSaved(text, slot, out var saved, out var undone, out var record)) return false;
        var preferences = stores.preferences;
        var before = new PlayedOn(saved.levelIndex, saved.bestAtGameStart, Math.Max(0, preferences.GetInt(ScoresManager.SAVED_GAME_MERGES_KEY, 0)), undone > 0);
        _record.CopyFrom(record);
        _record.savedGameCheck = 0;
        _game.PlayOn(saved, frameLimit, dragFrames, preferences.GetInt(ScoresManager.SAVED_GAME_HIGHEST_KEY, 0), record.Outcome);
        if (!_game.Lost) return false;
        Leave(stores, before, keptAsSaved: true);
        return true;
    }

    // The saved game and the record of it in progress, when both read, belong together, and the rules can
    // play on them as they stand; a day's board, whose day decides how it goes on, is the scene's.
    static bool TryReadSaved(string text, ISaveSlot slot, out GameState saved, out int undone, out ReplayRecord record)
    {
        saved = new GameState();
        record = new ReplayRecord();
        var history = new UndoHistory();
        undone = 0;
        if (!SavedGameText.TryReadPlayable(text, GameContent.SavedGameLimits(), saved, history, out _)) return false;
        undone = history.Undone;
        var bytes = slot.ReadBeside(GameRecorder.IN_PROGRESS_FILE);
        if (bytes == null || !ReplayText.Read(bytes, record, out _)) return false;
        return record.Outcome.kind == OutcomeKind.AtRest && record.dailyDate == null
            && record.savedGameCheck == ReplayText.Check(System.Text.Encoding.UTF8.GetBytes(text));
    }

    // Where a game played on came from: its level and the best it was measured against, the merges it had
    // made, and whether a move of it was taken back.
    readonly record struct PlayedOn(int LevelIndex, int BestAtGameStart, int Merges, bool WithUndo);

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
        }, new PlayedOn(0, 0, 0, false), keptAsSaved: true);
    }

    // What the scene's run leaves; keptAsSaved when the game is the player's, kept in the saved game at each rest.
    void Leave(RunStores stores, in PlayedOn before, bool keptAsSaved)
    {
        // What the scene's managers do as it is built.
        var table = new ScoreTable();
        int scoresVersion = ScoresManager.Open(stores.scores, table, stores.log);
        StatisticsManager.Open(stores.statistics, new PlayerStatistics(), stores.log);
        var preferences = stores.preferences;
        preferences.SetInt(AudioManager.SOUND_ON_KEY, preferences.GetInt(AudioManager.SOUND_ON_KEY, 1) == 1 ? 1 : 0);
        preferences.SetInt(VibratorManager.VIBRATOR_ENABLE_KEY, preferences.GetInt(VibratorManager.VIBRATOR_ENABLE_KEY, 1) == 1 ? 1 : 0);
        stores.log(BGMManager.PLAYS_LINE + GameSounds.MUSIC_NAME);
        LevelManager.RaiseBest(preferences, table.BestScore);
        // A best that the preferences lost comes back with the game measured against it.
        LevelManager.RaiseBest(preferences, before.BestAtGameStart);

        // The reports as the game made them: a start, a finish and a start at each level-up, the loss.
        var analytics = stores.analytics;
        analytics.GameStarted(GameManager.LevelText(before.LevelIndex));
        var levelUps = _game.LevelUps;
        for (int i = 0; i < levelUps.Count; i++)
        {
            var (from, to, score) = levelUps[i];
            analytics.GameFinished(true, score, GameManager.LevelText(from));
            analytics.GameStarted(GameManager.LevelText(to));
        }
        var outcome = _game.Outcome;
        var slot = stores.slot;
        if (keptAsSaved && _game.Rests > 0)
        {
            // Stored beside the saved game at each rest: the last rest's are the ones left.
            preferences.SetInt(ScoresManager.SAVED_GAME_MERGES_KEY, before.Merges + _game.MergesAtLastRest);
            preferences.SetInt(ScoresManager.SAVED_GAME_HIGHEST_KEY, _game.HighestAtLastRest);
        }
        var finished = new FinishedRecords(slot);
        finished.Keep(_record.gameId, outcome.score, new ReplayText.Writer().Write(_record), new DailyBests(slot).GameIds());
        if (keptAsSaved)
        {
            // The player's game in progress has ended.
            slot.Delete();
            slot.DeleteBeside(GameRecorder.IN_PROGRESS_FILE);
        }
        analytics.GameFinished(false, outcome.score, GameManager.LevelText(outcome.level - 1));
        LevelManager.RaiseBest(preferences, outcome.score);
        ScoresManager.Add(stores.scores, table, ref scoresVersion,
            new ScoreEntry(stores.clock.GetLocalNow(), outcome.score, outcome.level, before.Merges + outcome.merges, _record.gameId, before.WithUndo));
        // The run is over: its best is written now, as the failure panel asks.
        preferences.RequestSave();
        Best = preferences.GetInt(LevelManager.HIGHEST_SCORE_KEY, 0);
    }
}
