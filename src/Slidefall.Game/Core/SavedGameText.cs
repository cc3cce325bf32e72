using System.Globalization;
using Slidefall.Engine;
using Slidefall.Game.Board;

namespace Slidefall.Game.Core;

/// <summary>
/// The saved game's own format: plain ASCII lines of a key and whole numbers, a line per field and one per
/// bar, described in docs/FILES.md ("The saved game"); format 2 adds the moves taken back and the rests undo goes back through, and a game of format 1 reads too. A <see cref="Writer"/> allocates nothing once its
/// buffer has grown; <see cref="Read"/> checks every field and the board's invariants and says what is wrong.
/// </summary>
public static class SavedGameText
{
    /// <summary>The format's version, which games are saved in; a saved game of version 1 (no undo history) reads too, and of any other version not.</summary>
    public const int VERSION = 2;

    /// <summary>The first version that keeps the rests undo goes back through.</summary>
    public const int FIRST_WITH_HISTORY = 2;

    const string HEADER = "Slidefall game";

    // More slots than a board can ever fill: a larger one is not ours, and would only make us allocate.
    const int MAX_BAR_SLOT = 1023;

    /// <summary>
    /// Reads a saved game to play on (<see cref="Read"/>) and checks that it can be played on
    /// (<see cref="SavedGamePlayability"/>); a reader's fault on a strange file is a problem like any other.
    /// </summary>
    public static bool TryReadPlayable(string text, in SavedGameLimits limits, GameState into, UndoHistory history, out string problem)
    {
        try
        {
            if (!Read(text, limits, into, out problem, history)) return false;
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or FormatException or OverflowException)
        {
            // Reading changes nothing in play, so a reader's fault costs only the file, never the game.
            problem = "it could not be read (" + e.Message + ")";
            return false;
        }
        if (SavedGamePlayability.Problem(into) is string unplayable)
        {
            problem = unplayable;
            return false;
        }
        return true;
    }

    /// <summary>
    /// Reads a saved game into <paramref name="into"/>, checking it against the game it is to play on:
    /// every field in its range, the target that of its level, the board as large as its growth makes
    /// it, sound by the board's invariants. False with <paramref name="problem"/> in words when it is not
    /// a game this version can play on; <paramref name="into"/> is then left half-read.
    /// </summary>
    public static bool Read(string text, in SavedGameLimits limits, GameState into, out string problem, UndoHistory? history = null)
    {
        var lines = text.Split('\n');
        int at = 0;
        string[]? Line(string key, int minNumbers, int maxNumbers)
        {
            if (at >= lines.Length) return null;
            var words = lines[at].Split(' ');
            if (words[0] != key || words.Length - 1 < minNumbers || words.Length - 1 > maxNumbers) return null;
            at++;
            return words;
        }

        problem = "it is not a saved game";
        if (lines.Length == 0 || !lines[0].StartsWith(HEADER + " ", StringComparison.Ordinal)) return false;
        if (!TryNatural(lines[0][(HEADER.Length + 1)..], out int version)) return false;
        if (version != VERSION && version != 1)
        {
            problem = version > VERSION ? $"it was saved by a newer version of the game (format {version})" : $"its format {version} is not one this version reads";
            return false;
        }
        at = 1;

        if (!ReadState(lines, ref at, limits, into, out problem)) return false;
        int undone = 0, earlier = 0;
        if (version >= FIRST_WITH_HISTORY)
        {
            var undoneLine = Line("undone", 1, 1);
            if (!Field(undoneLine, 0, int.MaxValue, out undone, "undone", ref problem)) return false;
            if (!Field(Line("history", 1, 1), 0, UndoHistory.MAX_STATES, out earlier, "history", ref problem)) return false;
        }
        if (at >= lines.Length || lines[at] != "end") return Fail("it is cut short", out problem);
        at++;
        history?.Clear();
        var before = earlier > 0 ? new GameState() : null;
        for (int i = 0; i < earlier; i++)
        {
            if (!ReadState(lines, ref at, limits, before!, out problem))
            {
                problem = $"its rest {i + 1} before this one: " + problem;
                return false;
            }
            if (at >= lines.Length || lines[at] != "end") return Fail("it is cut short", out problem);
            at++;
            history?.Push(before!);
        }
        // One line break after the end, as written, and nothing more.
        if (at < lines.Length - 1 || (at == lines.Length - 1 && lines[at].Length > 0)) return Fail("something follows its end", out problem);
        if (history != null)
        {
            history.Push(into);
            history.Undone = undone;
        }
        problem = "";
        return true;
    }

