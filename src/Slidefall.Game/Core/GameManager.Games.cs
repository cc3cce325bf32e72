using Slidefall.Game.Board;
using Slidefall.Game.Daily;
using Slidefall.Game.Presentation;
using Slidefall.Game.Replays;

namespace Slidefall.Game.Core;

// Which game each new board plays. Every game has a seed of its own, and the generator of the state in
// play is seeded with it just before the board is made, so a game is its seed and its moves: the first
// game on the scene's seed, a retry on a seed drawn from the generator as the last game left it, the day's board on
// the date's seed, a watched game on its record's. There is one unfinished game at a time, whichever it
// is: starting the day's board gives up the game in progress, as a new game does.
public sealed partial class GameManager
{
    enum NextBoard { SceneSeed, NewSeed, Daily, SavedGame, Watch, Undo }

    NextBoard _next = NextBoard.SceneSeed;
    // The rest a move taken back returns to, for the next board.
    GameState? _takeBackTo;

    /// <summary>Start the day's board at the first start (<c>--daily</c>): the saved game if it is that day's, else a new one in its place.</summary>
    public bool dailyAtStart;

    /// <summary>The seed of the game in play.</summary>
    public int GameSeed
    {
        get => Context.seed;
        private set => Context.seed = value;
    }

    /// <summary>The day whose board the game in play is, or null for any other game.</summary>
    public DateOnly? GameDaily
    {
        get => Context.daily;
        private set => Context.daily = value;
    }

    /// <summary>The day it is now, UTC: whose board the daily game is.</summary>
    public DateOnly Today => DailyBoard.Today(utcNow());

    NextBoard ChooseFirstBoard()
    {
        if (watch != null && watch.atLaunch != null)
        {
            watch.BeginAtLaunch();
            return NextBoard.Watch;
        }
        if (dailyAtStart)
        {
            var saved = savedGame != null && recorder != null ? recorder.InProgressOf(savedGame.SavedText()) : null;
            if (saved?.dailyDate == Today) return NextBoard.SavedGame;
            savedGame?.Discard();
            return NextBoard.Daily;
        }
        return savedGame != null ? NextBoard.SavedGame : NextBoard.SceneSeed;
    }

    /// <summary>Called as a new board is about to be made: the next game's seed goes into the generator and its record begins.</summary>
    internal void BeforeNewBoard()
    {
        // A move taken back: the same game goes on, its seed, record and counts as they are, watched or not.
        if (_next == NextBoard.Undo) return;
        // Any other new board asked for while a recorded game plays plays it again: the player's game comes
        // back only through the watch's end (ReplayWatch.Leave).
        if (IsWatching && _next != NextBoard.Watch) watch.PlayAgain();
        DateOnly? daily = null;
        int seed;
        switch (_next)
        {
            case NextBoard.Watch:
                var record = watch!.Upcoming!;
                seed = record.seed;
                state.firstGame = record.firstGame;
                break;
            case NextBoard.Daily:
                daily = Today;
                seed = DailyBoard.SeedFor(daily.Value);
                // Every player of a day's board sees the same start, however it was reached: no level-up
                // from the opening merges before the first move that changes a bar's column.
                state.firstGame = true;
                break;
            case NextBoard.NewSeed:
                seed = state.random.Range(0, int.MaxValue);
                break;
            default:
                // The scene's own seed: the first game of a run, or the fresh game when no saved game plays
                // on.
                seed = Scene.seed;
                break;
        }
        state.random.Reseed(seed);
        // Every game deals its bar colours from the start of the cycle, so a watched game shows the
        // colours it was played in; a game that plays on (a saved one) brings its own.
        state.nextColour = 0;
        // The best it is measured against; a game that plays on brings its own.
        state.bestAtGameStart = LevelManager.Instance.BestScore;
        GameSeed = seed;
        GameDaily = daily;
        if (_next == NextBoard.Watch) return;
        recorder?.Begin(seed, state.firstGame, daily);
        ScoresManager.Instance.BeginGame();
        UndoManager.Instance.NewGame();
    }

    /// <summary>Called once the new board is made: a saved game plays on it, or a recorded one starts to play.</summary>
    internal void AfterNewBoard(BoardController? board)
    {
        var made = _next;
        if (board != null && made == NextBoard.SavedGame && savedGame != null && savedGame.TryResume(board))
        {
            var record = recorder?.ResumeFrom(savedGame.ResumedCheck);
            GameSeed = record?.seed ?? GameSeed;
            GameDaily = record?.dailyDate;
        }
        if (board != null && made == NextBoard.Watch) watch!.BeginOn(board);
        if (made == NextBoard.Undo)
        {
            if (board != null) _takeBackTo!.PutInPlay(board);
            _takeBackTo = null;
            if (board != null && IsWatching) watch.Driver?.FollowBoard(board);
        }
        // A retry plays the same kind of game: the day's board again (today's), or a new seed. During a
        // watch the watch says.
        _next = GameDaily != null ? NextBoard.Daily : NextBoard.NewSeed;
    }

    /// <summary>
    /// Starts the day's board (the "Daily game" menu item): the game in progress is given up, as a new game
    /// gives it up (<see cref="NewGame"/>), and the day's game takes its place in the saved game. Nothing
    /// changes when the game in play is already the day's and not over. True when the day's game is in play.
    /// </summary>
    public bool StartDailyGame()
    {
        if (IsWatching) watch.EndForAnotherGame();
        if (GameDaily == Today && Process != GameProcess.Failed) return true;
        GiveUpFor(NextBoard.Daily);
        return true;
    }

    /// <summary>
    /// Puts <paramref name="rest"/>, a rest of the game in play, back on a new board, as a resume does: the
    /// board, score, level and growth, target, colour cycle, flags and the random generator as they stood
    /// then. The game goes on as the same game, with no report; a loss on screen goes.
    /// </summary>
    internal void TakeBack(GameState rest)
    {
        var ui = UIManager.Instance;
        ui.HideFailedUi();
        ui.ShowPointUi();
        ui.ShowLevelUpUi();
        _takeBackTo = rest;
        _next = NextBoard.Undo;
        LevelManager.Instance.ShowCurrentLevel();
    }

    /// <summary>The next board plays the watch's record (the watch asks for it).</summary>
    internal void WatchNext() => _next = NextBoard.Watch;

    /// <summary>
    /// The player's game comes back in play after a watch, as it stood: its board, kept aside untouched,
    /// with the Game Over panel again when it was over; a new game when there was none behind the watch.
    /// </summary>
    internal void BackToPlayersGame()
    {
        PlayOn(playersContext);
        var ui = UIManager.Instance;
        ui.HideFailedUi();
        ui.ShowPointUi();
        ui.ShowLevelUpUi();
        // A retry plays the kind of game the player's was.
        _next = GameDaily != null ? NextBoard.Daily : NextBoard.NewSeed;
        if (!LevelManager.Instance.BringBack(playersContext))
        {
            if (Process == GameProcess.Gaming) Process = GameProcess.Animation;
            StartFreshGame();
            return;
        }
        if (Process == GameProcess.Failed) ui.ShowFailedAgain();
        else UndoManager.Instance.PlayersGameBack();
    }
}
