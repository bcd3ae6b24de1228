namespace TubeDive.Engine.Physics;

/// <summary>
/// Finds the 3D pairs that start overlapping in a fixed step. Only colliders under an active
/// body are tested: against the static index and against each other (never two colliders of
/// the same body). A pair needs at least one trigger.
/// </summary>
internal sealed class TriggerDetector
{
    private readonly StaticIndex _statics = new();
    private readonly TriggerPairSet _pairs = new();
    private readonly List<Collider> _dynamic = new();
    private readonly List<TriggerContact> _entered = new();

    /// <summary>The pairs that started overlapping in the last detection, in the order found.</summary>
    public List<TriggerContact> Entered => _entered;

    /// <summary>How often the static index was rebuilt in full.</summary>
    internal int StaticRebuilds => _statics.RebuildCount;

    /// <summary>A collider was switched off.</summary>
    public void Forget(Collider collider)
    {
        _statics.Remove(collider);
    }

    public void Detect(ReadOnlySpan<Collider?> colliders, int bodyVersion)
    {
        _entered.Clear();
        _dynamic.Clear();
        bool indexDirty = _statics.IsStale;
        for (int i = 0; i < colliders.Length; i++)
        {
            Collider? c = colliders[i];
            if (c == null)
            {
                continue;
            }

            ColliderRole role = c.Classify(bodyVersion);
            if (role == ColliderRole.Static)
            {
                // One that moved slides to its new place; only a newcomer needs a rebuild.
                indexDirty |= c.IndexSlot < 0
                    || (c.IndexedShapeVersion != c.ShapeVersion && !indexDirty && !_statics.TryMove(c));
            }
            else
            {
                indexDirty |= c.IndexSlot >= 0;
                if (role == ColliderRole.Dynamic)
                {
                    _dynamic.Add(c);
                }
            }
        }

        if (indexDirty)
        {
            _statics.Rebuild(colliders);
        }

        for (int i = 0; i < _dynamic.Count; i++)
        {
            Collider d = _dynamic[i];
            AgainstStatics(d);
            for (int j = i + 1; j < _dynamic.Count; j++)
            {
                Collider e = _dynamic[j];
                if (!ReferenceEquals(d.StepBody, e.StepBody) && d.Shape.BoundsOverlap(e.Shape))
                {
                    TryPair(d, e);
                }
            }
        }

        _pairs.EndStep();
    }

    private void AgainstStatics(Collider d)
    {
        ReadOnlySpan<StaticEntry> sorted = _statics.Sorted;
        float farZ = d.Shape.Max.Z;
        for (int i = _statics.FirstCandidate(d.Shape.Min.Z); i < sorted.Length; i++)
        {
            ref readonly StaticEntry entry = ref sorted[i];
            if (entry.Min.Z > farZ)
            {
                break;
            }

            if (!entry.Removed && entry.Overlaps(d.Shape))
            {
                TryPair(d, entry.Collider);
            }
        }

        ReadOnlySpan<StaticEntry> wide = _statics.Wide;
        for (int i = 0; i < wide.Length; i++)
        {
            if (wide[i].Overlaps(d.Shape))
            {
                TryPair(d, wide[i].Collider);
            }
        }
    }

    private void TryPair(Collider a, Collider b)
    {
        bool aTrigger = a.IsTrigger;
        bool bTrigger = b.IsTrigger;
        if ((aTrigger || bTrigger) && Overlap3D.Test(a.Shape, b.Shape) && _pairs.Overlaps(a.PairId, b.PairId))
        {
            _entered.Add(new TriggerContact(a, aTrigger, a.StepBody, a.PairId, b, bTrigger, b.StepBody, b.PairId));
        }
    }
}
