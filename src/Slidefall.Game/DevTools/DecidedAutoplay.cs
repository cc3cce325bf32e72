using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Core;

namespace Slidefall.Game.DevTools;

/// <summary>
/// A seeded game autoplayed at the rules' speed, with no scene: the game begins as a new board begins it,
/// and the autoplayer's moves come when the scene's autoplayer makes them on frames of 1/60 s (it plans in
/// the frame after input opens, presses in the next, and lets go after its drag), each decided at once
/// (<see cref="CascadeRules.PlayOut"/>). It ends when the failure panel shows, as a headless autoplayed run
/// does, or at a frame limit. Reusable; allocates nothing per move once warm.
/// </summary>
public sealed class DecidedAutoplay
{
    readonly GameState _game = new();
    readonly CascadeRules _rules = new();
    readonly MoveTimeline _timeline = new();
    readonly MovePlanner _planner = new();
    readonly GameRandom _random = new(0);
    readonly CascadeSetup _setup;
    readonly int _columns;
    readonly int _rows;
    static readonly long _frameTicks = GameClock.ToTicks(GameClock.FIXED_FRAME_SECONDS);

    public DecidedAutoplay(CascadeSetup setup, int columns, int rows)
    {
        _setup = setup;
        _columns = columns;
        _rows = rows;
        int most = setup.maxGrowth, cells = (columns + most) * (rows + most);
        _game.board.Reserve(columns + most, rows + most, 2 * cells);
        _rules.Reserve(cells, 2 * cells);
        _planner.Reserve(columns + most, rows + most, 2 * cells);
    }

    /// <summary>Frames the game lasted: to the frame the failure panel showed in, or the limit.</summary>
    public long Frames { get; private set; }

    public bool Lost { get; private set; }

    public int RowsRaised { get; private set; }

    public int Moves { get; private set; }

    public int Merges { get; private set; }

    /// <summary>Input opened with no bar able to change column: the scene's autoplayer would wait for ever.</summary>
    public bool Stuck { get; private set; }

    /// <summary>The game as it ended.</summary>
    public GameState Game => _game;

    /// <summary>Autoplays seed <paramref name="seed"/> with the autoplayer's <paramref name="dragFrames"/>, for at most <paramref name="frameLimit"/> frames.</summary>
    public void Play(int seed, long frameLimit, int dragFrames = 4, bool firstGame = true)
    {
        var game = _game;
        CascadeRules.BeginGame(game, _setup, _random, _columns, _rows, seed, firstGame);
        RowsRaised = Moves = Merges = 0;
        Lost = Stuck = false;
        Decide(MoveStartKind.StartUp, 0, 0, 0, 0);
        long limit = frameLimit * _frameTicks;
        while (true)
        {
            if (_timeline.LostGame)
            {
                long panel = _timeline.EndTick + GameClock.ToTicks(BoardTimings.FAILURE_PANEL_DELAY_SECONDS);
                Lost = panel <= limit;
                Frames = Math.Min(frameLimit, (panel + _frameTicks - 1) / _frameTicks);
                if (Lost) Advance(panel);
                return;
            }
            // Input opens in the frame the cascade ends; the autoplayer plans in the next one's update.
            long plan = ((_timeline.EndTick + _frameTicks - 1) / _frameTicks + 1) * _frameTicks;
            long release = plan + (dragFrames + 2) * _frameTicks;
            if (release > limit)
            {
                Frames = frameLimit;
                return;
            }
            Advance(plan - _frameTicks);
            _random.RestoreState(game.random);
            var move = _planner.Plan(game.board, _random);
            _random.SaveState(game.random);
            if (move is not { } m)
            {
                Stuck = true;
                Frames = frameLimit;
                return;
            }
            Advance(plan);
            game.board.SetJustMoved(game.board.BarAt(m.x, m.y), true);
            Decide(MoveStartKind.Release, m.x, m.y, m.toX, release);
            Moves++;
        }
    }

    void Decide(MoveStartKind start, int x, int y, int column, long tick)
    {
        _rules.PlayOut(_game, _setup, start, x, y, column, tick, _timeline, pendingDueBy: tick - _frameTicks);
        Merges += _timeline.Merges;
        RowsRaised += _timeline.RowsRaised;
    }

    void Advance(long tick) => _rules.PlayPendingUpTo(_game, _setup, tick, _timeline);
}
