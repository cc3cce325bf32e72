namespace Slidefall.Engine;

/// <summary>
/// Static state that must not outlive a scene (switches, listener lists, caches) registers a reset here;
/// a host or test calls <see cref="ResetAll"/> before it starts a fresh world.
/// </summary>
public static class StaticState
{
    static readonly List<Action> _resets = new();

    public static void Register(Action reset)
    {
        lock (_resets) _resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] resets;
        lock (_resets) resets = _resets.ToArray();
        foreach (var reset in resets) reset();
    }
}
