/*
 * Finds where a ray enters a box, sphere or capsule, giving the distance along the ray and the
 * outward surface normal. PhysicsWorld.Raycast first calls MayHitBounds with the best distance so
 * far, then Cast, which picks the routine by shape kind. Capsule combines SphereEntry at both ends
 * with a cylinder test and leans on Overlap3D for distances to its core segment. The direction
 * must have unit length, since the sphere formula leaves out its squared length and the results
 * are used as distances.
 */
using System.Numerics;

namespace TubeDive.Engine.Physics;

/// <summary>
/// Ray against world shape, for a unit direction. A ray that starts inside a shape does not
/// hit it (a probe cast from inside the player's own collider sees past it).
/// </summary>
internal static class RayTests
{
    private const float ParallelEpsilon = 1e-9f;

    public static bool Cast(in WorldShape shape, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal) =>
        shape.Kind switch
        {
            ShapeKind.Box => Box(shape, origin, direction, out distance, out normal),
            ShapeKind.Sphere => Sphere(shape.Center, shape.Radius, origin, direction, out distance, out normal),
            _ => Capsule(shape, origin, direction, out distance, out normal),
        };

    /// <summary>Slab test against the axis-aligned bounds, to skip shapes the ray cannot reach within <paramref name="maxDistance"/>.</summary>
    public static bool MayHitBounds(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance)
    {
        // Starting the interval at 0 and ending it at maxDistance rejects bounds behind the origin
        // as well as those too far away.
        float near = 0f;
        float far = maxDistance;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis];
            float d = direction[axis];
            float lo = shape.Min[axis];
            float hi = shape.Max[axis];
            // A ray parallel to this slab never leaves or enters it, so it either misses outright
            // or puts no limit on the interval.
            if (MathF.Abs(d) < ParallelEpsilon)
            {
                if (o < lo || o > hi)
                {
                    return false;
                }

                continue;
            }

