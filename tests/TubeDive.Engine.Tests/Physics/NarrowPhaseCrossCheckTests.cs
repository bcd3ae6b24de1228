/*
 * Compares the fast overlap and distance formulas in Overlap3D with slower calculations that are
 * easier to trust. Box pairs go to PolytopesMeet, which lists the face planes with AddPlanes,
 * intersects them three at a time with Meet and tests each point with Inside. Distances are
 * compared with the smallest value found at many points along a segment. Fixed seeds make every
 * run see the same shapes, so a failing case number can be reproduced.
 */
using System.Numerics;
using TubeDive.Engine.Physics;

namespace TubeDive.Engine.Tests.Physics;

/// <summary>
/// The narrow-phase formulas against slow references on random shapes: boxes against an exact
/// polytope test, distances against dense sampling. Cases too close to touching to call are
/// left out, and each outcome must have come up often enough for the check to mean something.
/// </summary>
public sealed class NarrowPhaseCrossCheckTests
{
    [Fact]
    public void Box_against_box_agrees_with_an_exact_polytope_test()
    {
        var random = new System.Random(7);
        int meet = 0;
        int apart = 0;
        for (int i = 0; i < 1500; i++)
        {
            WorldShape a = RandomBox(random);
            WorldShape b = RandomBox(random);
            // Both boxes are grown, then shrunk, by 0.01. If the two answers differ, the pair is
            // within that margin of touching, where float rounding could tip the result either
            // way, so it is skipped. Half extents are at least 0.1, so a shrunk box never turns
            // inside out.
            bool looser = PolytopesMeet(a, b, 0.01);
            bool tighter = PolytopesMeet(a, b, -0.01);
            if (looser != tighter)
            {
                continue;
            }

            Assert.True(looser == Overlap3D.BoxBox(a, b), $"case {i}: expected {looser}");
            // Swapping the arguments must not change the answer.
            Assert.True(looser == Overlap3D.BoxBox(b, a), $"case {i} swapped: expected {looser}");
            if (looser)
            {
                meet++;
            }
            else
            {
                apart++;
            }
        }

        Assert.True(meet > 200 && apart > 200, $"{meet} meeting and {apart} apart cases");
    }

    [Fact]
    public void Segment_to_box_distance_agrees_with_sampling_along_the_segment()
    {
        var random = new System.Random(11);
        for (int i = 0; i < 400; i++)
        {
            WorldShape box = RandomBox(random);
            Vector3 p0 = RandomPoint(random, 2.5f);
            // Every tenth segment has zero length, which must behave as a single point instead of
            // dividing by zero.
            Vector3 p1 = i % 10 == 0 ? p0 : RandomPoint(random, 2.5f);
            float exact = MathF.Sqrt(Overlap3D.SegmentBoxDistanceSquared(p0, p1, box));

            const int samples = 4000;
            float sampled = float.PositiveInfinity;
            for (int k = 0; k <= samples; k++)
            {
                Vector3 p = Vector3.Lerp(p0, p1, k / (float)samples);
                sampled = MathF.Min(sampled, Vector3.Distance(p, Overlap3D.ClosestPointOnBox(p, box)));
            }

            // The closest point lies within one sample spacing of some sample, and a distance
            // changes by no more than the point moves. Sampling can thus only overestimate, by at
            // most this much, so the lower bound gets the slack and the upper one just a rounding
            // allowance.
            float slack = (Vector3.Distance(p0, p1) / samples) + 1e-4f;
            Assert.InRange(exact, sampled - slack, sampled + 1e-4f);
        }
    }

    [Fact]
    public void Segment_to_segment_distance_agrees_with_sampling()
    {
        var random = new System.Random(13);
        for (int i = 0; i < 400; i++)
        {
            Vector3 p1 = RandomPoint(random, 2f);
            // Every seventh first segment is a point. When i is also a multiple of 5, the second
            // one shrinks to a point as well.
            Vector3 q1 = i % 7 == 0 ? p1 : RandomPoint(random, 2f);
            Vector3 p2 = RandomPoint(random, 2f);

            // Every fifth pair is parallel, the case that has no unique closest pair.
            Vector3 q2 = i % 5 == 0 ? p2 + ((q1 - p1) * 0.7f) : RandomPoint(random, 2f);
            float exact = MathF.Sqrt(Overlap3D.SegmentSegmentDistanceSquared(p1, q1, p2, q2));

            const int samples = 4000;
            float sampled = float.PositiveInfinity;
            for (int k = 0; k <= samples; k++)
            {
                Vector3 p = Vector3.Lerp(p1, q1, k / (float)samples);
                sampled = MathF.Min(sampled, MathF.Sqrt(Overlap3D.PointSegmentDistanceSquared(p, p2, q2)));
            }

            float slack = (Vector3.Distance(p1, q1) / samples) + 1e-4f;
            Assert.InRange(exact, sampled - slack, sampled + 1e-4f);
        }
    }

