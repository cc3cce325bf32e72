using System.Globalization;
using System.Numerics;
using Slidefall.Engine;
using static Slidefall.Engine.Translation;
using Slidefall.Game.Audio;
using Slidefall.Game.Core;
using Slidefall.Game.Settings;

namespace Slidefall.Game.Presentation;

/// <summary>
/// The screen canvas: level caption, score panel, fail panel with its retry, the level-up captions, and the
/// settings panel's vibration toggle. Passive: other rules call it when the level, the score or the game
/// state changes.
/// </summary>
public sealed class UIManager : MonoSingleton<UIManager>
{
    public const int LEVEL_UP_CAPTIONS = 10;

    public UIText? levelNumText;
    public UIImage? shadowImg;
    public GameObject? levelUpUi;
    public UIText[] levelUpTexts = Array.Empty<UIText>();
    int _levelUpIndex;
    public GameObject? failedUi;
    public UIButton? failedBtn;
    public UIImage? failedBtnImg;

    /// <summary>"Copy result" beside Retry on the fail panel of a daily game.</summary>
    public UIButton? copyResultBtn;
    public GameObject? pointUi;
    public UINumberText? highPointText;
    public UINumberText? gamePointText;
    public UINumberText? bestScoreText;
    /// <summary>The fail panel's "BEST" caption, and the "New best!" shown in its place after a game that beat it.</summary>
    public UIText? failedBestCaption;
    public UIText? newBestCaption;
    public GameObject? scoreUi;
    public UINumberText? scoreText;
    public GameObject? settingUi;
    public UIButton? vibrationButton;
    public UIImage? vibrationOffOverlay;

    /// <summary>The best games on the fail panel, the one just lost marked.</summary>
    public ScoresView? failedScores;

    Action<int>? _showScore;
    // What the fail panel pulses to draw the eye (the score or the retry), while it shows; null when nothing does.
    Transform? _pulsing;
    SettingsManager? _settings;
    Action<bool>? _followMotionSetting;

    /// <summary>Index of the level-up caption shown last.</summary>
    public int LevelUpIndex => _levelUpIndex;

    /// <summary>The best score the score panel shows: as it stood when this game began.</summary>
    public int BestAtGameStart => GameManager.Instance.state.bestAtGameStart;

    // The level manager lives as long as this canvas does, so the score panel listens for good.
    protected override void Awake()
    {
        ShowPointUi();
        _showScore = ShowScore;
        LevelManager.Instance.TotalScore.Changed += _showScore;
        _hideCaption = caption => HideLevelUpText((UIText)caption);
        _captionGone = CaptionGone;
    }

    protected override void Start()
    {
        failedBtn?.AddListener(FailedBtnClick);
        copyResultBtn?.AddListener(MenuManager.Instance.CopyResult);
        _settings = SettingsManager.Instance;
        _followMotionSetting = _ => Pulse(_pulsing);
        _settings.ReducedMotion.Changed += _followMotionSetting;
        _showLevelAnew = UpdateLevelNumText;
        Scene.texts.Changed += _showLevelAnew;
    }

    protected override void OnDestroy()
    {
        if (_settings != null) _settings.ReducedMotion.Changed -= _followMotionSetting;
        if (_showLevelAnew != null) Scene.texts.Changed -= _showLevelAnew;
    }

    Action? _showLevelAnew;

    public void UpdateLevelNumText() => levelNumText?.Show(LevelCaption(GameManager.Instance.state.levelIndex + 1));

    /// <summary>"Level N" in the player's language.</summary>
    public static readonly string levelCaptionFormat = Tr("Level {0}");

    // "Level N" for the levels a game reaches, made once a language rather than at every level-up.
    string[] _levelCaptions = Array.Empty<string>();
    int _captionsVersion = -1;

    string LevelCaption(int level)
    {
        var texts = Scene.texts;
        if (_captionsVersion != texts.Version)
        {
            _captionsVersion = texts.Version;
            _levelCaptions = new string[64];
            for (int i = 0; i < _levelCaptions.Length; i++) _levelCaptions[i] = texts.Format(levelCaptionFormat, i);
        }
        return level >= 0 && level < _levelCaptions.Length ? _levelCaptions[level] : texts.Format(levelCaptionFormat, level);
    }

    void ShowScore(int score)
    {
        if (gamePointText != null) gamePointText.Value = score;
    }

    /// <summary>Shows the stored best score, which this game is then measured against.</summary>
    public void UpdateHiPoint() => ShowBestAtGameStart(LevelManager.Instance.BestScore);

