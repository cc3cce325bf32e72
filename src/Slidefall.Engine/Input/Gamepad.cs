namespace Slidefall.Engine;

/// <summary>The gamepad buttons the game reads, named by their place on a standard pad (A is the lower face button).</summary>
[Flags]
public enum PadButtons
{
    None = 0,
    Up = 1,
    Down = 2,
    Left = 4,
    Right = 8,
    A = 16,
    B = 32,
    Start = 64,
}

/// <summary>One reading of a gamepad: the buttons held, and the left stick from -1 to 1 (x to the right, y downwards).</summary>
public readonly record struct PadState
{
    public readonly PadButtons held;
    public readonly float stickX;
    public readonly float stickY;

    public PadState(PadButtons held, float stickX = 0f, float stickY = 0f)
    {
        this.held = held;
        this.stickX = stickX;
        this.stickY = stickY;
    }

    public bool Holds(PadButtons button) => (held & button) != 0;
}

/// <summary>
/// A gamepad played as the keyboard is: the host reads the pad once a frame and hands the reading to
/// <see cref="Feed"/>, which queues the keys the pad stands for into the scene's input, so every panel and
/// the board answer it as they answer the keys. The D-pad or the left stick are the arrows (choose a bar,
/// slide it; move the ring in a panel), A is Enter (drop; press the button with the ring), B and Start are
/// Esc (the menu; close the panel on top).
/// <para>
/// The stick counts only past <see cref="DEAD_ZONE"/> on its stronger axis, so a resting or drifting stick
/// does nothing and a diagonal push is one direction, and it lets go only back inside
/// <see cref="RELEASE_ZONE"/>, so a stick held near the edge of the zone does not flicker. A direction held
/// comes again as a repeat after <see cref="REPEAT_DELAY"/>, then every <see cref="REPEAT_INTERVAL"/>, as a
/// held arrow key does; one repeat a frame at most, so a long frame never slides a bar several columns.
/// </para>
/// </summary>
public sealed class GamepadInput
{
    public const float DEAD_ZONE = 0.5f;
    public const float RELEASE_ZONE = 0.35f;
    public const double REPEAT_DELAY = 0.35;
    public const double REPEAT_INTERVAL = 0.1;

    PadButtons _buttons;
    Key _direction;
    Key _stick;
    double _heldFor;
    double _nextRepeat;

    /// <summary>The arrow the pad holds now (the D-pad's, else the stick's), or <see cref="Key.None"/>.</summary>
    public Key Direction => _direction;

    /// <summary>
    /// Takes this frame's reading; <paramref name="seconds"/> is the real time since the last one. A pad gone
    /// (unplugged) reads as <c>default</c>: everything it held is let go.
    /// </summary>
    public void Feed(PointerInput input, PadState state, double seconds)
    {
        var pressed = state.held & ~_buttons;
        _buttons = state.held;
        if ((pressed & PadButtons.A) != 0) input.KeyPressed(Key.Enter);
        if ((pressed & (PadButtons.B | PadButtons.Start)) != 0) input.KeyPressed(Key.Escape);

        _stick = StickDirection(_stick, state.stickX, state.stickY);
        var direction = PadDirection(state.held, _direction);
        if (direction == Key.None) direction = _stick;
        if (direction != _direction)
        {
            _direction = direction;
            _heldFor = 0;
            _nextRepeat = REPEAT_DELAY;
            if (direction != Key.None) input.KeyPressed(direction);
            return;
        }
        if (direction == Key.None) return;
        _heldFor += Math.Max(0, seconds);
        if (_heldFor < _nextRepeat) return;
        input.KeyPressed(direction, repeat: true);
        _nextRepeat += REPEAT_INTERVAL;
        if (_nextRepeat <= _heldFor) _nextRepeat = _heldFor + REPEAT_INTERVAL;
    }

    // The D-pad's arrow: the one already held while it stays held, so pressing a second arrow beside it changes nothing.
    static Key PadDirection(PadButtons held, Key current)
    {
        if (current != Key.None && (held & ButtonOf(current)) != 0) return current;
        if ((held & PadButtons.Up) != 0) return Key.Up;
        if ((held & PadButtons.Down) != 0) return Key.Down;
        if ((held & PadButtons.Left) != 0) return Key.Left;
        if ((held & PadButtons.Right) != 0) return Key.Right;
        return Key.None;
    }

    static PadButtons ButtonOf(Key arrow) => arrow switch
    {
        Key.Up => PadButtons.Up,
        Key.Down => PadButtons.Down,
        Key.Left => PadButtons.Left,
        Key.Right => PadButtons.Right,
        _ => PadButtons.None,
    };

    /// <summary>The stick's arrow, given the one it held at the last reading.</summary>
    public static Key StickDirection(Key held, float x, float y)
    {
        if (float.IsNaN(x)) x = 0f;
        if (float.IsNaN(y)) y = 0f;
        // Held, a direction lasts until the stick comes back inside the release zone along it.
        float along = held switch
        {
            Key.Left => -x,
            Key.Right => x,
            Key.Up => -y,
            Key.Down => y,
            _ => 0f,
        };
        var pushed = Key.None;
        if (MathF.Abs(x) >= MathF.Abs(y)) { if (MathF.Abs(x) > DEAD_ZONE) pushed = x > 0 ? Key.Right : Key.Left; }
        else if (MathF.Abs(y) > DEAD_ZONE) pushed = y > 0 ? Key.Down : Key.Up;
        // A push past the dead zone the other way turns it at once.
        return held != Key.None && along > RELEASE_ZONE && (pushed == Key.None || pushed == held) ? held : pushed;
    }
}
