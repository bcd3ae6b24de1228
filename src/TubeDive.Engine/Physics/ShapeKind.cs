namespace TubeDive.Engine.Physics;

/// <summary>The primitive a collider becomes in world space.</summary>
internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
}
