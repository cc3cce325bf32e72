/*
 * Checks that a sound saved game plays on from the disk, and that a spoiled one is moved aside,
 * logged once and replaced by a fresh game. SoundGame makes the text of a good game, which a test
 * then edits, and FileOf wraps a body into a file by storing it through a real FileSaveSlot.
 * Faults inside the body are wrapped after the edit, so the file around them is in order; faults
 * of the file itself are made on the finished bytes by way of KeptAside. Both kinds end in Played,
 * which starts a game on the file and checks the result.
 */
using System.Text;
using System.Text.RegularExpressions;
using Slidefall.Engine;
using Slidefall.Game.Core;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Faults;

/// <summary>Saved games that cannot be played on: each is kept aside with one log line, and a fresh game starts.</summary>
public class SavedGameFileTests
{
    /// <summary>A sound saved game of a board laid out by hand, as the keeper writes it.</summary>
    static string SoundGame()
    {
        // A small board with gaps, so that some bar can slide; a board where nothing can move
        // would itself be refused.
        using var game = GameHarness.Ready(3, null,
            "[2 4] . 16 . .",
            "16 [2 4 8] . 32");
        var taken = new GameState();
        taken.TakeFrom(game.Board);
        return Encoding.ASCII.GetString(new SavedGameText.Writer().Write(taken));
    }

    // The same game, read from the disk, plays on: the control for the broken ones below.
    [Theory]
    [InlineData(0, 64, 0)]
    [InlineData(2, 256, 7052)]
    public void ASoundGameOnTheDiskPlaysOn(int level, int target, int score)
    {
        // Multiline lets ^ and $ match at each line, so each edit hits one field. Level and target
        // must agree: level 0 goes with 64 and level 2 with 256, doubling per level, or the game
        // would be refused.
        string text = Regex.Replace(SoundGame(), @"^level \d+$", $"level {level}", RegexOptions.Multiline);
        text = Regex.Replace(text, @"^target \d+", $"target {target}", RegexOptions.Multiline);
        text = Regex.Replace(text, @"^score \d+$", $"score {score}", RegexOptions.Multiline);
        using var folder = new TempFolder();
        string path = folder.File("saved-game.dat");
        File.WriteAllBytes(path, FileOf(text));
        var log = new GameLog { writeToStandardError = false };
        var slot = new FileSaveSlot(path, log);
        try
        {
            using var game = new GameHarness(5, savedGame: slot);
            Assert.Equal(new[] { "[2 4] . 16 . .", "16 [2 4 8] . 32" }, BoardFixture.DescribeUsed(game.Board));
            Assert.Equal(level, game.Game.state.levelIndex);
            // The stored level counts from zero and the label from one, so level 2 is shown as
            // "Level 3".
            Assert.Equal($"Level {level + 1}", game.UI.levelNumText!.text);
            Assert.Equal(score, game.Levels.Score);
            Assert.Equal(target.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Board.targetBlock!.numText!.text);
            game.Frames(60);
            // A fresh game raises three start-up rows; a resumed one must raise none, or they
            // would disturb the restored board.
            Assert.Equal(0, game.Game.stats.rowsRaised);
            Assert.Empty(log.Lines);
            Assert.False(File.Exists(path + ".unreadable"));
        }
        finally
        {
            // The harness is disposed at the end of the try block, before this runs, so the slot
            // outlives the game that uses it.
            slot.Dispose();
        }
    }

