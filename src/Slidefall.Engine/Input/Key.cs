namespace Slidefall.Engine;

/// <summary>Keys the game can read.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Space,
    Enter,
    Escape,
    Tab,
    Up,
    Down,
    Left,
    Right,
    F1,
    F12,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Backspace,

    /// <summary>The keyboard's Pause (Pause/Break) key.</summary>
    Pause,
}

/// <summary>The modifier keys held when a key went down.</summary>
[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
}

/// <summary>
/// One key that went down, with the modifiers held then. A key held down comes again as a
/// <see cref="repeat"/> at the system's repeat rate; <see cref="used"/> is set once something on screen
/// (an open panel) has acted on it, so nothing else acts on it in the same frame.
/// </summary>
public readonly record struct KeyPress
{
    public readonly Key key;
    public readonly KeyModifiers modifiers;
    public readonly bool repeat;
    public readonly bool used;

    public KeyPress(Key key, KeyModifiers modifiers = KeyModifiers.None, bool repeat = false, bool used = false)
    {
        this.key = key;
        this.modifiers = modifiers;
        this.repeat = repeat;
        this.used = used;
    }

    /// <summary>True for <paramref name="k"/> held with exactly <paramref name="held"/>.</summary>
    public bool Is(Key k, KeyModifiers held = KeyModifiers.None) => key == k && modifiers == held;

    public bool Shift => (modifiers & KeyModifiers.Shift) != 0;
}
