namespace TubeDive.Engine.Physics;

/// <summary>The shape a <see cref="DynamicBody"/> collides with: it never turns, so a box stays axis-aligned.</summary>
public enum BodyShape
{
    Sphere,
    Box,
}
