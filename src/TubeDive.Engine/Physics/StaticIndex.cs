namespace TubeDive.Engine.Physics;

/// <summary>
/// The broad phase for colliders without a body. A level lies along the z axis, so their bounds
/// are kept sorted by their near z: a query jumps by binary search to the first entry that can
/// reach the query box and walks until entries start beyond it. Colliders much longer than the
/// rest along z are kept aside and always checked, so one long strip does not widen every query.
/// The index is rebuilt when a static collider appears; it keeps its previous order, so a rebuild
/// is a near-linear insertion sort. A collider that moves (a turning obstacle) only slides to its
/// new place, and one that goes (a pickup taken) leaves a gap, so neither costs a rebuild; the
/// gaps close at the next rebuild, or once they are most of the index.
/// </summary>
internal sealed class StaticIndex
{
    /// <summary>Colliders longer than this along z are kept aside.</summary>
    internal const float WideSpan = 40f;

    private StaticEntry[] _sorted = new StaticEntry[64];
    private StaticEntry[] _wide = new StaticEntry[8];
    private Collider[] _previous = new Collider[64];
    private int _sortedCount;
    private int _wideCount;
    private float _maxSpan;
    private int _gaps;

    /// <summary>Set when a collider in the index was switched off.</summary>
    public bool IsStale { get; private set; }

    public ReadOnlySpan<StaticEntry> Sorted => _sorted.AsSpan(0, _sortedCount);

    public ReadOnlySpan<StaticEntry> Wide => _wide.AsSpan(0, _wideCount);

    /// <summary>Full rebuilds so far (for tests and benchmarks).</summary>
    public int RebuildCount { get; private set; }

    public void MarkStale() => IsStale = true;

    /// <summary>Takes a switched-off collider out: a sorted entry becomes a gap at once; a wide one waits for a rebuild.</summary>
    public void Remove(Collider collider)
    {
        int slot = collider.IndexSlot;
        if (slot < 0)
        {
            return;
        }

        if (slot < _sortedCount && ReferenceEquals(_sorted[slot].Collider, collider) && !_sorted[slot].Removed)
        {
            _sorted[slot].Removed = true;
            collider.IndexSlot = -1;
            _gaps++;
            if (_gaps > 16 && _gaps * 2 > _sortedCount)
            {
                IsStale = true;
            }

            return;
        }

        IsStale = true;
    }

    /// <summary>
    /// Takes new bounds for a collider in the index that moved: it slides to its place among the
    /// others, in the order a rebuild would give. False when only a rebuild can place it.
    /// </summary>
    public bool TryMove(Collider collider)
    {
        int slot = collider.IndexSlot;
        if (slot < 0)
        {
            return false;
        }

        var entry = new StaticEntry(collider);
        bool sorted = slot < _sortedCount && ReferenceEquals(_sorted[slot].Collider, collider) && !_sorted[slot].Removed;
        if (!sorted)
        {
            if (slot < _wideCount && ReferenceEquals(_wide[slot].Collider, collider))
            {
                // Wide entries are checked every time, wherever they lie.
                _wide[slot] = entry;
                collider.IndexedShapeVersion = collider.ShapeVersion;
                return true;
            }

            return false;
        }

        float span = entry.Max.Z - entry.Min.Z;
        if (span > WideSpan || !float.IsFinite(span))
        {
            return false;
        }

        collider.IndexedShapeVersion = collider.ShapeVersion;
        _maxSpan = MathF.Max(_maxSpan, span);

        // The strict comparisons keep equal near z in their old order, as the rebuild's sort does.
        int i = slot;
        while (i > 0 && _sorted[i - 1].Min.Z > entry.Min.Z)
        {
            Shift(i - 1, i);
            i--;
        }

        while (i < _sortedCount - 1 && _sorted[i + 1].Min.Z < entry.Min.Z)
        {
            Shift(i + 1, i);
            i++;
        }

        _sorted[i] = entry;
        collider.IndexSlot = i;
        return true;
    }

