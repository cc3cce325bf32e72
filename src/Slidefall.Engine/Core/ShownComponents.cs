namespace Slidefall.Engine;

/// <summary>
/// Components of one kind that are enabled on active objects, kept in creation order as they come and go,
/// so that whoever draws them walks these alone and the order they are drawn in never changes.
/// </summary>
internal sealed class ShownComponents<T> where T : Component
{
    readonly List<T> _items;

    public ShownComponents(int capacity) => _items = new List<T>(capacity);

    public IReadOnlyList<T> Items => _items;

    public void Add(T component)
    {
        // Most come last (made just now); those back from a pool find their place by halving.
        int at = _items.Count;
        if (at > 0 && _items[at - 1].creationOrder > component.creationOrder) at = Find(component.creationOrder);
        _items.Insert(at, component);
    }

    public void Remove(T component)
    {
        int at = Find(component.creationOrder);
        if (at < _items.Count && ReferenceEquals(_items[at], component)) _items.RemoveAt(at);
    }

    // The first place whose component was made no earlier than this order.
    int Find(long order)
    {
        int low = 0, high = _items.Count;
        while (low < high)
        {
            int mid = (low + high) >>> 1;
            if (_items[mid].creationOrder < order) low = mid + 1;
            else high = mid;
        }
        return low;
    }
}
