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
    readonly WedgeTimer _cascade = new();
    readonly WedgeTimer _stuck = new();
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

        long now = _scene.clock.Ticks, limit = GameClock.ToTicks(wedgeSeconds);
        if (_cascade.Passes(game.Process == GameProcess.Animation, now, limit))
        {
            wedges++;
            Keep($"wedged: no Gaming or Failed for {wedgeSeconds:0} s since t = {GameClock.ToSeconds(_cascade.Since):0.00} s" + Where(board));
        }
        if (_stuck.Passes(game.Process == GameProcess.Gaming && board != null && !board.IsMerging && !board.AnyBarCanSlide(), now, limit))
        {
            wedges++;
            Keep($"wedged: input open on a board where no bar can slide for {wedgeSeconds:0} s since t = {GameClock.ToSeconds(_stuck.Since):0.00} s" + Where(board));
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

    // How long a condition has held: told once, when it has held past the limit, and again only after it stopped.
    sealed class WedgeTimer
    {
        bool _told;

        /// <summary>The tick the condition began to hold at, or −1.</summary>
        public long Since { get; private set; } = -1;

        public bool Passes(bool holds, long now, long limit)
        {
            if (!holds)
            {
                Since = -1;
                _told = false;
                return false;
            }
            if (Since < 0) Since = now;
            if (_told || now - Since <= limit) return false;
            _told = true;
            return true;
        }
    }
}
