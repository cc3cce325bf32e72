using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Core;

namespace Slidefall.Checks;

/// <summary>
/// Runs <see cref="BoardInvariants"/> after every settle step of one scene's boards and watches for wedged
/// cascades. A step that leaves a merge half-way is checked when that merge completes. The host calls
/// <see cref="AfterFrame"/> after each frame: it also checks the board at rest while input is open, and
/// counts a wedge when a cascade has not ended in <c>Gaming</c> or <c>Failed</c> within
/// <see cref="wedgeSeconds"/> of game time, or when input stays open that long on a board where no bar can
/// slide: nothing can move it, and no row rises until something does.
/// </summary>
public sealed class InvariantWatch : IDisposable
{
    /// <summary>Violation texts kept for the report; later ones are only counted.</summary>
    public const int KEPT_REPORTS = 20;

    readonly Scene _scene;
    readonly BoardInvariants _checker = new();
    readonly List<string> _found = new();
    readonly Action<BoardController> _onStep;
    BoardController? _deferred;
    long _cascadeSinceTicks = -1;
    bool _wedgeCounted;
    long _stuckSinceTicks = -1;
    bool _stuckCounted;
    bool _restChecked;

    public float wedgeSeconds = 60f;

    /// <summary>Checks made after settle steps, and violations found in all checks.</summary>
    public int stepChecks;
    public int violations;
    public int wedges;
    public readonly List<string> reports = new();

    public InvariantWatch(Scene scene)
    {
        _scene = scene;
        _onStep = OnSettleStep;
        BoardController.SettleStepDone += _onStep;
    }

    void OnSettleStep(BoardController board)
    {
        if (!ReferenceEquals(board.Scene, _scene)) return;
        if (board.IsMerging)
        {
            _deferred = board;
            return;
        }
        stepChecks++;
        Check(board, "after a settle step");
    }

    /// <summary>Call after each frame of the scene.</summary>
    public void AfterFrame()
    {
        if (_deferred != null && (!_deferred.IsAlive() || !_deferred.IsMerging))
        {
            if (_deferred.IsAlive())
            {
                stepChecks++;
                Check(_deferred, "after a merge completed");
            }
            _deferred = null;
        }

        var game = GameManager.Instance;
        var board = LevelManager.Instance.CurrentBoard;
        if (game.Process == GameProcess.Gaming && board != null)
        {
            if (board.IsSettlePending) Report("input is open while a settle step is pending", board);
            // Nothing moves the board while input is open except the player, so one look per opening is enough.
            if (!_restChecked && !board.IsMerging)
            {
                _restChecked = true;
                Check(board, "with input open");
                _found.Clear();
                if (BoardInvariants.CheckAtRest(board, _found) > 0) Report(_found[0], board);
            }
        }
        else _restChecked = false;

        long now = _scene.clock.Ticks;
        if (game.Process == GameProcess.Animation)
        {
            if (_cascadeSinceTicks < 0) _cascadeSinceTicks = now;
            else if (!_wedgeCounted && now - _cascadeSinceTicks > GameClock.ToTicks(wedgeSeconds))
            {
                _wedgeCounted = true;
                wedges++;
                Keep($"wedged: no Gaming or Failed for {wedgeSeconds:0} s since t = {GameClock.ToSeconds(_cascadeSinceTicks):0.00} s" + Where(board));
            }
        }
        else
        {
            _cascadeSinceTicks = -1;
            _wedgeCounted = false;
        }

        if (game.Process == GameProcess.Gaming && board != null && !board.IsMerging && !board.AnyBarCanSlide())
        {
            if (_stuckSinceTicks < 0) _stuckSinceTicks = now;
            else if (!_stuckCounted && now - _stuckSinceTicks > GameClock.ToTicks(wedgeSeconds))
            {
                _stuckCounted = true;
                wedges++;
                Keep($"wedged: input open on a board where no bar can slide for {wedgeSeconds:0} s since t = {GameClock.ToSeconds(_stuckSinceTicks):0.00} s" + Where(board));
            }
        }
        else
        {
            _stuckSinceTicks = -1;
            _stuckCounted = false;
        }
    }

    /// <summary>Checks <paramref name="board"/> now; returns the violations found.</summary>
    public int Check(BoardController board, string when)
    {
        _found.Clear();
        int n = _checker.Check(board, _found);
        for (int i = 0; i < _found.Count; i++) Report(_found[i] + " (" + when + ")", board);
        return n;
    }

    void Report(string text, BoardController? board)
    {
        violations++;
        Keep(text + Where(board));
    }

    void Keep(string text)
    {
        if (reports.Count < KEPT_REPORTS) reports.Add(text);
    }

    string Where(BoardController? board)
    {
        string at = $" at t = {_scene.clock.Time:0.00} s, {GameManager.Instance.Process}";
        if (board == null || !board.IsAlive() || reports.Count >= KEPT_REPORTS) return at;
        return at + ", board " + BoardText.Summary(board.View);
    }

    public void Dispose() => BoardController.SettleStepDone -= _onStep;
}
