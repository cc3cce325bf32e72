namespace Slidefall.Engine;

/// <summary>Why the game is paused. Several can hold at once; the game runs again when none does.</summary>
[Flags]
public enum PauseReason
{
    None = 0,

    /// <summary>The window lost the keyboard focus (the player switched to another window).</summary>
    FocusLost = 1,

    /// <summary>The window is minimised.</summary>
    Minimized = 2,

    /// <summary>A menu of the game is open over the play.</summary>
    Menu = 4,

    /// <summary>The player paused the game themselves (a pause key), and it waits for them to go on.</summary>
    Player = 8,
}

/// <summary>
/// The one place that says whether the game is paused, and why. Hosts set the window's reasons; an open
/// panel that pauses the game (<see cref="UIPanel.pausesGame"/>) sets <see cref="PauseReason.Menu"/> at the
/// end of the frame it opened in, and clears it at the end of the frame it closed in. While any reason
/// holds, from the next frame on:
/// <list type="bullet">
/// <item>game time stands still: no ticks, no fixed steps, no timed routines, no tweens or sequences;</item>
/// <item>frame updates run only for components that ask for them (<see cref="Component.updatesWhilePaused"/>);</item>
/// <item>pointer presses and drags reach the canvas but not the world's colliders; the release of a press
/// made before the pause still arrives, so a drag always ends;</item>
/// <item>hosts hold the sound that plays over time (the music).</item>
/// </list>
/// When the last reason clears, everything goes on from where it stood, as if the pause never happened.
/// </summary>
public sealed class PauseState
{
    /// <summary>Every reason that holds now.</summary>
    public PauseReason Reasons { get; private set; }

    public bool IsPaused => Reasons != PauseReason.None;

    /// <summary>True when any of <paramref name="reasons"/> holds.</summary>
    public bool Has(PauseReason reasons) => (Reasons & reasons) != PauseReason.None;

    /// <summary>Times the pause began (from running to paused); a host or test can tell pauses apart by it.</summary>
    public int PauseCount { get; private set; }

    /// <summary>Adds or clears <paramref name="reason"/>; the other reasons stay as they are.</summary>
    public void Set(PauseReason reason, bool holds)
    {
        bool was = IsPaused;
        Reasons = holds ? Reasons | reason : Reasons & ~reason;
        if (!was && IsPaused) PauseCount++;
    }

    public void Pause(PauseReason reason) => Set(reason, true);

    public void Resume(PauseReason reason) => Set(reason, false);
}
