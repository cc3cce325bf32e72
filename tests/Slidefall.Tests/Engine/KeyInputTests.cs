/*
 * Checks how PointerInput answers questions about keys: GetKeyDown with its modifiers and repeats,
 * the presses listed for a frame, and taking a press with UseKey. World builds a headless scene
 * with one Reader, which puts the test's question to the scene's input on its update and keeps the
 * answer. A test queues its key presses before it runs a frame, so each answer belongs to one
 * frame.
 */
using Slidefall.Engine;

namespace Slidefall.Tests.Engine;

public class KeyInputTests
{
    sealed class Reader : Behaviour
    {
        public Func<PointerInput, bool>? ask;
        public readonly List<bool> answers = new();

        protected internal override void Update() => answers.Add(ask!(Scene.input));
    }

    /// <summary>
    /// The question is set only after Load returns, so no frame may run before that: Update calls
    /// ask without a null check.
    /// </summary>
    static (HeadlessHost host, Reader reader) World(Func<PointerInput, bool> ask)
    {
        var host = new HeadlessHost();
        Reader? reader = null;
        host.Load(s => reader = new GameObject("reader", s).AddComponent<Reader>());
        reader!.ask = ask;
        return (host, reader);
    }

    [Theory]
    [InlineData(Key.N, KeyModifiers.Control, false, Key.N, KeyModifiers.Control, true)]
    // Exactly the modifiers asked for: Ctrl+N is not N, and N is not Ctrl+N.
    [InlineData(Key.N, KeyModifiers.Control, false, Key.N, KeyModifiers.None, false)]
    [InlineData(Key.N, KeyModifiers.None, false, Key.N, KeyModifiers.Control, false)]
    [InlineData(Key.Tab, KeyModifiers.Shift, false, Key.Tab, KeyModifiers.Shift, true)]
    [InlineData(Key.Tab, KeyModifiers.Shift | KeyModifiers.Control, false, Key.Tab, KeyModifiers.Shift, false)]
    // A key held down repeats, but it went down once.
    [InlineData(Key.Left, KeyModifiers.None, true, Key.Left, KeyModifiers.None, false)]
    [InlineData(Key.Left, KeyModifiers.None, false, Key.Right, KeyModifiers.None, false)]
    public void AKeyDownIsTheKeyWithExactlyItsModifiersAndNotARepeat(Key pressed, KeyModifiers held, bool repeat, Key asked, KeyModifiers askedWith, bool down)
    {
        var (host, reader) = World(input => input.GetKeyDown(asked, askedWith));
        using var _ = host;
        host.Scene.input.KeyPressed(pressed, held, repeat);
        // The second frame shows that a press lasts for one frame: its answer must be false even
        // when the first is true.
        host.RunFrames(2);
        Assert.Equal(new[] { down, false }, reader.answers);
    }

    [Fact]
    public void TheKeysOfOneFrameComeInTheirOrderAndAUsedOneIsNoLongerDown()
    {
        var seen = new List<KeyPress>();
        var (host, reader) = World(input =>
        {
            for (int i = 0; i < input.KeyCount; i++) seen.Add(input.KeyAt(i));
            // Index 0 is the Down press, queued first, which is the key asked for on the next
            // line.
            if (input.KeyCount > 0) input.UseKey(0);
            return input.GetKeyDown(Key.Down);
        });
        using var _ = host;
        host.Key(Key.Down);
        host.Scene.input.KeyPressed(Key.Right, repeat: true);
        host.Key(Key.Enter);
        host.RunFrame();

        Assert.Equal(new[] { Key.Down, Key.Right, Key.Enter }, seen.ConvertAll(k => k.key));
        Assert.True(seen[1].repeat);
        // Used by the first look, so the question after it no longer sees it.
        Assert.Equal(new[] { false }, reader.answers);
    }
}
