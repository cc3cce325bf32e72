using System.Numerics;
using Slidefall.Desktop;
using Slidefall.Engine;
using Slidefall.Game.Content;
using Slidefall.Game.Core;
using Slidefall.Game.Language;
using Slidefall.Game.Presentation;
using Slidefall.Game.Replays;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Language;

/// <summary>
/// Every panel, caption and message in every language, measured in the glyphs the window makes for that
/// language, at the default window, at 400×700 and at 270×900: each text keeps inside its element, its
/// button and its panel, drawn at least <see cref="LEAST_FIT"/> of its size (the replay strip and the chart's
/// legend at least 11 window pixels high); no two texts of a panel overlap; and every character is one the
/// atlas holds, none the missing-glyph box.
/// </summary>
public class TextFitTests
{
    /// <summary>A text too wide for its element is drawn smaller (the canvas fits it), but never this much smaller.</summary>
    const float LEAST_FIT = 0.72f;

    /// <summary>The least line height, in window pixels, of the texts <see cref="MustRead"/> names, in every window.</summary>
    const float LEAST_WINDOW_PIXELS = 11f;

    // The replay strip and the statistics chart's legend, which were drawn smaller than that.
    static bool MustRead(UIText text)
    {
        for (var t = text.Transform; t != null; t = t.Parent)
            if (t.GameObject.name is "replayStrip" or "chartLegend") return true;
        return false;
    }

