using System.Collections;

namespace TubeDive.Engine.Rendering;

/// <summary>
/// The live components of one kind, in the order they were switched on. Adding and removing
/// cost O(1): a removal leaves a gap that is closed the next time the list is read, so reading
/// never allocates and the order stays stable. Do not switch components of this kind on or off
/// while walking the list.
/// </summary>
/// <typeparam name="T">The component type.</typeparam>
public sealed class RenderList<T> : IReadOnlyList<T>
    where T : class
{
    private readonly List<T?> _items = new();
    private readonly Func<T, int> _getSlot;
    private readonly Action<T, int> _setSlot;
    private int _gaps;

    internal RenderList(Func<T, int> getSlot, Action<T, int> setSlot)
    {
        _getSlot = getSlot;
        _setSlot = setSlot;
    }

    public int Count
    {
        get
        {
            Close();
            return _items.Count;
        }
    }

    public T this[int index]
    {
        get
        {
            Close();
            return _items[index]!;
        }
    }

    /// <summary>A foreach over the list that allocates nothing.</summary>
    public Enumerator GetEnumerator()
    {
        Close();
        return new Enumerator(_items);
    }

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Slots in use, gaps included (for tests of the list's own housekeeping).</summary>
    internal int SlotCount => _items.Count;

    internal void Add(T item)
    {
        if (_getSlot(item) >= 0)
        {
            return;
        }

        // A run that draws nothing (headless) never reads the list, so it never closes on a
        // read: close the gaps here once they outnumber the items, or the list keeps a slot
        // for every renderer ever switched on.
        if (_gaps > 64 && _gaps * 2 > _items.Count)
        {
            Close();
        }

        _items.Add(item);
        _setSlot(item, _items.Count - 1);
    }

    internal void Remove(T item)
    {
        int slot = _getSlot(item);
        if (slot < 0 || slot >= _items.Count || !ReferenceEquals(_items[slot], item))
        {
            return;
        }

        _items[slot] = null;
        _setSlot(item, -1);
        _gaps++;
    }

    private void Close()
    {
        if (_gaps == 0)
        {
            return;
        }

        int kept = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            T? item = _items[i];
            if (item != null)
            {
                _items[kept] = item;
                _setSlot(item, kept);
                kept++;
            }
        }

        _items.RemoveRange(kept, _items.Count - kept);
        _gaps = 0;
    }

    /// <summary>Walks the items of a closed list.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly List<T?> _items;
        private int _index;

        internal Enumerator(List<T?> items)
        {
            _items = items;
            _index = -1;
        }

        public readonly T Current => _items[_index]!;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++_index < _items.Count;

        public void Reset() => _index = -1;

        public readonly void Dispose()
        {
        }
    }
}
