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
    private BodyLink<Rigidbody2D> _link;
    private Transform? _transform;
    private Matrix4x4 _seenMatrix;
    private Vector2 _offset;
    private int _localVersion;
    private int _seenLocalVersion = -1;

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

    public Rigidbody2D? AttachedRigidbody => _link.Find(Transform, Physics.BodyVersion);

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
        ColliderRole role = ColliderRole.Dropped;
        Rigidbody2D? body = null;
        Transform? transform = _transform;
        if (transform != null && IsAlive)
        {
            body = _link.Find(transform, bodyVersion);
            if (body == null)
            {
                role = ColliderRole.Static;
            }
            else if (body.IsActiveAndEnabled)
            {
                role = ColliderRole.Dynamic;
            }

            if (role != ColliderRole.Dropped)
            {
                RefreshShape();
            }
        }

        Role = role;
        StepBody = role == ColliderRole.Dynamic ? body : null;
        return role;
    }

    internal void RefreshShape()
    {
        Transform transform = _transform ??= Transform;
        Matrix4x4 matrix = transform.LocalToWorldMatrix;
        if (_seenLocalVersion == _localVersion && matrix == _seenMatrix)
        {
            return;
        }

        _seenMatrix = matrix;
        _seenLocalVersion = _localVersion;
        Vector3 center = transform.TransformPoint(new Vector3(_offset, 0f));
        Shape = BuildShape(transform, new Vector2(center.X, center.Y), center.Z);
    }

    internal abstract WorldShape2D BuildShape(Transform transform, Vector2 center, float z);

    private protected void LocalShapeChanged() => _localVersion++;

    protected internal sealed override void OnEnable()
    {
        _transform = Transform;
        Physics.Add(this);
    }

    protected internal sealed override void OnDisable() => Physics.Remove(this);
}
