namespace Slidefall.Engine;

/// <summary>
/// One saved game: the latest snapshot the game stored, as bytes or text of its own format. The frame
/// thread stores without waiting on the disk and without allocating once the slot has grown to the
/// snapshot's size; only the latest snapshot matters, so stores between writes replace each other.
/// Only one copy of the game owns the slot; in any other copy it reads nothing and keeps nothing.
/// </summary>
public interface ISaveSlot
{
    /// <summary>False when another copy of the game holds the saved game: reads give nothing, and stores, deletes and set-asides do nothing.</summary>
    bool IsOwned { get; }

    /// <summary>The latest snapshot (stored in this run, else read from storage), or null when there is none or it was unreadable.</summary>
    byte[]? ReadBytes();

    /// <summary><see cref="ReadBytes"/> as UTF-8 text; null also when the bytes are not UTF-8 (the snapshot is then kept aside).</summary>
    string? ReadText();

    /// <summary>Replaces the snapshot; storage follows within about a second.</summary>
    void Store(ReadOnlySpan<byte> snapshot);

    /// <summary>Replaces the snapshot with <paramref name="snapshot"/> in UTF-8.</summary>
    void Store(string snapshot);

    /// <summary>
    /// Replaces the snapshot and file <paramref name="name"/> that goes with it (see <see cref="StoreBeside"/>)
    /// in one write: storage then holds both new or both as they were, whenever the program is killed.
    /// </summary>
    void Store(ReadOnlySpan<byte> snapshot, string name, ReadOnlySpan<byte> with);

    /// <summary>Removes the saved game (a lost game, a new game asked for); storage follows as for a store.</summary>
    void Delete();

    /// <summary>Writes the latest snapshot (or the deletion) now, without waiting between writes: the window is closing or put away.</summary>
    void RequestSave();

    /// <summary>The game could not use the saved snapshot: it is moved aside under a name of its own, with one log line.</summary>
    void SetAside(string reason);

    // Small files that go with the saved game (what belongs to the game in progress, and what the game
    // keeps of games gone by), kept in its folder or one folder under it and written the same way: off the
    // frame thread, each replaced whole. Names follow SaveSlotFiles.IsValidName ("replay.dat",
    // "replays/ID.replay"); another name is a mistake of the caller and throws.

    /// <summary>The latest contents of file <paramref name="name"/> (stored in this run, else read from storage), or null when there is none or it cannot be read.</summary>
    byte[]? ReadBeside(string name);

    /// <summary>Replaces file <paramref name="name"/> with <paramref name="contents"/>; storage follows as for a snapshot.</summary>
    void StoreBeside(string name, ReadOnlySpan<byte> contents);

    /// <summary>Removes file <paramref name="name"/>; storage follows as for a snapshot.</summary>
    void DeleteBeside(string name);

    /// <summary>The names ("folder/file") of the files in <paramref name="folder"/> under the saved game's own, as they stand with this run's stores and deletions.</summary>
    IReadOnlyList<string> ListBeside(string folder);

    /// <summary>File <paramref name="name"/> could not be used: it is moved aside under a name of its own, with one log line.</summary>
    void SetAsideBeside(string name, string reason);
}
