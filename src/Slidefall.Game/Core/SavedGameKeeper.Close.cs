using Slidefall.Engine;
using Slidefall.Game.Board;

namespace Slidefall.Game.Core;

// The game put away in the middle of a move: the move's end is decided, not played.
public sealed partial class SavedGameKeeper
{
    readonly GameState _moveEnd = new();
    readonly MoveTimeline _workLeft = new();
    readonly CascadeRules _rules = new();
    const long FRAME_TICKS = GameClock.FIXED_FRAME_TICKS;

    /// <summary>
    /// The window closes, or a signal ends the run, while a move is under way: the game as the move leaves it
    /// (what its cascade decided, and the work it left due, done) is taken as its rest would have taken it,
    /// at once, with no frame played. The live game jumps to that end (score and best, level, counts, input
    /// open), its rest is kept for undo and stored with the record of the game in progress, in one write. A
    /// move that loses leaves the game lost instead; putting the game away (<see cref="PlatformInfo.Suspend"/>,
    /// which the host does next) then ends it as a loss: the saved game goes, its record and the scores keep it.
    /// False when no move is under way (the game stored at the last rest stands).
    /// </summary>
    public bool StoreMoveUnderWay()
    {
        var game = GameManager.Instance;
        var board = LevelManager.Instance.CurrentBoard;
        // The player's game alone is put away: a watched one plays on a state of its own.
        if (board == null || board.PlaysRecording || game.IsWatching) return false;
        if (!ReferenceEquals(board.Game, game.playersContext.state)) return false;
        // Lost already, or at rest (the rest is stored), or a bar held after the rest: nothing is under way.
        bool cascade = game.Process == GameProcess.Animation;
        if (!cascade && !(game.Process == GameProcess.Gaming && board.RestToCome)) return false;
        // A board that has not run a frame yet (a close as it opens) has its start-up rows still to come.
        if (!board.HasDecided && !(cascade && board.DecideStartUpRowsNow())) return false;

        var timeline = board.Timeline;
        long now = Scene.NowTicks;
        var end = _moveEnd;
        end.CopyFrom(board.Decided);
        bool lost = timeline.LostGame;
        long endTick = lost ? timeline.EndTick : end.pending.DoneBy(timeline.EndTick);
        if (!lost) _rules.PlayOut(end, board.Setup, MoveStartKind.None, 0, 0, 0, now, _workLeft, pendingDueBy: long.MaxValue);
        TakeMoveEnd(board, lost);
        // Seen in the frame it falls in, as the game played on in frames of 1/60 s from now would see it.
        long seen = now + Math.Max(0, (endTick - now + FRAME_TICKS - 1) / FRAME_TICKS) * FRAME_TICKS;
        game.recorder?.MoveEndsAt(seen);
        if (lost) return true;
        UndoManager.Instance.KeepRest(end);
        Store(end, board);
        return true;
    }

    // The live game as the move leaves it: what the scene would show and count once it had played it out.
    void TakeMoveEnd(BoardController board, bool lost)
    {
        var game = GameManager.Instance;
        var live = game.state;
        var end = _moveEnd;
        var timeline = board.Timeline;
        var start = board.AtDecision;
        // The reports of the level-ups still to come, each with the score it was reached with.
        int score = start.Score, level = start.LevelIndex, step = 0;
        for (int i = 0; i < timeline.Count; i++)
        {
            var e = timeline[i];
            switch (e.kind)
            {
                case MoveEventKind.MergeScores:
                    score = GameRules.AddToScore(score, e.a);
                    break;
                case MoveEventKind.FlightLands:
                    score = GameRules.AddToScore(score, CascadeRules.TARGET_REWARD);
                    break;
                case MoveEventKind.LevelUp:
                    level += e.a;
                    if (step < board.StepsPlayed) break;
                    live.levelIndex = level;
                    game.ReportFinished(level - e.a, true, score);
                    game.ReportStarted();
                    break;
            }
            if (IsStep(e.kind)) step++;
        }
        var stats = game.stats;
        stats.merges = start.Merges + timeline.Merges;
        stats.rowsRaised = start.RowsRaised + timeline.RowsRaised;
        stats.highestThisGame = timeline.HighestNumber(stats.highestThisGame);
        live.levelIndex = end.levelIndex;
        live.rowEarned = end.rowEarned;
        live.nextColour = end.nextColour;
        live.firstGame = end.firstGame;
        live.pending.CopyFrom(end.pending);
        live.random.CopyFrom(end.random);
        LevelManager.Instance.Score = end.score;
        game.Process = lost ? GameProcess.Failed : GameProcess.Gaming;
    }

    // The events that are steps of the cascade, in the order the board plays them.
    static bool IsStep(MoveEventKind kind) => kind is MoveEventKind.RowRise or MoveEventKind.Fall or MoveEventKind.MergePass
        or MoveEventKind.LevelUp or MoveEventKind.InputOpens;
}
