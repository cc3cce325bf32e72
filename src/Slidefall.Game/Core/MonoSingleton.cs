using Slidefall.Engine;

namespace Slidefall.Game.Core;

/// <summary>
/// Base of the scene-wide managers. <see cref="Instance"/> returns the manager living in the scene: a
/// cached live one at once, otherwise the first active one the scene holds, otherwise a new one on an
/// object named "TempObj". Each manager type has its own cache and lock.
/// </summary>
public abstract class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>, new()
{
    static T? _instance;
    static readonly object _lock = new();

    static MonoSingleton() => StaticState.Register(() => _instance = null);

    public static T Instance
    {
        get
        {
            if (_instance.IsAlive()) return _instance!;
            lock (_lock)
            {
                var scene = Scene.Current ?? throw new InvalidOperationException("no scene is loaded");
                _instance = scene.FindFirstObjectOfType<T>();
                if (_instance == null)
                {
                    var holder = new GameObject("TempObj", scene);
                    _instance = holder.AddComponent<T>();
                }
            }
            return _instance;
        }
    }
}
