/*
 * Keeps a ball's centre and radius in local space and builds the world sphere from them; each
 * setter stores its value before calling LocalShapeChanged.
 */
using System.Numerics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Physics;

/// <summary>A ball around <see cref="Center"/>; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            LocalShapeChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            LocalShapeChanged();
        }
    }

    internal override WorldShape BuildShape(Transform transform)
    {
        Vector3 scale = transform.LossyScale;
        // Absolute values keep a mirrored axis from shrinking the ball: scale (1, -3, 2) gives 3,
        // so radius 0.5 becomes 1.5.
        float grow = MathF.Max(MaxAbs(scale.X, scale.Y), MathF.Abs(scale.Z));
        return WorldShape.Sphere(transform.TransformPoint(_center), _radius * grow);
    }
}
