/*
 * Follows a daily result from the finished game to the clipboard and back. One path plays the
 * day's game until it is lost, copies the result, pastes the text in again and watches the replay
 * to its end. The other tests take the pieces apart: how the line is worded, which pasted forms
 * ReplayShare accepts or refuses, and what happens when the game was not a daily one. The clock is
 * fixed through the harness setup, so the day in the text does not depend on when the tests run.
 */
using System.Text.RegularExpressions;
using Slidefall.Game.Core;
using Slidefall.Game.Daily;
using Slidefall.Game.Presentation;
using Slidefall.Game.Replays;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Daily;

/// <summary>A daily game's result to share: one line that gives nothing of the board away, with its replay after it.</summary>
public sealed class DailyResultTests
{
    static readonly DateTime _morning = new(2027, 1, 5, 9, 30, 0, DateTimeKind.Utc);

    /// <summary>
    /// With daily false the game keeps the same clock and seed but belongs to no day.
    /// </summary>
    static GameHarness Daily(bool daily = true) =>
        new(77, configure: setup =>
        {
            setup.daily = daily;
            setup.utcNow = () => _morning;
        });

    /// <summary>
    /// The rows cover the grouping of thousands and the plural: only a count of 1 gives "move",
    /// while 0 takes "moves".
    /// </summary>
    [Theory]
    [InlineData(45692, 6, 106, "Slidefall daily 2027-01-05 \u00b7 45,692 \u00b7 level 6 \u00b7 106 moves")]
    [InlineData(0, 1, 1, "Slidefall daily 2027-01-05 \u00b7 0 \u00b7 level 1 \u00b7 1 move")]
    [InlineData(1234567, 12, 0, "Slidefall daily 2027-01-05 \u00b7 1,234,567 \u00b7 level 12 \u00b7 0 moves")]
    public void TheResultLineSaysTheDayTheScoreTheLevelAndTheMoves(int score, int level, int moves, string line) =>
        Assert.Equal(line, DailyResult.Line(new DateOnly(2027, 1, 5), score, level, moves));

    [Fact]
    public void AfterADailyGameCopyResultPutsItsLineAndItsReplayOnTheClipboardAndPastedBackTheReplayIsWatched()
    {
        using var game = Daily();
        var player = Replays.Replays.AddPlayer(game);
        Assert.True(game.RunUntil(() => game.UI.failedUi!.ActiveSelf, 3_000_000), "the day's game was never lost");
        // The player would go on to press Retry, so it is stopped while the lost panel is still
        // up.
        player.Enabled = false;
        var copy = game.UI.copyResultBtn!;
        Assert.True(copy.GameObject.ActiveInHierarchy);
        game.Click(copy);
        Assert.Equal(MenuManager.resultCopied, Toast.Instance.Shown);

        var text = game.Scene.platform.clipboard.GetText()!;
        var lines = text.Split('\n');
        Assert.Equal(2, lines.Length);
        // The expected line is built from the outcome inside the stored record, so the text and
        // the replay after it must tell of the same game. The next check ties that outcome to the
        // live score.
        var outcome = Replays.Replays.Read(game.Game.recorder!.Finished.Find(game.Game.recorder.LastFinishedId!)!).Outcome;
        Assert.Equal(DailyResult.Line(new DateOnly(2027, 1, 5), outcome.score, outcome.level, outcome.moves), lines[0]);
        Assert.Equal(game.Levels.Score, outcome.score);
        // Nothing but the day, the score, the level and the moves: no cell, row or column of the board.
        Assert.Matches(new Regex(@"^Slidefall daily 2027-01-05 · [0-9,]+ · level [0-9]+ · [0-9]+ moves?$"), lines[0]);
        Assert.StartsWith(ReplayShare.PREFIX, lines[1]);

        // Pasted back as it is, the pair watches the day's game, to the same end.
        game.Scene.input.Paste(text);
        game.Frames(2);
        var watch = game.Game.watch!;
        Assert.True(watch.IsWatching, watch.Message);
        Assert.Equal(game.Game.recorder.LastFinishedId, watch.Watching!.gameId);
        Assert.True(game.RunUntil(() => watch.Driver!.IsDone, 3_000_000));
        // Being done says only that the replay has run out. Matched says that it came to the
        // recorded end, and Problem explains a failure.
        Assert.True(watch.Driver!.Matched, watch.Driver.Problem);
    }

    /// <summary>
    /// The placeholder takes the replay text. The forms cover Windows line ends, leading spaces, a
    /// blank line between the two, and a replay with no result line before it.
    /// </summary>
    [Theory]
    [InlineData("Slidefall daily 2027-01-05 · 45,692 · level 6 · 106 moves\r\n{0}\r\n")]
    [InlineData("  Slidefall daily 2027-01-05 · 45,692 · level 6 · 106 moves\n\n{0}")]
    [InlineData("{0}")]
    public void APastedPairReadsAsTheReplayAfterItsLine(string form)
    {
        var (record, _) = Replays.Replays.Record(3, moves: 4);
        string text = string.Format(form, ReplayShare.ToText(record));
        Assert.True(ReplayShare.TryRead(text, out var bytes, out string problem), problem);
        Assert.Equal(record, bytes);
    }

    /// <summary>
    /// The first text has nothing after the result line and the second has a line that is no
    /// replay. Both must be refused with a message and without an exception.
    /// </summary>
    [Theory]
    [InlineData("Slidefall daily 2027-01-05 · 45,692 · level 6 · 106 moves")]
    [InlineData("Slidefall daily 2027-01-05 · 45,692 · level 6 · 106 moves\nhello")]
    public void AResultLineWithoutItsReplayIsNoReplay(string text)
    {
        Assert.False(ReplayShare.TryRead(text, out _, out string problem));
        Assert.Contains("not a Slidefall replay", problem);
    }

    [Fact]
    public void AnyOtherGameHasNoResultToCopy()
    {
        using var game = GameHarness.Ready(Daily(daily: false));
        game.Lose();
        Assert.True(game.RunUntil(() => game.UI.failedUi!.ActiveSelf, 60));
        Assert.False(game.UI.copyResultBtn!.GameObject.ActiveInHierarchy);
        // Retry stands alone in the middle.
        Assert.Equal(0f, game.UI.failedBtn!.offset.X);
        // Called directly, since the button is hidden. The method has to refuse by itself: it
        // shows the toast and leaves the clipboard as empty as it was.
        game.Menu.CopyResult();
        Assert.Equal(MenuManager.noResult, Toast.Instance.Shown);
        Assert.Null(game.Scene.platform.clipboard.GetText());
    }
}