    public static TheoryData<string, int, int> LanguagesAndWindows()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var language in GameLanguage.shipped)
            foreach (var (w, h) in new[] { (LaunchOptions.DEFAULT_WINDOW_WIDTH, LaunchOptions.DEFAULT_WINDOW_HEIGHT), (400, 700), (270, 900) })
                data.Add(language.Code, w, h);
        return data;
    }

    static readonly Dictionary<string, GlyphMetrics> _metrics = new();

    // The glyphs the window makes for a language: its catalogue's characters, from the game's fonts.
    internal static GlyphMetrics MetricsFor(string code, out GlyphPlan plan)
    {
        var file = LanguageSettingTests.shipped.Find(code);
        var characters = DesktopLanguages.Characters(file?.Entries.Values ?? (IEnumerable<string>)Array.Empty<string>());
        plan = GlyphPlan.For(new FontFinder().WithFallbacks(FontFinder.shippedFontPath), characters, FontCharacters.Read);
        lock (_metrics)
        {
            if (!_metrics.TryGetValue(code, out var metrics)) _metrics[code] = metrics = GlyphFont.Measure(plan, 96);
            return metrics;
        }
    }

    readonly record struct Box(Vector2 Min, Vector2 Max)
    {
        public bool Overlaps(Box o) => Min.X < o.Max.X - 0.5f && o.Min.X < Max.X - 0.5f && Min.Y < o.Max.Y - 0.5f && o.Min.Y < Max.Y - 0.5f;
        public bool Inside(Box o) => Min.X >= o.Min.X - 0.5f && Max.X <= o.Max.X + 0.5f && Min.Y >= o.Min.Y - 0.5f && Max.Y <= o.Max.Y + 0.5f;
        public override string ToString() => $"({Min.X:0}, {Min.Y:0})–({Max.X:0}, {Max.Y:0})";
    }

    static Box BoxOf(CanvasRect r) => new(r.Min, r.Max);

    // What a text's ink covers on the canvas as the window draws it, after it is fitted to its element.
    static Box Ink(UIText text, GlyphMetrics metrics, Vector2 screen, float windowPixelsPerReference, List<string> faults)
    {
        var rect = text.ComputeRect(screen);
        var quads = new List<GlyphQuad>();
        string lines = text.wrap ? metrics.Wrap(text.text, text.size.X / text.fontSize) : text.text;
        var (width, height) = metrics.Layout(lines, text.align, quads, text.lineSpacing);
        float fit = CanvasRenderer.FitScale(width * text.fontSize, text.size.X);
        string path = LanguageSettingTests.PathOf(text);
        if (fit < LEAST_FIT) faults.Add($"{path} \"{text.text}\" is drawn at {fit:0.00} of its size to fit its {text.size.X:0} pixels");
        float scale = MathF.Abs(rect.scale.Y);
        float windowPixels = text.fontSize * fit * scale * windowPixelsPerReference;
        if (MustRead(text) && windowPixels < LEAST_WINDOW_PIXELS) faults.Add($"{path} \"{text.text}\" is {windowPixels:0.0} window pixels high");
        float inkWidth = width * text.fontSize * fit * scale, inkHeight = height * text.fontSize * fit * scale;
        if (inkHeight > rect.size.Y * 1.08f + 1f) faults.Add($"{path} \"{text.text}\" is {inkHeight:0} tall in an element {rect.size.Y:0} tall");
        float left = text.align switch { TextAlign.Left => rect.Min.X, TextAlign.Right => rect.Max.X - inkWidth, _ => rect.center.X - inkWidth * 0.5f };
        // The line box, less the room above capitals and below the baseline that no letter of ours fills.
        float inkTall = inkHeight - text.fontSize * fit * scale * 0.2f;
        return new Box(new Vector2(left, rect.center.Y - inkTall * 0.5f), new Vector2(left + inkWidth, rect.center.Y + inkTall * 0.5f));
    }

    // The panel a text belongs to: the nearest ancestor that is one, else its canvas.
    static GameObject GroupOf(UIText text)
    {
        for (var t = text.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<UIPanel>() != null || t.GameObject.GetComponent<Canvas>() != null || t.GameObject.name is "replayStrip" or "toast") return t.GameObject;
        return text.GameObject;
    }

    // The plates a text is drawn on: its button, its row, its panel; a plate as large as the screen is a shade.
    static IEnumerable<UIImage> PlatesUnder(UIText text, Vector2 screen)
    {
        for (var t = text.Transform.Parent; t != null; t = t.Parent)
        {
            var image = t.GameObject.GetComponent<UIImage>();
            if (image == null || image.color.a <= 0f) continue;
            var r = image.ComputeRect(screen);
            if (r.size.X >= screen.X * 1.5f) continue;
            yield return image;
        }
    }

    static void Check(GameHarness game, GlyphMetrics metrics, float windowPixelsPerReference, string what, List<string> faults)
    {
        var screen = game.Scene.platform.ReferenceSize;
        var screenBox = new Box(Vector2.Zero, screen);
        var shown = game.Scene.Components.OfType<UIText>().Where(t => !t.IsDestroyed && t.GameObject.ActiveInHierarchy && t.text.Length > 0 && t.color.a > 0f).ToList();
        var inks = new List<(UIText text, Box ink, GameObject group)>();
        foreach (var text in shown)
        {
            foreach (var rune in text.text.EnumerateRunes())
                if (rune.Value >= 32 && !metrics.Has(rune.Value)) faults.Add($"{what}: {LanguageSettingTests.PathOf(text)} \"{text.text}\" has {rune} (U+{rune.Value:X4}), which the atlas lacks");
            var ink = Ink(text, metrics, screen, windowPixelsPerReference, faults);
            if (!ink.Inside(screenBox)) faults.Add($"{what}: {LanguageSettingTests.PathOf(text)} \"{text.text}\" at {ink} leaves the screen");
            foreach (var plate in PlatesUnder(text, screen))
            {
                var box = BoxOf(plate.ComputeRect(screen));
                if (!ink.Inside(box)) faults.Add($"{what}: {LanguageSettingTests.PathOf(text)} \"{text.text}\" at {ink} leaves {LanguageSettingTests.PathOf(plate)} at {box}");
                if (!box.Inside(screenBox)) faults.Add($"{what}: {LanguageSettingTests.PathOf(plate)} at {box} leaves the screen");
            }
            inks.Add((text, ink, GroupOf(text)));
        }
        for (int i = 0; i < inks.Count; i++)
            for (int j = i + 1; j < inks.Count; j++)
                if (inks[i].group == inks[j].group && inks[i].ink.Overlaps(inks[j].ink))
                    faults.Add($"{what}: \"{inks[i].text.text}\" at {inks[i].ink} overlaps \"{inks[j].text.text}\" at {inks[j].ink}");
    }

    [Theory]
    [MemberData(nameof(LanguagesAndWindows))]
    public void EveryTextFitsAndEveryGlyphIsInTheAtlas(string code, int windowWidth, int windowHeight)
    {
        var metrics = MetricsFor(code, out var plan);
        // Window pixels per reference pixel: the reference is 1080 wide in every portrait window.
        float perReference = windowWidth / 1080f;
        Assert.True(plan.Undrawn.Count == 0, $"no font draws {string.Join(", ", plan.Undrawn.Select(c => $"U+{c:X4}"))}");
        var language = GameLanguage.ByCode(code)!;
        // The reference canvas is 1080 wide and as tall as the window's shape makes it.
        using var game = new GameHarness(screenWidth: 1080, screenHeight: (int)MathF.Round(1080f * windowHeight / windowWidth), configure: setup =>
        {
            setup.languages = LanguageSettingTests.shipped;
            setup.systemLanguage = language;
        });
        Assert.True(game.Settle());
        var faults = new List<string>();
        var menu = MenuManager.Instance;
        var ui = UIManager.Instance;

        Check(game, metrics, perReference, "the game", faults);
        foreach (var caption in ui.levelUpTexts)
        {
            caption.GameObject.SetActive(true);
            caption.color = caption.color.WithAlpha(1f);
        }
        ui.ShowLevelUpUi();
        foreach (var caption in ui.levelUpTexts)
        {
            foreach (var other in ui.levelUpTexts) other.GameObject.SetActive(other == caption);
            Check(game, metrics, perReference, "a level-up caption", faults);
        }
        foreach (var caption in ui.levelUpTexts) caption.GameObject.SetActive(false);

        void Panel(string what, Action open, Action close)
        {
            open();
            game.Frames(2);
            Check(game, metrics, perReference, what, faults);
            close();
            game.Frames(2);
        }
        Panel("the menu", menu.OpenMenu, menu.CloseAll);
        Panel("How to play", menu.OpenHelp, menu.CloseAll);
        Panel("the best games", menu.OpenScores, menu.CloseAll);
        Panel("the daily boards", () => { menu.OpenScores(); menu.ShowDailyBoards(); }, menu.CloseAll);
        // Full tables, the widest numbers in every column and Watch on every row.
        var table = new ScoreTable();
        var watchable = new HashSet<string>();
        var bests = new List<Slidefall.Game.Daily.DailyBest>();
        var today = new DateOnly(2027, 1, 1);
        for (int i = 0; i < ScoreTable.KEPT; i++)
        {
            string id = "g" + i;
            watchable.Add(id);
            // Both marks, and both notes under the rows.
            table.Add(new ScoreEntry(new DateTimeOffset(2027, 12, 28, 0, 0, 0, TimeSpan.Zero), 9_999_999 - i, 99, 99_999, id, withUndo: i % 3 == 1, daily: i % 2 == 0 ? today : null));
        }
        for (int i = 1; i <= MenuContent.DAYS_PER_PAGE + 2; i++, watchable.Add("d" + (i - 1))) bests.Add(new Slidefall.Game.Daily.DailyBest(today.AddDays(-i), 9_999_999, 99, "d" + i));
        Panel("the best games, all kept", () => { menu.OpenScores(); menu.scoresView!.Show(table, 0, watchable); }, menu.CloseAll);
        Panel("the daily boards, a page of them", () => { menu.OpenScores(); menu.ShowDailyBoards(); menu.dailyView!.Show(bests, today, watchable); }, menu.CloseAll);
        Panel("the settings", menu.OpenSettings, menu.CloseAll);
        Panel("the statistics", menu.OpenStatistics, menu.CloseAll);
        var statistics = new PlayerStatistics();
        for (int i = 0; i < 3; i++)
            statistics.Add(new PlayedGame("s" + i, new DateTime(2027, 1, 1, 10 + i, 0, 0, DateTimeKind.Utc), 99_999 * (i + 1), 9, 2048, 999, 99, 3600, true, i == 0 ? today : null, i == 1));
        Panel("the statistics with a chart", () => { menu.OpenStatistics(); menu.statisticsView!.Show(statistics, today); }, menu.CloseAll);
        Panel("the question before the statistics are reset", () => { menu.OpenStatistics(); menu.AskResetStatistics(); }, menu.CloseAll);
        foreach (var chosen in new GameLanguage?[] { null }.Concat(GameLanguage.shipped))
            Panel("the settings showing " + (chosen?.Code ?? "System"), () => { menu.OpenSettings(); ShowChosen(game, chosen); }, menu.CloseAll);
        var pause = game.Scene.Components.OfType<PauseOverlay>().Single();
        Panel("Paused", () => pause.panel!.SetActive(true), () => pause.panel!.SetActive(false));

        // Both questions, by what they ask.
        menu.confirmTitle!.Say(MenuManager.dailyQuestion);
        menu.confirmLabel!.Say(MenuManager.dailyAnswer);
        Panel("the question before the day's board", () => menu.confirmPanel!.GameObject.SetActive(true), menu.CloseAll);
        menu.confirmTitle.Say(MenuManager.newGameQuestion);
        menu.confirmLabel.Say(MenuManager.newGameAnswer);
        Panel("the question before a new game", () => menu.confirmPanel!.GameObject.SetActive(true), menu.CloseAll);

        // Every short line the player may be told.
        var toast = Toast.Instance;
        foreach (var line in new[] { MenuManager.replayCopied, MenuManager.nothingToCopy, MenuManager.clipboardRefused, MenuManager.watchWaits,
                     ReplayWatch.notAReplay, ReplayWatch.notKept, ReplayWatch.cannotWatch,
                     MenuManager.resultCopied, MenuManager.noResult, MenuManager.clipboardRefusedResult })
        {
            toast.Show(line);
            Check(game, metrics, perReference, "the line \"" + line + "\"", faults);
        }
        toast.plate!.SetActive(false);

        // The replay strip, with the longest of what it says.
        var banner = game.Scene.Components.OfType<ReplayBanner>().Single();
        var texts = game.Scene.texts;
        banner.strip!.SetActive(true);
        foreach (var (title, status) in new[]
                 {
                     (texts.Format(ReplayBanner.dailyTitle, "2027-01-01"), texts.Format(ReplayBanner.movingStatus, 1234, 1234)),
                     (texts.Format(ReplayBanner.gameTitle, "2027-01-01"), texts.Format(ReplayBanner.endedStatus, 1234567, 12)),
                     (texts.Format(ReplayBanner.gameTitle, "2027-01-01"), texts[ReplayBanner.wentAnotherWay]),
                 })
            foreach (var leave in new[] { ReplayBanner.againText, ReplayBanner.backText })
            {
                banner.title!.Show(title);
                banner.status!.Show(status);
                banner.speedLabel!.Show("4×");
                banner.leaveLabel!.Say(leave);
                Check(game, metrics, perReference, "the replay strip", faults);
            }
        banner.strip.SetActive(false);

        // The end of a game, and its retry as a watch names it.
        game.Lose();
        Assert.True(game.RunUntil(() => ui.failedUi!.ActiveInHierarchy));
        game.Frames(120);
        Check(game, metrics, perReference, "the end of a game", faults);
        // A daily game's end: Copy result beside Retry, which steps aside for it.
        var retryPlate = ui.failedBtnImg!;
        var restsAt = retryPlate.offset;
        retryPlate.offset = restsAt with { X = -UIManager.FAILED_BUTTON_SHIFT };
        ui.copyResultBtn!.GameObject.SetActive(true);
        Check(game, metrics, perReference, "the end of a daily game", faults);
        ui.copyResultBtn.GameObject.SetActive(false);
        retryPlate.offset = restsAt;
        var retry = ui.failedBtn!.GameObject.FindChild("label")!.GetComponent<UIText>()!;
        foreach (var label in new[] { ReplayBanner.againText, ReplayBanner.backText })
        {
            retry.Say(label);
            Check(game, metrics, perReference, "the end of a watched game", faults);
        }

        Assert.True(faults.Count == 0, $"{code} at {windowWidth}×{windowHeight}:\n" + string.Join("\n", faults.Distinct()));
    }

    static void ShowChosen(GameHarness game, GameLanguage? chosen)
    {
        var controls = game.Scene.Components.OfType<SettingsControls>().Single();
        if (chosen == null) controls.languageName!.Say(LanguageManager.systemName);
        else controls.languageName!.Show(chosen.OwnName);
    }
}
