/*
 * Holds a box as centre and full size and works out its corners on demand. Containment and overlap
 * compare those corners, and growing builds a new box through FromMinMax, leaving this one
 * unchanged.
 */
using System.Numerics;

namespace TubeDive.Engine.Maths;

/// <summary>An axis-aligned box in world space: its centre and full size.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Extents => Size * 0.5f;

    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    /// <summary>
    /// Min must not exceed max on any axis: swapped corners give a negative size, and Contains is
    /// then false for every point.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public bool Contains(Vector3 point)
    {
        Vector3 min = Min;
        Vector3 max = Max;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y && point.Z >= min.Z && point.Z <= max.Z;
    }

    /// <summary>
    /// Touching counts: spans 0 to 1 and 1 to 2 intersect.
    /// </summary>
    public bool Intersects(Bounds other)
    {
        Vector3 aMin = Min;
        Vector3 aMax = Max;
        Vector3 bMin = other.Min;
        Vector3 bMax = other.Max;
        return aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;
    }

    /// <summary>The smallest box holding this one and <paramref name="point"/>.</summary>
    public Bounds Encapsulate(Vector3 point) => FromMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public Bounds Encapsulate(Bounds other) => FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));
}
