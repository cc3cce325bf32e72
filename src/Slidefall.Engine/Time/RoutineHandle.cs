namespace Slidefall.Engine;

/// <summary>A handle on a timed routine; a stale handle never controls a recycled routine.</summary>
public readonly struct RoutineHandle
{
    internal readonly Routine? routine;
    internal readonly int generation;

    internal RoutineHandle(Routine routine)
    {
        this.routine = routine;
        generation = routine.generation;
    }

    public bool IsRunning => routine != null && routine.generation == generation && !routine.finished;
}
