namespace TubeDive.Engine.Physics;

/// <summary>
/// Finds the 2D pairs that start overlapping in a fixed step: each collider under an active
/// body against every other live 2D collider. 2D areas are few (no level is built of them), so
/// there is no broad phase beyond the bounds check.
/// </summary>
internal sealed class TriggerDetector2D
{
    private readonly TriggerPairSet _pairs = new();
    private readonly List<Collider2D> _dynamic = new();
    private readonly List<TriggerContact2D> _entered = new();

    public List<TriggerContact2D> Entered => _entered;

    public void Detect(ReadOnlySpan<Collider2D?> colliders, int bodyVersion)
    {
        _entered.Clear();
        _dynamic.Clear();
        for (int i = 0; i < colliders.Length; i++)
        {
            Collider2D? c = colliders[i];
            if (c == null)
            {
                continue;
            }

            c.DynamicOrder = -1;
            if (c.Classify(bodyVersion) == ColliderRole.Dynamic)
            {
                c.DynamicOrder = _dynamic.Count;
                _dynamic.Add(c);
            }
        }

        for (int i = 0; i < _dynamic.Count; i++)
        {
            Collider2D d = _dynamic[i];
            for (int j = 0; j < colliders.Length; j++)
            {
                Collider2D? other = colliders[j];
                if (other == null || other.Role == ColliderRole.Dropped)
                {
                    continue;
                }

                // Dynamic pairs are taken once, from their earlier side; never within one body.
                if (other.Role == ColliderRole.Dynamic && (other.DynamicOrder <= i || ReferenceEquals(other.StepBody, d.StepBody)))
                {
                    continue;
                }

                bool dTrigger = d.IsTrigger;
                bool oTrigger = other.IsTrigger;
                if ((dTrigger || oTrigger) && d.Shape.BoundsOverlap(other.Shape) && Overlap2D.Test(d.Shape, other.Shape)
                    && _pairs.Overlaps(d.PairId, other.PairId))
                {
                    _entered.Add(new TriggerContact2D(d, dTrigger, d.StepBody, d.PairId, other, oTrigger, other.StepBody, other.PairId));
                }
            }
        }

        _pairs.EndStep();
    }
}
