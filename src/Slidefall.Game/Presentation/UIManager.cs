using System.Globalization;
using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Audio;
using Slidefall.Game.Core;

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
    public GameObject? pointUi;
    public UIText? highPointText;
    public UIText? gamePointText;
    public UIText? bestScoreText;
    public GameObject? scoreUi;
    public UIText? scoreText;
    public GameObject? settingUi;
    public UIButton? booBtn;
    public UIImage? booBan;

    /// <summary>Index of the level-up caption shown last.</summary>
    public int LevelUpIndex => _levelUpIndex;

    protected override void Awake() => ShowPointUi();

    // Every behaviour has been created by now, so the vibration switch has been loaded.
    protected override void Start()
    {
        failedBtn?.AddListener(FailedBtnClick);
        booBtn?.AddListener(BooBtnClick);
        booBan?.GameObject.SetActive(!VibratorManager.VibratorEnable);
    }

    static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);

    public void UpdateLevelNumText()
    {
        if (levelNumText != null) levelNumText.text = "Level " + Digits(LevelManager.Instance.currentLevelIndex + 1);
    }

    public void UpdateGamePoint()
    {
        if (gamePointText != null) gamePointText.text = Digits(LevelManager.Instance.Score);
    }

    public void UpdateHiPoint()
    {
        if (highPointText != null) highPointText.text = Digits(Scene.preferences.GetInt(LevelManager.HIGHEST_SCORE_KEY, 0));
    }

    public void ShowPointUi()
    {
        UpdateHiPoint();
        pointUi?.SetActive(true);
    }

    public void HidePointUi() => pointUi?.SetActive(false);

    public void ShowFailedUi(float score)
    {
        GameManager.Instance.ReportFinished(false, score);
        // The run is over: its best is written now rather than when the interval between writes allows.
        Scene.preferences.RequestSave();
        HidePointUi();
        HideLevelUpUi();
        shadowImg?.GameObject.SetActive(true);
        int current = LevelManager.Instance.Score;
        if (scoreText != null) scoreText.text = Digits(current);
        int best = ParseBest();
        if (current < best)
        {
            if (bestScoreText != null) bestScoreText.text = highPointText?.text ?? Digits(best);
            if (scoreUi != null)
            {
                Tweens.Kill(scoreUi.Transform);
                scoreUi.Transform.LocalScale = Vector3.One;
            }
            if (failedBtnImg != null) Pulse(failedBtnImg.Transform);
        }
        else
        {
            if (bestScoreText != null) bestScoreText.text = Digits(current);
            if (scoreUi != null) Pulse(scoreUi.Transform);
            if (failedBtnImg != null)
            {
                Tweens.Kill(failedBtnImg.Transform);
                failedBtnImg.Transform.LocalScale = Vector3.One;
            }
        }
        failedUi?.SetActive(true);
    }

    // The best as it stood when this game began: the score panel's text, refreshed only when it is shown.
    int ParseBest() =>
        highPointText != null && int.TryParse(highPointText.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int best) ? best : 0;

    static void Pulse(Transform t)
    {
        Tweens.Kill(t);
        t.LocalScale = new Vector3(0.9f);
        Tweens.ScaleTo(t, new Vector3(1.1f), 1f).SetLoops(-1, true);
    }

    public void HideFailedUi()
    {
        failedUi?.SetActive(false);
        shadowImg?.GameObject.SetActive(false);
    }

    public void FailedBtnClick()
    {
        HideFailedUi();
        LevelManager.Instance.Score = 0;
        ShowPointUi();
        ShowLevelUpUi();
        LevelManager.Instance.ShowCurrentLevel();
        GameManager.Instance.ReportStarted();
    }

    public void ShowSettingUi() => settingUi?.SetActive(true);

    public void HideSettingUi() => settingUi?.SetActive(false);

    /// <summary>Flips the off overlay by its own state, then the switch.</summary>
    public void BooBtnClick()
    {
        if (booBan != null) booBan.GameObject.SetActive(!booBan.GameObject.ActiveSelf);
        VibratorManager.Switch();
    }

    public void ShowLevelUpUi() => levelUpUi?.SetActive(true);

    public void HideLevelUpUi() => levelUpUi?.SetActive(false);

    public void ShowLevelUpText()
    {
        if (levelUpTexts.Length == 0) return;
        _levelUpIndex = _levelUpIndex + 1 >= LEVEL_UP_CAPTIONS ? 0 : _levelUpIndex + 1;
        var caption = levelUpTexts[Math.Min(_levelUpIndex, levelUpTexts.Length - 1)];
        caption.GameObject.SetActive(true);
        var c = caption.color;
        Tweens.ColorFromTo(caption, c, c.WithAlpha(1f), 0.5f).SetEase(Ease.Linear).OnComplete(() => HideLevelUpText(caption));
    }

    public void HideLevelUpText(UIText levelUpText)
    {
        var c = levelUpText.color;
        var captionObject = levelUpText.GameObject;
        Tweens.ColorFromTo(levelUpText, c, c.WithAlpha(0f), 1.5f).SetDelay(0.5f).SetEase(Ease.Linear)
            .OnComplete(() => captionObject.SetActive(false));
    }
}
