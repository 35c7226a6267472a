namespace Zorvek.Engine;

/// <summary>A dense set of live components of one kind (renderers, lights, sources…), kept by the
/// components themselves as they are enabled and disabled. Adding and removing are O(1); order is
/// not kept.</summary>
public sealed class ComponentRegistry<T> where T : class
{
    private T[] _items = new T[16];
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);

    public int Count { get; private set; }
    public T this[int i] => _items[i];
    public ReadOnlySpan<T> Items => new(_items, 0, Count);

    public void Add(T item)
    {
        if (_index.ContainsKey(item)) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count] = item;
        _index[item] = Count++;
    }

    public void Remove(T item)
    {
        if (!_index.Remove(item, out int i)) return;
        int last = --Count;
        if (i != last)
        {
            _items[i] = _items[last];
            _index[_items[i]] = i;
        }
        _items[last] = null!;
    }

    public bool Contains(T item) => _index.ContainsKey(item);
}
