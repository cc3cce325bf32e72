/*
 * Exercises FileSaveSlot, which keeps one saved game and named files beside it, against a real
 * temporary folder. Open makes a slot and records it in _open, so that Dispose can close it before
 * the folder goes; many tests also dispose a slot themselves to end one run and Open again for the
 * next. That order matters, because a slot owns the saved game until it is disposed and a second
 * one reads nothing meanwhile. Stores land in memory and a background writer takes them to disk;
 * WaitForWrites tells whether that worked. An interval of an hour holds back writes after the
 * first.
 */
using System.Text;
using Slidefall.Engine;

namespace Slidefall.Tests.Engine;

public sealed class SaveSlotTests : IDisposable
{
    static readonly TimeSpan _wait = PreferencesTests.writeWait;

    readonly string _folder = Path.Combine(Path.GetTempPath(), "slidefall-save-" + Guid.NewGuid().ToString("N"));
    readonly GameLog _log = new() { writeToStandardError = false };
    readonly List<FileSaveSlot> _open = new();

    public SaveSlotTests() => Directory.CreateDirectory(_folder);

    string SavePath => Path.Combine(_folder, "saved-game.dat");

    FileSaveSlot Open(TimeSpan? interval = null)
    {
        // Without an interval the writer need not pause between writes, which keeps the waits
        // short. Tests that look at what is still unwritten pass an hour instead.
        var slot = new FileSaveSlot(SavePath, _log, interval ?? TimeSpan.Zero);
        _open.Add(slot);
        return slot;
    }

    public void Dispose()
    {
        // Slots close before the folder is deleted, since an open one holds its lock and may still
        // be writing there. Slots that a test has already closed are disposed a second time here,
        // so Dispose must bear repeating.
        foreach (var slot in _open) slot.Dispose();
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }

