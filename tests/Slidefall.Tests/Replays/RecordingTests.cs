/*
 * Runs whole games in a GameHarness and looks at what GameRecorder leaves in the save slot: the
 * record of the game in progress beside the saved game, and finished records under their ids. An
 * automatic player, or presses and releases made directly on the board, drive a game until
 * RunUntil sees the wanted state. The test then reads a record from the slot or the recorder, and
 * several play it back to see that the driver matched. Where a game is continued, the
 * InMemorySaveSlot is what carries it from the first harness to the second, so the first is run
 * and disposed before the second is built.
 */
using System.Text;
using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Core;
using Slidefall.Game.Replays;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Replays;

public class RecordingTests
{
    /// <summary>
    /// A board that stands still is not enough: the process must be Gaming too, which keeps out a
    /// game that has failed.
    /// </summary>
    static bool AtRest(GameHarness game) => game.Game.Process == GameProcess.Gaming && game.Board.IsAtRest;

    /// <summary>
    /// Null means that the slot holds no record of a game in progress.
    /// </summary>
    static ReplayRecord? InProgress(ISaveSlot slot) => slot.ReadBeside(GameRecorder.IN_PROGRESS_FILE) is byte[] bytes ? Replays.Read(bytes) : null;

    [Fact]
    public void TheGameInProgressIsStoredWithItsSavedGameAndGoesOnWhenItIsPlayedOn()
    {
        var slot = new InMemorySaveSlot();
        string id;
        using (var first = new GameHarness(4, savedGame: slot))
        {
            var player = Replays.AddPlayer(first);
            // The twentieth move may still be falling when it is counted. Waiting for rest as well
            // makes the stored record hold that whole move, so its outcome can be compared with
            // the live score.
            Assert.True(first.RunUntil(() => player.movesMade >= 20 && AtRest(first), 200_000));
            var stored = InProgress(slot)!;
            // Stored at this rest, with the check of the saved game it was stored with.
            Assert.Equal(ReplayText.Check(slot.ReadBytes()!), stored.savedGameCheck);
            Assert.Equal(OutcomeKind.AtRest, stored.Outcome.kind);
            Assert.Equal(20, stored.Outcome.moves);
            Assert.Equal(first.Levels.Score, stored.Outcome.score);
            Assert.Equal(4, stored.seed);
            id = stored.gameId;
        }

        // Played on in another run (seeded otherwise): one record from the first move to the loss.
        string outcome;
        FinishedGame? finished = null;
        using (var second = new GameHarness(999, savedGame: slot))
        {
            GameRecorder.GameFinished += g => finished = g;
            Assert.Equal(id, second.Game.recorder!.GameId);
            // The 4 can only come from the stored game, as this harness was given 999. A replay
            // deals its rows from the recorded seed, so playing on must keep it.
            Assert.Equal(4, second.Game.GameSeed);
            Replays.AddPlayer(second);
            Assert.True(second.RunUntil(() => second.UI.failedUi!.ActiveSelf, 3_000_000));
            outcome = Replays.Outcome(second);
            Assert.Equal(id, second.Game.recorder.LastFinishedId);
        }
        Assert.Equal(id, finished!.Value.id);
        Assert.True(finished.Value.recorded);
        // The game in progress is over: its record left with it and is kept among the finished ones.
        Assert.Null(slot.ReadBeside(GameRecorder.IN_PROGRESS_FILE));
        Assert.Null(slot.ReadBytes());
        var record = Replays.Read(slot.ReadBeside(GameId.RecordFile(id))!);
        Assert.Equal(finished.Value.score, record.Outcome.score);
        Assert.Equal(finished.Value.moves, record.Outcome.moves);

        using var replay = Replays.Watch(record);
        Assert.True(replay.Game.watch!.Driver!.Matched, replay.Game.watch.Driver.Problem);
        // The summary counts the second run only; the replay plays the whole game.
        Assert.Equal(record.Outcome.score, replay.Levels.Score);
        // The outcome counts levels from one and levelIndex from zero: index 0 is recorded as
        // level 1.
        Assert.Equal(record.Outcome.level, replay.Game.state.levelIndex + 1);
        Assert.Contains($"score {record.Outcome.score} level {record.Outcome.level}", outcome);
    }

    [Fact]
    public void ASavedGameWithNoRecordPlaysOnUnrecorded() =>
        PlaysOnUnrecorded((slot, record) => slot.DeleteBeside(GameRecorder.IN_PROGRESS_FILE));

