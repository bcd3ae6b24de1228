using System.Numerics;

namespace TubeDive.Engine.Physics;

/// <summary>
/// The host's colliders: trigger detection at the end of every fixed step, and ray casts.
/// Colliders join when they are switched on and leave when they are switched off; a collider
/// that is destroyed, or on an object that is, drops out at once.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly ColliderRegistry<Collider> _colliders = new();
    private readonly ColliderRegistry<Collider2D> _colliders2D = new();
    private readonly TriggerDetector _detector = new();
    private readonly TriggerDetector2D _detector2D = new();
    private readonly ColliderRegistry<DynamicBody> _bodies = new();
    private int _nextPairId;

    internal PhysicsWorld()
    {
    }

    /// <summary>Whether ray casts hit trigger colliders when the call does not say (they do by default).</summary>
    public bool QueryTriggers { get; set; } = true;

    /// <summary>Switched-on 3D colliders.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Switched-on 2D colliders.</summary>
    public int Collider2DCount => _colliders2D.Count;

    /// <summary>The pull on every dynamic body that uses gravity, in units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>An endless solid floor at this height under every dynamic body; none when null.</summary>
    public float? GroundHeight { get; set; }

    /// <summary>Dynamic bodies in the world (simulated, sleeping or switched off).</summary>
    public int DynamicBodyCount => _bodies.Count;

    /// <summary>Dynamic bodies that were awake and simulated after the last fixed step.</summary>
    public int MovingBodyCount { get; private set; }

    /// <summary>Changes whenever a body appears or goes, so colliders look for theirs again (never 0).</summary>
    internal int BodyVersion { get; private set; } = 1;

    /// <summary>How often the index of colliders without a body was rebuilt in full.</summary>
    internal int StaticRebuilds => _detector.StaticRebuilds;

    /// <summary>
    /// The nearest collider on the ray from <paramref name="origin"/> along
    /// <paramref name="direction"/> within <paramref name="maxDistance"/>, among switched-on
    /// colliders whose object's layer is in <paramref name="layerMask"/>. A collider the ray
    /// starts inside is not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, layerMask, QueryTriggers, out hit);

    /// <summary>The same, saying whether triggers count.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool queryTriggers, out RaycastHit hit)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-9f) || !(maxDistance >= 0f))
        {
            return false;
        }

        Vector3 unit = direction / length;
        Collider? best = null;
        float bestDistance = maxDistance;
        Vector3 bestNormal = default;
        ReadOnlySpan<Collider?> colliders = _colliders.Items;
        for (int i = 0; i < colliders.Length; i++)
        {
            Collider? c = colliders[i];
            if (c == null || !c.IsAlive || (queryTriggers ? false : c.IsTrigger) || (layerMask & (1 << c.GameObject.Layer)) == 0)
            {
                continue;
            }

            c.RefreshShape();
            if (!RayTests.MayHitBounds(c.Shape, origin, unit, bestDistance))
            {
                continue;
            }

            if (RayTests.Cast(c.Shape, origin, unit, out float distance, out Vector3 normal)
                && (distance < bestDistance || (best == null && distance <= bestDistance)))
            {
                best = c;
                bestDistance = distance;
                bestNormal = normal;
            }
        }

        if (best == null)
        {
            return false;
        }

        hit = new RaycastHit(origin + (unit * bestDistance), bestNormal, bestDistance, best);
        return true;
    }

    /// <summary>Moves the dynamic bodies by one fixed step of <paramref name="dt"/> seconds.</summary>
    internal void StepBodies(float dt)
    {
        if (_bodies.Count == 0)
        {
            MovingBodyCount = 0;
            return;
        }

        MovingBodyCount = BodyStepper.Step(_bodies.Items, _colliders.Items, Gravity, GroundHeight, dt);
    }

    internal void Add(DynamicBody body) => _bodies.Add(body);

    internal void Remove(DynamicBody body) => _bodies.Remove(body);

    /// <summary>Detects the pairs that started overlapping in this fixed step, then tells both sides.</summary>
    internal void Step()
    {
        _detector.Detect(_colliders.Items, BodyVersion);
        _detector2D.Detect(_colliders2D.Items, BodyVersion);
        TriggerDelivery.Deliver(_detector.Entered);
        TriggerDelivery.Deliver(_detector2D.Entered);
        _detector.Entered.Clear();
        _detector2D.Entered.Clear();
    }

    internal void BodiesChanged() => BodyVersion = BodyVersion == int.MaxValue ? 1 : BodyVersion + 1;

    /// <summary>
    /// A body was switched off: its colliders' pairs end, even if it is switched on again before
    /// the next step, so that overlaps it still has enter again.
    /// </summary>
    internal void BodySwitchedOff(Rigidbody body)
    {
        ReadOnlySpan<Collider?> colliders = _colliders.Items;
        for (int i = 0; i < colliders.Length; i++)
        {
            Collider? c = colliders[i];
            if (c != null && ReferenceEquals(c.StepBody, body))
            {
                c.PairId = ++_nextPairId;
            }
        }
    }

    internal void BodySwitchedOff(Rigidbody2D body)
    {
        ReadOnlySpan<Collider2D?> colliders = _colliders2D.Items;
        for (int i = 0; i < colliders.Length; i++)
        {
            Collider2D? c = colliders[i];
            if (c != null && ReferenceEquals(c.StepBody, body))
            {
                c.PairId = ++_nextPairId;
            }
        }
    }

    internal void Add(Collider collider)
    {
        collider.PairId = ++_nextPairId;
        collider.Role = ColliderRole.Dropped;
        _colliders.Add(collider);
    }

    internal void Remove(Collider collider)
    {
        _colliders.Remove(collider);
        collider.Role = ColliderRole.Dropped;
        collider.StepBody = null;
        _detector.Forget(collider);
    }

    internal void Add(Collider2D collider)
    {
        collider.PairId = ++_nextPairId;
        collider.Role = ColliderRole.Dropped;
        _colliders2D.Add(collider);
    }

    internal void Remove(Collider2D collider)
    {
        _colliders2D.Remove(collider);
        collider.Role = ColliderRole.Dropped;
        collider.StepBody = null;
    }
}