    // One game state, from its level line to its last bar, checked against the game it is to play on.
    static bool ReadState(string[] lines, ref int at, in SavedGameLimits limits, GameState into, out string problem)
    {
        int from = at;
        string[]? Line(string key, int minNumbers, int maxNumbers)
        {
            if (from >= lines.Length) return null;
            var words = lines[from].Split(' ');
            if (words[0] != key || words.Length - 1 < minNumbers || words.Length - 1 > maxNumbers) return null;
            from++;
            return words;
        }
        problem = "";
        if (!Field(Line("level", 1, 1), 0, int.MaxValue, out into.levelIndex, "level", ref problem)) return false;
        if (!Field(Line("score", 1, 1), 0, int.MaxValue, out into.score, "score", ref problem)) return false;
        if (!Field(Line("best-at-start", 1, 1), 0, int.MaxValue, out into.bestAtGameStart, "best-at-start", ref problem)) return false;
        if (!Field(Line("first-game", 1, 1), 0, 1, out int first, "first-game", ref problem)) return false;
        into.firstGame = first == 1;
        if (!Field(Line("growth", 1, 1), 0, limits.maxGrowth, out into.grownBy, "growth", ref problem)) return false;
        if (!Field(Line("colour-cycle", 1, 1), 0, limits.colours - 1, out into.nextColour, "colour-cycle", ref problem)) return false;

        var target = Line("target", 3, 3);
        if (target == null || target[2] != "colour" || !TryNatural(target[1], out into.target) || !TryNatural(target[3], out into.targetColour))
            return Fail("its target line is damaged", out problem);
        int levelTarget = LevelManager.TargetOf(into.levelIndex, limits.levelTargets);
        if (into.target != levelTarget) return Fail($"its target {into.target} is not level {into.levelIndex + 1}'s target {levelTarget}", out problem);
        if (into.targetColour >= limits.colours) return Fail($"its target colour {into.targetColour} is not a colour", out problem);

        if (!ReadRandom(Line("random", 2, 3 + RandomState.TABLE_LENGTH), into.random.state, out problem)) return false;

        var size = Line("board", 2, 2);
        if (size == null || !TryNatural(size[1], out int columns) || !TryNatural(size[2], out int rows))
            return Fail("its board line is damaged", out problem);
        if (columns != limits.columns + into.grownBy || rows != limits.rows + into.grownBy)
            return Fail($"its board of {columns} × {rows} is not the size a growth of {into.grownBy} makes", out problem);
        if (!ReadBars(lines, ref from, limits, into.board, columns, rows, out problem)) return false;
        at = from;
        var violations = new List<string>();
        if (BoardRules.FindViolations(into.board.View, violations) > 0) return Fail("its board is unsound: " + violations[0], out problem);
        return true;
    }

    static bool ReadRandom(string[]? words, RandomState into, out string problem)
    {
        problem = "its random generator line is damaged";
        if (words == null) return false;
        if (words[1] == "splitmix")
        {
            if (words.Length != 3 || !ulong.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out into.splitMixState)) return false;
            into.splitMix = true;
            return true;
        }
        if (words[1] != "table" || words.Length != 4 + RandomState.TABLE_LENGTH) return false;
        into.splitMix = false;
        if (!TryNatural(words[2], out into.next) || !TryNatural(words[3], out into.nextLagged)) return false;
        for (int i = 0; i < RandomState.TABLE_LENGTH; i++)
            if (!int.TryParse(words[4 + i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out into.table[i])) return false;
        if (into.Problem() is string why)
        {
            problem = why;
            return false;
        }
        return true;
    }

