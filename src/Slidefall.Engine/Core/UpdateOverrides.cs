using System.Collections.Concurrent;

namespace Slidefall.Engine;

/// <summary>Which per-step methods a component type has of its own, looked up once per type.</summary>
internal readonly struct UpdateOverrides
{
    // Scenes may be built on more than one thread (tests run in parallel).
    static readonly ConcurrentDictionary<Type, UpdateOverrides> _known = new();

    public readonly bool fixedUpdate;
    public readonly bool update;

    UpdateOverrides(bool fixedUpdate, bool update)
    {
        this.fixedUpdate = fixedUpdate;
        this.update = update;
    }

    public static UpdateOverrides Of(Component component)
    {
        var type = component.GetType();
        return _known.TryGetValue(type, out var known) ? known : _known.GetOrAdd(type, Find(component));
    }

    // A delegate binds to the most derived override, so its method's class says whether anything below
    // Component overrides the step; unlike a lookup by name, this keeps working in a trimmed build.
    static UpdateOverrides Find(Component component)
    {
        Action fixedStep = component.FixedUpdate;
        Action frameStep = component.Update;
        return new(fixedStep.Method.DeclaringType != typeof(Component), frameStep.Method.DeclaringType != typeof(Component));
    }
}