            float t1 = (lo - o) / d;
            float t2 = (hi - o) / d;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            // The ray must be inside all three slabs at once. For x bounds 2 to 4, origin 0 and
            // direction +X, a maxDistance of 1 gives near 2 and far 1, so the shape is skipped.
            if (near > far)
            {
                return false;
            }
        }

        return true;
    }

    private static bool Box(in WorldShape box, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        Vector3 o = box.ToBoxFrame(origin);
        Vector3 d = box.DirectionToBoxFrame(direction);
        Vector3 e = box.HalfExtents;
        // An origin on the surface counts as inside here, so it gives no hit.
        if (MathF.Abs(o.X) <= e.X && MathF.Abs(o.Y) <= e.Y && MathF.Abs(o.Z) <= e.Z)
        {
            return false;
        }

        float near = float.NegativeInfinity;
        float far = float.PositiveInfinity;
        int nearAxis = -1;
        float nearSign = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            if (MathF.Abs(d[axis]) < ParallelEpsilon)
            {
                if (MathF.Abs(o[axis]) > e[axis])
                {
                    return false;
                }

                continue;
            }

            float t1 = (-e[axis] - o[axis]) / d[axis];
            float t2 = (e[axis] - o[axis]) / d[axis];
            // The sign belongs to the face entered: the negative one unless the ray travels
            // against the axis. With o.X = 5, d.X = -1 and e.X = 1, the crossings are 6 and 4; the
            // swap makes 4 the entry and the normal +AxisX.
            float sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }

            // The ray is inside the box only once it has entered the last slab, so the largest
            // entry gives both the distance and the face.
            if (t1 > near)
            {
                near = t1;
                nearAxis = axis;
                nearSign = sign;
            }

            far = MathF.Min(far, t2);
            if (near > far)
            {
                return false;
            }
        }

        // A negative entry means the box lies behind the origin, which is already known to be
        // outside it.
        if (nearAxis < 0 || near < 0f)
        {
            return false;
        }

        distance = near;
        normal = nearAxis switch
        {
            0 => box.AxisX,
            1 => box.AxisY,
            _ => box.AxisZ,
        } * nearSign;
        return true;
    }

    private static bool Sphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        Vector3 m = origin - center;
        float c = Vector3.Dot(m, m) - (radius * radius);
        // Only a strictly inside origin is refused; one exactly on the surface and not heading
        // outwards hits at distance 0.
        if (c < 0f)
        {
            return false;
        }

        if (!SphereEntry(m, c, direction, out distance))
        {
            return false;
        }

        normal = SafeNormal(origin + (direction * distance) - center, -direction);
        return true;
    }

    /// <summary>Where a ray from outside (m = origin − centre, c = |m|² − r²) enters a sphere.</summary>
    private static bool SphereEntry(Vector3 m, float c, Vector3 direction, out float distance)
    {
        distance = 0f;
        float b = Vector3.Dot(m, direction);
        // The origin is outside and the ray leads away from the centre, so it cannot enter.
        if (b > 0f)
        {
            return false;
        }

        float disc = (b * b) - c;
        if (disc < 0f)
        {
            return false;
        }

        // The smaller root is the entry, and Max removes a slightly negative result from rounding.
        // For m = (-5, 0, 0), radius 1 and direction +X, c is 24, b is -5 and disc is 1, so the
        // distance is 4.
        distance = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }

    private static bool Capsule(in WorldShape capsule, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        Vector3 a = capsule.PointA;
        Vector3 b = capsule.PointB;
        float r = capsule.Radius;
        float r2 = r * r;
        // Besides refusing inside origins, this ensures that the origin is outside both end
        // spheres, as SphereEntry requires.
        if (Overlap3D.PointSegmentDistanceSquared(origin, a, b) < r2)
        {
            return false;
        }

        float best = float.PositiveInfinity;

        // The round ends.
        Vector3 ma = origin - a;
        if (SphereEntry(ma, Vector3.Dot(ma, ma) - r2, direction, out float ta))
        {
            best = ta;
        }

        Vector3 mb = origin - b;
        if (SphereEntry(mb, Vector3.Dot(mb, mb) - r2, direction, out float tb) && tb < best)
        {
            best = tb;
        }

        // The side: an infinite cylinder about a–b, kept where the hit projects inside the segment.
        Vector3 axis = b - a;
        float length = axis.Length();
        // A capsule this short has no usable axis, and the end spheres already cover it.
        if (length > 1e-6f)
        {
            axis /= length;
            // Removing the parts along the axis reduces the cylinder to a circle in the plane
            // across it.
            Vector3 dPerp = direction - (axis * Vector3.Dot(direction, axis));
            Vector3 mPerp = ma - (axis * Vector3.Dot(ma, axis));
            float qa = Vector3.Dot(dPerp, dPerp);
            // A ray running along the axis can enter only through a round end, and qa would be a
            // zero divisor.
            if (qa > ParallelEpsilon)
            {
                float qb = Vector3.Dot(mPerp, dPerp);
                float qc = Vector3.Dot(mPerp, mPerp) - r2;
                float disc = (qb * qb) - (qa * qc);
                if (disc >= 0f)
                {
                    float t = (-qb - MathF.Sqrt(disc)) / qa;
                    if (t >= 0f && t < best)
                    {
                        float along = Vector3.Dot(ma + (direction * t), axis);
                        // Past either end the infinite cylinder is not part of the capsule; a ray
                        // that gets in there meets an end sphere first.
                        if (along >= 0f && along <= length)
                        {
                            best = t;
                        }
                    }
                }
            }
        }

        if (float.IsPositiveInfinity(best))
        {
            return false;
        }

        distance = best;
        Vector3 point = origin + (direction * best);
        // Measuring from the nearest point of the core segment gives the right normal for the ends
        // and the side alike.
        normal = SafeNormal(point - Overlap3D.ClosestPointOnSegment(point, a, b), -direction);
        return true;
    }

    /// <summary>
    /// A vector too short to normalise, as with a radius near zero, yields the fallback, which the
    /// callers set to face back along the ray.
    /// </summary>
    private static Vector3 SafeNormal(Vector3 v, Vector3 fallback)
    {
        float len = v.Length();
        return len > 1e-9f ? v / len : fallback;
    }
}