    // Each edit makes one field or line of a sound game wrong; the pattern is a regular expression over its lines.
    [Theory]
    [InlineData("a newer format", @"^Slidefall game 2$", "Slidefall game 3", "newer version")]
    [InlineData("an unknown format", @"^Slidefall game 2$", "Slidefall game 0", "format 0")]
    [InlineData("a foreign text", @"^Slidefall game 2$", "Another game 1", "not a saved game")]
    [InlineData("a negative level", @"^level \d+$", "level -1", "level")]
    [InlineData("a signed score", @"^score (\d+)$", "score +$1", "score")]
    [InlineData("a missing line", @"^first-game \d\n", "", "first-game")]
    [InlineData("a growth past the most", @"^growth \d$", "growth 4", "growth")]
    [InlineData("a board too small for its growth", @"^growth \d$", "growth 1", "size a growth of 1 makes")]
    [InlineData("a colour cycle off its colours", @"^colour-cycle \d+$", "colour-cycle 99", "colour-cycle")]
    [InlineData("a target not its level's", @"^target \d+", "target 128", "target 128 is not level 1's")]
    [InlineData("a target colour off its colours", @" colour \d+$", " colour 99", "target colour")]
    [InlineData("random positions that do not belong together", @"^random table \d+ \d+", "random table 3 3", "positions")]
    [InlineData("a random table cut short", @"^(random table( -?\d+){50})( -?\d+)+$", "$1", "random generator")]
    [InlineData("a number no cell carries", @"^(bar 0 \d+ \d+ \d+ \d+) \d+", "$1 3", "carries 3")]
    [InlineData("a number past the largest", @"^(bar 0 \d+ \d+ \d+ \d+) \d+", "$1 8192", "carries 8192")]
    [InlineData("two bars over one cell", @"^undone", "bar 40 0 0 0 0 2\nundone", "overlaps")]
    [InlineData("a bar off the board", @"^undone", "bar 40 5 6 0 0 2 4\nundone", "off the board")]
    [InlineData("a bar above the top row", @"^undone", "bar 40 0 7 0 0 2\nundone", "off the board")]
    [InlineData("a bar at the far end of the numbers", @"^undone", "bar 40 2147483647 0 0 0 2 4\nundone", "off the board")]
    [InlineData("a number too large to read", @"^score \d+$", "score 99999999999", "score")]
    [InlineData("a slot given twice", @"^undone", "bar 0 0 6 0 0 2\nundone", "out of turn")]
    [InlineData("a slot past the largest", @"^undone", "bar 5000 0 6 0 0 2\nundone", "out of turn")]
    [InlineData("a bar longer than any", @"^undone", "bar 40 0 6 0 0 2 4 2 4 2\nundone", "damaged")]
    [InlineData("a bar colour off the colours", @"^undone", "bar 40 0 6 77 0 2\nundone", "colour or flag")]
    [InlineData("a cut end", @"^end\n", "", "cut short")]
    [InlineData("more after the end", @"^end$", "end\nbar 41 0 6 0 0 2", "follows its end")]
    [InlineData("an empty board", @"^bar .*\n", "", "no bar on its board can slide")]
    [InlineData("a score with no room left", @"^score \d+$", "score 2147483647", "leaves no room to play on")]
    [InlineData("a best past any score", @"^best-at-start \d+$", "best-at-start 2147483647", "past any score")]
    [InlineData("a random table of all zeros", @"^random table \d+ \d+( -?\d+)+$", "random table 0 21" + ZEROS, "all zeros")]
    [InlineData("a random table with a number it never makes", @"^(random table \d+ \d+) \d+", "$1 -5", "never makes")]
    public void AGameThatCannotBePlayedOnIsKeptAsideAndAFreshOneStarts(string what, string pattern, string replacement, string said)
    {
        string sound = SoundGame();
        // A $1 in the replacement puts back what the pattern captured, so "score +$1" keeps the
        // digits and only adds a sign. Cases ending in "\nundone" slip an extra bar line in ahead
        // of that line.
        string broken = Regex.Replace(sound, pattern, replacement, RegexOptions.Multiline);
        // A pattern that no longer matches the text would leave a sound game and test nothing;
        // this names the case at fault.
        Assert.True(broken != sound, $"{what}: the edit changed nothing");
        // The edited text is wrapped afresh, so the refusal must come from the fault in the body,
        // and the log line has to name it.
        Played(Encoding.UTF8.GetBytes(broken), body: true, said);
    }

    /// <summary>
    /// A constant, because attribute arguments must be. The leading space lets it follow "random
    /// table 0 21" directly.
    /// </summary>
    const string ZEROS = " 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0";

