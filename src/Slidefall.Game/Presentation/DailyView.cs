using System.Globalization;
using Slidefall.Engine;
using static Slidefall.Engine.Translation;
using Slidefall.Game.Daily;

namespace Slidefall.Game.Presentation;

/// <summary>
/// The daily boards of the last days on the canvas: today first, marked, then every earlier day with a
/// best, newest first, each with its date, that day's best score and level, and Watch when the record of
/// that game is kept. A page holds as many days as it has rows; Newer and Older turn the pages.
/// </summary>
public sealed class DailyView : Behaviour
{
    public ScoresView.Row[] rows = Array.Empty<ScoresView.Row>();
    public UIButton? newerButton;
    public UIButton? olderButton;
    public Color textColor = Color.White;
    public Color markedColor = Color.White;

    /// <summary>Heard with a game's id when its Watch button is clicked.</summary>
    public Action<string>? onWatch;

    readonly List<DailyBest> _days = new();
    DateOnly _today;
    IReadOnlySet<string>? _watchable;

    /// <summary>The page shown, from 0 (the newest days).</summary>
    public int Page { get; private set; }

    public int PageCount => rows.Length == 0 ? 1 : Math.Max(1, (_days.Count + rows.Length - 1) / rows.Length);

    /// <summary>Days listed: today, then the earlier days that have a best.</summary>
    public int DayCount { get; private set; }

    /// <summary>
    /// Lists <paramref name="bests"/> (newest first, as <see cref="DailyBests.LastDays"/> gives them) under
    /// <paramref name="today"/>, from the first page.
    /// </summary>
    public void Show(IReadOnlyList<DailyBest> bests, DateOnly today, IReadOnlySet<string>? watchable)
    {
        _days.Clear();
        _today = today;
        _watchable = watchable;
        // Today leads the list whether it has been played or not.
        bool todayPlayed = bests.Count > 0 && bests[0].Day == today;
        if (!todayPlayed) _days.Add(new DailyBest(today, -1, 0, ""));
        for (int i = 0; i < bests.Count; i++) _days.Add(bests[i]);
        DayCount = _days.Count;
        Page = 0;
        Refresh();
    }

    public void Newer() => Turn(-1);

    public void Older() => Turn(1);

    void Turn(int by)
    {
        int page = Math.Clamp(Page + by, 0, PageCount - 1);
        if (page == Page) return;
        Page = page;
        Refresh();
    }

    /// <summary>Row <paramref name="index"/>'s Watch was clicked.</summary>
    public void WatchRow(int index)
    {
        if (index >= 0 && index < rows.Length && rows[index].gameId is string id) onWatch?.Invoke(id);
    }

    void Refresh()
    {
        int first = Page * rows.Length;
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            int at = first + i;
            bool used = at < _days.Count;
            row.root?.SetActive(used);
            if (!used) continue;
            var best = _days[at];
            bool today = best.Day == _today;
            var color = today ? markedColor : textColor;
            ScoresView.SetWords(row.rank, today ? Tr("Today") : "", color);
            ScoresView.Set(row.date, best.Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), color);
            bool played = best.Score >= 0;
            if (played) ScoresView.Set(row.score, best.Score.ToString(CultureInfo.InvariantCulture), color);
            else ScoresView.SetWords(row.score, Tr("not yet"), color);
            ScoresView.Set(row.level, played ? best.Level.ToString(CultureInfo.InvariantCulture) : "", color);
            row.plate?.GameObject.SetActive(today);
            ScoresView.ShowWatch(row, played ? best.GameId : null, _watchable);
        }
        newerButton?.GameObject.SetActive(Page > 0);
        olderButton?.GameObject.SetActive(Page < PageCount - 1);
    }
}
