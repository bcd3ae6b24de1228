using System.Numerics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Physics;

/// <summary>Where a ray met a collider: the point, the surface normal there and the distance from the ray's origin.</summary>
public readonly struct RaycastHit
{
    private readonly Collider? _collider;

    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        _collider = collider;
    }

    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    public float Distance { get; }

    /// <summary>The collider hit; only set when the cast reported a hit.</summary>
    public Collider Collider => _collider ?? throw new InvalidOperationException("This ray cast hit nothing.");

    public Transform Transform => Collider.Transform;
}
