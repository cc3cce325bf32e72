namespace Slidefall.Engine;

/// <summary>
/// A small document of the game's own (a table of best games) that every copy of the game may write. A
/// write never replaces what another copy stored: the document in storage and the game's are merged
/// (<see cref="Merge"/>) and the result is stored. Writes happen off the frame thread; the frame thread
/// never waits on storage.
/// </summary>
public interface ISharedDocument
{
    /// <summary>How a write combines the stored document with the game's; without one the game's replaces it.</summary>
    IDocumentMerge? Merge { get; set; }

    /// <summary>The document as storage last gave it: read at start, then each merged document written. Null when there is none. Not to be changed.</summary>
    byte[]? Read();

    /// <summary>Moves on whenever <see cref="Read"/> would give another document.</summary>
    int Version { get; }

    /// <summary>Hands the game's document over, to be merged with storage and stored.</summary>
    void Write(ReadOnlySpan<byte> document);

    /// <summary>The stored document could not be used: it is kept aside under a name of its own, with one log line.</summary>
    void SetAside(string reason);
}

/// <summary>Combines two versions of a shared document; called off the frame thread, so it must keep no state.</summary>
public interface IDocumentMerge
{
    /// <summary>
    /// The document to store: <paramref name="ours"/> merged with <paramref name="stored"/> (null when storage
    /// holds none). Null leaves storage as it is (a document of a newer version, not ours to rewrite).
    /// <paramref name="storedProblem"/> says what is odd about the stored one, which is then kept aside
    /// before the merged one replaces it.
    /// </summary>
    byte[]? Merge(byte[]? stored, byte[] ours, out string? storedProblem);
}
