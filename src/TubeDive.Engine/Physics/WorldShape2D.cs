/*
 * Holds a box or circle in world x–y space along with its axis-aligned bounds. The factories
 * compute those bounds once, so changing a field afterwards leaves Min and Max out of date.
 */
using System.Numerics;

namespace TubeDive.Engine.Physics;

/// <summary>A 2D collider placed in the world's x–y plane: an oriented box or a circle, with its bounds.</summary>
internal struct WorldShape2D
{
    public bool IsBox;
    public Vector2 Center;
    public Vector2 AxisX;
    public Vector2 AxisY;
    public Vector2 HalfExtents;
    public float Radius;
    public Vector2 Min;
    public Vector2 Max;

    /// <summary>The object's depth, kept only to report 3D bounds.</summary>
    public float Z;

    /// <summary>
    /// The x axis must have unit length, since it is not normalised here; the y axis is its quarter
    /// turn.
    /// </summary>
    public static WorldShape2D Box(Vector2 center, Vector2 axisX, Vector2 halfExtents, float z)
    {
        var shape = new WorldShape2D
        {
            IsBox = true,
            Center = center,
            AxisX = axisX,
            AxisY = new Vector2(-axisX.Y, axisX.X),
            HalfExtents = Vector2.Abs(halfExtents),
            Z = z,
        };
        // Half extents (2, 1) with x axis (0.6, 0.8) reach (1.2 + 0.8, 1.6 + 0.6) = (2, 2.2).
        Vector2 reach = (Vector2.Abs(shape.AxisX) * shape.HalfExtents.X) + (Vector2.Abs(shape.AxisY) * shape.HalfExtents.Y);
        shape.Min = center - reach;
        shape.Max = center + reach;
        return shape;
    }

    public static WorldShape2D Circle(Vector2 center, float radius, float z)
    {
        // A negative radius would swap Min and Max and break the bounds check.
        radius = MathF.Abs(radius);
        return new WorldShape2D
        {
            Center = center,
            Radius = radius,
            Min = center - new Vector2(radius),
            Max = center + new Vector2(radius),
            Z = z,
        };
    }

    /// <summary>
    /// Bounds that only touch count as overlapping.
    /// </summary>
    public readonly bool BoundsOverlap(in WorldShape2D other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y;
}
