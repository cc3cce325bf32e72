namespace Slidefall.Engine;

/// <summary>
/// The scene's one clock. Game time is kept in integer ticks (<see cref="TICKS_PER_SECOND"/> per second)
/// so a callback due at t fires in the first frame whose time reaches t, never a frame late through
/// float drift. All times are seconds of scaled game time unless a name says otherwise.
/// </summary>
public sealed class GameClock
{
    /// <summary>60 000 ticks a second: a 60 fps frame is 1000 ticks and every timing the game uses is whole.</summary>
    public const long TICKS_PER_SECOND = 60_000;

    /// <summary>Longest frame delta accepted, in seconds; a longer stall is clamped to it.</summary>
    public const double MAX_FRAME_DELTA = 1.0 / 3.0;

    /// <summary>Length of one fixed step in seconds.</summary>
    public const float FIXED_DELTA = 0.02f;

    internal const long FIXED_TICKS = 1_200;

    /// <summary>Scaled game time now, in ticks.</summary>
    public long Ticks { get; private set; }

    /// <summary>Scaled game time now, in seconds.</summary>
    public double Time => Ticks / (double)TICKS_PER_SECOND;

    /// <summary>Scaled seconds that this frame advanced the game.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of this frame after the stall cap, unscaled.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>The fixed step in seconds (0.02).</summary>
    public float FixedDeltaTime => FIXED_DELTA;

    /// <summary>Multiplier from real to game time; 0 freezes tweens, routines, fixed steps and delayed destroys.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Frames run so far; 1 during the first frame.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Frame rate the game asks of its host; 0 means no request.</summary>
    public int TargetFrameRate { get; set; }

    /// <summary>One frame of fixed frames: 1/60 s, 1000 ticks.</summary>
    public const double FIXED_FRAME_SECONDS = 1.0 / 60.0;

    /// <summary>One fixed frame in ticks.</summary>
    public const long FIXED_FRAME_TICKS = TICKS_PER_SECOND / 60;

    /// <summary>
    /// 0 (the default): each host frame is one frame of the real time that passed. Above 0: each host frame
    /// runs this many frames of exactly <see cref="FIXED_FRAME_SECONDS"/>, whatever time passed, so a
    /// recorded game plays back on the frames it was played on, at 1, 2 or 4 times its speed.
    /// </summary>
    public int FixedFramesPerHostFrame { get; set; }

    long _fixedAccumulator;
    double _tickRemainder;

    /// <summary>Seconds to ticks, rounded to the nearest tick (0.19999996 s is 12 000 ticks).</summary>
    public static long ToTicks(double seconds) => (long)Math.Round(seconds * TICKS_PER_SECOND);

    public static double ToSeconds(long ticks) => ticks / (double)TICKS_PER_SECOND;

    /// <summary>
    /// Advances one frame of <paramref name="realDelta"/> seconds; returns the fixed steps now due. A paused
    /// frame counts as a frame and keeps its real delta, but adds no game time and leaves the fixed-step
    /// remainder as it was, so the game resumes exactly where it stopped.
    /// </summary>
    internal int BeginFrame(double realDelta, bool paused = false)
    {
        if (double.IsNaN(realDelta) || realDelta < 0) realDelta = 0;
        if (realDelta > MAX_FRAME_DELTA) realDelta = MAX_FRAME_DELTA;
        float scale = TimeScale;
        if (float.IsNaN(scale) || scale < 0) scale = 0;
        FrameCount++;
        UnscaledDeltaTime = (float)realDelta;
        if (paused)
        {
            DeltaTime = 0f;
            return 0;
        }
        // Carry the fraction of a tick so variable host frames add up exactly.
        double exact = realDelta * scale * TICKS_PER_SECOND + _tickRemainder;
        double rounded = Math.Round(exact);
        long ticks = Math.Abs(exact - rounded) < 1e-6 ? (long)rounded : (long)Math.Floor(exact);
        _tickRemainder = exact - ticks;
        if (_tickRemainder < 0) _tickRemainder = 0;
        Ticks += ticks;
        DeltaTime = (float)(ticks / (double)TICKS_PER_SECOND);
        _fixedAccumulator += ticks;
        int steps = (int)(_fixedAccumulator / FIXED_TICKS);
        _fixedAccumulator -= steps * FIXED_TICKS;
        return steps;
    }
}