    static bool ReadBars(string[] lines, ref int at, in SavedGameLimits limits, BoardState board, int columns, int rows, out string problem)
    {
        board.Reset(columns, rows);
        int lastSlot = -1;
        Span<int> numbers = stackalloc int[Math.Max(1, limits.longestBar)];
        for (; at < lines.Length && lines[at].StartsWith("bar ", StringComparison.Ordinal); at++)
        {
            var words = lines[at].Split(' ');
            int length = words.Length - 6;
            if (length < 1 || length > limits.longestBar || !TryNatural(words[1], out int slot) || !TryNatural(words[2], out int column)
                || !TryNatural(words[3], out int row) || !TryNatural(words[4], out int colour) || !TryNatural(words[5], out int held))
                return Fail($"its bar line {at + 1} is damaged", out problem);
            if (slot <= lastSlot || slot > MAX_BAR_SLOT) return Fail($"its bar line {at + 1} has slot {slot} out of turn", out problem);
            if (column >= columns || length > columns - column || row >= rows) return Fail($"its bar in slot {slot} stands off the board", out problem);
            if (colour >= limits.colours || held > 1) return Fail($"its bar in slot {slot} has a colour or flag out of range", out problem);
            for (int i = 0; i < length; i++)
            {
                if (!TryNatural(words[6 + i], out numbers[i]) || !BoardRules.IsCellNumber(numbers[i]))
                    return Fail($"its bar in slot {slot} carries {words[6 + i]}", out problem);
                if (board.OwnerAt(column + i, row) != BoardState.NO_BAR)
                    return Fail($"its bar in slot {slot} overlaps another at ({column + i}, {row})", out problem);
            }
            board.SetBar(slot, new BoardBar(column, row, length, colour, held == 1));
            for (int i = 0; i < length; i++) board.SetCell(column + i, row, numbers[i], slot);
            lastSlot = slot;
        }
        problem = "";
        return true;
    }

    static bool Field(string[]? words, int min, int max, out int value, string key, ref string problem)
    {
        value = 0;
        if (words != null && TryNatural(words[1], out value) && value >= min && value <= max) return true;
        problem = words == null ? $"its {key} line is missing or damaged" : $"its {key} {words[1]} is out of range";
        return false;
    }

    // Plain digits only: no sign, space, point or exponent.
    static bool TryNatural(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    static bool Fail(string why, out string problem)
    {
        problem = why;
        return false;
    }

    /// <summary>
    /// Writes saved games into a buffer of its own, which doubles when it runs short and is reused, so a
    /// game written every move allocates nothing once the buffer has grown to the board.
    /// </summary>
    public sealed class Writer
    {
        const int ROOM = 4096;
        readonly AsciiLineBuilder _out = new(ROOM);

        /// <summary>Gives back the room a long game's rests needed; what was written last is no longer valid.</summary>
        public void LetGoOfRoom() => _out.LetGoOfRoom(ROOM);

        /// <summary>
        /// The game in the format, with the rests before it that <paramref name="history"/> holds (its last
        /// is the game's own rest, and is not written twice); valid until the next write.
        /// </summary>
        public ReadOnlySpan<byte> Write(GameState game, UndoHistory? history = null)
        {
            _out.Clear();
            _out.Text("Slidefall game "u8).Number(VERSION).End();
            WriteState(game);
            int earlier = history == null ? 0 : Math.Max(0, history.Count - 1);
            _out.Text("undone "u8).Number(history?.Undone ?? 0).End();
            _out.Text("history "u8).Number(earlier).End();
            _out.Text("end"u8).End();
            for (int i = 0; i < earlier; i++)
            {
                WriteState(history![i]);
                _out.Text("end"u8).End();
            }
            return _out.Written;
        }

        void WriteState(GameState game)
        {
            _out.Text("level "u8).Number(game.levelIndex).End();
            _out.Text("score "u8).Number(game.score).End();
            _out.Text("best-at-start "u8).Number(game.bestAtGameStart).End();
            _out.Text("first-game "u8).Number(game.firstGame ? 1 : 0).End();
            _out.Text("growth "u8).Number(game.grownBy).End();
            _out.Text("colour-cycle "u8).Number(game.nextColour).End();
            _out.Text("target "u8).Number(game.target).Text(" colour "u8).Number(game.targetColour).End();
            var random = game.random.state;
            if (random.splitMix) _out.Text("random splitmix "u8).Number(random.splitMixState).End();
            else
            {
                _out.Text("random table "u8).Number(random.next).Text(" "u8).Number(random.nextLagged);
                for (int i = 0; i < random.table.Length; i++) _out.Text(" "u8).Number(random.table[i]);
                _out.End();
            }
            var board = game.board;
            _out.Text("board "u8).Number(board.Columns).Text(" "u8).Number(board.Rows).End();
            for (int id = 0; id < board.BarSlots; id++)
            {
                if (!board.IsBar(id)) continue;
                var bar = board.Bar(id);
                _out.Text("bar "u8).Number(id).Text(" "u8).Number(bar.column).Text(" "u8).Number(bar.row).Text(" "u8).Number(bar.colour)
                    .Text(bar.justMoved ? " 1"u8 : " 0"u8);
                for (int i = 0; i < bar.length; i++) _out.Text(" "u8).Number(board.NumberAt(bar.column + i, bar.row));
                _out.End();
            }
        }
    }
}
