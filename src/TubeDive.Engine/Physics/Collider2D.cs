using System.Numerics;
using TubeDive.Engine.Maths;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Physics;

/// <summary>
/// A 2D collision area in the world's x–y plane. 2D colliders pair only with each other and
/// raise <see cref="Component.OnTriggerEnter2D"/>. A 2D collider belongs to the
/// <see cref="Rigidbody2D"/> on its object or on the nearest parent.
/// </summary>
public abstract class Collider2D : ColliderBase<Rigidbody2D>
{
    private Vector2 _offset;

    private protected Collider2D()
    {
    }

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

    // ---- per-step state, owned by the physics world ----
    internal WorldShape2D Shape;

    /// <summary>Order among this step's dynamic colliders, −1 for the others.</summary>
    internal int DynamicOrder = -1;

    internal abstract WorldShape2D BuildShape(Transform transform, Vector2 center, float z);

    private protected sealed override void RebuildShape(Transform transform)
    {
        Vector3 center = transform.TransformPoint(new Vector3(_offset, 0f));
        Shape = BuildShape(transform, new Vector2(center.X, center.Y), center.Z);
    }

    private protected sealed override void JoinWorld(PhysicsWorld world) => world.Add(this);

    private protected sealed override void LeaveWorld(PhysicsWorld world) => world.Remove(this);
}
