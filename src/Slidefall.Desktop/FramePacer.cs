using Raylib_cs;

namespace Slidefall.Desktop;

/// <summary>
/// Paces the frames the window does not draw. A drawn frame is paced by raylib as it shows the picture; a
/// frame that leaves a still picture on screen sleeps until its sixtieth of a second is over, waking only for
/// the window's events, which count in the next frame as they would have. So the game's frames keep their
/// length whether they are drawn or not, and a still window costs next to nothing.
/// </summary>
public sealed class FramePacer
{
    /// <summary>How long a minimised window sleeps between looks at its events, unless one comes first.</summary>
    public const double MINIMIZED_WAIT_SECONDS = 0.25;

    readonly Glfw? _glfw;
    double _frameStartedAt = -1;

    /// <param name="glfw">GLFW's event wait; without it the window draws every frame and a minimised one sleeps by the clock.</param>
    public FramePacer(Glfw? glfw) => _glfw = glfw;

    /// <summary>True when a frame may leave the picture on screen and sleep instead of drawing.</summary>
    public bool CanRest => _glfw != null && WindowRefresh.IsInstalled;

    /// <summary>At the top of each frame: the real seconds since the top of the last one (0 at the first).</summary>
    public double Begin()
    {
        double now = Raylib.GetTime();
        double since = _frameStartedAt < 0 ? 0 : now - _frameStartedAt;
        _frameStartedAt = now;
        return since;
    }

    /// <summary>After a frame that drew nothing: raylib's input polling, as showing a picture would do, then sleep until the frame is over.</summary>
    public void RestUntilFrameEnds(int framesPerSecond)
    {
        Raylib.PollInputEvents();
        if (_glfw == null) return;
        double due = _frameStartedAt + 1.0 / Math.Max(1, framesPerSecond);
        for (double now = Raylib.GetTime(); now < due; now = Raylib.GetTime()) _glfw.WaitEvents(due - now);
    }

    /// <summary>While minimised: raylib's input polling, then sleep until an event comes or a quarter of a second passes.</summary>
    public void RestMinimized()
    {
        Raylib.PollInputEvents();
        if (_glfw != null) _glfw.WaitEvents(MINIMIZED_WAIT_SECONDS);
        else Thread.Sleep(TimeSpan.FromSeconds(MINIMIZED_WAIT_SECONDS / 5));
    }
}
