/*
 * Plays recorded games through RecordCheck, which is built from the content's cascade setup and
 * the board size instead of a scene, and holds its result against the record's outcome or against
 * a replay in a full scene. The playback tests record a game, read its bytes back into a record
 * and hand that to Play. When Play returns false, Problem says where the game parted from its
 * record; after a good run Played holds the end that was reached. One check object may play
 * several records in turn.
 */
using Slidefall.Game.Content;
using Slidefall.Game.Replays;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Replays;

public class RecordCheckTests
{
    static RecordCheck NewCheck() => new(GameContent.CascadeSetup(), GameContent.SIZE_X, GameContent.SIZE_Y);

    public static TheoryData<int> Seeds1To20 => new(Enumerable.Range(1, 20));

    [Theory]
    [MemberData(nameof(Seeds1To20))]
    public void ARecordPlaysBackAtTheRulesSpeedToTheEndItsRecordSays(int seed)
    {
        var record = Replays.Read(Replays.Record(seed).record);
        var check = NewCheck();
        Assert.True(check.Play(record), check.Problem);
        Assert.Equal(record.Outcome.kind, check.Played.kind);
        Assert.Equal(record.Outcome.ticks, check.Played.ticks);
        // The same check again from the same object: nothing of the last record stays behind.
        Assert.True(check.Play(record), check.Problem);
    }

    [Fact]
    public void AGameRecordedAtRestPlaysBackToItsRest()
    {
        var record = Replays.Read(Replays.Record(7, moves: 25).record);
        Assert.Equal(OutcomeKind.AtRest, record.Outcome.kind);
        var check = NewCheck();
        Assert.True(check.Play(record), check.Problem);
        Assert.Equal(record.Outcome.ticks, check.Played.ticks);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(14)]
    public void ARecordMadeOnUnevenFramesChecksAsTheScenePlaysItBack(int seed)
    {
        // Made as a window makes it, on frames of other lengths; played back on frames of 1/60 s, where an
        // event waits for its frame and a release for input to open.
        var record = Replays.Read(Replays.Record(seed, frameSeconds: f => f % 3 == 0 ? 1 / 45.0 : 1 / 90.0).record);
        // The scene's replay is the measure here, not the outcome's ticks: waiting for frames can
        // shift the tick count from the one recorded on uneven frames.
        using var replay = Replays.Watch(record);
        Assert.True(replay.Game.watch!.Driver!.Matched, replay.Game.watch.Driver.Problem);
        var check = NewCheck();
        Assert.True(check.Play(record), check.Problem);
        Assert.Equal(replay.Scene.clock.Ticks, check.Played.ticks);
        Assert.Equal(replay.Game.stats.rowsRaised, check.RowsRaised);
    }

    [Fact]
    public void ARecordThatWentAnotherWayIsCaughtWhereItParted()
    {
        var record = Replays.Read(Replays.Record(3).record);
        var check = NewCheck();
        // Another seed deals other rows: the first release finds another board.
        record.seed++;
        Assert.False(check.Play(record));
        Assert.StartsWith("move 1: ", check.Problem);
        // The seed is put back before the flag is turned, so the flag alone can cause the second
        // refusal.
        record.seed--;
        record.firstGame = !record.firstGame;
        Assert.False(check.Play(record));
        Assert.NotNull(check.Problem);
    }

    [Fact]
    public void TheRulesReadTheContentAsTheScenesBoardReadsIt()
    {
        // The scene's board and the check each get a setup of their own. A value that differed
        // between them would make the check judge a game by other rules than it was played by.
        using var game = new GameHarness(1);
        var scene = game.Board.Setup;
        var content = GameContent.CascadeSetup();
        Assert.Equal(scene.longestBar, content.longestBar);
        Assert.Equal(scene.numberTable, content.numberTable);
        Assert.Equal(scene.colourCount, content.colourCount);
        Assert.Equal(scene.targetColours, content.targetColours);
        Assert.Equal(scene.levelTargets, content.levelTargets);
        Assert.Equal(scene.startRows, content.startRows);
        Assert.Equal(scene.fallSeconds, content.fallSeconds);
        Assert.Equal(scene.maxGrowth, content.maxGrowth);
    }
}