    private static WorldShape RandomBox(System.Random random)
    {
        // Normalising makes this a pure rotation, so the box axes keep unit length, which the
        // plane offsets in AddPlanes rely on.
        var rotation = Quaternion.Normalize(new Quaternion(
            (float)((random.NextDouble() * 2) - 1),
            (float)((random.NextDouble() * 2) - 1),
            (float)((random.NextDouble() * 2) - 1),
            (float)((random.NextDouble() * 2) - 1)));
        var half = new Vector3(
            0.1f + (float)random.NextDouble(),
            0.1f + (float)random.NextDouble(),
            0.1f + (float)random.NextDouble());
        // Centres within ±1.6 and half extents from 0.1 to 1.1 give a mix of meeting and separate
        // pairs.
        return WorldShape.Box(RandomPoint(random, 1.6f), rotation, half);
    }

    private static Vector3 RandomPoint(System.Random random, float reach) => new(
        (float)(((random.NextDouble() * 2) - 1) * reach),
        (float)(((random.NextDouble() * 2) - 1) * reach),
        (float)(((random.NextDouble() * 2) - 1) * reach));

    /// <summary>
    /// Whether two boxes, each grown by <paramref name="grow"/>, share a point: their twelve face
    /// planes bound the common part, which is empty unless some three planes meet in a point
    /// inside all twelve.
    /// </summary>
    private static bool PolytopesMeet(in WorldShape a, in WorldShape b, double grow)
    {
        // Twelve planes of four numbers each: a normal (x, y, z) and an offset d. A point is
        // inside when normal · point <= d.
        Span<double> planes = stackalloc double[48];
        AddPlanes(a, grow, planes[..24]);
        AddPlanes(b, grow, planes[24..]);
        // Taking i < j < k visits each set of three planes once, 220 in all. Boxes are bounded, so
        // a common part that is not empty has a corner, and that corner is where three of the
        // planes meet.
        for (int i = 0; i < 12; i++)
        {
            for (int j = i + 1; j < 12; j++)
            {
                for (int k = j + 1; k < 12; k++)
                {
                    if (Meet(planes, i, j, k, out double x, out double y, out double z) && Inside(planes, x, y, z))
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    private static void AddPlanes(in WorldShape box, double grow, Span<double> into)
    {
        Vector3[] axes = [box.AxisX, box.AxisY, box.AxisZ];
        float[] extents = [box.HalfExtents.X, box.HalfExtents.Y, box.HalfExtents.Z];
        for (int i = 0; i < 3; i++)
        {
            double c = Vector3.Dot(axes[i], box.Center);
            for (int side = 0; side < 2; side++)
            {
                double s = side == 0 ? 1 : -1;
                // Six planes per box, two per axis: axis 1 on its negative side starts at (1 × 2 +
                // 1) × 4 = 12.
                int at = ((i * 2) + side) * 4;
                into[at] = s * axes[i].X;
                into[at + 1] = s * axes[i].Y;
                into[at + 2] = s * axes[i].Z;
                // With the centre at 2 along the axis, extent 0.5 and no growth, the two sides
                // give x <= 2.5 and −x <= −1.5, which is 1.5 <= x <= 2.5.
                into[at + 3] = (s * c) + extents[i] + grow;
            }
        }
    }

    private static bool Meet(ReadOnlySpan<double> p, int i, int j, int k, out double x, out double y, out double z)
    {
        double a1 = p[i * 4], b1 = p[(i * 4) + 1], c1 = p[(i * 4) + 2], d1 = p[(i * 4) + 3];
        double a2 = p[j * 4], b2 = p[(j * 4) + 1], c2 = p[(j * 4) + 2], d2 = p[(j * 4) + 3];
        double a3 = p[k * 4], b3 = p[(k * 4) + 1], c3 = p[(k * 4) + 2], d3 = p[(k * 4) + 3];
        // Cramer's rule: the determinant is zero when the three normals lie in one plane, as with
        // two opposite faces of one box, and then there is no single meeting point.
        double det = (a1 * ((b2 * c3) - (b3 * c2))) - (b1 * ((a2 * c3) - (a3 * c2))) + (c1 * ((a2 * b3) - (a3 * b2)));
        x = y = z = 0;
        if (Math.Abs(det) < 1e-9)
        {
            return false;
        }

        x = ((d1 * ((b2 * c3) - (b3 * c2))) - (b1 * ((d2 * c3) - (d3 * c2))) + (c1 * ((d2 * b3) - (d3 * b2)))) / det;
        y = ((a1 * ((d2 * c3) - (d3 * c2))) - (d1 * ((a2 * c3) - (a3 * c2))) + (c1 * ((a2 * d3) - (a3 * d2)))) / det;
        z = ((a1 * ((b2 * d3) - (b3 * d2))) - (b1 * ((a2 * d3) - (a3 * d2))) + (d1 * ((a2 * b3) - (a3 * b2)))) / det;
        return true;
    }

    private static bool Inside(ReadOnlySpan<double> p, double x, double y, double z)
    {
        for (int i = 0; i < 12; i++)
        {
            // The point lies on three of these planes itself, so rounding could put it slightly
            // outside them; the tolerance keeps a real corner from being rejected.
            if ((p[i * 4] * x) + (p[(i * 4) + 1] * y) + (p[(i * 4) + 2] * z) > p[(i * 4) + 3] + 1e-9)
            {
                return false;
            }
        }

        return true;
    }
}
