using System.Numerics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Physics;

/// <summary>
/// What a collider of either kind keeps between steps: which body it belongs to, and whether its
/// world shape still matches its transform and its own size values. Held by value inside its
/// collider, so a step's checks touch nothing on the heap beyond the transforms.
/// </summary>
internal struct ColliderTracking<TBody>
    where TBody : Component
{
    private BodyLink<TBody> _link;
    private Transform? _transform;
    private Matrix4x4 _seenMatrix;
    private int _localVersion;
    private bool _seen;
    private int _seenLocalVersion;

    /// <summary>The body on the collider's object or the nearest parent, or null.</summary>
    public TBody? FindBody(Transform own, int bodyVersion) => _link.Find(own, bodyVersion);

    /// <summary>Call when the collider switches on.</summary>
    public void SwitchedOn(Transform transform) => _transform = transform;

    /// <summary>Call from every setter of a size, centre, offset or radius.</summary>
    public void LocalShapeChanged() => _localVersion++;

    /// <summary>
    /// This step's role: dropped when the collider has never switched on or is dead or its body
    /// is switched off, else static (no body) or dynamic (with <paramref name="body"/>).
    /// </summary>
    public ColliderRole Classify(Component collider, int bodyVersion, out TBody? body)
    {
        body = null;
        Transform? transform = _transform;
        if (transform == null || !collider.IsAlive)
        {
            return ColliderRole.Dropped;
        }

        body = _link.Find(transform, bodyVersion);
        if (body == null)
        {
            return ColliderRole.Static;
        }

        return body.IsActiveAndEnabled ? ColliderRole.Dynamic : ColliderRole.Dropped;
    }

    /// <summary>True (with the transform to build from) when the world shape must be rebuilt; marks it rebuilt.</summary>
    public bool ShapeIsStale(Component collider, out Transform transform)
    {
        transform = _transform ??= collider.Transform;
        Matrix4x4 matrix = transform.LocalToWorldMatrix;
        if (_seen && _seenLocalVersion == _localVersion && matrix == _seenMatrix)
        {
            return false;
        }

        _seen = true;
        _seenMatrix = matrix;
        _seenLocalVersion = _localVersion;
        return true;
    }
}
