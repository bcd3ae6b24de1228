using TubeDive.Engine.Maths;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Physics;

/// <summary>
/// A 3D collision volume on an object. Its size scales with the object's lossy scale and it
/// follows the object's full rotation. A collider belongs to the <see cref="Rigidbody"/> on its
/// object or on the nearest parent; colliders without one are static. A trigger raises
/// <see cref="Component.OnTriggerEnter"/> when a pair with it starts overlapping.
/// </summary>
public abstract class Collider : ColliderBase<Rigidbody>
{
    private protected Collider()
    {
    }

    /// <summary>The world-space box around the collider, following its transform.</summary>
    public Bounds Bounds
    {
        get
        {
            RefreshShape();
            return Bounds.FromMinMax(Shape.Min, Shape.Max);
        }
    }

    // ---- per-step state, owned by the physics world ----

    /// <summary>The world shape as of the last refresh.</summary>
    internal WorldShape Shape;

    /// <summary>Place in the static index, or −1 when not in it.</summary>
    internal int IndexSlot = -1;

    /// <summary>Bumped whenever <see cref="Shape"/> is rebuilt.</summary>
    internal int ShapeVersion;

    /// <summary>The shape version the static index last saw.</summary>
    internal int IndexedShapeVersion;

    internal abstract WorldShape BuildShape(Transform transform);

    private protected sealed override void RebuildShape(Transform transform)
    {
        Shape = BuildShape(transform);
        ShapeVersion++;
    }

    private protected sealed override void JoinWorld(PhysicsWorld world) => world.Add(this);

    private protected sealed override void LeaveWorld(PhysicsWorld world) => world.Remove(this);

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
