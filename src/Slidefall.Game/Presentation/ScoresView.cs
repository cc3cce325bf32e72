using System.Globalization;
using Slidefall.Engine;
using Slidefall.Game.Core;

namespace Slidefall.Game.Presentation;

/// <summary>
/// A table of the best games on the canvas: one row per game, a marked row lit, a daily board's game marked
/// just after its date (<see cref="Row.dailyMark"/>) and a game with undo after its score, and a line for an
/// empty table. Rows may carry a Watch button, shown on the games whose record is kept, which hands the game's
/// id to <see cref="onWatch"/>.
/// </summary>
public sealed class ScoresView : Behaviour
{
    /// <summary>The texts and plate of one row.</summary>
    public sealed class Row
    {
        public GameObject? root;
        public UIImage? plate;
        public UIText? rank;
        public UIText? date;
        public UIText? score;
        public UIText? level;
        public UIText? merges;
        public UIText? dailyMark;
        public UIButton? watch;
        public string? gameId;
    }

    public Row[] rows = Array.Empty<Row>();
    public UIText? emptyText;

    /// <summary>Says what the mark of a game with undo means; shown when a row has one.</summary>
    public UIText? undoNote;

    /// <summary>Says what the mark of a daily board's game means; shown when a row has one.</summary>
    public UIText? dailyNote;

    /// <summary>The width of the line the notes share, in reference pixels.</summary>
    public const float NOTES_WIDTH = 800f;
    public Color textColor = Color.White;
    public Color markedColor = Color.White;

    /// <summary>Heard with a game's id when its Watch button is clicked.</summary>
    public Action<string>? onWatch;

    /// <summary>Row shown marked by the last <see cref="Show"/>, or −1.</summary>
    public int Marked { get; private set; } = -1;

    /// <summary>
    /// Fills the rows from <paramref name="table"/>, best first; row <paramref name="marked"/> (−1 for none)
    /// is lit. A row shows Watch when its game's id is among <paramref name="watchable"/>.
    /// </summary>
    public void Show(ScoreTable table, int marked, IReadOnlySet<string>? watchable = null)
    {
        Marked = marked >= 0 && marked < table.Count ? marked : -1;
        emptyText?.GameObject.SetActive(table.Count == 0);
        bool anyUndo = false, anyDaily = false;
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            bool used = i < table.Count;
            row.root?.SetActive(used);
            if (!used) continue;
            var entry = table[i];
            var color = i == Marked ? markedColor : textColor;
            Set(row.rank, (i + 1).ToString(CultureInfo.InvariantCulture) + ".", color);
            Set(row.date, entry.DateText, color);
            row.dailyMark?.GameObject.SetActive(entry.daily != null);
            if (row.dailyMark != null) row.dailyMark.color = color;
            anyDaily |= entry.daily != null;
            Set(row.score, entry.withUndo ? entry.score.ToString(CultureInfo.InvariantCulture) + Content.MenuContent.WITH_UNDO_MARK : entry.score.ToString(CultureInfo.InvariantCulture), color);
            anyUndo |= entry.withUndo;
            Set(row.level, entry.level.ToString(CultureInfo.InvariantCulture), color);
            Set(row.merges, entry.merges.ToString(CultureInfo.InvariantCulture), color);
            row.plate?.GameObject.SetActive(i == Marked);
            ShowWatch(row, entry.gameId, watchable);
        }
        ShowNote(undoNote, anyUndo, anyDaily, -1f);
        ShowNote(dailyNote, anyDaily, anyUndo, 1f);
    }

    // A note alone takes the middle of its line; beside the other, its half (the undo note the left one).
    static void ShowNote(UIText? note, bool shown, bool besideTheOther, float side)
    {
        if (note == null) return;
        note.GameObject.SetActive(shown);
        float width = besideTheOther ? NOTES_WIDTH * 0.5f : NOTES_WIDTH;
        note.size = note.size with { X = width };
        note.offset = note.offset with { X = besideTheOther ? side * NOTES_WIDTH * 0.25f : 0f };
    }

    /// <summary>Row <paramref name="index"/>'s Watch was clicked.</summary>
    public void WatchRow(int index)
    {
        if (index >= 0 && index < rows.Length && rows[index].gameId is string id) onWatch?.Invoke(id);
    }

    internal static void ShowWatch(Row row, string? gameId, IReadOnlySet<string>? watchable)
    {
        bool can = gameId != null && watchable != null && watchable.Contains(gameId);
        row.gameId = can ? gameId : null;
        row.watch?.GameObject.SetActive(can);
    }

    /// <summary>Shows <paramref name="value"/> as it stands: a number or a date.</summary>
    internal static void Set(UIText? text, string value, Color color)
    {
        if (text == null) return;
        text.Show(value);
        text.color = color;
    }

    /// <summary>Shows <paramref name="english"/> in the player's language.</summary>
    internal static void SetWords(UIText? text, string english, Color color)
    {
        if (text == null) return;
        text.Say(english);
        text.color = color;
    }
}
