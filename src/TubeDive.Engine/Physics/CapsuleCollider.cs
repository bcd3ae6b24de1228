using System.Numerics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Physics;

/// <summary>
/// A capsule standing along the object's local y axis: <see cref="Height"/> is the full length
/// including both round ends (a height under twice the radius is a ball). The radius scales with
/// the larger of the x and z scale, the height with the y scale. Centre and height may change at
/// any time; the next fixed step sees the new shape.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;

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

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            LocalShapeChanged();
        }
    }

    internal override WorldShape BuildShape(Transform transform)
    {
        Vector3 scale = transform.LossyScale;
        float radius = MathF.Abs(_radius) * MaxAbs(scale.X, scale.Z);
        float half = MathF.Max((MathF.Abs(_height * scale.Y) * 0.5f) - radius, 0f);
        Vector3 center = transform.TransformPoint(_center);
        Vector3 up = Vector3.Transform(Vector3.UnitY, transform.Rotation) * half;
        return WorldShape.Capsule(center - up, center + up, radius);
    }
}
