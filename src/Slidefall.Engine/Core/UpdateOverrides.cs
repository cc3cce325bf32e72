using System.Collections.Concurrent;
using System.Reflection;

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

    public static UpdateOverrides Of(Type type) =>
        _known.TryGetValue(type, out var known) ? known : _known.GetOrAdd(type, Find(type));

    static UpdateOverrides Find(Type type) => new(Overrides(type, nameof(Component.FixedUpdate)), Overrides(type, nameof(Component.Update)));

    // True when a class between this type and Component overrides the step.
    static bool Overrides(Type type, string name)
    {
        const BindingFlags DECLARED = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var method = t.GetMethod(name, DECLARED, Type.EmptyTypes);
            if (method != null && method.IsVirtual && method.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
