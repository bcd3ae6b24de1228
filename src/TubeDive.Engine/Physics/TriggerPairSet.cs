namespace TubeDive.Engine.Physics;

/// <summary>
/// This step's overlapping pairs and last step's, as two sets that swap every step and are
/// reused, so a steady scene allocates nothing. A pair is new when it is in this step's set
/// only. Pairs are keyed by the colliders' switch-on ids, so switching a collider off and on
/// makes all its pairs new.
/// </summary>
internal sealed class TriggerPairSet
{
    private HashSet<ulong> _current = new(64);
    private HashSet<ulong> _previous = new(64);

    /// <summary>Notes that the pair overlaps now; true if it did not in the last step.</summary>
    public bool Overlaps(int idA, int idB)
    {
        ulong key = idA < idB
            ? ((ulong)(uint)idA << 32) | (uint)idB
            : ((ulong)(uint)idB << 32) | (uint)idA;
        return _current.Add(key) && !_previous.Contains(key);
    }

    /// <summary>Closes the step: this step's set becomes the last one and the old one is emptied for reuse.</summary>
    public void EndStep()
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
    }
}
