/*
 * Answers whether two 3D world shapes overlap and supplies the nearest-point and distance helpers
 * behind that answer. Test sends two boxes to the separating-axis test, a box and a round shape to
 * SegmentBoxDistanceSquared, and two round shapes to SegmentSegmentDistanceSquared, then compares
 * squared distance with squared radius, which needs no square root. The box routines work in a
 * box's own frame, where its faces become axis-aligned slabs. RayTests borrows the
 * point-to-segment helpers for capsules. Nothing is stored between calls.
 */
using System.Numerics;

namespace TubeDive.Engine.Physics;

/// <summary>
/// Exact overlap tests for world shapes. Touching counts as overlapping. Spheres are capsules
/// whose segment is a single point, so every round pair is a segment–segment distance.
/// </summary>
internal static class Overlap3D
{
    private const float ParallelEpsilon = 1e-6f;

    public static bool Test(in WorldShape a, in WorldShape b)
    {
        bool aBox = a.Kind == ShapeKind.Box;
        bool bBox = b.Kind == ShapeKind.Box;
        if (aBox && bBox)
        {
            return BoxBox(a, b);
        }

        // A round shape reaches the box when its core segment comes within its radius. The
        // relation is symmetric, so the two mixed cases differ only in which argument is the box.
        if (aBox)
        {
            return SegmentBoxDistanceSquared(b.PointA, b.PointB, a) <= b.Radius * b.Radius;
        }

        if (bBox)
        {
            return SegmentBoxDistanceSquared(a.PointA, a.PointB, b) <= a.Radius * a.Radius;
        }

        float reach = a.Radius + b.Radius;
        return SegmentSegmentDistanceSquared(a.PointA, a.PointB, b.PointA, b.PointB) <= reach * reach;
    }

    /// <summary>Separating-axis test of two oriented boxes: 3 + 3 face axes and 9 edge cross products.</summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Vector3 ea = a.HalfExtents;
        Vector3 eb = b.HalfExtents;

        // b's axes in a's frame.
        float r00 = Vector3.Dot(a.AxisX, b.AxisX), r01 = Vector3.Dot(a.AxisX, b.AxisY), r02 = Vector3.Dot(a.AxisX, b.AxisZ);
        // The first index is a's axis and the second is b's, so r12 is a.Y · b.Z. A row holds one
        // axis of a, a column one axis of b.
        float r10 = Vector3.Dot(a.AxisY, b.AxisX), r11 = Vector3.Dot(a.AxisY, b.AxisY), r12 = Vector3.Dot(a.AxisY, b.AxisZ);
        float r20 = Vector3.Dot(a.AxisZ, b.AxisX), r21 = Vector3.Dot(a.AxisZ, b.AxisY), r22 = Vector3.Dot(a.AxisZ, b.AxisZ);

        // Near-parallel edges make a cross product close to zero; the epsilon keeps that axis from separating by rounding.
        float q00 = MathF.Abs(r00) + ParallelEpsilon, q01 = MathF.Abs(r01) + ParallelEpsilon, q02 = MathF.Abs(r02) + ParallelEpsilon;
        float q10 = MathF.Abs(r10) + ParallelEpsilon, q11 = MathF.Abs(r11) + ParallelEpsilon, q12 = MathF.Abs(r12) + ParallelEpsilon;
        float q20 = MathF.Abs(r20) + ParallelEpsilon, q21 = MathF.Abs(r21) + ParallelEpsilon, q22 = MathF.Abs(r22) + ParallelEpsilon;

        // The centre offset is expressed in a's frame, so its components are already the
        // projections on a's face axes.
        Vector3 t = a.ToBoxFrame(b.Center);

        // a's face axes
        if (MathF.Abs(t.X) > ea.X + (eb.X * q00) + (eb.Y * q01) + (eb.Z * q02))
        {
            return false;
        }

        if (MathF.Abs(t.Y) > ea.Y + (eb.X * q10) + (eb.Y * q11) + (eb.Z * q12))
        {
            return false;
        }

        if (MathF.Abs(t.Z) > ea.Z + (eb.X * q20) + (eb.Y * q21) + (eb.Z * q22))
        {
            return false;
        }

        // b's face axes
        if (MathF.Abs((t.X * r00) + (t.Y * r10) + (t.Z * r20)) > (ea.X * q00) + (ea.Y * q10) + (ea.Z * q20) + eb.X)
        {
            return false;
        }

