using System.Numerics;

namespace TubeDive.Engine.Physics;

/// <summary>A static collider's bounds as the static index holds them.</summary>
internal struct StaticEntry
{
    public Vector3 Min;
    public Vector3 Max;
    public Collider Collider;

    /// <summary>The collider was switched off: a gap that queries skip until the next rebuild closes it.</summary>
    public bool Removed;

    public StaticEntry(Collider collider)
    {
        Min = collider.Shape.Min;
        Max = collider.Shape.Max;
        Collider = collider;
        Removed = false;
    }

    public readonly bool Overlaps(in WorldShape shape) =>
        Min.X <= shape.Max.X && Max.X >= shape.Min.X
        && Min.Y <= shape.Max.Y && Max.Y >= shape.Min.Y
        && Min.Z <= shape.Max.Z && Max.Z >= shape.Min.Z;
}
