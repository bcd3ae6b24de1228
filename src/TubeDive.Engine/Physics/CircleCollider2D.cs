using System.Numerics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Physics;

/// <summary>A circle; its radius scales with the larger of the object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            LocalShapeChanged();
        }
    }

    internal override WorldShape2D BuildShape(Transform transform, Vector2 center, float z)
    {
        Vector3 scale = transform.LossyScale;
        return WorldShape2D.Circle(center, _radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)), z);
    }
}