        // Because t is in a's frame, projecting it on b.Y takes column 1 of r, and a's extents are
        // weighted by the same column.
        if (MathF.Abs((t.X * r01) + (t.Y * r11) + (t.Z * r21)) > (ea.X * q01) + (ea.Y * q11) + (ea.Z * q21) + eb.Y)
        {
            return false;
        }

        if (MathF.Abs((t.X * r02) + (t.Y * r12) + (t.Z * r22)) > (ea.X * q02) + (ea.Y * q12) + (ea.Z * q22) + eb.Z)
        {
            return false;
        }

        // a.X × b.*
        if (MathF.Abs((t.Z * r10) - (t.Y * r20)) > (ea.Y * q20) + (ea.Z * q10) + (eb.Y * q02) + (eb.Z * q01))
        {
            return false;
        }

        // In a's frame a.X × b.Y is (0, -r21, r11), which gives the left side. The extents along
        // a.X and b.Y are missing on the right because both are perpendicular to this axis. The
        // axis is not normalised, which is harmless as both sides scale alike.
        if (MathF.Abs((t.Z * r11) - (t.Y * r21)) > (ea.Y * q21) + (ea.Z * q11) + (eb.X * q02) + (eb.Z * q00))
        {
            return false;
        }

        if (MathF.Abs((t.Z * r12) - (t.Y * r22)) > (ea.Y * q22) + (ea.Z * q12) + (eb.X * q01) + (eb.Y * q00))
        {
            return false;
        }

        // a.Y × b.*
        if (MathF.Abs((t.X * r20) - (t.Z * r00)) > (ea.X * q20) + (ea.Z * q00) + (eb.Y * q12) + (eb.Z * q11))
        {
            return false;
        }

        if (MathF.Abs((t.X * r21) - (t.Z * r01)) > (ea.X * q21) + (ea.Z * q01) + (eb.X * q12) + (eb.Z * q10))
        {
            return false;
        }

        if (MathF.Abs((t.X * r22) - (t.Z * r02)) > (ea.X * q22) + (ea.Z * q02) + (eb.X * q11) + (eb.Y * q10))
        {
            return false;
        }

        // a.Z × b.*
        if (MathF.Abs((t.Y * r00) - (t.X * r10)) > (ea.X * q10) + (ea.Y * q00) + (eb.Y * q22) + (eb.Z * q21))
        {
            return false;
        }

        if (MathF.Abs((t.Y * r01) - (t.X * r11)) > (ea.X * q11) + (ea.Y * q01) + (eb.X * q22) + (eb.Z * q20))
        {
            return false;
        }

        if (MathF.Abs((t.Y * r02) - (t.X * r12)) > (ea.X * q12) + (ea.Y * q02) + (eb.X * q21) + (eb.Y * q20))
        {
            return false;
        }

