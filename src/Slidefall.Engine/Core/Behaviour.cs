using System.Collections.Generic;

namespace Slidefall.Engine;

/// <summary>
/// The base of the game's behaviours: a <see cref="Component"/> with timed routines and quick access to the
/// scene's clock and log. Routines stop when the object is destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    protected GameClock Clock => Scene.clock;

    protected void Log(string line) => Scene.log.Write(line);

    /// <summary>
    /// Starts a timed routine: it runs at once up to its first <c>yield return</c>; each yielded value is a
    /// wait in seconds of scaled game time (0 waits one frame).
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator<float> routine) => Scene.routines.Start(GameObject, routine);

    public void StopRoutine(RoutineHandle handle) => Scene.routines.Stop(handle);

    /// <summary>
    /// Calls <paramref name="call"/> with <paramref name="target"/> after <paramref name="seconds"/> of scaled
    /// game time, as a routine whose one wait is that long would, and stops with this object. With a cached
    /// delegate it allocates nothing, where a routine's body is a new object each time.
    /// </summary>
    public RoutineHandle CallLater(float seconds, Action<object> call, object target) =>
        Scene.routines.CallLater(GameObject, seconds, call, target);
}
