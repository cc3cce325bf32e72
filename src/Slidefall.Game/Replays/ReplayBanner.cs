using System.Globalization;
using Slidefall.Engine;
using static Slidefall.Engine.Translation;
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

    /// <summary>Reference pixels the strip takes at the screen's foot, which the board is framed clear of while it shows.</summary>
    public float footHeight;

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
        Scene.texts.Changed += _onChanged;
        speedButton?.AddListener(_watch.CycleSpeed);
        leaveButton?.AddListener(_watch.Leave);
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_watch != null && _onChanged != null) _watch.Changed -= _onChanged;
        if (_onChanged != null) Scene.texts.Changed -= _onChanged;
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
        CameraManager.Instance.KeepFootClear(watching ? footHeight : 0f);
        pointerShield?.GameObject.SetActive(watching);
        var driver = watch.Driver;
        _wasDone = driver?.IsDone == true;
        _shownMoves = driver?.MovesPlayed ?? -1;
        if (watching)
        {
            var record = watch.Watching!;
            title?.Show(Title(Scene.texts, record));
            status?.Show(Status(Scene.texts, record, driver));
            speedLabel?.Show(watch.Speed.ToString(CultureInfo.InvariantCulture) + "×");
            leaveLabel?.Say(watch.atLaunch != null ? againText : backText);
        }
        retryLabel?.Say(watching ? watch.atLaunch != null ? againText : backText : retryText);
        if (watch.Message != null && watch.Message != _shownMessage) Toast.Instance?.ShowAsItStands(watch.MessageToShow ?? watch.Message, MESSAGE_SECONDS);
        _shownMessage = watch.Message;
    }

    // What the strip and the retry say, in the player's language.
    public static readonly string againText = Tr("Again");
    public static readonly string backText = Tr("Back");
    public static readonly string retryText = Tr("Retry");
    public static readonly string dailyTitle = Tr("Replay: daily board of {0}");
    public static readonly string gameTitle = Tr("Replay: game of {0}");
    public static readonly string movingStatus = Tr("Move {0} of {1}, as it was played");
    public static readonly string endedStatus = Tr("Ended as recorded: {0} points, level {1}");
    public static readonly string wentAnotherWay = Tr("Went another way.");

    static string Title(TextCatalogue texts, ReplayRecord record)
    {
        string day = record.startedUtc.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        return record.dailyDate is DateOnly daily
            ? texts.Format(dailyTitle, daily.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture))
            : texts.Format(gameTitle, day);
    }

    static string Status(TextCatalogue texts, ReplayRecord record, ReplayDriver? driver)
    {
        if (driver == null || !driver.IsDone)
            return texts.Format(movingStatus, driver?.MovesPlayed ?? 0, record.Outcome.moves);
        if (driver.Matched) return texts.Format(endedStatus, record.Outcome.score, record.Outcome.level);
        // Why it went another way is the log's; the strip has room only to say that it did.
        return texts[wentAnotherWay];
    }
}