    /// <summary>Shows <paramref name="best"/> as the best score this game is measured against: a resumed game's own.</summary>
    public void ShowBestAtGameStart(int best)
    {
        if (highPointText != null) highPointText.Value = best;
    }

    public void ShowPointUi()
    {
        UpdateHiPoint();
        ShowDaily();
        pointUi?.SetActive(true);
    }

    /// <summary>The score panel's mark of a day's board ("Daily · 1 Jan") and that day's best, beside the best of all games.</summary>
    public UIText? dailyCaption;
    public UINumberText? dailyBestText;
    DateOnly? _dailyShown;
    int _dailyShownVersion = -1;

    /// <summary>The day's mark: {0} is the day of the month, {1} the month's short name.</summary>
    public static readonly string dailyCaptionFormat = Tr("Daily · {0} {1}");

    /// <summary>The months' short names, January first, one word each and a space between.</summary>
    public static readonly string monthShortNames = Tr("Jan Feb Mar Apr May Jun Jul Aug Sep Oct Nov Dec");

    protected override void Update()
    {
        if (GameManager.Instance.GameDaily != _dailyShown || Scene.texts.Version != _dailyShownVersion) ShowDaily();
    }

    /// <summary>"Daily · 1 Jan" in the player's language; the English name stands in for a catalogue whose list is not twelve names.</summary>
    public static string DailyCaption(TextCatalogue texts, DateOnly day)
    {
        var months = texts[monthShortNames].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (months.Length != 12) months = monthShortNames.Split(' ');
        return texts.Format(dailyCaptionFormat, day.Day.ToString(CultureInfo.InvariantCulture), months[day.Month - 1]);
    }

    void ShowDaily()
    {
        var game = GameManager.Instance;
        var day = game.GameDaily;
        _dailyShown = day;
        _dailyShownVersion = Scene.texts.Version;
        if (dailyCaption == null) return;
        dailyCaption.GameObject.SetActive(day != null);
        if (day == null) return;
        dailyCaption.Show(DailyCaption(Scene.texts, day.Value));
        if (dailyBestText != null) dailyBestText.Value = game.recorder?.DailyBests.BestOf(day.Value)?.Score ?? 0;
    }

    public void HidePointUi() => pointUi?.SetActive(false);

    public void ShowFailedUi(float score)
    {
        var game = GameManager.Instance;
        game.ReportFinished(false, score);
        // The table keeps the player's games; a watched one's loss is no one's.
        if (ReferenceEquals(game.Context, game.playersContext)) ScoresManager.Instance.RecordEndedGame();
        // The run is over: its best is written now rather than when the interval between writes allows.
        Scene.preferences.RequestSave();
        ShowFailedAgain();
    }

    /// <summary>The Game Over panel of the game in play, shown again as it was at the loss (back from a watch): nothing is reported or recorded again.</summary>
    public void ShowFailedAgain()
    {
        var scores = ScoresManager.Instance;
        failedScores?.Show(scores.Table, scores.LastRank);
        HidePointUi();
        HideLevelUpUi();
        shadowImg?.GameObject.SetActive(true);
        int current = LevelManager.Instance.Score;
        if (scoreText != null) scoreText.Value = current;
        int best = BestAtGameStart;
        // Said only when the best was passed: a first game lost at 0, or one that equals the best, sets none;
        // nor does a watched game, which is not the player's, and beside which the player's own best stands.
        bool watched = GameManager.Instance.IsWatching;
        bool newBest = current > best && !watched;
        failedBestCaption?.GameObject.SetActive(!newBest);
        newBestCaption?.GameObject.SetActive(newBest);
        if (current < best || watched)
        {
            if (bestScoreText != null) bestScoreText.Value = best;
            if (scoreUi != null)
            {
                Tweens.Kill(scoreUi.Transform);
                scoreUi.Transform.LocalScale = Vector3.One;
            }
            if (failedBtnImg != null) Pulse(failedBtnImg.Transform);
        }
        else
        {
            if (bestScoreText != null) bestScoreText.Value = current;
            if (scoreUi != null) Pulse(scoreUi.Transform);
            if (failedBtnImg != null)
            {
                Tweens.Kill(failedBtnImg.Transform);
                failedBtnImg.Transform.LocalScale = Vector3.One;
            }
        }
        ShowCopyResult();
        failedUi?.SetActive(true);
    }