    /// <summary>
    /// Makes the saved-game check wrong but keeps its width. A 0 goes in before the 16 digits, and
    /// the character 27 places from the key's start (11 for "saved-game ", 16 for the digits) is
    /// taken out, which is now the last digit: 12…ef becomes 012…e. Sealing the text again makes
    /// its end line match, so the record reads as whole and only its tie to the saved game is
    /// broken.
    /// </summary>
    [Fact]
    public void ASavedGameBesideAnotherGamesRecordPlaysOnUnrecorded() =>
        PlaysOnUnrecorded((slot, record) => slot.StoreBeside(GameRecorder.IN_PROGRESS_FILE, Encoding.ASCII.GetBytes(ReplayTextTests.Sealed(
            Encoding.ASCII.GetString(record).Replace("saved-game ", "saved-game 0").Remove(Encoding.ASCII.GetString(record).IndexOf("saved-game ", StringComparison.Ordinal) + 27, 1)))));

    [Fact]
    public void ASavedGameBesideADamagedRecordPlaysOnUnrecorded() =>
        PlaysOnUnrecorded((slot, record) =>
        {
            // Flips one bit in the middle and leaves the end line as it was, so the text no longer
            // matches its own check. The length stays the same.
            record[record.Length / 2] ^= 1;
            slot.StoreBeside(GameRecorder.IN_PROGRESS_FILE, record);
        });

    // A saved game without its own record, made so by <paramref name="spoil"/> from the record the game left.
    static void PlaysOnUnrecorded(Action<InMemorySaveSlot, byte[]> spoil)
    {
        var slot = new InMemorySaveSlot();
        using (var first = new GameHarness(5, savedGame: slot))
        {
            var player = Replays.AddPlayer(first);
            Assert.True(first.RunUntil(() => player.movesMade >= 5 && AtRest(first), 100_000));
        }
        var record = slot.ReadBeside(GameRecorder.IN_PROGRESS_FILE)!;
        // Must come before the second harness is built, because that one takes up the slot's
        // contents as it starts. The saved game itself is left alone, which is why the second run
        // is still expected to be in play.
        spoil(slot, record);
        FinishedGame? finished = null;
        using var second = new GameHarness(6, savedGame: slot);
        GameRecorder.GameFinished += g => finished = g;
        Assert.Equal(GameProcess.Gaming, second.Game.Process);
        Assert.False(second.Game.recorder!.IsRecording);
        Assert.Contains(second.host.LogLines, l => l.Contains("no record to go on with", StringComparison.Ordinal));
        Replays.AddPlayer(second);
        Assert.True(second.RunUntil(() => second.UI.failedUi!.ActiveSelf, 3_000_000));
        // Its end is still told, for the scores, but there is nothing to watch.
        Assert.False(finished!.Value.recorded);
        Assert.Empty(slot.ListBeside(FinishedRecords.FOLDER));
    }

    [Fact]
    public void ASeededRunIsRecordedButNeverTouchesTheGameInProgress()
    {
        var slot = new InMemorySaveSlot();
        slot.StoreBeside(GameRecorder.IN_PROGRESS_FILE, "the player's game"u8);
        slot.Store("the player's saved game");
        // No keeper: what a --seed run builds.
        var (_, outcome) = Replays.Record(19, slot: null);
        using var game = new GameHarness(19);
        // The slot is given to the platform after the harness is built, not passed as its
        // savedGame. The finished record is still kept in it, while the two texts stored above
        // would show any write to the game in progress.
        game.Scene.platform.saveSlot = slot;
        Replays.AddPlayer(game);
        Assert.True(game.RunUntil(() => game.UI.failedUi!.ActiveSelf, 3_000_000));
        Assert.Equal(outcome, Replays.Outcome(game));
        Assert.Equal("the player's game", Encoding.ASCII.GetString(slot.ReadBeside(GameRecorder.IN_PROGRESS_FILE)!));
        Assert.Equal("the player's saved game", slot.ReadText());
        var kept = Assert.Single(slot.ListBeside(FinishedRecords.FOLDER));
        Assert.Equal(19, Replays.Read(slot.ReadBeside(kept)!).seed);
    }

    [Fact]
    public void EveryGameOfARunHasASeedOfItsOwnAndARetriedOnePlaysBackToo()
    {
        using var game = new GameHarness(19);
        var player = Replays.AddPlayer(game);
        player.retryDelay = 0.5f;
        Assert.True(game.RunUntil(() => player.retries == 1 && player.movesMade >= 100 && AtRest(game), 3_000_000));
        var recorder = game.Game.recorder!;
        // The lost game is over and is found among the finished records by its id; the retried one
        // is still being played, so its record comes from the last rest.
        var first = Replays.Read(recorder.Finished.Find(recorder.LastFinishedId!)!);
        Assert.Equal(19, first.seed);
        var second = recorder.AtLastRest()!;
        Assert.NotEqual(first.gameId, second.gameId);
        Assert.NotEqual(19, second.seed);
        // The retry's seed is not the harness's 19, so its record has to carry the seed the game
        // really used, or the replay would deal other rows.
        Assert.Equal(second.seed, game.Game.GameSeed);
        // A retry keeps the first-game flag as the first game left it.
        Assert.False(second.firstGame);
        using var replay = Replays.Watch(second);
        Assert.True(replay.Game.watch!.Driver!.Matched, replay.Game.watch.Driver.Problem);
        Assert.Equal(game.Levels.Score, replay.Levels.Score);
    }

