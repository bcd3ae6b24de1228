using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Physics;

/// <summary>
/// What <see cref="Collider"/> and <see cref="Collider2D"/> share: the trigger flag, the body the
/// collider belongs to (the <typeparamref name="TBody"/> on its object or the nearest parent),
/// joining the physics world while switched on, and the per-step state the world keeps on it.
/// Only the engine's own colliders derive from it.
/// </summary>
public abstract class ColliderBase<TBody> : Component, IRegistryEntry
    where TBody : Component
{
    private ColliderTracking<TBody> _tracking;

    private protected ColliderBase()
    {
    }

    /// <summary>A trigger reports overlaps; two non-triggers never pair.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The body on this object or the nearest parent, or null for a static collider.</summary>
    public TBody? AttachedRigidbody => _tracking.FindBody(Transform, Physics.BodyVersion);

    int IRegistryEntry.RegistryIndex
    {
        get => RegistryIndex;
        set => RegistryIndex = value;
    }

    // ---- per-step state, owned by the physics world ----

    /// <summary>Place in the world's list of switched-on colliders, or −1.</summary>
    internal int RegistryIndex { get; private set; } = -1;

    /// <summary>Fresh on every switch-on, so a pair that was broken by switching off can enter again.</summary>
    internal int PairId;

    internal ColliderRole Role;

    /// <summary>The active body this step, for dynamic colliders.</summary>
    internal TBody? StepBody;

    /// <summary>Sorts this step's role out: dead or under a switched-off body drops out; shapes of the rest are brought up to date.</summary>
    internal ColliderRole Classify(int bodyVersion)
    {
        ColliderRole role = _tracking.Classify(this, bodyVersion, out TBody? body);
        if (role != ColliderRole.Dropped)
        {
            RefreshShape();
        }

        Role = role;
        StepBody = role == ColliderRole.Dynamic ? body : null;
        return role;
    }

    /// <summary>Rebuilds the world shape if the transform or the collider's own values changed.</summary>
    internal void RefreshShape()
    {
        if (_tracking.ShapeIsStale(this, out Transform transform))
        {
            RebuildShape(transform);
        }
    }

    /// <summary>Builds the world shape afresh from <paramref name="transform"/>.</summary>
    private protected abstract void RebuildShape(Transform transform);

    /// <summary>Call from every setter of a size, centre, offset or radius.</summary>
    private protected void LocalShapeChanged() => _tracking.LocalShapeChanged();

    private protected abstract void JoinWorld(PhysicsWorld world);

    private protected abstract void LeaveWorld(PhysicsWorld world);

    protected internal sealed override void OnEnable()
    {
        _tracking.SwitchedOn(Transform);
        JoinWorld(Physics);
    }

    protected internal sealed override void OnDisable() => LeaveWorld(Physics);
}
