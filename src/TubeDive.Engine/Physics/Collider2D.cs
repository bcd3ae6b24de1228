using System.Numerics;
using TubeDive.Engine.Maths;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Physics;

/// <summary>
/// A 2D collision area in the world's x–y plane. 2D colliders pair only with each other and
/// raise <see cref="Component.OnTriggerEnter2D"/>. A 2D collider belongs to the
/// <see cref="Rigidbody2D"/> on its object or on the nearest parent.
/// </summary>
public abstract class Collider2D : Component, IRegistryEntry
{
    private ColliderTracking<Rigidbody2D> _tracking;
    private Vector2 _offset;

    private protected Collider2D()
    {
    }

    public bool IsTrigger { get; set; }

    /// <summary>The shape's centre relative to the object, in its local x–y plane.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            LocalShapeChanged();
        }
    }

    /// <summary>The world-space box around the area (no depth).</summary>
    public Bounds Bounds
    {
        get
        {
            RefreshShape();
            Vector2 min = Shape.Min;
            Vector2 max = Shape.Max;
            return Bounds.FromMinMax(new Vector3(min, Shape.Z), new Vector3(max, Shape.Z));
        }
    }

    public Rigidbody2D? AttachedRigidbody => _tracking.FindBody(Transform, Physics.BodyVersion);

    int IRegistryEntry.RegistryIndex
    {
        get => RegistryIndex;
        set => RegistryIndex = value;
    }

    // ---- per-step state, owned by the physics world ----
    internal int RegistryIndex { get; private set; } = -1;

    internal WorldShape2D Shape;

    internal int PairId;

    internal ColliderRole Role;

    internal Rigidbody2D? StepBody;

    /// <summary>Order among this step's dynamic colliders, −1 for the others.</summary>
    internal int DynamicOrder = -1;

    internal ColliderRole Classify(int bodyVersion)
    {
        ColliderRole role = _tracking.Classify(this, bodyVersion, out Rigidbody2D? body);
        if (role != ColliderRole.Dropped)
        {
            RefreshShape();
        }

        Role = role;
        StepBody = role == ColliderRole.Dynamic ? body : null;
        return role;
    }

    internal void RefreshShape()
    {
        if (!_tracking.ShapeIsStale(this, out Transform transform))
        {
            return;
        }

        Vector3 center = transform.TransformPoint(new Vector3(_offset, 0f));
        Shape = BuildShape(transform, new Vector2(center.X, center.Y), center.Z);
    }

    internal abstract WorldShape2D BuildShape(Transform transform, Vector2 center, float z);

    private protected void LocalShapeChanged() => _tracking.LocalShapeChanged();

    protected internal sealed override void OnEnable()
    {
        _tracking.SwitchedOn(Transform);
        Physics.Add(this);
    }

    protected internal sealed override void OnDisable() => Physics.Remove(this);
}
