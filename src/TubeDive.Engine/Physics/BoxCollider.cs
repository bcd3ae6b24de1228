using System.Numerics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Physics;

/// <summary>A box around <see cref="Center"/> in the object's space, turned with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>The box's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            LocalShapeChanged();
        }
    }

    /// <summary>Full size along the object's local axes, before scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            LocalShapeChanged();
        }
    }

    internal override WorldShape BuildShape(Transform transform) =>
        WorldShape.Box(transform.TransformPoint(_center), transform.Rotation, _size * 0.5f * transform.LossyScale);
}
