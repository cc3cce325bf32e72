namespace Slidefall.Engine;

/// <summary>A shared document that lives only as long as the program: for tests, headless runs, and when no folder can hold one.</summary>
public sealed class InMemorySharedDocument : ISharedDocument
{
    byte[]? _document;

    public InMemorySharedDocument(byte[]? document = null) => _document = document;

    public IDocumentMerge? Merge { get; set; }

    public int Version { get; private set; }

    /// <summary>Writes and set-asides so far, for tests.</summary>
    public int Writes { get; private set; }

    public int SetAsides { get; private set; }

    public byte[]? Read() => _document;

    public void Write(ReadOnlySpan<byte> document)
    {
        Writes++;
        var ours = document.ToArray();
        byte[]? merged = ours;
        if (Merge != null)
        {
            merged = Merge.Merge(_document, ours, out string? problem);
            if (problem != null) SetAside(problem);
        }
        if (merged == null) return;
        _document = merged;
        Version++;
    }

    public void SetAside(string reason)
    {
        SetAsides++;
        _document = null;
        Version++;
    }
}
