using System.Numerics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Physics;

/// <summary>A rectangle turned with the object about the z axis.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    /// <summary>Full size along the object's local x and y axes, before scale.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = value;
            LocalShapeChanged();
        }
    }

    internal override WorldShape2D BuildShape(Transform transform, Vector2 center, float z)
    {
        Vector3 right = Vector3.Transform(Vector3.UnitX, transform.Rotation);
        var axis = new Vector2(right.X, right.Y);
        float length = axis.Length();
        axis = length > 1e-6f ? axis / length : Vector2.UnitX;
        Vector3 scale = transform.LossyScale;
        return WorldShape2D.Box(center, axis, _size * 0.5f * new Vector2(scale.X, scale.Y), z);
    }
}
