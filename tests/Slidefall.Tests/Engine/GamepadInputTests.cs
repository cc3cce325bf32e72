using Slidefall.Engine;

namespace Slidefall.Tests.Engine;

/// <summary>A gamepad through the engine's input: the keys it stands for, frame by frame.</summary>
public sealed class GamepadInputTests : IDisposable
{
    const double FRAME = 1.0 / 60;

    sealed class KeyReader : Behaviour
    {
        public readonly List<string> frames = new();

        protected internal override void Update()
        {
            var input = Scene.input;
            var keys = new List<string>();
            for (int i = 0; i < input.KeyCount; i++) keys.Add(input.KeyAt(i).key + (input.KeyAt(i).repeat ? "*" : ""));
            frames.Add(string.Join(" ", keys));
        }
    }

    readonly HeadlessHost _host = new();
    readonly GamepadInput _pad = new();
    readonly KeyReader _reader;

    public GamepadInputTests()
    {
        KeyReader? reader = null;
        _host.Load(s => reader = new GameObject("reader", s).AddComponent<KeyReader>());
        _reader = reader!;
    }

    public void Dispose() => _host.Dispose();

    // The keys each reading gave, one frame per reading, frames with none left out.
    string Play(params PadState[] readings)
    {
        int before = _reader.frames.Count;
        foreach (var reading in readings)
        {
            _pad.Feed(_host.Scene.input, reading, FRAME);
            _host.RunFrame();
        }
        return string.Join(" | ", _reader.frames.Skip(before).Where(f => f.Length > 0));
    }

    static PadState[] Held(PadState state, int frames) => Enumerable.Repeat(state, frames).ToArray();

    static PadState Stick(float x, float y) => new(PadButtons.None, x, y);

    [Theory]
    [InlineData(PadButtons.A, "Enter")]
    [InlineData(PadButtons.B, "Escape")]
    [InlineData(PadButtons.Start, "Escape")]
    [InlineData(PadButtons.Up, "Up")]
    [InlineData(PadButtons.Down, "Down")]
    [InlineData(PadButtons.Left, "Left")]
    [InlineData(PadButtons.Right, "Right")]
    public void EachButtonIsItsKeyOnceAsItGoesDown(PadButtons button, string key)
    {
        // Held for a few frames, let go, pressed again: a key each time it goes down, no repeats so soon.
        var held = Held(new PadState(button), 5);
        Assert.Equal(key + " | " + key, Play(held.Append(default).Concat(held).Append(default).ToArray()));
    }

    [Fact]
    public void AHeldArrowRepeatsAfterADelayThenSteadilyAndButtonsNever()
    {
        // Held for 50 frames: the press, then repeats from 0.35 s every 0.1 s (none falls on a frame's edge).
        int frames = 50;
        string arrows = Play(Held(new PadState(PadButtons.Right | PadButtons.A), frames));
        int repeats = (int)Math.Floor(((frames - 1) * FRAME - GamepadInput.REPEAT_DELAY) / GamepadInput.REPEAT_INTERVAL) + 1;
        Assert.Equal(string.Join(" | ", new[] { "Enter Right" }.Concat(Enumerable.Repeat("Right*", repeats))), arrows);
    }

    [Fact]
    public void ALongFrameGivesOneRepeatNotABurst()
    {
        Play(new PadState(PadButtons.Left));
        _pad.Feed(_host.Scene.input, new PadState(PadButtons.Left), 2.0);
        _host.RunFrame();
        Assert.Equal("Left*", _reader.frames[^1]);
        Assert.Equal("", Play(new PadState(PadButtons.Left)));
    }

    [Theory]
    // A stick at rest or drifting inside the dead zone does nothing.
    [InlineData(0.3f, 0.2f, "")]
    [InlineData(-0.45f, 0.45f, "")]
    // Past it, the stronger axis is the direction: a diagonal push is one arrow.
    [InlineData(0.8f, 0f, "Right")]
    [InlineData(-0.6f, 0.55f, "Left")]
    [InlineData(0.52f, 0.7f, "Down")]
    [InlineData(0f, -0.9f, "Up")]
    public void TheStickCountsPastItsDeadZoneOnItsStrongerAxis(float x, float y, string key)
    {
        Assert.Equal(key, Play(Stick(x, y), Stick(x, y), default));
    }

    [Fact]
    public void TheStickLetsGoOnlyBackInsideItsReleaseZoneSoItNeverFlickers()
    {
        // Pushed, eased back to just under the dead zone, out again: still the one press, no second.
        Assert.Equal("Right", Play(Stick(0.7f, 0f), Stick(0.45f, 0.1f), Stick(0.55f, 0f), Stick(0.4f, 0f)));
        // Back inside the release zone it lets go, and the next push is a new press.
        Assert.Equal("Right", Play(Stick(0.2f, 0f), Stick(0.6f, 0f)));
        // Pushed the other way past the dead zone, it turns at once.
        Assert.Equal("Down", Play(Stick(0.4f, 0.8f)));
        Play(default(PadState));
    }

    [Fact]
    public void TheDPadWinsOverTheStickAndKeepsTheArrowItHeldFirst()
    {
        Assert.Equal("Up", Play(new PadState(PadButtons.Up, 0.9f, 0f)));
        // Another arrow pressed beside it changes nothing; letting the first go turns to the other.
        Assert.Equal("Left", Play(new PadState(PadButtons.Up | PadButtons.Left, 0.9f, 0f), new PadState(PadButtons.Left, 0.9f, 0f)));
        // The D-pad let go: the stick, still pushed, takes over.
        Assert.Equal("Right", Play(new PadState(PadButtons.None, 0.9f, 0f)));
        // A pad pulled out reads as nothing held.
        Assert.Equal("", Play(default, default));
        Assert.Equal(Key.None, _pad.Direction);
    }
}
