namespace Slidefall.Engine;

/// <summary>A value that others read and listen to, but only its owner writes.</summary>
public interface IReadOnlyObservableValue<T>
{
    T Value { get; }

    /// <summary>Raised with the new value each time it changes, at once, on the thread that wrote it.</summary>
    event Action<T>? Changed;
}

/// <summary>
/// A value that tells its listeners when it changes: the game keeps numbers (the score, the best score)
/// as data, and the screen listens to them instead of reading texts back. Writing the value it already
/// holds tells no one. Listeners are the owner's to remove when they go.
/// </summary>
public sealed class ObservableValue<T> : IReadOnlyObservableValue<T>
{
    T _value;

    public ObservableValue(T initial) => _value = initial;

    public event Action<T>? Changed;

    public T Value
    {
        get => _value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(_value, value)) return;
            _value = value;
            Changed?.Invoke(value);
        }
    }
}
