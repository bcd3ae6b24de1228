/*
 * Decides whether two 2D world shapes, boxes or circles, overlap, from the arguments alone and
 * with no stored state. Test picks the routine by kind and hands CircleBox the circle first, while
 * two circles are settled in Test itself by comparing squared distances. BoxBox asks Separates
 * about one candidate axis after another and stops at the first one that shows a gap.
 */
using System.Numerics;

namespace TubeDive.Engine.Physics;

/// <summary>Exact overlap tests for 2D shapes; touching counts as overlapping.</summary>
internal static class Overlap2D
{
    public static bool Test(in WorldShape2D a, in WorldShape2D b)
    {
        if (a.IsBox && b.IsBox)
        {
            return BoxBox(a, b);
        }

        if (a.IsBox)
        {
            return CircleBox(b, a);
        }

        if (b.IsBox)
        {
            return CircleBox(a, b);
        }

        float reach = a.Radius + b.Radius;
        return Vector2.DistanceSquared(a.Center, b.Center) <= reach * reach;
    }

    private static bool CircleBox(in WorldShape2D circle, in WorldShape2D box)
    {
        Vector2 d = circle.Center - box.Center;
        // The clamped projections give the box point nearest the circle's centre. A centre inside
        // the box is its own nearest point, so the distance is zero and the shapes overlap.
        float x = Math.Clamp(Vector2.Dot(d, box.AxisX), -box.HalfExtents.X, box.HalfExtents.X);
        float y = Math.Clamp(Vector2.Dot(d, box.AxisY), -box.HalfExtents.Y, box.HalfExtents.Y);
        Vector2 closest = box.Center + (box.AxisX * x) + (box.AxisY * y);
        return Vector2.DistanceSquared(closest, circle.Center) <= circle.Radius * circle.Radius;
    }

    /// <summary>Separating-axis test on the four face normals of two oriented rectangles.</summary>
    private static bool BoxBox(in WorldShape2D a, in WorldShape2D b)
    {
        Vector2 t = b.Center - a.Center;
        return !Separates(a.AxisX, t, a, b) && !Separates(a.AxisY, t, a, b)
            && !Separates(b.AxisX, t, a, b) && !Separates(b.AxisY, t, a, b);
    }

    private static bool Separates(Vector2 axis, Vector2 t, in WorldShape2D a, in WorldShape2D b)
    {
        float ra = (MathF.Abs(Vector2.Dot(a.AxisX, axis)) * a.HalfExtents.X) + (MathF.Abs(Vector2.Dot(a.AxisY, axis)) * a.HalfExtents.Y);
        float rb = (MathF.Abs(Vector2.Dot(b.AxisX, axis)) * b.HalfExtents.X) + (MathF.Abs(Vector2.Dot(b.AxisY, axis)) * b.HalfExtents.Y);
        // With half extents of 1 along a shared axis and centres 2 apart, 2 is not above 2.000001,
        // so touching boxes overlap.
        return MathF.Abs(Vector2.Dot(t, axis)) > ra + rb + 1e-6f;
    }
}