        // Two convex boxes that are apart have a gap along at least one of these 15 axes, so
        // finding none proves the overlap.
        return true;
    }

    /// <summary>The point of an oriented box nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public static Vector3 ClosestPointOnBox(Vector3 point, in WorldShape box)
    {
        // Clamping each coordinate on its own is only valid in the box's frame, where the faces
        // are perpendicular to the axes.
        Vector3 local = Vector3.Clamp(box.ToBoxFrame(point), -box.HalfExtents, box.HalfExtents);
        return box.FromBoxFrame(local);
    }

    /// <summary>
    /// Squared distance between the segment p0–p1 and an oriented box. In the box's frame the
    /// squared distance along the segment is a convex piecewise quadratic whose pieces change
    /// only where the segment crosses a face plane, so each piece is minimised exactly.
    /// </summary>
    public static float SegmentBoxDistanceSquared(Vector3 p0, Vector3 p1, in WorldShape box)
    {
        Vector3 a = box.ToBoxFrame(p0);
        Vector3 d = box.DirectionToBoxFrame(p1 - p0);
        Vector3 e = box.HalfExtents;

        // Eight is the exact upper bound: the two ends plus at most two face crossings on each of
        // three axes.
        Span<float> cuts = stackalloc float[8];
        int count = 0;
        cuts[count++] = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float da = d[axis];
            // A segment that does not move along this axis never crosses its faces, and dividing
            // by zero is avoided. When p0 equals p1, as for a sphere, only the cuts 0 and 1
            // remain.
            if (da == 0f)
            {
                continue;
            }

            float lo = (-e[axis] - a[axis]) / da;
            float hi = (e[axis] - a[axis]) / da;
            // Crossings at or beyond the ends add no piece, so only those strictly inside the
            // segment are kept.
            if (lo > 0f && lo < 1f)
            {
                cuts[count++] = lo;
            }

            if (hi > 0f && hi < 1f)
            {
                cuts[count++] = hi;
            }
        }

        cuts[count++] = 1f;
        // The crossings were gathered axis by axis; the loop below needs them ascending so that
        // neighbouring cuts bound one piece.
        SortSmall(cuts[..count]);

        float best = float.PositiveInfinity;
        for (int k = 0; k + 1 < count; k++)
        {
            float t0 = cuts[k];
            float t1 = cuts[k + 1];
            // No face plane is crossed within a piece, so the side found at its midpoint holds for
            // the whole piece.
            float mid = (t0 + t1) * 0.5f;

            // Over this piece each axis is either inside its slab (no cost) or beyond one fixed face.
            Vector3 offset = Vector3.Zero;
            Vector3 slope = Vector3.Zero;
            for (int axis = 0; axis < 3; axis++)
            {
                float p = a[axis] + (mid * d[axis]);
                if (p > e[axis])
                {
                    // Beyond a face, the distance to it at parameter t is offset + slope * t; an
                    // axis inside its slab keeps zero in both.
                    offset[axis] = a[axis] - e[axis];
                    slope[axis] = d[axis];
                }
                else if (p < -e[axis])
                {
                    offset[axis] = a[axis] + e[axis];
                    slope[axis] = d[axis];
                }
            }

            float den = Vector3.Dot(slope, slope);
            // This is the vertex of the piece's quadratic, held within the piece. A zero slope
            // means a constant distance, so t0 serves as well as any other value. For half extents
            // of 1 and a segment from (-3, 2, 0) to (3, 2, 0), the cuts are 0, 1/3, 2/3 and 1; the
            // first piece has offset (-2, 1, 0) and slope (6, 0, 0), so t is 12/36 = 1/3 and the
            // squared distance is 1.
            float t = den > 0f ? Math.Clamp(-Vector3.Dot(offset, slope) / den, t0, t1) : t0;
            Vector3 gap = offset + (slope * t);
            float f = Vector3.Dot(gap, gap);
            if (f < best)
            {
                best = f;
                // A squared distance cannot go below zero, so the remaining pieces need no look.
                if (best == 0f)
                {
                    break;
                }
            }
        }

        return best;
    }

    /// <summary>Squared distance from a point to the segment a–b.</summary>
    public static float PointSegmentDistanceSquared(Vector3 point, Vector3 a, Vector3 b) =>
        Vector3.DistanceSquared(point, ClosestPointOnSegment(point, a, b));

    public static Vector3 ClosestPointOnSegment(Vector3 point, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float len2 = Vector3.Dot(ab, ab);
        // Both ends coincide, and the division below would be by zero.
        if (len2 <= 0f)
        {
            return a;
        }

        float t = Math.Clamp(Vector3.Dot(point - a, ab) / len2, 0f, 1f);
        return a + (ab * t);
    }

    /// <summary>Squared distance between the segments p1–q1 and p2–q2 (either may be a single point).</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        // Compared with squared lengths, so a segment up to about 1e-6 long is treated as a point.
        const float degenerate = 1e-12f;
        Vector3 d1 = q1 - p1;
        Vector3 d2 = q2 - p2;
        Vector3 r = p1 - p2;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        float s;
        float t;
        if (a <= degenerate && e <= degenerate)
        {
            return Vector3.Dot(r, r);
        }

        if (a <= degenerate)
        {
            s = 0f;
            // With the first segment a point, t is simply that point's projection on the second
            // segment.
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= degenerate)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = (a * e) - (b * b);
                // The denominator shrinks to zero as the segments become parallel. Then many pairs
                // of points can be equally near, so s starts at 0 and the steps below settle t
                // and, if needed, s.
                s = denom > degenerate ? Math.Clamp(((b * f) - (c * e)) / denom, 0f, 1f) : 0f;
                // The best t for the s just clamped, so s has to be final before this line.
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    // Moving t to an end makes the earlier s stale, so s is solved again for t = 0
                    // here and for t = 1 below.
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        Vector3 gap = p1 + (d1 * s) - (p2 + (d2 * t));
        return Vector3.Dot(gap, gap);
    }

    /// <summary>
    /// Insertion sort in place, ascending; the few cuts of one segment are all it is given.
    /// </summary>
    private static void SortSmall(Span<float> values)
    {
        for (int i = 1; i < values.Length; i++)
        {
            float v = values[i];
            int j = i - 1;
            while (j >= 0 && values[j] > v)
            {
                values[j + 1] = values[j];
                j--;
            }

            values[j + 1] = v;
        }
    }
}