    [Fact]
    public void TheKeyboardsMovesAreRecordedAsTheKeyboardsAndPlayBack()
    {
        using var game = GameHarness.Ready(new GameHarness(8));
        var board = game.Board;
        int moved = 0;
        // The limit on tries ends the loop if moves cannot be made. Stopping early, here or at a
        // break below, shows as a count under six after the loop.
        for (int tries = 0; tries < 400 && moved < 6; tries++)
        {
            Assert.True(game.Settle());
            if (game.Game.Process != GameProcess.Gaming) break;
            // The first bar that can slide goes as far left or right as it can.
            BlockController? bar = null;
            int to = 0;
            for (int y = 0; y < board.SizeY && bar == null; y++)
                for (int x = 0; x < board.SizeX && bar == null; x++)
                    if (board.BlockAt(x, y) is { } b && board.DragRange(b, out int lo, out int hi) && lo < hi)
                    {
                        bar = b;
                        // Goes to the left end, or to the right end if the bar is already at the
                        // left. With a range of 0 to 4, a bar at 2 goes to 0 and a bar at 0 goes
                        // to 4. As lo is less than hi, the bar always moves.
                        to = lo == x ? hi : lo;
                    }
            if (bar == null) break;
            Assert.True(board.Press(bar, MoveInput.Keyboard));
            game.Frames(3);
            Assert.True(board.Release(bar, to, MoveInput.Keyboard));
            moved++;
            // A move may lose the game, after which AtRest stays false, so the wait must end on
            // Failed too.
            game.RunUntil(() => AtRest(game) || game.Game.Process == GameProcess.Failed);
        }
        Assert.Equal(6, moved);
        var record = game.Game.recorder!.AtLastRest()!;
        // Six moves, each with a press and a release, make 12 keyboard events.
        Assert.Equal(12, Enumerable.Range(0, record.Count).Count(i => record[i].input == MoveInput.Keyboard));
        Assert.Contains(" keyboard ", Encoding.ASCII.GetString(new ReplayText.Writer().Write(record)));
        using var replay = Replays.Watch(record);
        Assert.True(replay.Game.watch!.Driver!.Matched, replay.Game.watch.Driver.Problem);
    }

    [Fact]
    public void RecordingAndStoringTheGameAtEachRestAllocateNothingOnceGrown()
    {
        var slot = new InMemorySaveSlot();
        using var game = GameHarness.Ready(new GameHarness(3, savedGame: slot));
        var board = game.Board;
        // Presses and releases in place: the board rests after each, and nothing is made or destroyed.
        BlockController? bar = null;
        for (int y = 0; y < board.SizeY && bar == null; y++)
            for (int x = 0; x < board.SizeX && bar == null; x++)
                bar = board.BlockAt(x, y);
        void PressAndReleaseInPlace()
        {
            Assert.True(board.Press(bar!));
            Assert.True(board.Release(bar!, bar!.X));
            game.Frames(1);
        }
        // Warms up the buffers: 50 rounds of a press and a release leave 100 events before
        // anything is measured.
        for (int i = 0; i < 50; i++) PressAndReleaseInPlace();
        int stored = slot.Stores;
        // The buffers grow by doubling as the record grows from 100 to 1300 events: the events, the text
        // written, the slot's copy, each doubling three or four times; every other move allocates nothing.
        int allocating = 0;
        for (int i = 0; i < 600; i++)
        {
            // Measured for each round and on this thread only, so the test counts the rounds that
            // allocate and not the bytes, which grow with each doubling.
            long before = GC.GetAllocatedBytesForCurrentThread();
            PressAndReleaseInPlace();
            if (GC.GetAllocatedBytesForCurrentThread() != before) allocating++;
        }
        // Three buffers that double at most four times each give 12: from 100 to 1300 events is
        // 13-fold, and four doublings give 16-fold.
        Assert.InRange(allocating, 0, 12);
        // Each rest stored the game and its record.
        Assert.Equal(stored + 1200, slot.Stores);
        // The 100 events of the warm-up and two for each of the 600 rounds. The 1200 stores above
        // are two for each round's rest.
        Assert.Equal(1300, InProgress(slot)!.Count);
    }
}
