using System.Globalization;
using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Content;
using Slidefall.Game.Core;

namespace Slidefall.Game.Presentation;

/// <summary>
/// The Statistics panel's view of <see cref="PlayerStatistics"/>: a value for each line (games played, time
/// played, mean and median score, best score, highest level, highest number, merges, daily streaks) and a
/// chart of the last games' scores, a bar a game as tall as its score against the best of them, daily games
/// in gold, games with undo paler, and a line at their mean.
/// </summary>
public sealed class StatisticsView : Behaviour
{
    public UIText? gamesValue;
    public UIText? timeValue;
    public UIText? meanValue;
    public UIText? medianValue;
    public UIText? bestValue;
    public UIText? levelValue;
    public UIText? highestValue;
    public UIText? mergesValue;
    public UIText? streakValue;

    /// <summary>The chart's area; its bars stand on its bottom edge.</summary>
    public UIImage? chart;
    public UIImage[] bars = Array.Empty<UIImage>();
    public UIImage? meanLine;
    public UIText? chartTitle;
    public UIText? chartLegend;
    public UIText? chartEmpty;
    public Color barColor = Color.White;
    public Color dailyColor = Color.White;

    /// <summary>Games the chart shows now.</summary>
    public int ChartedGames { get; private set; }

    /// <summary>Fills the lines and the chart from <paramref name="statistics"/>, with the daily streaks as of <paramref name="today"/>.</summary>
    public void Show(PlayerStatistics statistics, DateOnly today)
    {
        int played = statistics.GamesPlayed;
        int withUndo = statistics.GamesWithUndo;
        Set(gamesValue, withUndo > 0 ? Format(MenuContent.gamesWithUndo, Digits(played), Digits(withUndo)) : Digits(played));
        Set(timeValue, Duration(statistics.SecondsPlayed, Scene.texts));
        Set(meanValue, Digits(statistics.MeanScore));
        Set(medianValue, Digits(statistics.MedianScore));
        Set(bestValue, Digits(statistics.BestScore));
        Set(levelValue, played > 0 ? Digits(statistics.HighestLevel) : "0");
        Set(highestValue, statistics.HighestNumber > 0 ? BlockController.LabelText(statistics.HighestNumber) : "0");
        Set(mergesValue, Digits(statistics.Merges));
        var (current, longest) = statistics.DailyStreaks(today);
        Set(streakValue, Format(MenuContent.streak, Days(current), Days(longest)));
        ShowChart(statistics.LastGames());
    }

    void ShowChart(List<PlayedGame> games)
    {
        ChartedGames = Math.Min(games.Count, bars.Length);
        chartEmpty?.GameObject.SetActive(ChartedGames == 0);
        meanLine?.GameObject.SetActive(ChartedGames > 0);
        chartTitle?.GameObject.SetActive(ChartedGames > 0);
        chartLegend?.GameObject.SetActive(ChartedGames > 0);
        if (chart == null) return;
        int first = games.Count - ChartedGames;
        int top = 1;
        long sum = 0;
        for (int i = first; i < games.Count; i++)
        {
            top = Math.Max(top, games[i].score);
            sum += games[i].score;
        }
        var area = chart.size;
        float pitch = area.X / Math.Max(1, bars.Length);
        for (int i = 0; i < bars.Length; i++)
        {
            var bar = bars[i];
            bool used = i < ChartedGames;
            bar.GameObject.SetActive(used);
            if (!used) continue;
            var game = games[first + i];
            // Every game shows, a game of no score as a sliver.
            float height = Math.Max(4f, area.Y * game.score / top);
            bar.size = new System.Numerics.Vector2(pitch * 0.7f, height);
            bar.offset = new System.Numerics.Vector2(-area.X * 0.5f + pitch * (i + 0.5f), -area.Y * 0.5f + height * 0.5f);
            var color = game.dailyDate != null ? dailyColor : barColor;
            bar.color = game.withUndo ? color.WithAlpha(0.45f) : color;
        }
        if (ChartedGames == 0) return;
        long mean = (sum + ChartedGames / 2) / ChartedGames;
        float y = -area.Y * 0.5f + area.Y * mean / top;
        if (meanLine != null) meanLine.offset = meanLine.offset with { Y = y };
        Set(chartTitle, Format(MenuContent.chartTitle, Digits(ChartedGames), Digits(mean)));
    }

    static void Set(UIText? text, string value)
    {
        text?.Show(value);
    }

    static string Digits(long value) => value.ToString("N0", CultureInfo.InvariantCulture);

    // In the player's language.
    string Format(string format, string a, string b) => Scene.texts.Format(format, a, b);

    string Days(int count) => count == 1 ? Scene.texts[MenuContent.oneDay] : Scene.texts.Format(MenuContent.days, Digits(count));

    /// <summary>Game time as the panel says it: "45 s", "12 min", "3 h 05 min" (in English; <paramref name="texts"/> says it in the player's language).</summary>
    public static string Duration(long seconds, TextCatalogue? texts = null)
    {
        texts ??= _english;
        if (seconds < 60) return texts.Format(MenuContent.seconds, Digits(seconds));
        long minutes = seconds / 60;
        if (minutes < 60) return texts.Format(MenuContent.minutes, Digits(minutes));
        return texts.Format(MenuContent.hours, Digits(minutes / 60), (minutes % 60).ToString("00", CultureInfo.InvariantCulture));
    }

    static readonly TextCatalogue _english = new();
}