    /// <summary>The first sorted entry whose bounds can reach z ≥ <paramref name="minZ"/>.</summary>
    public int FirstCandidate(float minZ)
    {
        float from = minZ - _maxSpan;
        int lo = 0;
        int hi = _sortedCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_sorted[mid].Min.Z < from)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    /// <summary>Rebuilds from this step's roles: keeps colliders still static (with fresh bounds), drops the rest, adds new ones.</summary>
    public void Rebuild(ReadOnlySpan<Collider?> registry)
    {
        RebuildCount++;
        _gaps = 0;
        int previousCount = _sortedCount + _wideCount;
        if (_previous.Length < previousCount)
        {
            _previous = new Collider[Math.Max(previousCount, _previous.Length * 2)];
        }

        for (int i = 0; i < _sortedCount; i++)
        {
            _previous[i] = _sorted[i].Collider;
        }

        for (int i = 0; i < _wideCount; i++)
        {
            _previous[_sortedCount + i] = _wide[i].Collider;
        }

        for (int i = 0; i < previousCount; i++)
        {
            _previous[i].IndexSlot = -1;
        }

        Array.Clear(_sorted, 0, _sortedCount);
        Array.Clear(_wide, 0, _wideCount);
        _sortedCount = 0;
        _wideCount = 0;
        _maxSpan = 0f;

        // Carried over in their old order first, so the sort below has little to do.
        for (int i = 0; i < previousCount; i++)
        {
            Collider c = _previous[i];
            if (c.Role == ColliderRole.Static && c.IndexSlot < 0 && c.RegistryIndex >= 0)
            {
                Place(c);
            }
        }

        int carried = _sortedCount;
        Array.Clear(_previous, 0, previousCount);

        for (int i = 0; i < registry.Length; i++)
        {
            Collider? c = registry[i];
            if (c != null && c.Role == ColliderRole.Static && c.IndexSlot < 0)
            {
                Place(c);
            }
        }

        Span<StaticEntry> sorted = _sorted.AsSpan(0, _sortedCount);
        if (_sortedCount - carried > 16)
        {
            sorted.Sort(default(NearZOrder));
        }
        else
        {
            InsertionSort(sorted);
        }

        for (int i = 0; i < sorted.Length; i++)
        {
            sorted[i].Collider.IndexSlot = i;
        }

        IsStale = false;
    }

    private void Place(Collider c)
    {
        var entry = new StaticEntry(c);
        float span = entry.Max.Z - entry.Min.Z;
        c.IndexedShapeVersion = c.ShapeVersion;
        if (span > WideSpan || !float.IsFinite(span))
        {
            if (_wideCount == _wide.Length)
            {
                Array.Resize(ref _wide, _wide.Length * 2);
            }

            c.IndexSlot = _wideCount;
            _wide[_wideCount++] = entry;
            return;
        }

        if (_sortedCount == _sorted.Length)
        {
            Array.Resize(ref _sorted, _sorted.Length * 2);
        }

        // A placeholder slot until the sort hands out the real ones.
        c.IndexSlot = _sortedCount;
        _sorted[_sortedCount++] = entry;
        _maxSpan = MathF.Max(_maxSpan, span);
    }

    private void Shift(int from, int to)
    {
        _sorted[to] = _sorted[from];

        // A gap's collider is out of the index (and may be coming back): its slot stays unset.
        if (!_sorted[to].Removed)
        {
            _sorted[to].Collider.IndexSlot = to;
        }
    }

    private static void InsertionSort(Span<StaticEntry> entries)
    {
        for (int i = 1; i < entries.Length; i++)
        {
            StaticEntry e = entries[i];
            int j = i - 1;
            while (j >= 0 && entries[j].Min.Z > e.Min.Z)
            {
                entries[j + 1] = entries[j];
                j--;
            }

            entries[j + 1] = e;
        }
    }

    private readonly struct NearZOrder : IComparer<StaticEntry>
    {
        public int Compare(StaticEntry x, StaticEntry y) => x.Min.Z.CompareTo(y.Min.Z);
    }
}
