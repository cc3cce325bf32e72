using System.Numerics;

namespace Slidefall.Engine;

/// <summary>
/// Runs a scene without a window at fixed frames of 1/60 s, as fast as it can. Also the test harness:
/// advance frames or seconds, run until a condition holds (bounded by frames, never by wall time), and
/// inject the pointer and keys. Making a host resets registered static state, so each world starts fresh.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const double FRAME_SECONDS = 1.0 / 60.0;

    public HeadlessHost(int seed = 1, IPreferences? preferences = null, GameLog? log = null, int screenWidth = 1080, int screenHeight = 1920)
    {
        StaticState.ResetAll();
        if (log == null) log = new GameLog { writeToStandardError = false };
        Scene = new Scene(seed, preferences, log);
        Scene.platform.screenWidth = screenWidth;
        Scene.platform.screenHeight = screenHeight;
        Scene.platform.deviceModel = "headless";
    }

    public Scene Scene { get; }

    public GameClock Clock => Scene.clock;

    public double Time => Scene.clock.Time;

    public IReadOnlyList<string> LogLines => Scene.log.Lines;

    public void Load(Action<Scene> build) => Scene.Load(build);

    public void RunFrame() => Scene.Step(FRAME_SECONDS);

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) RunFrame();
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of real frame time have passed.</summary>
    public void RunSeconds(double seconds) => RunFrames((int)Math.Ceiling(seconds / FRAME_SECONDS - 1e-6));

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it still does not after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    /// <summary>Pointer down at a screen point in reference pixels (y from the bottom); dispatched next frame.</summary>
    public void Press(Vector2 screen) => Scene.input.Down(screen);

    public void Press(BoxCollider collider, Vector2 screen) => Scene.input.Down(collider, screen);

    public void Drag(Vector2 screen) => Scene.input.Move(screen);

    public void Release() => Scene.input.Up();

    public void Release(Vector2 screen) => Scene.input.Up(screen);

    public void Key(Key key) => Scene.input.KeyPressed(key);

    /// <summary>Where a world point shows on the reference screen through the main camera.</summary>
    public Vector2 ScreenPointOf(Vector3 world)
    {
        var camera = Scene.MainCamera ?? throw new InvalidOperationException("no main camera");
        var p = camera.WorldToScreenPoint(world, Scene.platform.ReferenceSize);
        return new Vector2(p.X, p.Y);
    }

    public void Dispose() => Scene.Dispose();
}