    // Every cell taken, by bars of one cell whose numbers never touch their like: sound, and nothing can slide.
    [Fact]
    public void AFullBoardIsKeptAsideAndAFreshOneStarts()
    {
        string sound = SoundGame();
        // The size is read from the text itself, so the board is filled whatever its dimensions.
        var size = Regex.Match(sound, @"^board (\d+) (\d+)$", RegexOptions.Multiline);
        int columns = int.Parse(size.Groups[1].Value), rows = int.Parse(size.Groups[2].Value);
        var bars = new System.Text.StringBuilder();
        // Slots count up row by row as y * columns + x, since a repeated slot is refused as out of
        // turn. Numbers alternate like a chessboard: (0,0) gets 2, (1,0) and (0,1) get 4, so no
        // two equal numbers are neighbours.
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < columns; x++)
                bars.Append($"bar {y * columns + x} {x} {y} 0 0 {((x + y) % 2 == 0 ? 2 : 4)}\n");
        // The + takes a whole run of bar lines as one match; without it the full board would be
        // put in once for each old bar.
        string full = Regex.Replace(sound, @"(^bar .*\n)+", bars.ToString(), RegexOptions.Multiline);
        Played(Encoding.UTF8.GetBytes(full), body: true, "no bar on its board can slide");
    }

    /// <summary>
    /// Three cases: a plain sum, a sum that passes the cap from just below it, and a start at
    /// int.MaxValue, where ordinary int addition would wrap to a negative number. The last two must
    /// both give MAX_SCORE.
    /// </summary>
    [Theory]
    [InlineData(0, 3000, 3000)]
    [InlineData(GameRules.MAX_SCORE - 10, 3000, GameRules.MAX_SCORE)]
    [InlineData(int.MaxValue, 266_000, GameRules.MAX_SCORE)]
    public void TheScoreStopsFarBelowOverflowAndNeverTurnsNegative(int score, int points, int expected) =>
        Assert.Equal(expected, GameRules.AddToScore(score, points));

    // Files that are not a saved game at all, or are one damaged on the disk.
    [Fact]
    public void AFileCutShortIsKeptAsideAndAFreshOneStarts() => KeptAside(file => file[..(file.Length - 12)]);

    [Fact]
    public void AFileWithAFlippedDigitIsKeptAsideAndAFreshOneStarts() => KeptAside(Flip);

    /// <summary>
    /// Only the header text is exchanged; the body stays as the slot wrote it.
    /// </summary>
    [Fact]
    public void ANewerFileIsKeptAsideAndAFreshOneStarts() =>
        KeptAside(file => Encoding.ASCII.GetBytes(Encoding.ASCII.GetString(file).Replace(FileSaveSlot.HEADER, "Slidefall saved game 3", StringComparison.Ordinal)));

    [Fact]
    public void ForeignJsonIsKeptAsideAndAFreshGameStarts() => KeptAside(_ => Encoding.UTF8.GetBytes("{\"level\": 3, \"score\": 7052}"));

    /// <summary>
    /// The bytes go through FileOf first, so the file around them is properly made and only its
    /// body isn't text: 0xff occurs in neither ASCII nor UTF-8.
    /// </summary>
    [Fact]
    public void AFileThatIsNotTextIsKeptAsideAndAFreshOneStarts() => KeptAside(_ => FileOf(new byte[] { 0xff, 0xfe, (byte)'l', (byte)'e', (byte)'v', 0xc3 }));

    /// <summary>
    /// An empty file isn't treated like a missing one: it too must be kept aside and logged.
    /// </summary>
    [Fact]
    public void AnEmptyFileIsKeptAsideAndAFreshOneStarts() => KeptAside(_ => Array.Empty<byte>());

    // The sound game's file as <paramref name="spoil"/> leaves it: not a saved game, so kept aside for a fresh one.
    static void KeptAside(Func<byte[], byte[]> spoil) => Played(spoil(FileOf(SoundGame())), body: false, said: null);

    /// <summary>
    /// Changes the first digit of the score in a copy of the finished file. A 9 becomes 8 and any
    /// other digit goes up by one, so 0 becomes 1: the text keeps its length and still reads as a
    /// number, and only a check over the contents can notice.
    /// </summary>
    static byte[] Flip(byte[] file)
    {
        var copy = (byte[])file.Clone();
        int at = Encoding.ASCII.GetString(copy).IndexOf("score ", StringComparison.Ordinal) + 6;
        copy[at] = (byte)(copy[at] == '9' ? '8' : copy[at] + 1);
        return copy;
    }

    // A saved game's file as the slot writes it: through the slot itself.
    static byte[] FileOf(string body) => FileOf(Encoding.UTF8.GetBytes(body));

    static byte[] FileOf(byte[] body)
    {
        using var folder = new TempFolder();
        string path = folder.File("saved-game.dat");
        // The slot is disposed when this statement ends, before the file is read back.
        using (var slot = new FileSaveSlot(path)) slot.Store(body);
        return File.ReadAllBytes(path);
    }

    /// <summary>
    /// With body true the contents are wrapped into a proper file first; with false they are the
    /// file as it stands. A null "said" asks only for the line telling that the file was kept
    /// aside, not for a reason.
    /// </summary>
    static void Played(byte[] contents, bool body, string? said)
    {
        using var folder = new TempFolder();
        string path = folder.File("saved-game.dat");
        byte[] file = body ? FileOf(contents) : contents;
        File.WriteAllBytes(path, file);
        var log = new GameLog { writeToStandardError = false };
        var slot = new FileSaveSlot(path, log);
        try
        {
            using var game = new GameHarness(5, savedGame: slot);
            // A fresh game: level 1, the start-up rows rising on a new board, a best measured from the preferences.
            Assert.Equal(0, game.Game.state.levelIndex);
            // The start-up rows must have come to rest before they are counted.
            Assert.True(game.Settle());
            Assert.Equal(3, game.Game.stats.rowsRaised);
            Assert.Equal(0, game.Board.GrownBy);
            Assert.Equal(0, game.UI.BestAtGameStart);

            // Other log lines are allowed; just one may speak of a file kept aside.
            var line = Assert.Single(log.Lines, l => l.Contains("kept aside", StringComparison.Ordinal));
            if (said != null) Assert.Contains(said, line);
            // The whole file, wrapping included, must be found unchanged under the new name.
            Assert.Equal(file, File.ReadAllBytes(path + ".unreadable"));
        }
        finally
        {
            slot.Dispose();
        }
    }
}
