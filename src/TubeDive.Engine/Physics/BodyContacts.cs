using System.Numerics;

namespace TubeDive.Engine.Physics;

/// <summary>
/// Where a body's shape overlaps a solid shape: the direction that pushes it out and how far.
/// Boxes are met in the solid box's own frame (the body's box, which never turns, is widened to
/// its extent along that box's axes), so a body lands flat on a tilted ramp's face.
/// </summary>
internal static class BodyContacts
{
    /// <summary>Whether the body at <paramref name="center"/> overlaps <paramref name="solid"/>; the push-out normal (unit) and depth.</summary>
    public static bool Overlap(DynamicBody body, Vector3 center, in WorldShape solid, out Vector3 normal, out float depth)
    {
        if (body.Shape == BodyShape.Sphere)
        {
            return SphereAgainst(center, MathF.Abs(body.Radius), solid, out normal, out depth);
        }

        Vector3 half = Vector3.Abs(body.HalfExtents);
        if (solid.Kind == ShapeKind.Box)
        {
            return BoxAgainstBox(center, half, solid, out normal, out depth);
        }

        // A box against a sphere or capsule: the solid's nearest core point against the box.
        Vector3 core = solid.Kind == ShapeKind.Sphere ? solid.Center : ClosestOnSegment(solid.PointA, solid.PointB, center);
        Vector3 nearest = Vector3.Clamp(core, center - half, center + half);
        Vector3 away = nearest - core;
        float distance = away.Length();
        if (distance >= solid.Radius)
        {
            normal = default;
            depth = 0f;
            return false;
        }

        if (distance > 1e-6f)
        {
            normal = away / distance;
            depth = solid.Radius - distance;
            return true;
        }

        // The core is inside the box: out along the box's shallowest side.
        return BoxAgainstBox(center, half, WorldShape.Box(core, Quaternion.Identity, new Vector3(solid.Radius)), out normal, out depth);
    }

    /// <summary>Half the body's size along each world axis: the box around it.</summary>
    public static Vector3 Reach(DynamicBody body) =>
        body.Shape == BodyShape.Sphere ? new Vector3(MathF.Abs(body.Radius)) : Vector3.Abs(body.HalfExtents);

    private static bool SphereAgainst(Vector3 center, float radius, in WorldShape solid, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = 0f;
        switch (solid.Kind)
        {
            case ShapeKind.Box:
                {
                    Vector3 local = solid.ToBoxFrame(center);
                    Vector3 h = solid.HalfExtents;
                    Vector3 clamped = Vector3.Clamp(local, -h, h);
                    Vector3 offset = local - clamped;
                    float distance = offset.Length();
                    if (distance > 1e-6f)
                    {
                        if (distance >= radius)
                        {
                            return false;
                        }

                        normal = FromBoxFrame(solid, offset / distance);
                        depth = radius - distance;
                        return true;
                    }

                    // The centre is inside the box: out through the nearest face.
                    Vector3 room = h - Vector3.Abs(local);
                    Vector3 axis;
                    float least;
                    if (room.X <= room.Y && room.X <= room.Z)
                    {
                        axis = new Vector3(Sign(local.X), 0f, 0f);
                        least = room.X;
                    }
                    else if (room.Y <= room.Z)
                    {
                        axis = new Vector3(0f, Sign(local.Y), 0f);
                        least = room.Y;
                    }
                    else
                    {
                        axis = new Vector3(0f, 0f, Sign(local.Z));
                        least = room.Z;
                    }

                    normal = FromBoxFrame(solid, axis);
                    depth = least + radius;
                    return true;
                }

            default:
                {
                    Vector3 core = solid.Kind == ShapeKind.Sphere ? solid.Center : ClosestOnSegment(solid.PointA, solid.PointB, center);
                    Vector3 away = center - core;
                    float distance = away.Length();
                    float reach = radius + solid.Radius;
                    if (distance >= reach)
                    {
                        return false;
                    }

                    normal = distance > 1e-6f ? away / distance : Vector3.UnitY;
                    depth = reach - distance;
                    return true;
                }
        }
    }

    private static bool BoxAgainstBox(Vector3 center, Vector3 half, in WorldShape solid, out Vector3 normal, out float depth)
    {
        // The body's box measured along the solid box's axes.
        Vector3 reach = new(
            Reach(solid.AxisX, half),
            Reach(solid.AxisY, half),
            Reach(solid.AxisZ, half));
        Vector3 local = solid.ToBoxFrame(center);
        Vector3 overlap = solid.HalfExtents + reach - Vector3.Abs(local);
        normal = default;
        depth = 0f;
        if (overlap.X <= 0f || overlap.Y <= 0f || overlap.Z <= 0f)
        {
            return false;
        }

        Vector3 axis;
        if (overlap.X < overlap.Y && overlap.X < overlap.Z)
        {
            axis = new Vector3(Sign(local.X), 0f, 0f);
            depth = overlap.X;
        }
        else if (overlap.Z < overlap.Y)
        {
            axis = new Vector3(0f, 0f, Sign(local.Z));
            depth = overlap.Z;
        }
        else
        {
            axis = new Vector3(0f, Sign(local.Y), 0f);
            depth = overlap.Y;
        }

        normal = FromBoxFrame(solid, axis);
        return true;
    }

    private static float Reach(Vector3 axis, Vector3 half) =>
        (MathF.Abs(axis.X) * half.X) + (MathF.Abs(axis.Y) * half.Y) + (MathF.Abs(axis.Z) * half.Z);

    private static Vector3 FromBoxFrame(in WorldShape box, Vector3 local) =>
        (box.AxisX * local.X) + (box.AxisY * local.Y) + (box.AxisZ * local.Z);

    // Ties (a centre exactly on the middle plane) push up or outwards, never nowhere.
    private static float Sign(float value) => value < 0f ? -1f : 1f;

    private static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 point)
    {
        Vector3 ab = b - a;
        float lengthSquared = ab.LengthSquared();
        if (lengthSquared < 1e-12f)
        {
            return a;
        }

        float t = Math.Clamp(Vector3.Dot(point - a, ab) / lengthSquared, 0f, 1f);
        return a + (ab * t);
    }
}
