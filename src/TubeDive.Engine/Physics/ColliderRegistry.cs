namespace TubeDive.Engine.Physics;

/// <summary>
/// The switched-on colliders of one kind, in the order they were switched on. Removal leaves a
/// hole that is closed before the next walk, so removing is cheap and the order stays stable.
/// </summary>
internal sealed class ColliderRegistry<T>
    where T : class, IRegistryEntry
{
    private T?[] _items = new T?[64];
    private int _count;
    private int _holes;

    /// <summary>The live entries, holes closed.</summary>
    public ReadOnlySpan<T?> Items
    {
        get
        {
            if (_holes > 0)
            {
                Compact();
            }

            return _items.AsSpan(0, _count);
        }
    }

    public int Count => _count - _holes;

    public void Add(T item)
    {
        if (item.RegistryIndex >= 0)
        {
            return;
        }

        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        item.RegistryIndex = _count;
        _items[_count++] = item;
    }

    public void Remove(T item)
    {
        int index = item.RegistryIndex;
        if (index < 0 || index >= _count || !ReferenceEquals(_items[index], item))
        {
            return;
        }

        _items[index] = null;
        item.RegistryIndex = -1;
        _holes++;
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            T? item = _items[read];
            if (item != null)
            {
                item.RegistryIndex = write;
                _items[write++] = item;
            }
        }

        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
