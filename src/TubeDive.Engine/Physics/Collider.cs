using TubeDive.Engine.Maths;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Physics;

/// <summary>
/// A 3D collision volume on an object. Its size scales with the object's lossy scale and it
/// follows the object's full rotation. A collider belongs to the <see cref="Rigidbody"/> on its
/// object or on the nearest parent; colliders without one are static. A trigger raises
/// <see cref="Component.OnTriggerEnter"/> when a pair with it starts overlapping.
/// </summary>
public abstract class Collider : Component, IRegistryEntry
{
    private ColliderTracking<Rigidbody> _tracking;

    private protected Collider()
    {
    }

    /// <summary>A trigger reports overlaps; two non-triggers never pair.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The world-space box around the collider, following its transform.</summary>
    public Bounds Bounds
    {
        get
        {
            RefreshShape();
            return Bounds.FromMinMax(Shape.Min, Shape.Max);
        }
    }

    /// <summary>The body on this object or the nearest parent, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => _tracking.FindBody(Transform, Physics.BodyVersion);

    int IRegistryEntry.RegistryIndex
    {
        get => RegistryIndex;
        set => RegistryIndex = value;
    }

    // ---- per-step state, owned by the physics world ----

    /// <summary>Place in the world's list of switched-on colliders, or −1.</summary>
    internal int RegistryIndex { get; private set; } = -1;

    /// <summary>The world shape as of the last refresh.</summary>
    internal WorldShape Shape;

    /// <summary>Fresh on every switch-on, so a pair that was broken by switching off can enter again.</summary>
    internal int PairId;

    internal ColliderRole Role;

    /// <summary>The active body this step, for dynamic colliders.</summary>
    internal Rigidbody? StepBody;

    /// <summary>Place in the static index, or −1 when not in it.</summary>
    internal int IndexSlot = -1;

    /// <summary>Bumped whenever <see cref="Shape"/> is rebuilt.</summary>
    internal int ShapeVersion;

    /// <summary>The shape version the static index last saw.</summary>
    internal int IndexedShapeVersion;

    /// <summary>Sorts this step's role out: dead or under a switched-off body drops out; shapes of the rest are brought up to date.</summary>
    internal ColliderRole Classify(int bodyVersion)
    {
        ColliderRole role = _tracking.Classify(this, bodyVersion, out Rigidbody? body);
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
        if (!_tracking.ShapeIsStale(this, out Transform transform))
        {
            return;
        }

        Shape = BuildShape(transform);
        ShapeVersion++;
    }

    internal abstract WorldShape BuildShape(Transform transform);

    /// <summary>Call from every setter of a size, centre or radius.</summary>
    private protected void LocalShapeChanged() => _tracking.LocalShapeChanged();

    protected internal sealed override void OnEnable()
    {
        _tracking.SwitchedOn(Transform);
        Physics.Add(this);
    }

    protected internal sealed override void OnDisable() => Physics.Remove(this);

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