    // A daily game of the player's that was lost can be shared: Retry steps aside for Copy result.
    void ShowCopyResult()
    {
        var game = GameManager.Instance;
        bool daily = game.watch is not { IsWatching: true } && game.recorder?.HasDailyResult == true;
        if (copyResultBtn != null) copyResultBtn.GameObject.SetActive(daily);
        if (failedBtn != null && failedBtnImg != null)
        {
            var at = failedBtnImg.offset with { X = daily ? -FAILED_BUTTON_SHIFT : 0f };
            failedBtnImg.offset = at;
            failedBtn.offset = at;
        }
        if (daily) MenuManager.Instance.Tell("daily result ready");
    }

    /// <summary>How far Retry steps left of the middle when Copy result stands beside it.</summary>
    public const float FAILED_BUTTON_SHIFT = 220f;

    // With reduced motion it stands at its own size.
    void Pulse(Transform? t)
    {
        _pulsing = t;
        if (t == null) return;
        Tweens.Kill(t);
        if (SettingsManager.MotionReduced)
        {
            t.LocalScale = Vector3.One;
            return;
        }
        t.LocalScale = new Vector3(0.9f);
        Tweens.ScaleTo(t, new Vector3(1.1f), 1f).SetLoops(-1, true);
    }

    public void HideFailedUi()
    {
        _pulsing = null;
        failedUi?.SetActive(false);
        shadowImg?.GameObject.SetActive(false);
    }

    /// <summary>Retry: the fail panel goes and a fresh game starts at level 1 (<see cref="GameManager.StartFreshGame"/>); Back from a watched game's.</summary>
    public void FailedBtnClick()
    {
        var game = GameManager.Instance;
        if (game.watch is { IsWatching: true } watch) watch.Leave();
        else game.StartFreshGame();
    }

    public void ShowSettingUi() => settingUi?.SetActive(true);

    public void HideSettingUi() => settingUi?.SetActive(false);

    public void ShowLevelUpUi() => levelUpUi?.SetActive(true);

    public void HideLevelUpUi()
    {
        levelUpUi?.SetActive(false);
        // Captions still waiting belong to the game that ended.
        _waitingCaptions.Clear();
    }

    /// <summary>
    /// Shows the next level-up caption; several level-ups in one cascade queue theirs, each shown once the
    /// one before has gone, so no two are drawn over each other.
    /// </summary>
    public void ShowLevelUpText()
    {
        if (levelUpTexts.Length == 0) return;
        _levelUpIndex = _levelUpIndex + 1 >= LEVEL_UP_CAPTIONS ? 0 : _levelUpIndex + 1;
        var caption = levelUpTexts[Math.Min(_levelUpIndex, levelUpTexts.Length - 1)];
        if (_captionShowing != null)
        {
            _waitingCaptions.Enqueue(caption);
            return;
        }
        StartCaption(caption);
    }

    /// <summary>Level-up captions waiting for the one on show to go.</summary>
    public int WaitingCaptions => _waitingCaptions.Count;

    readonly Queue<UIText> _waitingCaptions = new(LEVEL_UP_CAPTIONS);
    UIText? _captionShowing;
    Action<object>? _captionGone;

    void StartCaption(UIText caption)
    {
        _captionShowing = caption;
        PlaceCaption(caption);
        caption.GameObject.SetActive(true);
        var c = caption.color;
        Tweens.ColorFromTo(caption, c, c.WithAlpha(1f), 0.5f).SetEase(Ease.Linear).OnComplete(_hideCaption!, caption);
    }

    // Between the board and the target block, or beside the board on a wide screen; narrowed to keep clear of the frame.
    static void PlaceCaption(UIText caption)
    {
        var cameras = CameraManager.Instance;
        cameras.FollowScreen();
        caption.anchor = Vector2.Zero;
        caption.offset = cameras.CaptionPoint;
        float fits = caption.size.X > 0f ? MathF.Min(1f, cameras.CaptionWidth / caption.size.X) : 1f;
        caption.Transform.LocalScale = new Vector3(fits, fits, 1f);
    }

    // A caption's fade-out follows its fade-in: one callback for every caption, given the caption as its
    // target, rather than a closure per level-up.
    Action<object>? _hideCaption;

    void CaptionGone(object caption)
    {
        ((UIText)caption).GameObject.SetActive(false);
        if (ReferenceEquals(_captionShowing, caption)) _captionShowing = null;
        if (_captionShowing == null && _waitingCaptions.Count > 0) StartCaption(_waitingCaptions.Dequeue());
    }

    public void HideLevelUpText(UIText levelUpText)
    {
        var c = levelUpText.color;
        Tweens.ColorFromTo(levelUpText, c, c.WithAlpha(0f), 1.5f).SetDelay(0.5f).SetEase(Ease.Linear)
            .OnComplete(_captionGone!, levelUpText);
    }
}
