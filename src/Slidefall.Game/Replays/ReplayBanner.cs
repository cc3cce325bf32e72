using System.Globalization;
using Slidefall.Engine;
using Slidefall.Game.Core;
using Slidefall.Game.Presentation;

namespace Slidefall.Game.Replays;

/// <summary>
/// What the screen shows of a watch: while a recorded game plays, a strip at the bottom with what is being
/// watched, how it is going, its speed (a button that goes 1×, 2×, 4×) and a button back to the player's
/// game (or to watch again, in a run started to watch); and a screen-wide pane under the game's canvas that
/// keeps the pointer off the watched board. A watched game that is lost shows its failure panel over the
/// strip, whose button then says what it does: back to the player's game, or watch again. A text that
/// could not be watched is said for a few seconds (<see cref="Toast"/>).
/// </summary>
public sealed class ReplayBanner : Behaviour
{
    public const float MESSAGE_SECONDS = 5f;

    public GameObject? strip;
    public UIImage? pointerShield;
    public UIText? title;
    public UIText? status;
    public UIText? speedLabel;
    public UIButton? speedButton;
    public UIButton? leaveButton;
    public UIText? leaveLabel;

    /// <summary>The failure panel's button's label: Retry in play; during a watch, what the strip's own button says.</summary>
    public UIText? retryLabel;

    Action? _onChanged;
    ReplayWatch? _watch;
    string? _shownMessage;
    bool _wasDone;
    int _shownMoves = -1;

    protected override void Awake() => updatesWhilePaused = true;

    protected override void Start()
    {
        _watch = GameManager.Instance.watch;
        if (_watch == null) return;
        _onChanged = Refresh;
        _watch.Changed += _onChanged;
        speedButton?.AddListener(_watch.CycleSpeed);
        leaveButton?.AddListener(_watch.Leave);
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_watch != null && _onChanged != null) _watch.Changed -= _onChanged;
    }

    protected override void Update()
    {
        if (_watch == null) return;
        bool done = _watch.Driver?.IsDone == true;
        if (done != _wasDone || (_watch.IsWatching && _watch.Driver!.MovesPlayed != _shownMoves)) Refresh();
    }

    void Refresh()
    {
        var watch = _watch!;
        bool watching = watch.IsWatching;
        strip?.SetActive(watching);
        pointerShield?.GameObject.SetActive(watching);
        var driver = watch.Driver;
        _wasDone = driver?.IsDone == true;
        _shownMoves = driver?.MovesPlayed ?? -1;
        if (watching)
        {
            var record = watch.Watching!;
            if (title != null) title.text = Title(record);
            if (status != null) status.text = Status(record, driver);
            if (speedLabel != null) speedLabel.text = watch.Speed.ToString(CultureInfo.InvariantCulture) + "×";
            if (leaveLabel != null) leaveLabel.text = watch.atLaunch != null ? "Again" : "Back";
        }
        if (retryLabel != null) retryLabel.text = watching ? watch.atLaunch != null ? "Again" : "Back" : "Retry";
        if (watch.Message != null && watch.Message != _shownMessage) Toast.Instance?.Show(watch.Message, MESSAGE_SECONDS);
        _shownMessage = watch.Message;
    }

    static string Title(ReplayRecord record)
    {
        string day = record.startedUtc.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        return record.dailyDate is DateOnly daily
            ? "Replay: daily board of " + daily.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)
            : "Replay: game of " + day;
    }

    static string Status(ReplayRecord record, ReplayDriver? driver)
    {
        if (driver == null || !driver.IsDone)
            return "Move " + driver?.MovesPlayed.ToString(CultureInfo.InvariantCulture) + " of " + record.Outcome.moves.ToString(CultureInfo.InvariantCulture) + ", as it was played";
        if (driver.Matched) return "Ended as recorded: " + record.Outcome.score.ToString(CultureInfo.InvariantCulture) + " points, level " + record.Outcome.level.ToString(CultureInfo.InvariantCulture);
        return Toast.Wrap("Went another way: " + driver.Problem);
    }
}
