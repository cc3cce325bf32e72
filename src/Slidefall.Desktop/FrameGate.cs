using Slidefall.Engine;

namespace Slidefall.Desktop;

/// <summary>
/// Decides each host frame whether the game runs and by how much. A minimised or zero-sized window
/// pauses it (no frame, no game time); the first frame after a pause, or after a stall, runs one short
/// step instead of catching up on the time the game was away.
/// </summary>
public sealed class FrameGate
{
    /// <summary>Game time of the first frame after a pause.</summary>
    public const double RESUME_DELTA = 1.0 / 60.0;

    bool _paused;

    /// <summary>The real delta to run the game by, or null when it stays paused this frame.</summary>
    public double? Next(bool paused, double rawDelta)
    {
        if (paused)
        {
            _paused = true;
            return null;
        }
        double delta = double.IsFinite(rawDelta) && rawDelta > 0 ? rawDelta : 0;
        if (_paused)
        {
            _paused = false;
            return Math.Min(delta, RESUME_DELTA);
        }
        return Math.Min(delta, GameClock.MAX_FRAME_DELTA);
    }
}