    [Fact]
    public void ASnapshotIsWrittenAndReadBackInTheNextRun()
    {
        var slot = Open();
        Assert.True(slot.IsOwned);
        // Null means there is no saved game; a first run is no error, and the log stays empty to
        // the end of the test.
        Assert.Null(slot.ReadBytes());
        slot.Store("board: 4 4 . 2\nscore: 120");
        Assert.Equal("board: 4 4 . 2\nscore: 120", slot.ReadText());
        // Dispose both finishes the write and gives up ownership; without it the next slot could
        // not read the game.
        slot.Dispose();
        Assert.Null(slot.UnsavedReason);

        var next = Open();
        Assert.Equal("board: 4 4 . 2\nscore: 120", next.ReadText());
        // Bytes that are no text must come back unchanged too, so the slot cannot pass snapshots
        // through a string.
        next.Store(new byte[] { 0, 1, 2, 255 });
        Assert.True(next.WaitForWrites(_wait));
        // The file wraps the snapshot in its own format, so it is decoded before comparing. A
        // failed decode yields null, which makes the comparison fail.
        Assert.Equal(new byte[] { 0, 1, 2, 255 }, FileSaveSlot.TryDecode(File.ReadAllBytes(SavePath), out var bytes, out _) ? bytes : null);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void OnlyTheLatestSnapshotMattersBetweenWrites()
    {
        // An hour between writes: the first goes at once, then nothing until a save is asked for.
        var slot = Open(TimeSpan.FromHours(1));
        slot.Store("move 1");
        Assert.True(slot.WaitForWrites(_wait));
        // These 49 stores fall inside the hour: each replaces the one before it in memory,
        // ReadText already gives "move 50" and WritesDone stays at 1.
        for (int move = 2; move <= 50; move++) slot.Store("move " + move);
        Assert.Equal("move 50", slot.ReadText());
        Assert.Equal(1, slot.WritesDone);
        // RequestSave cuts the interval short. One write carries the latest snapshot, so
        // WritesDone goes from 1 to 2, not to 50.
        slot.RequestSave();
        Assert.True(slot.WaitForWrites(_wait));
        Assert.Equal(2, slot.WritesDone);
        Assert.True(FileSaveSlot.TryDecode(File.ReadAllBytes(SavePath), out var saved, out _));
        Assert.Equal("move 50", Encoding.UTF8.GetString(saved));
    }

    [Fact]
    public void ClosingWritesTheLatestSnapshotWithoutWaitingOutTheInterval()
    {
        var slot = Open(TimeSpan.FromHours(1));
        slot.Store("first");
        Assert.True(slot.WaitForWrites(_wait));
        // The hour has just begun after the first write, so this snapshot reaches the disk through
        // Dispose or not at all.
        slot.Store("last");
        slot.Dispose();
        Assert.Null(slot.UnsavedReason);
        Assert.Equal("last", Open().ReadText());
    }

    [Fact]
    public void StoringFromTheFrameThreadAllocatesNothingOnceTheSlotHasGrown()
    {
        var slot = Open(TimeSpan.FromHours(1));
        var snapshot = new byte[4096];
        const string TEXT = "a board of a few hundred characters, stored after every settled move";
        // Both overloads run once before the measurement, so that buffers reach their size and
        // first-call costs are paid.
        slot.Store(snapshot);
        slot.Store(TEXT);
        // The writer may have taken the first store alone; the second would then wait out the hour.
        slot.RequestSave();
        Assert.True(slot.WaitForWrites(_wait));
        // One more store after the write, so that any growth caused by handing a buffer to the
        // writer is over before counting starts.
        slot.Store(snapshot);
        // The counter covers this thread alone, so what the writer allocates does not disturb the
        // result; the frame thread is the one that must stay free of garbage.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            // The contents vary along the loop, so the zero cannot come from skipping equal
            // snapshots. The cast wraps: 256 becomes 0.
            snapshot[i % snapshot.Length] = (byte)i;
            slot.Store(snapshot);
            slot.Store(TEXT);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void ADeletedGameStaysDeleted()
    {
        var slot = Open();
        slot.Store("a game");
        Assert.True(slot.WaitForWrites(_wait));
        slot.Delete();
        // The deletion shows in memory at once; the file itself goes when the writer gets to it,
        // hence the wait before looking at the disk.
        Assert.Null(slot.ReadBytes());
        Assert.True(slot.WaitForWrites(_wait));
        Assert.False(File.Exists(SavePath));
        // Closing writes what is pending, and must not bring the deleted game back.
        slot.Dispose();
        Assert.Null(Open().ReadBytes());
    }

    /// <summary>
    /// A valid file is the header line, a line with length and SHA-256 in hex, then the contents.
    /// The cases break this at different points: "cut short" announces 12 bytes and holds the 5 of
    /// "short", while "a changed byte" has the right length, 1, but the hash of "a" over the
    /// contents "b".
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "empty", Array.Empty<byte>() },
        { "garbage", new byte[] { 0xFF, 0x00, 0x13, 0x37 } },
        { "another format", Encoding.UTF8.GetBytes("{\"board\": []}") },
        { "cut short", Encoding.UTF8.GetBytes(FileSaveSlot.HEADER + "\n12 " + new string('0', 64) + "\nshort") },
        { "a changed byte", Encoding.UTF8.GetBytes(FileSaveSlot.HEADER + "\n1 " + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData("a"u8)) + "\nb") },
        { "no length line", Encoding.UTF8.GetBytes(FileSaveSlot.HEADER + "\n") },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AnUnreadableSaveIsKeptAsideWithOneLogLineAndTheGameStartsFresh(string kind, byte[] contents)
    {
        // The file is in place before the slot opens, as if an earlier run had left it.
        File.WriteAllBytes(SavePath, contents);
        var slot = Open();
        Assert.Null(slot.ReadBytes());
        var line = Assert.Single(_log.Lines);
        Assert.True(line.Contains("unreadable", StringComparison.Ordinal), kind + ": " + line);
        // The kept file must be the same bytes, and the old path must be free for the fresh game.
        Assert.Equal(contents, File.ReadAllBytes(slot.SetAsidePath!));
        Assert.False(File.Exists(SavePath));

        slot.Store("a fresh game");
        slot.Dispose();
        Assert.Equal("a fresh game", Open().ReadText());
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void ASnapshotTheGameCannotUseIsKeptAside()
    {
        var slot = Open();
        // These bytes are not valid UTF-8. The byte overload takes any contents, so storing them
        // is no error; the refusal comes when the next run asks for text.
        slot.Store(new byte[] { 0xC3, 0x28 });
        slot.Dispose();
        var next = Open();
        // Not text: kept aside rather than read as garbage.
        Assert.Null(next.ReadText());
        Assert.True(File.Exists(next.SetAsidePath));
        Assert.Single(_log.Lines);

        next.Store("a board the game no longer understands");
        next.Dispose();
        var third = Open();
        Assert.NotNull(third.ReadText());
        // This snapshot decodes and reads well, so the slot cannot see that it is useless. The
        // caller judges that, and its reason goes into the log.
        third.SetAside("the board does not fit the rules");
        Assert.Null(third.ReadBytes());
        Assert.Equal(2, _log.Lines.Count);
        Assert.Contains("the board does not fit the rules", _log.Lines[1]);
        // One file from the failed read and one from SetAside: the second must not overwrite the
        // first.
        Assert.Equal(2, Directory.GetFiles(_folder, "*.unreadable*").Length);
    }

    [Fact]
    public void OnlyOneCopyOfTheGameOwnsTheSlot()
    {
        var first = Open();
        first.Store("the first copy's game");
        Assert.True(first.WaitForWrites(_wait));

        var second = Open();
        // Failing to get the slot throws nothing; the copy runs on with a slot that is not owned.
        Assert.False(second.IsOwned);
        Assert.Contains("another copy of the game holds the saved game", Assert.Single(_log.Lines));
        // It reads nothing and changes nothing.
        Assert.Null(second.ReadBytes());
        // Every call on a slot that is not owned has to pass quietly and without effect. The
        // checks on the first slot's memory and, after its Dispose, on the disk would show a leak
        // from any of them.
        second.Store("the second copy's game");
        second.Delete();
        second.RequestSave();
        second.SetAside("no reason");
        second.Dispose();
        Assert.Equal("the first copy's game", first.ReadText());
        first.Dispose();
        // Open appends the new slot to _open, so the last entry checked below is this one.
        Assert.Equal("the first copy's game", Open().ReadText());

        // Once the first has gone, the next copy owns it.
        Assert.True(_open[^1].IsOwned);
    }

    [Fact]
    public void AFailedWriteIsOneLogLineIsTriedAgainAndIsToldAtExit()
    {
        string blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        // The slot's folder exists when it opens, then turns into something that cannot hold files.
        string folder = Path.Combine(_folder, "state");
        Directory.CreateDirectory(folder);
        var slot = new FileSaveSlot(Path.Combine(folder, "saved-game.dat"), _log, TimeSpan.Zero);
        _open.Add(slot);
        // The slot already owns its path. Moving the folder away and putting a plain file under
        // its name makes later writes fail while the slot stays open.
        Directory.Move(folder, folder + ".gone");
        File.Copy(blocker, folder);
        slot.Store("a game");
        Assert.False(slot.WaitForWrites(_wait));
        Assert.Contains("cannot be written", Assert.Single(_log.Lines));
        // The failure goes on, so the log must stay at one line; the newer game also replaces the
        // one waiting for a retry.
        slot.Store("a later game");
        Assert.False(slot.WaitForWrites(_wait));
        Assert.Single(_log.Lines);

        // The folder comes back: the retry writes the latest game.
        File.Delete(folder);
        Directory.CreateDirectory(folder);
        // Nothing is stored after the folder returns, so the writer must try again by itself.
        // Polling WritesDone, which was 0 until now, avoids WaitForWrites, which could report one
        // more failed try.
        Assert.True(SpinWait.SpinUntil(() => slot.WritesDone > 0, _wait));
        Assert.Contains("written again", _log.Lines[^1]);
        slot.Dispose();
        Assert.Null(slot.UnsavedReason);

        // A game stored where nothing can be written is told at exit.
        var lost = new FileSaveSlot(Path.Combine(folder, "saved-game.dat"), _log, TimeSpan.Zero);
        // The slot before this one is disposed, so "lost" could take the path; now its folder goes
        // too, and Dispose below has nowhere to write.
        Directory.Delete(folder, true);
        File.Copy(blocker, folder);
        lost.Store("nowhere to go");
        lost.Dispose();
        Assert.NotNull(lost.UnsavedReason);

        // A slot whose folder cannot even be made is not owned, and says so.
        var never = new FileSaveSlot(Path.Combine(blocker, "saved-game.dat"), _log, TimeSpan.Zero);
        Assert.False(never.IsOwned);
        Assert.Contains("cannot be kept", _log.Lines[^1]);
    }

    [Fact]
    public void FilesBesideTheSavedGameAreWrittenByTheSameWriterAndReadBackInTheNextRun()
    {
        var slot = Open();
        slot.Store("the game");
        slot.StoreBeside("saved-game.replay", "its record"u8);
        // A name may carry one folder, parted by a forward slash, and ListBeside returns names in
        // that same form, ready for ReadBeside.
        slot.StoreBeside("replays/20270105-102203-3fa9c2d1.replay", "a finished game"u8);
        // What was stored is read back at once, before the disk has it.
        Assert.Equal("its record", Encoding.UTF8.GetString(slot.ReadBeside("saved-game.replay")!));
        Assert.Equal(new[] { "replays/20270105-102203-3fa9c2d1.replay" }, slot.ListBeside("replays"));
        Assert.True(slot.WaitForWrites(_wait));
        Assert.Equal("a finished game", File.ReadAllText(Path.Combine(_folder, "replays", "20270105-102203-3fa9c2d1.replay")));
        // Written as they are: the formats beside the saved game carry their own checks.
        Assert.Equal("its record", File.ReadAllText(Path.Combine(_folder, "saved-game.replay")));
        slot.Dispose();

        var next = Open();
        Assert.Equal("its record", Encoding.UTF8.GetString(next.ReadBeside("saved-game.replay")!));
        // The listing has to combine the disk with changes not yet written: the new file counts at
        // once, and the deleted one is gone even if the disk still has it.
        next.StoreBeside("replays/20270106-000000-00000000.replay", "another"u8);
        next.DeleteBeside("replays/20270105-102203-3fa9c2d1.replay");
        Assert.Equal(new[] { "replays/20270106-000000-00000000.replay" }, next.ListBeside("replays"));
        Assert.Null(next.ReadBeside("replays/20270105-102203-3fa9c2d1.replay"));
        Assert.Null(next.ReadBeside("nothing-here.txt"));
        next.Dispose();
        // The raw folder must hold exactly this file, so the deletion has reached the disk and no
        // temporary file is left.
        Assert.Equal(new[] { "20270106-000000-00000000.replay" }, Directory.GetFiles(Path.Combine(_folder, "replays")).Select(Path.GetFileName));
        Assert.Equal("the game", Open().ReadText());
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The names climb out of the folder, are rooted, go two folders deep, end like lock, temporary
    /// or set-aside files, start with a dot, use a backslash or are empty.
    /// </summary>
    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("replays/../../escape")]
    [InlineData("a/b/c.txt")]
    [InlineData("saved-game.dat.lock")]
    [InlineData("replay.dat.1234-abcd.tmp")]
    [InlineData("saved-game.dat.unreadable")]
    [InlineData(".hidden")]
    [InlineData("replays\\x.replay")]
    [InlineData("")]
    public void ANameThatCouldReachOutOfTheSlotsFolderIsRefused(string name)
    {
        var slot = Open();
        Assert.False(SaveSlotFiles.IsValidName(name));
        // The refusal comes at the call itself, where the caller can see it, and not later from
        // the writer.
        Assert.Throws<ArgumentException>(() => slot.StoreBeside(name, "x"u8));
        Assert.Throws<ArgumentException>(() => slot.ReadBeside(name));
        // The in-memory slot keeps the same rule, so code tried out against it cannot pass with a
        // name that the file slot refuses.
        Assert.Throws<ArgumentException>(() => new InMemorySaveSlot().DeleteBeside(name));
    }

    [Fact]
    public void StoringBesideAllocatesNothingOnceGrownAndOnlyTheOwnerWrites()
    {
        var slot = Open(TimeSpan.FromHours(1));
        var record = new byte[20_000];
        slot.StoreBeside("saved-game.replay", record);
        Assert.True(slot.WaitForWrites(_wait));
        // Stored again after the write, so that growth caused by the hand-over happens before
        // counting starts.
        slot.StoreBeside("saved-game.replay", record);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            record[i] = (byte)i;
            // Lengths run from 10,000 to 10,999, within the 20,000 bytes already stored under this
            // name, so no buffer needs to grow.
            slot.StoreBeside("saved-game.replay", record.AsSpan(0, 10_000 + i));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var second = Open();
        Assert.False(second.IsOwned);
        // The first slot still owns the folder, so this must not reach the disk, not even at
        // Dispose.
        second.StoreBeside("daily-bests.txt", "a second copy's"u8);
        Assert.Null(second.ReadBeside("saved-game.replay"));
        Assert.Empty(second.ListBeside("replays"));
        second.Dispose();
        slot.Dispose();
        Assert.False(File.Exists(Path.Combine(_folder, "daily-bests.txt")));
        // The last pass stored 10,000 + 999 bytes. The exact length also shows that nothing of the
        // 20,000 bytes written earlier trails behind.
        Assert.Equal(10_999, new FileInfo(Path.Combine(_folder, "saved-game.replay")).Length);
    }

    [Fact]
    public void AFileBesideThatCannotBeWrittenIsOneLogLineIsTriedAgainAndLeavesTheSavedGameAlone()
    {
        var slot = Open();
        // A file where its folder should be: nothing can go into "replays/" until it is gone.
        File.WriteAllText(Path.Combine(_folder, "replays"), "in the way");
        slot.Store("the game");
        slot.StoreBeside("replays/20270105-102203-3fa9c2d1.replay", "a finished game"u8);
        // One file that cannot be written is enough for false, although the saved game itself is
        // on disk, as the decode below shows.
        Assert.False(slot.WaitForWrites(_wait));
        Assert.Contains("cannot be written", Assert.Single(_log.Lines));
        Assert.True(FileSaveSlot.TryDecode(File.ReadAllBytes(SavePath), out var saved, out _));
        Assert.Equal("the game", Encoding.UTF8.GetString(saved));

        File.Delete(Path.Combine(_folder, "replays"));
        // With the obstacle gone and nothing new stored, the file can appear only through the
        // writer's own retry.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(Path.Combine(_folder, "replays", "20270105-102203-3fa9c2d1.replay")), _wait));
        slot.Dispose();
        Assert.Null(slot.UnsavedReason);
        Assert.Contains("written again", _log.Lines[^1]);
    }

    [Fact]
    public void AFileBesideThatCannotBeUsedIsKeptAsideWithOneLogLine()
    {
        File.WriteAllText(Path.Combine(_folder, "daily-bests.txt"), "not a table");
        var slot = Open();
        // Files beside the game come back as they are, without a check. Whoever reads them decides
        // whether they are usable and calls SetAsideBeside if not.
        Assert.Equal("not a table", Encoding.UTF8.GetString(slot.ReadBeside("daily-bests.txt")!));
        slot.SetAsideBeside("daily-bests.txt", "it is not a table of daily bests");
        Assert.Null(slot.ReadBeside("daily-bests.txt"));
        Assert.Equal("not a table", File.ReadAllText(Path.Combine(_folder, "daily-bests.txt.unreadable")));
        Assert.Contains("kept aside", Assert.Single(_log.Lines));
    }

    [Fact]
    public void ASnapshotAndTheFileThatGoesWithItAreOneFileReadBackInTheNextRun()
    {
        var slot = Open(TimeSpan.FromHours(1));
        // The hour lets this first pair out at once and holds the second back until Dispose, so
        // the file must end up with both halves of the second.
        slot.Store("game 1"u8, "saved-game.replay", "record 1"u8);
        Assert.True(slot.WaitForWrites(_wait));
        // Stored again before the next write: both go together, never the one without the other.
        slot.Store("game 2"u8, "saved-game.replay", "record 2"u8);
        Assert.Equal("record 2", Encoding.ASCII.GetString(slot.ReadBeside("saved-game.replay")!));
        slot.Dispose();
        // No saved-game.replay on disk: the record lives inside saved-game.dat although it is read
        // by its own name. The names are sorted because GetFiles promises no order.
        Assert.Equal(new[] { "saved-game.dat", "saved-game.dat.lock" }, Directory.GetFiles(_folder).Select(Path.GetFileName).Order().ToArray());
        Assert.True(FileSaveSlot.TryDecode(File.ReadAllBytes(SavePath), out var snapshot, out string? name, out byte[]? with, out string why), why);
        Assert.Equal(("game 2", "saved-game.replay", "record 2"), (Encoding.ASCII.GetString(snapshot), name, Encoding.ASCII.GetString(with!)));

        var next = Open();
        Assert.Equal("game 2", next.ReadText());
        Assert.Equal("record 2", Encoding.ASCII.GetString(next.ReadBeside("saved-game.replay")!));
        // A game stored without one has none; a deleted one goes from the file too.
        next.Store("game 3"u8, "saved-game.replay", "record 3"u8);
        // This record has no file of its own, so deleting it means writing the saved game again
        // without it; name and contents then both decode as null.
        next.DeleteBeside("saved-game.replay");
        Assert.Null(next.ReadBeside("saved-game.replay"));
        Assert.True(next.WaitForWrites(_wait));
        Assert.True(FileSaveSlot.TryDecode(File.ReadAllBytes(SavePath), out snapshot, out name, out with, out why), why);
        Assert.Equal(("game 3", null, null), (Encoding.ASCII.GetString(snapshot), name, with));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void ARecordKeptInAFileOfItsOwnByAnOlderVersionStillReadsAndGoesIntoTheSavedGameAtTheNextWrite()
    {
        // Leaving the using block writes the game and frees the slot. Stored without a record, it
        // leaves ReadBeside to find the separate file written next.
        using (var older = new FileSaveSlot(SavePath)) older.Store("game 1"u8);
        File.WriteAllText(Path.Combine(_folder, "saved-game.replay"), "record 1");
        var slot = Open();
        Assert.Equal("record 1", Encoding.ASCII.GetString(slot.ReadBeside("saved-game.replay")!));
        slot.Store("game 2"u8, "saved-game.replay", "record 2"u8);
        Assert.True(slot.WaitForWrites(_wait));
        // Once the record is inside the saved game, the separate file has to go, or a stale copy
        // could be read later.
        Assert.False(File.Exists(Path.Combine(_folder, "saved-game.replay")));
        Assert.Equal("record 2", Encoding.ASCII.GetString(slot.ReadBeside("saved-game.replay")!));
    }

    /// <summary>
    /// The changes touch the record and leave the game's own part alone. "record X" is as long as
    /// "record 1", so a length check cannot catch it, while "rec" is shorter than announced.
    /// </summary>
    [Theory]
    [InlineData("a damaged record", "record 1", "record X")]
    [InlineData("a record cut short", "record 1", "rec")]
    [InlineData("a record name that leaves the folder", "with saved-game.replay", "with ../../x.replay")]
    public void ASavedGameWhoseRecordIsDamagedPlaysOnWithoutIt(string what, string from, string to)
    {
        using (var first = new FileSaveSlot(SavePath)) first.Store("game 1"u8, "saved-game.replay", "record 1"u8);
        File.WriteAllText(SavePath, File.ReadAllText(SavePath).Replace(from, to));
        var slot = Open();
        // Game and record are checked apart: the game still reads, the record counts as absent,
        // and the file is not set aside.
        Assert.True(slot.ReadText() == "game 1", what);
        Assert.True(slot.ReadBeside("saved-game.replay") == null, what);
        Assert.False(File.Exists(SavePath + ".unreadable"), what);
    }

    [Fact]
    public void ASavedGameThatIsItselfDamagedIsKeptAsideRecordAndAll()
    {
        using (var first = new FileSaveSlot(SavePath)) first.Store("game 1"u8, "saved-game.replay", "record 1"u8);
        // The new text has the same length, so it takes the checksum to notice. This time the game
        // itself is hit, and the whole file is set aside with the sound record in it.
        File.WriteAllText(SavePath, File.ReadAllText(SavePath).Replace("game 1", "game 2"));
        var slot = Open();
        Assert.Null(slot.ReadText());
        Assert.True(File.Exists(SavePath + ".unreadable"));
    }

    [Fact]
    public void FilesOfGamesGoneByAreLetGoOnceWrittenSoALongRunHoldsNoMoreThanTheGameInProgress()
    {
        var slot = Open();
        var record = new byte[27_000];
        for (int game = 0; game < 300; game++)
        {
            // Each game gets a name of its own, while daily-bests.txt is stored again under the
            // same one. Kept in memory, the 300 records would come to 8,100,000 bytes.
            slot.StoreBeside($"replays/20270101-000000-{game:x8}.replay", record);
            slot.StoreBeside("daily-bests.txt", record.AsSpan(0, 100));
        }
        Assert.True(slot.WaitForWrites(_wait));
        Assert.Equal(300, slot.ListBeside("replays").Count);
        Assert.Equal(1, slot.FilesBesideHeld);
        // The last game is number 299, which is 12b in hex. Its record must be readable whether or
        // not it is still held in memory.
        Assert.Equal(27_000, slot.ReadBeside("replays/20270101-000000-0000012b.replay")!.Length);
    }

    // A long game's saved game and record make the slot's buffers large; the short games after it give that room back.
    [Fact]
    public void RoomALongGameNeededIsGivenBackOnceTheGamesInHandAreShort()
    {
        var slot = Open();
        var game = new byte[300_000];
        var record = new byte[1_500_000];
        for (int i = 0; i < 3; i++)
        {
            // Waiting after each store lets the buffers change hands between rounds, so that more
            // than one of them grows to the large size.
            slot.Store(game, "saved-game.replay", record);
            Assert.True(slot.WaitForWrites(_wait));
        }
        // More than 4,500,000 bytes are held here; without this check the small figure at the end
        // would prove nothing.
        Assert.True(slot.BytesHeld > 3 * record.Length, $"{slot.BytesHeld} bytes held");
        for (int i = 0; i < 3; i++)
        {
            // Several short rounds again, since a buffer can give back its room only when its turn
            // comes.
            slot.Store(game.AsSpan(0, 2_000), "saved-game.replay", record.AsSpan(0, 3_000));
            Assert.True(slot.WaitForWrites(_wait));
        }
        Assert.True(slot.BytesHeld < 6 * FileSaveSlot.ROOM_KEPT, $"{slot.BytesHeld} bytes held");
        // Giving back room must not cost contents: the latest short game and record still read at
        // full length.
        Assert.Equal(2_000, slot.ReadBytes()!.Length);
        Assert.Equal(3_000, slot.ReadBeside("saved-game.replay")!.Length);
    }
}
